namespace Gridbots.Game.Model;

/// <summary>A record that spends energy: the points each cast object costs, 0 for an even share.</summary>
public class EnergyParams : BlockParameters
{
    internal static readonly RecordLayout<EnergyParams> Layout = EnergyLayout<EnergyParams>();

    public int Energy;

    public override string Dump() => Layout.Write(this);

    /// <summary>The common members followed by <c>energy</c>.</summary>
    internal static RecordLayout<T> EnergyLayout<T>() where T : EnergyParams, new() =>
        RecordLayout<T>.Common().Int("energy", r => r.Energy, (r, v) => r.Energy = v);
}
