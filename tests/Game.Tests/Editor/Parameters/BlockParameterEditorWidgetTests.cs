using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Parameters;

public class BlockParameterEditorWidgetTests
{
    private static string Flags(List<InspectorCellSpec> rows) => string.Join(",", rows.Select(r => r.flag ?? r.GetCachedType().Name));

    private static BlockParameters Record(ParameterFixture fx, char family, int kind) =>
        family == 'c' ? fx.Block(0).conditions[(BlockConditionKind)kind] : fx.Block(0).actions[(BlockActionKind)kind];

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
    public void A_click_on_any_chip_opens_its_kinds_rows_and_a_pick_changes_the_record_and_marks_the_program_changed(
        char family, int kind, string record, string flags, string title, string afterPick)
    {
        using var fx = new ParameterFixture();
        fx.LoadStep(family, kind, record);
        var chip = fx.Chip(0, 0);
        Assert.False(fx.InspectorOpen);

        fx.ClickChip(0, 0);

        Assert.True(fx.InspectorOpen);
        Assert.Equal(flags + ",ImageCellSpec", Flags(fx.Rows));
        Assert.Same(chip.OwnElement, fx.Inspector.receiver);
        Assert.StartsWith(title + " (", fx.Parts.InspectorTitle.Text);
        Assert.False(fx.List.isDirty);
        Assert.False(fx.EditedMarker.ActiveSelf);

        // The last option of the first row: none of the records above has it chosen.
        int last = fx.Rows[0].OptionCount - 1;
        var before = fx.Marks(0);
        fx.Pick(0, last);

        Assert.Equal(afterPick, Record(fx, family, kind).Dump());
        Assert.True(fx.List.isDirty);
        Assert.True(fx.EditedMarker.ActiveSelf);
        Assert.NotEqual(before, fx.Marks(0));
        Assert.Equal(InspectorRowCell.White, fx.Options(0)[last].GetTrait<UiImage>()!.Color);
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void Removal_row_removes_the_kind_redraws_the_step_and_empties_and_closes_the_inspector()
    {
        using var fx = new ParameterFixture();
        fx.Load("""{"steps":[{"conditions":[{"kind":0,"parameters":{}}],"actions":[{"kind":0,"parameters":{"energy":2}},{"kind":8,"parameters":{}}]}]}""");
        fx.ClickChip(0, 1);
        var oldOption = fx.Options(0)[0].GetTrait<Gridbots.Game.Widgets.InspectorListCell>()!;

        fx.PickRemoval();

        Assert.Equal([BlockActionKind.ActionI], fx.Block(0).actions.Keys);
        Assert.Equal([BlockConditionKind.ConditionA], fx.Block(0).conditions.Keys);
        Assert.Equal(2, fx.Cell(0).childItems.Count);
        Assert.Equal(BlockActionKind.ActionI, fx.Chip(0, 1).actionKind);
        Assert.True(fx.List.isDirty);
        Assert.Empty(fx.Rows);
        Assert.Null(fx.Inspector.receiver);
        Assert.False(fx.InspectorOpen);

        // A late pick from the removed record's rows reaches no widget and changes nothing.
        string? answer = oldOption.DescribeJson();
        if (answer != null) oldOption.OnActivate(answer);
        Assert.Equal([BlockActionKind.ActionI], fx.Block(0).actions.Keys);
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void Chosen_block_no_longer_on_the_grid_and_a_number_outside_the_options_are_unmarked_and_the_next_picks_work()
    {
        using var fx = new ParameterFixture();
        fx.LoadStep('a', 0, """{"energy":25,"tag":1,"blocks":["7","3"]}""");
        fx.ClickChip(0, 0);

        Assert.Equal("tag,energy,blocks,ImageCellSpec", Flags(fx.Rows));
        Assert.DoesNotContain(fx.Options(1), o => o.GetTrait<UiImage>()!.Color == InspectorRowCell.White);
        Assert.Equal("1", fx.Marks(2));

        fx.Pick(2, 0);
        Assert.Equal(["3", "0"], fx.Block(0).actions[BlockActionKind.ActionA].blocks);
        fx.Pick(1, 4);
        Assert.Equal(4, ((EnergyTagParams)fx.Block(0).actions[BlockActionKind.ActionA]).energy);
        Assert.Equal("4", fx.Marks(1));
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void Only_a_pick_that_changes_the_record_marks_the_program_changed()
    {
        using var fx = new ParameterFixture();
        fx.LoadStep('a', 1, """{"energy":3,"coordinate":1,"tag":0}""");
        fx.ClickChip(0, 0);
        var chip = fx.Chip(0, 0);
        var record = (EnergyCoordinateTagParams)fx.Block(0).actions[BlockActionKind.ActionB];

        // The option already chosen.
        fx.Pick(0, 1);
        Assert.False(fx.List.isDirty);
        Assert.False(fx.EditedMarker.ActiveSelf);

        // An answer whose second value does not convert writes neither.
        Assert.Throws<FormatException>(() => chip.OnReply("""{"coordinate":"0","energy":"many"}"""));
        Assert.Equal(EnergyCoordinateTagParams.CoordinateKind.CoordinateC, record.coordinate);
        Assert.False(fx.List.isDirty);

        // Another text under the removal key removes nothing and applies nothing else.
        chip.OnReply("""{"operate":"keep","energy":"5"}""");
        Assert.Equal(3, record.energy);
        Assert.True(fx.Block(0).actions.ContainsKey(BlockActionKind.ActionB));
        Assert.False(fx.List.isDirty);

        fx.Pick(2, 5);
        Assert.Equal(5, record.energy);
        Assert.True(fx.List.isDirty);
        Assert.True(fx.EditedMarker.ActiveSelf);
    }

    [Theory]
    [InlineData("another step in the row")]
    [InlineData("record replaced")]
    [InlineData("record removed")]
    public void An_answer_is_refused_once_the_chips_row_no_longer_shows_the_record_the_inspector_was_opened_for(string change)
    {
        using var fx = new ParameterFixture();
        fx.LoadStep('a', 8, """{"tag":0}""");
        fx.ClickChip(0, 0);
        var opened = fx.Block(0);
        var stranger = new ProgramBlock();
        stranger.actions.Add(BlockActionKind.ActionI, new TagParameters());

        // Changes the views do not hear about: the chip stays and still answers to the inspector.
        switch (change)
        {
            case "another step in the row": fx.List.GetItems().Source.Insert(0, stranger); break;
            case "record replaced":
                opened.actions.Remove(BlockActionKind.ActionI);
                opened.actions.Add(BlockActionKind.ActionI, new TagParameters());
                break;
            case "record removed": opened.actions.Remove(BlockActionKind.ActionI); break;
        }
        fx.Pick(0, 2);

        Assert.Equal(TagChoice.TagA, ((TagParameters)stranger.actions[BlockActionKind.ActionI]).tag);
        if (opened.actions.TryGetValue(BlockActionKind.ActionI, out var now)) Assert.Equal(TagChoice.TagA, ((TagParameters)now).tag);
        Assert.False(fx.List.isDirty);
        Assert.Contains(fx.Problems(), p => p.Contains("failed to take a reply"));
    }

    [Fact]
    public void A_step_row_bound_again_shows_one_chip_per_record()
    {
        using var fx = new ParameterFixture();
        fx.Load("""{"steps":[{"conditions":[{"kind":1,"parameters":{}}],"actions":[{"kind":7,"parameters":{}},{"kind":11,"parameters":{}}]}]}""");
        var cell = fx.Cell(0);
        var first = cell.childItems.ToList();

        cell.Bind(fx.Block(0));
        cell.Bind(fx.Block(0));
        fx.Host.Step();

        Assert.Equal(3, cell.childItems.Count);
        Assert.All(first, chip => Assert.True(chip.IsDestroyed));
        Assert.Equal(3, cell.RootObject.FindDescendant("Conditions")!.Children.Count(c => c.Name.StartsWith("ConditionChip") && !c.IsDestroyed)
            + cell.RootObject.FindDescendant("Actions")!.Children.Count(c => c.Name.StartsWith("ActionChip") && !c.IsDestroyed));
    }

    [Theory]
    [InlineData("no grid")]
    [InlineData("slot mode none")]
    [InlineData("kind missing")]
    public void A_chip_whose_record_cannot_be_described_opens_nothing(string fault)
    {
        using var fx = new ParameterFixture(withGrid: fault != "no grid");
        fx.LoadStep('a', 13, """{"maxDistance":3}""");
        var chip = fx.Chip(0, 0);
        if (fault == "slot mode none") chip.slotMode = BlockSlotMode.SlotNone;
        if (fault == "kind missing") chip.actionKind = BlockActionKind.ActionM;

        fx.ClickChip(0, 0);

        Assert.False(fx.InspectorOpen);
        Assert.Empty(fx.Rows);
        Assert.Null(fx.Inspector.receiver);
        Assert.False(fx.List.isDirty);
    }

    [Fact]
    public void Each_chip_reports_the_inspector_step_to_the_guide_until_the_guide_takes_it_once()
    {
        using var fx = new ParameterFixture();
        fx.LoadStep('a', 8, """{"tag":0}""");

        fx.ClickChip(0, 0);
        Assert.Equal(0, fx.Guide.CurrentStep);
        Assert.Empty(fx.Guide.ShownSteps);

        fx.Guide.Step(-1, 9);
        fx.ClickChip(0, 0);
        Assert.Equal([9], fx.Guide.ShownSteps);
        Assert.Equal(10, fx.Guide.CurrentStep);

        // The same chip does not ask again; a chip made by a later bind does.
        fx.Guide.Step(-1, -1);
        fx.ClickChip(0, 0);
        Assert.Equal([9], fx.Guide.ShownSteps);
        fx.List.GetItems().Refresh();
        fx.Host.Step();
        fx.ClickChip(0, 0);
        Assert.Equal([9, 9], fx.Guide.ShownSteps);
        Assert.Empty(fx.Problems());
    }
}
