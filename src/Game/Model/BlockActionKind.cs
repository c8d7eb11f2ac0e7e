namespace Gridbots.Game.Model;

/// <summary>The action kinds of a step. Each prescribes a record type and a block type.</summary>
public enum BlockActionKind
{
    /// <summary>Place bombs or walls (<see cref="EnergyTagParams"/>, power blocks).</summary>
    PlaceObject = 0,

    /// <summary>Fire bullets (<see cref="EnergyCoordinateTagParams"/>, power blocks).</summary>
    Shoot = 1,

    /// <summary>Switch levers (<see cref="OffsInsParameters"/>, sensor blocks).</summary>
    SwitchLevers = 2,

    /// <summary>Move down (<see cref="CoordinateTagParameters"/>, motor blocks).</summary>
    MoveDown = 3,

    /// <summary>Move up (<see cref="CoordinateTagParameters"/>, motor blocks).</summary>
    MoveUp = 4,

    /// <summary>Move left (<see cref="CoordinateTagParameters"/>, motor blocks).</summary>
    MoveLeft = 5,

    /// <summary>Move right (<see cref="CoordinateTagParameters"/>, motor blocks).</summary>
    MoveRight = 6,

    /// <summary>Run from the next zone centre (<see cref="PlainParameters"/>, motor blocks).</summary>
    LeaveZoneCentre = 7,

    /// <summary>Run from a target (<see cref="TagParameters"/>, motor blocks).</summary>
    FleeTarget = 8,

    /// <summary>Head for the next zone centre (<see cref="PlainParameters"/>, motor blocks).</summary>
    GoToZoneCentre = 9,

    /// <summary>Follow a target at a distance (<see cref="KeepTagParameters"/>, motor blocks).</summary>
    ChaseTarget = 10,

    /// <summary>Turn anticlockwise (<see cref="PlainParameters"/>, motor blocks).</summary>
    TurnAnticlockwise = 11,

    /// <summary>Turn clockwise (<see cref="PlainParameters"/>, motor blocks).</summary>
    TurnClockwise = 12,

    /// <summary>Roam to random places (<see cref="MaxDistanceParameters"/>, motor blocks).</summary>
    Wander = 13,
}
