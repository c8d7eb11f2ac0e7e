namespace Gridbots.Game.Model;

/// <summary>The type of a block of a unit's layout; also the type of the blocks a parameter record names.</summary>
public enum GridBlockType
{
    /// <summary>Power block: the energy steps cast from it and each one charges the unit's energy.</summary>
    BlockTypeA = 0,

    /// <summary>Sensor block: used by the conditions and the lever switch.</summary>
    BlockTypeB = 1,

    /// <summary>Motor block: used by the movement actions.</summary>
    BlockTypeC = 2,
}
