namespace Gridbots.Game.Net.Service;

/// <summary>One entry of a query's sort order: a field name and a direction (1 or more ascending, else descending).</summary>
public struct ServiceOrderItem
{
    public string? Key;
    public int Direction;

    public ServiceOrderItem(string? key, int direction)
    {
        Key = key;
        Direction = direction;
    }

    public override readonly string ToString() =>
        Direction < 1 ? ServiceWireTexts.OrderDescendingPrefix + Key : Key ?? "";
}
