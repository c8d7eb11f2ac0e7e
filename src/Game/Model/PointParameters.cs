namespace Gridbots.Game.Model;

/// <summary>A record carrying a point of three components. No kind uses it.</summary>
public sealed class PointParameters : BlockParameters
{
    internal static readonly RecordLayout<PointParameters> Layout = RecordLayout<PointParameters>.Common()
        .Float("x", r => r.X, (r, v) => r.X = v)
        .Float("y", r => r.Y, (r, v) => r.Y = v)
        .Float("z", r => r.Z, (r, v) => r.Z = v);

    public float X;

    public float Y;

    public float Z;

    public override string Dump() => Layout.Write(this);
}
