namespace Gridbots.Game.Model;

/// <summary>The record of the lever switch: the levers it switches off and those it switches on.</summary>
public sealed class OffsInsParameters : BlockParameters
{
    internal static readonly RecordLayout<OffsInsParameters> Layout = RecordLayout<OffsInsParameters>.Common()
        .Ints(nameof(offs), r => r.offs, (r, v) => r.offs = v)
        .Ints(nameof(ins), r => r.ins, (r, v) => r.ins = v);

    public List<int> offs = new();

    public List<int> ins = new();

    public override string Dump() => Layout.Write(this);
}
