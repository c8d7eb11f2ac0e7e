/*
 * Drives the parameter chips of a program step on ParameterFixture's headless screen and checks
 * that record, inspector and changed flag stay in agreement. A typical test loads a program,
 * clicks a chip so that the inspector fills with the record's rows, then picks an option, whose
 * answer returns to the chip as JSON and may be written to the record. A reply that fails after a
 * click ends up in the log, while a direct call to OnReply lets the exception reach the test. The
 * fixture steps the host after a click on a chip or option, so assertions read the redrawn state.
 * Rows, options and chips are addressed by index, so their order matters here.
 */
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Parameters;

public class BlockParameterEditorWidgetTests
{
    /// <summary>
    /// Joins the rows' flags in order. A row without a flag gives its type name instead, which is
    /// how the removal row at the end shows up as "ImageCellSpec".
    /// </summary>
    private static string Flags(List<InspectorCellSpec> rows) => string.Join(",", rows.Select(r => r.Flag ?? r.GetCachedType().Name));

    /// <summary>
    /// Reads the record from the first step by family and number. The indexer throws when the kind
    /// is absent, so a lost record fails the test at once.
    /// </summary>
    private static BlockParameters Record(ParameterFixture fx, char family, int kind) =>
        family == 'c' ? fx.Block(0).Conditions[(BlockConditionKind)kind] : fx.Block(0).Actions[(BlockActionKind)kind];

