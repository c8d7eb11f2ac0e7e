namespace Gridbots.Game.Model;

/// <summary>The condition kinds of a step. Each prescribes a record type and the sensor block type.</summary>
public enum BlockConditionKind
{
    /// <summary>A chosen target is in reach (<see cref="TagListParameters"/>).</summary>
    TargetInReach = 0,

    /// <summary>A sensor is inside the zone (<see cref="PlainParameters"/>).</summary>
    InsideZone = 1,

    /// <summary>A sensor is near the zone centre (<see cref="PlainParameters"/>).</summary>
    NearZoneCentre = 2,

    /// <summary>A sensor is outside the zone (<see cref="PlainParameters"/>).</summary>
    OutsideZone = 3,

    /// <summary>A sensor is away from the zone centre (<see cref="PlainParameters"/>).</summary>
    AwayFromZoneCentre = 4,

    /// <summary>Every chosen lever is on (<see cref="LeverListParameters"/>).</summary>
    LeversOn = 5,
}
