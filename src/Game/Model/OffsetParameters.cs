namespace Gridbots.Game.Model;

/// <summary>A record carrying one integer offset. No kind uses it.</summary>
public sealed class OffsetParameters : BlockParameters
{
    internal static readonly RecordLayout<OffsetParameters> Layout = RecordLayout<OffsetParameters>.Common()
        .Int(nameof(offset), r => r.offset, (r, v) => r.offset = v);

    public int offset;

    public override string Dump() => Layout.Write(this);
}