    /// <summary>
    /// Each case gives the stored record, the expected row flags, the title and the record after
    /// picking the first row's last option. With kind 2, offs [1] gains option 9 and becomes [1,9],
    /// whereas with kind 13 the single choice 3 is replaced by 9. Kinds with no fields of their own
    /// have the block row first, so the pick stores the last matching block: motor "2" for actions,
    /// sensor "4" for conditions.
    /// </summary>
    [Theory]
    [InlineData('a', 0, """{"energy":3,"tag":0}""", "tag,energy,blocks", "Action: Place",
        """{"blockType":0,"blocks":[],"energy":3,"tag":1}""")]
    [InlineData('a', 1, """{"energy":3,"coordinate":0,"tag":0}""", "coordinate,tag,energy,blocks", "Action: Shoot",
        """{"blockType":0,"blocks":[],"energy":3,"coordinate":1,"tag":0}""")]
    [InlineData('a', 2, """{"offs":[1],"ins":[]}""", "offs,ins,blocks", "Action: Switch",
        """{"blockType":1,"blocks":[],"offs":[1,9],"ins":[]}""")]
    [InlineData('a', 3, """{"coordinate":0,"tag":1}""", "coordinate,tag,blocks", "Action: Move down",
        """{"blockType":2,"blocks":[],"coordinate":2,"tag":1}""")]
    [InlineData('a', 4, """{"coordinate":1,"tag":1}""", "coordinate,tag,blocks", "Action: Move up",
        """{"blockType":2,"blocks":[],"coordinate":2,"tag":1}""")]
    [InlineData('a', 5, """{"coordinate":0,"tag":0}""", "coordinate,tag,blocks", "Action: Move left",
        """{"blockType":2,"blocks":[],"coordinate":2,"tag":0}""")]
    [InlineData('a', 6, """{"coordinate":0,"tag":2}""", "coordinate,tag,blocks", "Action: Move right",
        """{"blockType":2,"blocks":[],"coordinate":2,"tag":2}""")]
    [InlineData('a', 7, "{}", "blocks", "Action: Leave centre", """{"blockType":2,"blocks":["2"]}""")]
    [InlineData('a', 8, """{"tag":0}""", "tag,blocks", "Action: Flee", """{"blockType":2,"blocks":[],"tag":2}""")]
    [InlineData('a', 9, "{}", "blocks", "Action: Go to centre", """{"blockType":2,"blocks":["2"]}""")]
    [InlineData('a', 10, """{"keep":4,"tag":1}""", "tag,keep,blocks", "Action: Chase",
        """{"blockType":2,"blocks":[],"keep":4,"tag":2}""")]
    [InlineData('a', 11, "{}", "blocks", "Action: Turn left", """{"blockType":2,"blocks":["2"]}""")]
    [InlineData('a', 12, "{}", "blocks", "Action: Turn right", """{"blockType":2,"blocks":["2"]}""")]
    [InlineData('a', 13, """{"maxDistance":3}""", "maxDistance,blocks", "Action: Wander", """{"blockType":2,"blocks":[],"maxDistance":9}""")]
    [InlineData('c', 0, """{"tags":[0]}""", "tags,blocks", "Condition: Nearby", """{"blockType":1,"blocks":[],"tags":[0,2]}""")]
    [InlineData('c', 1, "{}", "blocks", "Condition: In zone", """{"blockType":1,"blocks":["4"]}""")]
    [InlineData('c', 2, "{}", "blocks", "Condition: At centre", """{"blockType":1,"blocks":["4"]}""")]
    [InlineData('c', 3, "{}", "blocks", "Condition: Out of zone", """{"blockType":1,"blocks":["4"]}""")]
    [InlineData('c', 4, "{}", "blocks", "Condition: Off centre", """{"blockType":1,"blocks":["4"]}""")]
    [InlineData('c', 5, """{"levers":[0]}""", "levers,blocks", "Condition: Levers on", """{"blockType":1,"blocks":[],"levers":[0,9]}""")]
    public void AClickOnAnyChipOpensItsKindsRowsAndAPickChangesTheRecordAndMarksTheProgramChanged(
        char family, int kind, string record, string flags, string title, string afterPick)
    {
        using var fx = new ParameterFixture();
        fx.LoadStep(family, kind, record);
        var chip = fx.Chip(0, 0);
        Assert.False(fx.InspectorOpen);

        fx.ClickChip(0, 0);

        Assert.True(fx.InspectorOpen);
        // The title is not among the rows; it goes to the inspector's title text, checked below.
        Assert.Equal(flags + ",ImageCellSpec", Flags(fx.Rows));
        Assert.Same(chip.OwnElement, fx.Inspector.Receiver);
        Assert.StartsWith(title + " (", fx.Parts.InspectorTitle.Text);
        // Opening must not count as an edit, so both the flag and the visible marker are checked
        // before the pick.
        Assert.False(fx.List.IsDirty);
        Assert.False(fx.EditedMarker.ActiveSelf);

        // The last option of the first row: none of the records above has it chosen.
        int last = fx.Rows[0].OptionCount - 1;
        // Marks returns a string, so this stays as it was when the pick redraws the row.
        var before = fx.Marks(0);
        fx.Pick(0, last);

        Assert.Equal(afterPick, Record(fx, family, kind).Dump());
        Assert.True(fx.List.IsDirty);
        Assert.True(fx.EditedMarker.ActiveSelf);
        Assert.NotEqual(before, fx.Marks(0));
        Assert.Equal(InspectorRowCell.White, fx.Options(0)[last].GetTrait<UiImage>()!.Color);
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void RemovalRowRemovesTheKindRedrawsTheStepAndEmptiesAndClosesTheInspector()
    {
        using var fx = new ParameterFixture();
        // Chips stand with conditions first, then actions: chip 0 is the condition, chip 1 action
        // kind 0 and chip 2 action kind 8. Removing chip 1's record therefore moves the flee
        // action up to index 1.
        fx.Load("""{"steps":[{"conditions":[{"kind":0,"parameters":{}}],"actions":[{"kind":0,"parameters":{"energy":2}},{"kind":8,"parameters":{}}]}]}""");
        fx.ClickChip(0, 1);
        // Taken before the removal, because afterwards the inspector has no rows left to find it
        // in.
        var oldOption = fx.Options(0)[0].GetTrait<Gridbots.Game.Widgets.InspectorListCell>()!;

        fx.PickRemoval();

        Assert.Equal([BlockActionKind.FleeTarget], fx.Block(0).Actions.Keys);
        Assert.Equal([BlockConditionKind.TargetInReach], fx.Block(0).Conditions.Keys);
        Assert.Equal(2, fx.Cell(0).ChildItems.Count);
        Assert.Equal(BlockActionKind.FleeTarget, fx.Chip(0, 1).ActionKind);
        Assert.True(fx.List.IsDirty);
        Assert.Empty(fx.Rows);
        Assert.Null(fx.Inspector.Receiver);
        Assert.False(fx.InspectorOpen);

        // A late pick from the removed record's rows reaches no widget and changes nothing.
        string? answer = oldOption.DescribeJson();
        if (answer != null) oldOption.OnActivate(answer);
        Assert.Equal([BlockActionKind.FleeTarget], fx.Block(0).Actions.Keys);
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void ChosenBlockNoLongerOnTheGridAndANumberOutsideTheOptionsAreUnmarkedAndTheNextPicksWork()
    {
        using var fx = new ParameterFixture();
        // Energy 25 lies beyond the options 0 to 9, and block "7" is not on the grid, while "3" is
        // the second power block. So the energy row shows no mark and the block row marks just
        // index 1.
        fx.LoadStep('a', 0, """{"energy":25,"tag":1,"blocks":["7","3"]}""");
        fx.ClickChip(0, 0);

        Assert.Equal("tag,energy,blocks,ImageCellSpec", Flags(fx.Rows));
        Assert.DoesNotContain(fx.Options(1), o => o.GetTrait<UiImage>()!.Color == InspectorRowCell.White);
        Assert.Equal("1", fx.Marks(2));

        fx.Pick(2, 0);
        // The stored list is rebuilt from the marked blocks, so "7" drops out here. The new pick
        // goes behind the kept one, giving "3", "0" and not the grid's order.
        Assert.Equal(["3", "0"], fx.Block(0).Actions[BlockActionKind.PlaceObject].Blocks);
        fx.Pick(1, 4);
        Assert.Equal(4, ((EnergyTagParams)fx.Block(0).Actions[BlockActionKind.PlaceObject]).Energy);
        Assert.Equal("4", fx.Marks(1));
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void TheNearbyConditionNeverStoresAnEmptyTagListSoWhatIsShownIsWhatReloads()
    {
        using var fx = new ParameterFixture();
        fx.LoadStep('c', (int)BlockConditionKind.TargetInReach, """{"tags":[1]}""");
        fx.ClickChip(0, 0);
        var record = (TagListParameters)fx.Block(0).Conditions[BlockConditionKind.TargetInReach];

        // The row keeps its last mark, and an answer without tags is not stored either.
        fx.Pick(0, 1);
        fx.Chip(0, 0).OnReply("""{"tags":[]}""");
        fx.Host.Step();

        Assert.Equal([TagChoice.Bomb], record.Tags);
        Assert.Equal("1", fx.Marks(0));
        Assert.Equal(InspectorRowCell.White, fx.Options(0)[1].GetTrait<UiImage>()!.Color);
        Assert.False(fx.List.IsDirty);
        // Unlike an answer that cannot be converted, an empty tag list is turned down quietly: no
        // exception above and no warning here.
        Assert.Empty(fx.Problems());
        string exported = fx.List.ExportProgramJson();
        fx.Load(exported);
        Assert.Equal([TagChoice.Bomb], ((TagListParameters)fx.Block(0).Conditions[BlockConditionKind.TargetInReach]).Tags);

        // Another tag can still be picked, and then the first one unpicked.
        fx.ClickChip(0, 0);
        fx.Pick(0, 2);
        fx.Pick(0, 1);
        // Read through the step again, since the record variable was taken from the program before
        // it was reloaded. The picks take the tags from [1] to [1,2] and then to [2], which is
        // Wall.
        Assert.Equal([TagChoice.Wall], ((TagListParameters)fx.Block(0).Conditions[BlockConditionKind.TargetInReach]).Tags);
        Assert.True(fx.List.IsDirty);
    }

    [Fact]
    public void OnlyAPickThatChangesTheRecordMarksTheProgramChanged()
    {
        using var fx = new ParameterFixture();
        // The rows are coordinate 0, tag 1, energy 2 and blocks 3; the picks below count on that
        // order.
        fx.LoadStep('a', 1, """{"energy":3,"coordinate":1,"tag":0}""");
        fx.ClickChip(0, 0);
        var chip = fx.Chip(0, 0);
        var record = (EnergyCoordinateTagParams)fx.Block(0).Actions[BlockActionKind.Shoot];

        // The option already chosen.
        fx.Pick(0, 1);
        Assert.False(fx.List.IsDirty);
        Assert.False(fx.EditedMarker.ActiveSelf);

        // An answer whose second value does not convert writes neither.
        Assert.Throws<FormatException>(() => chip.OnReply("""{"coordinate":"0","energy":"many"}"""));
        Assert.Equal(EnergyCoordinateTagParams.CoordinateKind.AtTarget, record.Coordinate);
        Assert.False(fx.List.IsDirty);
        fx.Host.Step(); // the refused answer has the inspector drawn again from the record

        // Another text under the removal key removes nothing and applies nothing else.
        chip.OnReply("""{"operate":"keep","energy":"5"}""");
        Assert.Equal(3, record.Energy);
        Assert.True(fx.Block(0).Actions.ContainsKey(BlockActionKind.Shoot));
        Assert.False(fx.List.IsDirty);

        // Shows that the chip still takes a proper answer after the refused and ignored ones.
        fx.Pick(2, 5);
        Assert.Equal(5, record.Energy);
        Assert.True(fx.List.IsDirty);
        Assert.True(fx.EditedMarker.ActiveSelf);
    }

    [Theory]
    [InlineData("another step in the row")]
    [InlineData("record replaced")]
    [InlineData("record removed")]
    public void AnAnswerIsRefusedOnceTheChipsRowNoLongerShowsTheRecordTheInspectorWasOpenedFor(string change)
    {
        using var fx = new ParameterFixture();
        fx.LoadStep('a', 8, """{"tag":0}""");
        fx.ClickChip(0, 0);
        var opened = fx.Block(0);
        var stranger = new ProgramBlock();
        // Has the same kind and the same default tag as the loaded step, so a check by kind or by
        // value could not tell the two apart.
        stranger.Actions.Add(BlockActionKind.FleeTarget, new TagParameters());

        // Changes the views do not hear about: the chip stays and still answers to the inspector.
        switch (change)
        {
            // Writes to the source list directly, so row 0 now stands for the stranger while the
            // chip on it was made for the opened step.
            case "another step in the row": fx.List.GetItems().Source.Insert(0, stranger); break;
            case "record replaced":
                // The new record equals the old one in kind and content, so the refusal has to
                // rest on it being another object.
                opened.Actions.Remove(BlockActionKind.FleeTarget);
                opened.Actions.Add(BlockActionKind.FleeTarget, new TagParameters());
                break;
            case "record removed": opened.Actions.Remove(BlockActionKind.FleeTarget); break;
        }
        // Would set the tag to 2, Wall, if the answer were accepted; the assertions below expect
        // Unit, the value 0, everywhere.
        fx.Pick(0, 2);

        Assert.Equal(TagChoice.Unit, ((TagParameters)stranger.Actions[BlockActionKind.FleeTarget]).Tag);
        // In the "record removed" case there is no record left to compare, hence the TryGetValue.
        if (opened.Actions.TryGetValue(BlockActionKind.FleeTarget, out var now)) Assert.Equal(TagChoice.Unit, ((TagParameters)now).Tag);
        Assert.False(fx.List.IsDirty);
        // The refusal is raised while the click is handled, so it is seen as a logged problem and
        // not as an exception here.
        Assert.Contains(fx.Problems(), p => p.Contains("failed to take a reply"));
    }

    [Fact]
    public void AStepRowBoundAgainShowsOneChipPerRecord()
    {
        using var fx = new ParameterFixture();
        fx.Load("""{"steps":[{"conditions":[{"kind":1,"parameters":{}}],"actions":[{"kind":7,"parameters":{}},{"kind":11,"parameters":{}}]}]}""");
        var cell = fx.Cell(0);
        var first = cell.ChildItems.ToList();

        // Bound twice without a host step between, so chips from the first bind must also be gone
        // by the time the step has run.
        cell.Bind(fx.Block(0));
        cell.Bind(fx.Block(0));
        fx.Host.Step();

        Assert.Equal(3, cell.ChildItems.Count);
        Assert.All(first, chip => Assert.True(chip.IsDestroyed));
        // Counts living chips in the object tree as well, since ChildItems could be right while
        // stray chips stayed under the two parents. One condition and two actions make 3.
        Assert.Equal(3, cell.RootObject.FindDescendant("Conditions")!.Children.Count(c => c.Name.StartsWith("ConditionChip") && !c.IsDestroyed)
            + cell.RootObject.FindDescendant("Actions")!.Children.Count(c => c.Name.StartsWith("ActionChip") && !c.IsDestroyed));
    }

    [Theory]
    [InlineData("no grid")]
    [InlineData("slot mode none")]
    [InlineData("kind missing")]
    public void AChipWhoseRecordCannotBeDescribedOpensNothing(string fault)
    {
        using var fx = new ParameterFixture(withGrid: fault != "no grid");
        fx.LoadStep('a', 13, """{"maxDistance":3}""");
        var chip = fx.Chip(0, 0);
        // The chip's own fields are altered after loading, so it is drawn normally and the fault
        // takes effect at the click. TurnClockwise is a kind this step has no record for.
        if (fault == "slot mode none") chip.SlotMode = BlockSlotMode.None;
        if (fault == "kind missing") chip.ActionKind = BlockActionKind.TurnClockwise;

        fx.ClickChip(0, 0);

        Assert.False(fx.InspectorOpen);
        Assert.Empty(fx.Rows);
        Assert.Null(fx.Inspector.Receiver);
        Assert.False(fx.List.IsDirty);
    }

    [Fact]
    public void EachChipReportsTheInspectorStepToTheGuideUntilTheGuideTakesItOnce()
    {
        using var fx = new ParameterFixture();
        fx.LoadStep('a', 8, """{"tag":0}""");

        fx.ClickChip(0, 0);
        // The guide stands at step 0 and does not take the report, so the chip must keep asking on
        // later clicks.
        Assert.Equal(0, fx.Guide.CurrentStep);
        Assert.Empty(fx.Guide.ShownSteps);

        fx.Guide.Step(-1, 9);
        fx.ClickChip(0, 0);
        Assert.Equal([9], fx.Guide.ShownSteps);
        // Once taken, step 9 is shown and the guide moves on to 10.
        Assert.Equal(10, fx.Guide.CurrentStep);

        // The same chip does not ask again; a chip made by a later bind does.
        fx.Guide.Step(-1, -1);
        fx.ClickChip(0, 0);
        Assert.Equal([9], fx.Guide.ShownSteps);
        // Refresh binds the row anew and thereby makes a new chip. Its report is taken without
        // another call to Guide.Step, which shows that the guide was ready during the click before
        // and that the old chip had stayed silent.
        fx.List.GetItems().Refresh();
        fx.Host.Step();
        fx.ClickChip(0, 0);
        Assert.Equal([9, 9], fx.Guide.ShownSteps);
        Assert.Empty(fx.Problems());
    }
}
