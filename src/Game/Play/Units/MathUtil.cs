namespace Gridbots.Game.Play.Units;

/// <summary>Small helpers shared by the editors and the play field.</summary>
public static class MathUtil
{
    /// <summary>
    /// The eight cells around (a, b): first the four sharing an edge, (a−1, b), (a, b−1), (a, b+1), (a+1, b), then
    /// the four sharing a corner, (a−1, b−1), (a−1, b+1), (a+1, b−1), (a+1, b+1). No bounds are checked; callers
    /// drop cells outside their grid.
    /// </summary>
    public static (int a, int b)[] Neighbours8((int a, int b) cell)
    {
        var (a, b) = cell;
        return
        [
            (a - 1, b), (a, b - 1), (a, b + 1), (a + 1, b),
            (a - 1, b - 1), (a - 1, b + 1), (a + 1, b - 1), (a + 1, b + 1),
        ];
    }
}
