namespace Gridbots.Game.Model;

/// <summary>The record of the lever switch: the levers it switches off and those it switches on.</summary>
public sealed class OffsInsParameters : BlockParameters
{
    internal static readonly RecordLayout<OffsInsParameters> Layout = RecordLayout<OffsInsParameters>.Common()
        .Ints("offs", r => r.SwitchOff, (r, v) => r.SwitchOff = v)
        .Ints("ins", r => r.SwitchOn, (r, v) => r.SwitchOn = v);

    public List<int> SwitchOff = new();

    public List<int> SwitchOn = new();

    public override string Dump() => Layout.Write(this);
}
