namespace Gridbots.Game.Model;

/// <summary>The record of the place action: energy per object and whether it places bombs or walls.</summary>
public sealed class EnergyTagParams : EnergyParams
{
    /// <summary>What the place action puts down, numbered apart from <see cref="TagChoice"/>.</summary>
    public enum StepTagKind
    {
        /// <summary>Bombs that deal damage.</summary>
        Bomb = 0,

        /// <summary>Walls that can be destroyed.</summary>
        Wall = 1,
    }

    internal static new readonly RecordLayout<EnergyTagParams> Layout = EnergyLayout<EnergyTagParams>()
        .Int("tag", r => (int)r.Tag, (r, v) => r.Tag = (StepTagKind)v);

    public StepTagKind Tag;

    public override string Dump() => Layout.Write(this);

    public static string OptionText(StepTagKind value) => ModelTables.Entry(ModelStrings.StepTagTexts, (int)value);

    public static string OptionImage(StepTagKind value) => ModelTables.Entry(ModelPaths.StepTagImages, (int)value);
}
