namespace Gridbots.Game.Model;

/// <summary>The record of the wander action: how far along a path a destination may lie, in world units.</summary>
public sealed class MaxDistanceParameters : BlockParameters
{
    internal static readonly RecordLayout<MaxDistanceParameters> Layout = RecordLayout<MaxDistanceParameters>.Common()
        .Int(nameof(maxDistance), r => r.maxDistance, (r, v) => r.maxDistance = v);

    public int maxDistance;

    public override string Dump() => Layout.Write(this);
}
