namespace Gridbots.Game.Model;

/// <summary>The record of the chase action: the distance to keep and the category of object to follow.</summary>
public sealed class KeepTagParameters : BlockParameters
{
    internal static readonly RecordLayout<KeepTagParameters> Layout = RecordLayout<KeepTagParameters>.Common()
        .Float("keep", r => r.Keep, (r, v) => r.Keep = v)
        .Int("tag", r => (int)r.Tag, (r, v) => r.Tag = (TagChoice)v);

    /// <summary>Distance in world units at which the unit stops closing in.</summary>
    public float Keep;

    public TagChoice Tag;

    public override string Dump() => Layout.Write(this);

    public static string OptionText(TagChoice value) => ModelTables.Entry(ModelStrings.ChaseTagTexts, (int)value);

    public static string OptionImage(TagChoice value) => ModelTables.Entry(ModelPaths.ChaseTagImages, (int)value);
}
