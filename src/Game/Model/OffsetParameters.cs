namespace Gridbots.Game.Model;

/// <summary>A record carrying one integer offset. No kind uses it.</summary>
public sealed class OffsetParameters : BlockParameters
{
    internal static readonly RecordLayout<OffsetParameters> Layout = RecordLayout<OffsetParameters>.Common()
        .Int("offset", r => r.Offset, (r, v) => r.Offset = v);

    public int Offset;

    public override string Dump() => Layout.Write(this);
}
