using System.Numerics;

namespace Gridbots.Game.Model;

/// <summary>An entry of the process list: a step, or the placeholder that stays last.</summary>
public abstract class ProgramListItem
{
    /// <summary>Entry number, 0 in a new entry; only printed in log lines.</summary>
    public int ItemId;

    /// <summary>Tint of the entry's cell as red, green, blue, alpha (X, Y, Z, W). Not saved.</summary>
    public Vector4 Colour;

    /// <summary>The entry's own class, recorded at construction; lists tell entries apart by it.</summary>
    public readonly Type CachedType;

    protected ProgramListItem()
    {
        CachedType = GetType();
    }

    public Type GetCachedType() => CachedType;
}
