namespace Gridbots.Game.Model;

/// <summary>The record of the lever condition: the levers that must all be switched on.</summary>
public sealed class LeverListParameters : BlockParameters
{
    internal static readonly RecordLayout<LeverListParameters> Layout = RecordLayout<LeverListParameters>.Common()
        .Ints("levers", r => r.Levers, (r, v) => r.Levers = v);

    public List<int> Levers = new();

    public override string Dump() => Layout.Write(this);
}
