using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Parameters;

/// <summary>
/// The open inspector offers the grid's blocks as they stand: a grid edit redraws it, an answer naming a block that
/// is not on the grid is refused, and a refused answer leaves the marks showing what the record holds.
/// </summary>
public sealed class InspectorFollowsTheGridTests
{
    // Sensor "4" stands at (3, 2); taking it away leaves the layout whole.
    private static readonly GridPosition _sensorFour = new(3, 2);

    private static int BlocksRow(ParameterFixture fx) => fx.Rows.FindIndex(r => r.Flag == "blocks");

    private static ParameterFixture OpenOnASensorCondition()
    {
        var fx = new ParameterFixture();
        fx.LoadStep('c', (int)BlockConditionKind.InsideZone, """{"blocks":["1"]}""");
        fx.ClickChip(0, 0);
        Assert.True(fx.InspectorOpen);
        Assert.Equal(["1", "4"], fx.Rows[BlocksRow(fx)].CellNames!);
        return fx;
    }

    [Fact]
    public void ARemovedBlockLeavesTheOpenInspectorAndItsIdCannotBePickedForTheNextBlock()
    {
        using var fx = OpenOnASensorCondition();

        Assert.True(fx.Grid.RemoveBlock(_sensorFour));
        Assert.True(fx.InspectorOpen);
        Assert.Equal(["1"], fx.Rows[BlocksRow(fx)].CellNames!);

        // The id comes back on a motor: a sensor condition must not name it.
        fx.Grid.PlaceBlock(_sensorFour, GridBlockType.Motor);
        Assert.Equal("4", fx.Grid.BlockMap[_sensorFour].Id);
        Assert.Equal(["1"], fx.Rows[BlocksRow(fx)].CellNames!);
        Assert.ThrowsAny<Exception>(() => fx.Chip(0, 0).OnReply("""{"blocks":["1","4"]}"""));
        Assert.Equal(["1"], fx.Block(0).Conditions[BlockConditionKind.InsideZone].Blocks);
        Assert.False(fx.List.IsDirty);
    }

    [Fact]
    public void AReplacedBlockRedrawsTheInspectorAndTheStepsStopNamingIt()
    {
        using var fx = OpenOnASensorCondition();

        fx.Grid.PlaceBlock(new GridPosition(3, 3), GridBlockType.Sensor);

        string newId = fx.Grid.BlockMap[new GridPosition(3, 3)].Id!;
        Assert.Empty(fx.Block(0).Conditions[BlockConditionKind.InsideZone].Blocks);
        Assert.Equal(new[] { newId, "4" }.Order(), fx.Rows[BlocksRow(fx)].CellNames!.Order());
        Assert.Equal("", fx.Marks(BlocksRow(fx)));
        Assert.True(fx.List.IsDirty);
        fx.Host.Step();
        Assert.True(fx.EditedMarker.ActiveSelf);
    }

    [Fact]
    public void ARefusedAnswerLeavesTheMarksShowingWhatTheRecordHolds()
    {
        using var fx = OpenOnASensorCondition();
        int row = BlocksRow(fx);
        Assert.Equal("0", fx.Marks(row));
        // The block goes without the grid telling anyone, so the inspector still offers it.
        fx.Grid.BlockMap.Remove(_sensorFour);

        fx.Pick(row, 1);

        Assert.Equal(["1"], fx.Block(0).Conditions[BlockConditionKind.InsideZone].Blocks);
        Assert.Equal("0", fx.Marks(BlocksRow(fx)));
        Assert.Equal(["1"], fx.Rows[BlocksRow(fx)].CellNames!);
        Assert.False(fx.List.IsDirty);
    }
}
