namespace Gridbots.Game.Model;

/// <summary>The record of every kind that needs nothing beyond the chosen blocks.</summary>
public sealed class PlainParameters : BlockParameters
{
    internal static readonly RecordLayout<PlainParameters> Layout = RecordLayout<PlainParameters>.Common();

    public override string Dump() => Layout.Write(this);
}
