namespace Gridbots.Game.Model;

/// <summary>The record of the lever condition: the levers that must all be switched on.</summary>
public sealed class LeverListParameters : BlockParameters
{
    internal static readonly RecordLayout<LeverListParameters> Layout = RecordLayout<LeverListParameters>.Common()
        .Ints(nameof(levers), r => r.levers, (r, v) => r.levers = v);

    public List<int> levers = new();

    public override string Dump() => Layout.Write(this);
}
