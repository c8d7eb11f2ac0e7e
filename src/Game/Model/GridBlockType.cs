namespace Gridbots.Game.Model;

/// <summary>The type of a block of a unit's layout; also the type of the blocks a parameter record names.</summary>
public enum GridBlockType
{
    /// <summary>Power block: the energy steps cast from it and each one charges the unit's energy.</summary>
    Power = 0,

    /// <summary>Sensor block: used by the conditions and the lever switch.</summary>
    Sensor = 1,

    /// <summary>Motor block: used by the movement actions.</summary>
    Motor = 2,
}
