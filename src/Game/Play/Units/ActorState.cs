using System.Numerics;
using Gridbots.Engine;

namespace Gridbots.Game.Play.Units;

/// <summary>The name of the path movement the unit follows now.</summary>
public sealed class ActorStateTag : Trait
{
    public string? State;

    /// <summary>Stores the text and returns true when it differs (ordinally) from the current one; else false.</summary>
    public bool TrySetState(string? text)
    {
        if (string.Equals(text, State, StringComparison.Ordinal)) return false;
        State = text;
        return true;
    }
}

/// <summary>The unit's aggregate: the lever numbers that are on. The list object is never replaced.</summary>
public sealed class ActorIntList : Trait
{
    public readonly List<int> Values = new();

    public List<int> GetValues() => Values;
}

/// <summary>
/// Measures the unit's velocity from frame to frame and keeps it in the plane z = 0, while tracking is on.
/// </summary>
public sealed class DriftMover : Trait
{
    public Vector3 Velocity;
    public bool Tracking;
    public Vector3 LastPosition;

    protected override void OnStart() => LastPosition = Owner.WorldPosition;

    protected override void OnUpdate()
    {
        if (!Tracking) return;
        float dt = World.Clock.DeltaTime;
        var p = Owner.WorldPosition;
        // A frame without time measures nothing: dividing by it would put infinities into the aim.
        if (dt > 0) Velocity = (p - LastPosition) / dt;
        Owner.WorldPosition = new Vector3(p.X, p.Y, 0);
        LastPosition = Owner.WorldPosition;
    }
}
