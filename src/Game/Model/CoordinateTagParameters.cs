namespace Gridbots.Game.Model;

/// <summary>The record of the four move actions: the frame the direction is taken in and its reference target.</summary>
public sealed class CoordinateTagParameters : BlockParameters
{
    /// <summary>The frame in which a move's direction is taken.</summary>
    public enum CoordinateChoice
    {
        /// <summary>The screen: world axes, unturned.</summary>
        Screen = 0,

        /// <summary>The unit itself: turned with the unit.</summary>
        Self = 1,

        /// <summary>Turned towards the target chosen by <see cref="Tag"/>.</summary>
        Target = 2,
    }

    internal static readonly RecordLayout<CoordinateTagParameters> Layout = RecordLayout<CoordinateTagParameters>.Common()
        .Int("coordinate", r => (int)r.Coordinate, (r, v) => r.Coordinate = (CoordinateChoice)v)
        .Int("tag", r => (int)r.Tag, (r, v) => r.Tag = (TagChoice)v);

    public CoordinateChoice Coordinate;

    /// <summary>Used only when <see cref="Coordinate"/> is the target frame; kept and written otherwise.</summary>
    public TagChoice Tag;

    public override string Dump() => Layout.Write(this);

    public static string OptionText(CoordinateChoice value) => ModelTables.Entry(ModelStrings.FrameTexts, (int)value);

    public static string OptionImage(CoordinateChoice value) => ModelTables.Entry(ModelPaths.FrameImages, (int)value);

    public static string OptionText(TagChoice value) => ModelTables.Entry(ModelStrings.FrameTagTexts, (int)value);

    public static string OptionImage(TagChoice value) => ModelTables.Entry(ModelPaths.FrameTagImages, (int)value);
}
