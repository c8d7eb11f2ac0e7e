namespace Gridbots.Game.Model;

/// <summary>The record of the wander action: how far along a path a destination may lie, in world units.</summary>
public sealed class MaxDistanceParameters : BlockParameters
{
    internal static readonly RecordLayout<MaxDistanceParameters> Layout = RecordLayout<MaxDistanceParameters>.Common()
        .Int("maxDistance", r => r.MaxDistance, (r, v) => r.MaxDistance = v);

    public int MaxDistance;

    public override string Dump() => Layout.Write(this);
}
