namespace Gridbots.Game.Model;

/// <summary>The record of the chase action: the distance to keep and the category of object to follow.</summary>
public sealed class KeepTagParameters : BlockParameters
{
    internal static readonly RecordLayout<KeepTagParameters> Layout = RecordLayout<KeepTagParameters>.Common()
        .Float(nameof(keep), r => r.keep, (r, v) => r.keep = v)
        .Int(nameof(tag), r => (int)r.tag, (r, v) => r.tag = (TagChoice)v);

    /// <summary>Distance in world units at which the unit stops closing in.</summary>
    public float keep;

    public TagChoice tag;

    public override string Dump() => Layout.Write(this);

    public static string OptionText(TagChoice value) => ModelTexts.Entry(ModelTexts.ChaseTagTexts, (int)value);

    public static string OptionImage(TagChoice value) => ModelTexts.Entry(ModelTexts.ChaseTagImages, (int)value);
}
