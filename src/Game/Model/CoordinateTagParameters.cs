namespace Gridbots.Game.Model;

/// <summary>The record of the four move actions: the frame the direction is taken in and its reference target.</summary>
public sealed class CoordinateTagParameters : BlockParameters
{
    /// <summary>The frame in which a move's direction is taken.</summary>
    public enum CoordinateChoice
    {
        /// <summary>The screen: world axes, unturned.</summary>
        CoordinateA = 0,

        /// <summary>The unit itself: turned with the unit.</summary>
        CoordinateB = 1,

        /// <summary>Turned towards the target chosen by <see cref="tag"/>.</summary>
        CoordinateC = 2,
    }

    internal static readonly RecordLayout<CoordinateTagParameters> Layout = RecordLayout<CoordinateTagParameters>.Common()
        .Int(nameof(coordinate), r => (int)r.coordinate, (r, v) => r.coordinate = (CoordinateChoice)v)
        .Int(nameof(tag), r => (int)r.tag, (r, v) => r.tag = (TagChoice)v);

    public CoordinateChoice coordinate;

    /// <summary>Used only when <see cref="coordinate"/> is the target frame; kept and written otherwise.</summary>
    public TagChoice tag;

    public override string Dump() => Layout.Write(this);

    public static string OptionText(CoordinateChoice value) => ModelTexts.Entry(ModelTexts.FrameTexts, (int)value);

    public static string OptionImage(CoordinateChoice value) => ModelTexts.Entry(ModelTexts.FrameImages, (int)value);

    public static string OptionText(TagChoice value) => ModelTexts.Entry(ModelTexts.FrameTagTexts, (int)value);

    public static string OptionImage(TagChoice value) => ModelTexts.Entry(ModelTexts.FrameTagImages, (int)value);
}
