namespace Gridbots.Game.Model;

/// <summary>The record of the nearby condition: the categories of object it looks for, repeats allowed.</summary>
public sealed class TagListParameters : BlockParameters
{
    internal static readonly RecordLayout<TagListParameters> Layout = RecordLayout<TagListParameters>.Common()
        .Ints("tags", r => r.Tags.Select(t => (int)t), (r, v) => r.Tags = v.ConvertAll(i => (TagChoice)i));

    public List<TagChoice> Tags = new();

    public override string Dump() => Layout.Write(this);

    public static string OptionText(TagChoice value) => ModelTables.Entry(ModelStrings.NearbyTagTexts, (int)value);

    public static string OptionImage(TagChoice value) => ModelTables.Entry(ModelPaths.NearbyTagImages, (int)value);
}
