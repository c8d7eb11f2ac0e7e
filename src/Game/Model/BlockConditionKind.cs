namespace Gridbots.Game.Model;

/// <summary>The condition kinds of a step. Each prescribes a record type and the sensor block type.</summary>
public enum BlockConditionKind
{
    /// <summary>A chosen target is in reach (<see cref="TagListParameters"/>).</summary>
    ConditionA = 0,

    /// <summary>A sensor is inside the zone (<see cref="PlainParameters"/>).</summary>
    ConditionB = 1,

    /// <summary>A sensor is near the zone centre (<see cref="PlainParameters"/>).</summary>
    ConditionC = 2,

    /// <summary>A sensor is outside the zone (<see cref="PlainParameters"/>).</summary>
    ConditionD = 3,

    /// <summary>A sensor is away from the zone centre (<see cref="PlainParameters"/>).</summary>
    ConditionE = 4,

    /// <summary>Every chosen lever is on (<see cref="LeverListParameters"/>).</summary>
    ConditionF = 5,
}
