/*
 * Pins down the visiting order of KindMap, which callers can see through Keys, Values and
 * enumeration. Run turns a short script into a map and notes the record added for each kind, so
 * the order theory can compare both keys and record instances. The other tests build small maps by
 * hand for refused duplicates, missing kinds, changes during a visit and clearing.
 */
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Model;

public class KindMapTests
{
    /// <summary>Runs a script of "+k" (add kind k) and "-k" (remove kind k) steps on a new map.</summary>
    private static KindMap<BlockActionKind> Run(string script, Dictionary<int, BlockParameters> added)
    {
        var map = new KindMap<BlockActionKind>();
        foreach (string step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The kind is all the text after the sign, so two-digit kinds such as +13 work.
            int kind = int.Parse(step[1..]);
            if (step[0] == '+')
            {
                var record = new PlainParameters();
                // Adding a kind again after its removal overwrites the older record here, so the
                // dictionary holds the one the map should now hold.
                added[kind] = record;
                map.Add((BlockActionKind)kind, record);
            }
            else
            {
                map.Remove((BlockActionKind)kind);
            }
        }
        return map;
    }

    /// <summary>
    /// A removed kind leaves a free place, and the place freed last is filled first. In "+0 +1 +2
    /// -0 -2 +4 +5", 4 takes the place of 2 and then 5 takes the place of 0, giving 5 1 4; a
    /// further +6 finds no free place and goes to the end. Removing a missing kind, as in "+0 -4
    /// +1", frees nothing.
    /// </summary>
    [Theory]
    [InlineData("+3 +1 +2", "3 1 2")]
    [InlineData("+0 +1 +2 -1 +5", "0 5 2")]
    [InlineData("+0 +1 +2 -0 -2 +4 +5", "5 1 4")]
    [InlineData("+0 +1 +2 -2 -0 +4 +5", "4 1 5")]
    [InlineData("+0 +1 +2 -0 -2 +4 +5 +6", "5 1 4 6")]
    [InlineData("+0 +1 -1 +1", "0 1")]
    [InlineData("+0 -0 +1 +2", "1 2")]
    [InlineData("+0 +1 +2 -2 +3", "0 1 3")]
    [InlineData("+0 -4 +1", "0 1")]
    [InlineData("+0 +1 -1 -1 +2 +3", "0 2 3")]
    [InlineData("+13 +7 -13 -7", "")]
    [InlineData("+13 +7 -13 -7 +2 +9 +11", "9 2 11")]
    public void VisitsKindsInInsertionOrderWithRemovedPlacesReusedLatestFirst(string script, string expected)
    {
        var added = new Dictionary<int, BlockParameters>();
        var map = Run(script, added);
        var order = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();

        Assert.Equal(order.Select(k => (BlockActionKind)k), map.Keys);
        Assert.Equal(order.Count, map.Count);
        foreach (var (kind, record) in map) Assert.Same(added[(int)kind], record);
        Assert.Equal(order.Select(k => added[k]), map.Values);
    }

    [Fact]
    public void SecondRecordForAKindIsRefusedAndTheFirstStays()
    {
        var map = new KindMap<BlockConditionKind>();
        var first = new TagListParameters();
        map.Add(BlockConditionKind.TargetInReach, first);
        map.Add(BlockConditionKind.InsideZone, new PlainParameters());

        // The refused call must leave the map as it was: same record, same order, no extra key.
        Assert.Throws<ArgumentException>(() => map.Add(BlockConditionKind.TargetInReach, new TagListParameters()));
        Assert.Same(first, map[BlockConditionKind.TargetInReach]);
        Assert.Equal([BlockConditionKind.TargetInReach, BlockConditionKind.InsideZone], map.Keys);
    }

    [Fact]
    public void LookupsOfMissingKinds()
    {
        var map = new KindMap<BlockActionKind>();
        map.Add(BlockActionKind.SwitchLevers, new OffsInsParameters());
        Assert.False(map.Remove(BlockActionKind.MoveDown));
        Assert.False(map.ContainsKey(BlockActionKind.MoveDown));
        Assert.False(map.TryGetValue(BlockActionKind.MoveDown, out _));
        Assert.Throws<KeyNotFoundException>(() => map[BlockActionKind.MoveDown]);
        Assert.True(map.TryGetValue(BlockActionKind.SwitchLevers, out var found));
        Assert.IsType<OffsInsParameters>(found);
    }

    [Fact]
    public void ChangingTheMapWhileVisitingItFails()
    {
        var map = new KindMap<BlockActionKind>();
        map.Add(BlockActionKind.PlaceObject, new PlainParameters());
        map.Add(BlockActionKind.Shoot, new PlainParameters());
        // Two entries are needed, because the error comes when the loop moves on after the first
        // removal. The standard Dictionary allows Remove during a visit, so it would not pass this
        // test as it stands.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var (kind, _) in map) map.Remove(kind);
        });
    }

    [Fact]
    public void ClearStartsTheOrderAfresh()
    {
        // The script leaves a freed place in front of kind 5, so the map is cleared while it still
        // has a place to reuse.
        var map = Run("+4 +5 -4", new());
        map.Clear();
        map.Add(BlockActionKind.SwitchLevers, new PlainParameters());
        map.Add(BlockActionKind.Shoot, new PlainParameters());
        Assert.Equal([BlockActionKind.SwitchLevers, BlockActionKind.Shoot], map.Keys);
    }
}
