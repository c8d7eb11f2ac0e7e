using System.Collections;
using System.Numerics;
using Gridbots.Engine;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// What the units use of the play field they stand on: its zone, its slots, its markers and its outcome
/// check. The play-field controller carries it; the routines it returns run on <see cref="RoutineHost"/>, so
/// they go on after the object that asked for them is gone.
/// </summary>
public interface IPlayField
{
    /// <summary>The component on which the field's routines run.</summary>
    Trait RoutineHost { get; }

    Vector3 GetZoneCentre();

    float GetZoneRadius();

    Vector3 GetNextZoneCentre();

    /// <summary>True when the object is one of the field's unit slots.</summary>
    bool IsSlot(SceneObject obj);

    /// <summary>A routine that shows a marker picture at a world position for a moment.</summary>
    IEnumerator PulseMarker(Vector3 position, string? sprite);

    /// <summary>A routine that checks whether the match is decided.</summary>
    IEnumerator CheckMatchOutcome();
}
