namespace Gridbots.Game.Model;

/// <summary>The action kinds of a step. Each prescribes a record type and a block type.</summary>
public enum BlockActionKind
{
    /// <summary>Place bombs or walls (<see cref="EnergyTagParams"/>, power blocks).</summary>
    ActionA = 0,

    /// <summary>Fire bullets (<see cref="EnergyCoordinateTagParams"/>, power blocks).</summary>
    ActionB = 1,

    /// <summary>Switch levers (<see cref="OffsInsParameters"/>, sensor blocks).</summary>
    ActionC = 2,

    /// <summary>Move down (<see cref="CoordinateTagParameters"/>, motor blocks).</summary>
    ActionD = 3,

    /// <summary>Move up (<see cref="CoordinateTagParameters"/>, motor blocks).</summary>
    ActionE = 4,

    /// <summary>Move left (<see cref="CoordinateTagParameters"/>, motor blocks).</summary>
    ActionF = 5,

    /// <summary>Move right (<see cref="CoordinateTagParameters"/>, motor blocks).</summary>
    ActionG = 6,

    /// <summary>Run from the next zone centre (<see cref="PlainParameters"/>, motor blocks).</summary>
    ActionH = 7,

    /// <summary>Run from a target (<see cref="TagParameters"/>, motor blocks).</summary>
    ActionI = 8,

    /// <summary>Head for the next zone centre (<see cref="PlainParameters"/>, motor blocks).</summary>
    ActionJ = 9,

    /// <summary>Follow a target at a distance (<see cref="KeepTagParameters"/>, motor blocks).</summary>
    ActionK = 10,

    /// <summary>Turn anticlockwise (<see cref="PlainParameters"/>, motor blocks).</summary>
    ActionL = 11,

    /// <summary>Turn clockwise (<see cref="PlainParameters"/>, motor blocks).</summary>
    ActionM = 12,

    /// <summary>Roam to random places (<see cref="MaxDistanceParameters"/>, motor blocks).</summary>
    ActionN = 13,
}
