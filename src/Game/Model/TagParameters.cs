namespace Gridbots.Game.Model;

/// <summary>The record of the flee action: the category of object to run from.</summary>
public sealed class TagParameters : BlockParameters
{
    internal static readonly RecordLayout<TagParameters> Layout = RecordLayout<TagParameters>.Common()
        .Int("tag", r => (int)r.Tag, (r, v) => r.Tag = (TagChoice)v);

    public TagChoice Tag;

    public override string Dump() => Layout.Write(this);

    public static string OptionText(TagChoice value) => ModelTables.Entry(ModelStrings.FleeTagTexts, (int)value);

    public static string OptionImage(TagChoice value) => ModelTables.Entry(ModelPaths.FleeTagImages, (int)value);
}
