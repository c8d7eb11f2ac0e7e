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
            int kind = int.Parse(step[1..]);
            if (step[0] == '+')
            {
                var record = new PlainParameters();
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
    public void Visits_kinds_in_insertion_order_with_removed_places_reused_latest_first(string script, string expected)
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
    public void Second_record_for_a_kind_is_refused_and_the_first_stays()
    {
        var map = new KindMap<BlockConditionKind>();
        var first = new TagListParameters();
        map.Add(BlockConditionKind.ConditionA, first);
        map.Add(BlockConditionKind.ConditionB, new PlainParameters());

        Assert.Throws<ArgumentException>(() => map.Add(BlockConditionKind.ConditionA, new TagListParameters()));
        Assert.Same(first, map[BlockConditionKind.ConditionA]);
        Assert.Equal([BlockConditionKind.ConditionA, BlockConditionKind.ConditionB], map.Keys);
    }

    [Fact]
    public void Lookups_of_missing_kinds()
    {
        var map = new KindMap<BlockActionKind>();
        map.Add(BlockActionKind.ActionC, new OffsInsParameters());
        Assert.False(map.Remove(BlockActionKind.ActionD));
        Assert.False(map.ContainsKey(BlockActionKind.ActionD));
        Assert.False(map.TryGetValue(BlockActionKind.ActionD, out _));
        Assert.Throws<KeyNotFoundException>(() => map[BlockActionKind.ActionD]);
        Assert.True(map.TryGetValue(BlockActionKind.ActionC, out var found));
        Assert.IsType<OffsInsParameters>(found);
    }

    [Fact]
    public void Changing_the_map_while_visiting_it_fails()
    {
        var map = new KindMap<BlockActionKind>();
        map.Add(BlockActionKind.ActionA, new PlainParameters());
        map.Add(BlockActionKind.ActionB, new PlainParameters());
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var (kind, _) in map) map.Remove(kind);
        });
    }

    [Fact]
    public void Clear_starts_the_order_afresh()
    {
        var map = Run("+4 +5 -4", new());
        map.Clear();
        map.Add(BlockActionKind.ActionC, new PlainParameters());
        map.Add(BlockActionKind.ActionB, new PlainParameters());
        Assert.Equal([BlockActionKind.ActionC, BlockActionKind.ActionB], map.Keys);
    }
}
