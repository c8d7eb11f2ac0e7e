namespace Gridbots.Game.Model;

/// <summary>The record of the shoot action: energy per bullet, where the bullets aim and at which target.</summary>
public sealed class EnergyCoordinateTagParams : EnergyParams
{
    /// <summary>How the bullets aim, numbered apart from <see cref="CoordinateTagParameters.CoordinateChoice"/>.</summary>
    public enum CoordinateKind
    {
        /// <summary>Straight outward from the unit's centre.</summary>
        CoordinateB = 0,

        /// <summary>At the target chosen by <see cref="tag"/>.</summary>
        CoordinateC = 1,
    }

    /// <summary>The target the bullets aim at, numbered apart from <see cref="TagChoice"/>.</summary>
    public enum CoordinateTagKind
    {
        TagA = 0,
        TagC = 1,
    }

    internal static new readonly RecordLayout<EnergyCoordinateTagParams> Layout =
        EnergyLayout<EnergyCoordinateTagParams>()
            .Int(nameof(coordinate), r => (int)r.coordinate, (r, v) => r.coordinate = (CoordinateKind)v)
            .Int(nameof(tag), r => (int)r.tag, (r, v) => r.tag = (CoordinateTagKind)v);

    public CoordinateKind coordinate;

    /// <summary>Used only when <see cref="coordinate"/> aims at a target.</summary>
    public CoordinateTagKind tag;

    public override string Dump() => Layout.Write(this);

    public static string OptionText(CoordinateKind value) => ModelTexts.Entry(ModelTexts.AimTexts, (int)value);

    public static string OptionImage(CoordinateKind value) => ModelTexts.Entry(ModelTexts.AimImages, (int)value);

    public static string OptionText(CoordinateTagKind value) => ModelTexts.Entry(ModelTexts.AimTagTexts, (int)value);

    public static string OptionImage(CoordinateTagKind value) => ModelTexts.Entry(ModelTexts.AimTagImages, (int)value);
}
