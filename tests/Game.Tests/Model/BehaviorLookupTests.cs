/*
 * Checks how ProgramBlock turns a condition or action kind into its behavior asset. The in-memory
 * store is filled from the same ModelPaths lists that the expected names come from, so the kind
 * tables test the mapping and not the spelling of the paths. The last test reads the resource
 * folder on disk instead, which ties those paths to real files.
 */
using Gridbots.Engine.Platform;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Model;

public class BehaviorLookupTests
{
    /// <summary>
    /// Each asset carries its own path as its name, so asset.Name tells which one was loaded; the
    /// store key adds .json, the name inside does not.
    /// </summary>
    private static MemoryResourceStore StoreWithEveryAsset()
    {
        var store = new MemoryResourceStore();
        foreach (string name in ModelPaths.ConditionBehaviors.Concat(ModelPaths.ActionBehaviors))
            store.Add(name + ".json", "{\"name\":\"" + name + "\",\"tasks\":[]}");
        return store;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    public void ConditionKindLoadsTheAssetOfItsGroup(int kind, int group)
    {
        // Groups count from 1 and the list from 0: kinds 3 and 4 both give group 3, so both must
        // load ConditionBehaviors[2].
        var asset = ProgramBlock.GetConditionBehavior((BlockConditionKind)kind, StoreWithEveryAsset());
        Assert.NotNull(asset);
        Assert.Equal(ModelPaths.ConditionBehaviors[group - 1], asset.Name);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    [InlineData(6, 4)]
    [InlineData(7, 5)]
    [InlineData(8, 5)]
    [InlineData(9, 6)]
    [InlineData(10, 6)]
    [InlineData(11, 7)]
    [InlineData(12, 7)]
    [InlineData(13, 8)]
    public void ActionKindLoadsTheAssetOfItsGroup(int kind, int group)
    {
        var asset = ProgramBlock.GetActionBehavior((BlockActionKind)kind, StoreWithEveryAsset());
        Assert.NotNull(asset);
        Assert.Equal(ModelPaths.ActionBehaviors[group - 1], asset.Name);
    }

    [Fact]
    public void EveryGroupHasItsOwnAsset()
    {
        // Joining the lists also catches a name shared by a condition and an action.
        var names = ModelPaths.ConditionBehaviors.Concat(ModelPaths.ActionBehaviors).ToList();
        Assert.Equal(4, ModelPaths.ConditionBehaviors.Count);
        Assert.Equal(8, ModelPaths.ActionBehaviors.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [InlineData(true, -1)]
    [InlineData(true, 6)]
    [InlineData(false, -1)]
    [InlineData(false, 14)]
    public void KindOutsideItsEnumGivesNoAsset(bool condition, int kind)
    {
        // The store is full, so a null here must come from the kind; 6 and 14 are the first values
        // past each enum.
        var store = StoreWithEveryAsset();
        Assert.Null(condition
            ? ProgramBlock.GetConditionBehavior((BlockConditionKind)kind, store)
            : ProgramBlock.GetActionBehavior((BlockActionKind)kind, store));
    }

    [Fact]
    public void MissingOrBrokenAssetGivesNull()
    {
        var empty = new MemoryResourceStore();
        Assert.Null(ProgramBlock.GetConditionBehavior(BlockConditionKind.TargetInReach, empty));
        Assert.Null(ProgramBlock.GetActionBehavior(BlockActionKind.Wander, empty));

        // The text stops after the key, so the asset is found but cannot be parsed.
        var broken = new MemoryResourceStore().Add(ModelPaths.ActionBehaviors[3] + ".json", "{\"tasks\":");
        Assert.Null(ProgramBlock.GetActionBehavior(BlockActionKind.MoveDown, broken));
    }

    [Fact]
    public void EveryCallLoadsANewTemplate()
    {
        var store = StoreWithEveryAsset();
        var first = ProgramBlock.GetActionBehavior(BlockActionKind.MoveDown, store)!;
        // Kinds 3 to 6 share one asset, so this added task would show up in the second template if
        // the parsed tree were reused.
        first.Root["tasks"]!.AsArray().Add(1);
        var second = ProgramBlock.GetActionBehavior(BlockActionKind.MoveRight, store)!;
        Assert.NotSame(first, second);
        Assert.Empty(second.Root["tasks"]!.AsArray());
    }

    [Fact]
    public void ShippedResourcesHoldAnAssetForEveryKind()
    {
        var store = new FileResourceStore(Path.Combine(AppContext.BaseDirectory, "assets", "Resources"));
        foreach (var kind in Enum.GetValues<BlockConditionKind>())
            Assert.NotNull(ProgramBlock.GetConditionBehavior(kind, store));
        foreach (var kind in Enum.GetValues<BlockActionKind>())
            Assert.NotNull(ProgramBlock.GetActionBehavior(kind, store));
    }
}
