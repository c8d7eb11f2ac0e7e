namespace Gridbots.Game.Model;

/// <summary>The record of the nearby condition: the categories of object it looks for, repeats allowed.</summary>
public sealed class TagListParameters : BlockParameters
{
    internal static readonly RecordLayout<TagListParameters> Layout = RecordLayout<TagListParameters>.Common()
        .Ints(nameof(tags), r => r.tags.Select(t => (int)t), (r, v) => r.tags = v.ConvertAll(i => (TagChoice)i));

    public List<TagChoice> tags = new();

    public override string Dump() => Layout.Write(this);

    public static string OptionText(TagChoice value) => ModelTexts.Entry(ModelTexts.NearbyTagTexts, (int)value);

    public static string OptionImage(TagChoice value) => ModelTexts.Entry(ModelTexts.NearbyTagImages, (int)value);
}
