namespace Gridbots.Game.Model;

/// <summary>A record carrying a point of three components. No kind uses it.</summary>
public sealed class PointParameters : BlockParameters
{
    internal static readonly RecordLayout<PointParameters> Layout = RecordLayout<PointParameters>.Common()
        .Float(nameof(x), r => r.x, (r, v) => r.x = v)
        .Float(nameof(y), r => r.y, (r, v) => r.y = v)
        .Float(nameof(z), r => r.z, (r, v) => r.z = v);

    public float x;

    public float y;

    public float z;

    public override string Dump() => Layout.Write(this);
}
