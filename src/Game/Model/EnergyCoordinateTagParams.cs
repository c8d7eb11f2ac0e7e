namespace Gridbots.Game.Model;

/// <summary>The record of the shoot action: energy per bullet, where the bullets aim and at which target.</summary>
public sealed class EnergyCoordinateTagParams : EnergyParams
{
    /// <summary>How the bullets aim, numbered apart from <see cref="CoordinateTagParameters.CoordinateChoice"/>.</summary>
    public enum CoordinateKind
    {
        /// <summary>Straight outward from the unit's centre.</summary>
        Outward = 0,

        /// <summary>At the target chosen by <see cref="Tag"/>.</summary>
        AtTarget = 1,
    }

    /// <summary>The target the bullets aim at, numbered apart from <see cref="TagChoice"/>.</summary>
    public enum CoordinateTagKind
    {
        Unit = 0,
        Wall = 1,
    }

    internal static new readonly RecordLayout<EnergyCoordinateTagParams> Layout =
        EnergyLayout<EnergyCoordinateTagParams>()
            .Int("coordinate", r => (int)r.Coordinate, (r, v) => r.Coordinate = (CoordinateKind)v)
            .Int("tag", r => (int)r.Tag, (r, v) => r.Tag = (CoordinateTagKind)v);

    public CoordinateKind Coordinate;

    /// <summary>Used only when <see cref="Coordinate"/> aims at a target.</summary>
    public CoordinateTagKind Tag;

    public override string Dump() => Layout.Write(this);

    public static string OptionText(CoordinateKind value) => ModelTables.Entry(ModelStrings.AimTexts, (int)value);

    public static string OptionImage(CoordinateKind value) => ModelTables.Entry(ModelPaths.AimImages, (int)value);

    public static string OptionText(CoordinateTagKind value) => ModelTables.Entry(ModelStrings.AimTagTexts, (int)value);

    public static string OptionImage(CoordinateTagKind value) => ModelTables.Entry(ModelPaths.AimTagImages, (int)value);
}
