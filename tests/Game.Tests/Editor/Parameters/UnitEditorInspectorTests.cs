/*
 * Runs the built game scenes in a headless host and follows one path through the live widgets: a
 * click on a step's chip opens the inspector, a click on an option writes into the step's record,
 * and a click on the last row removes the action and closes the panel. Each stage is checked in
 * the model, in the list's changed flag and in what is on screen. The stages build on each other,
 * so their order matters.
 */
using System.Numerics;
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Scenes;
using Gridbots.Game.Tests.App;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor.Parameters;

/// <summary>The game's unit editor after start-up, on the first unit (its last step: a nearby condition, flee, shoot).</summary>
public sealed class UnitEditorInspectorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so the
    /// data folder is not shared between tests.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
    }

    [Fact]
    public void ClickingTheShootChipAndPickingATargetChangesTheStepThenTheRemovalRowRemovesTheAction()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path });
        GameScenes.Build(host.Scene);
        var installer = host.Scene.FindTrait<ContentInstaller>()!;
        host.Until(() => installer.Finished, "the start-up");
        host.Step(2);
        var list = host.Scene.FindTrait<ProcessEditorList>()!;
        // The Scout's last step: a unit in reach -> flee it and shoot at it.
        const int index = 1;
        var step = (ProgramBlock)list.GetItems()[index];
        var shoot = (EnergyCoordinateTagParams)step.Actions[BlockActionKind.Shoot];
        var cell = list.VisibleHolders.OfType<ProgramBlockCell>().Single(c => c.ItemIndex == index);
        // Chips stand in the order conditions, then actions: 0 is the nearby condition, 1 flee and
        // 2 shoot.
        var chip = cell.ChildItems[2];
        var widget = chip.GetTrait<BlockParameterEditorWidget>()!;
        Assert.Equal(BlockActionKind.Shoot, widget.ActionKind);
        var inspector = UnitEditor.Of(widget).RequireInspector();
        Assert.False(inspector.Panel!.ActiveSelf);

        host.Click(chip.GetTrait<UiRect>()!);

        Assert.True(inspector.Panel!.ActiveSelf);
        var rows = inspector.Items.Source;
        // The null flag belongs to the removal row, which edits no field.
        Assert.Equal(["coordinate", "tag", "energy", "blocks", null], rows.Select(r => r.Flag));
        Assert.Equal(["2"], rows[3].CellNames);
        Assert.Equal([0], ((MultiChoiceCellSpec)rows[3]).Indexs);
        Assert.Equal(EnergyCoordinateTagParams.CoordinateTagKind.Unit, shoot.Tag);
        // Opening the inspector alone must not mark the program as changed.
        Assert.False(list.IsDirty);

        // Row 1 is the tag row, and its option at position 1 is Wall.
        var tagRow = (InspectorOptionsCell)inspector.VisibleHolders.Single(h => h.ItemIndex == 1);
        host.Click(tagRow.ChildItems[1].GetTrait<UiRect>()!);

        Assert.Equal(EnergyCoordinateTagParams.CoordinateTagKind.Wall, shoot.Tag);
        Assert.True(list.IsDirty);
        Assert.Equal(1, ((ChoiceCellSpec)inspector.Items[1]).Index);
        tagRow = (InspectorOptionsCell)inspector.VisibleHolders.Single(h => h.ItemIndex == 1);
        // The marked width has moved to position 1, so the row was redrawn and not only the record
        // changed.
        Assert.Equal([InspectorChoiceCell.StripWidth, InspectorChoiceCell.StripMarkedWidth],
            tagRow.ChildItems.Select(o => o.GetTrait<UiRect>()!.Width));

        // VisibleHolders has only rows in view, so the last row is scrolled to before it is looked
        // up.
        inspector.ScrollTo(rows.Count - 1);
        host.Step();
        var removal = inspector.VisibleHolders.Single(h => h.ItemIndex == rows.Count - 1);
        host.Click(removal.RootObject.GetTraitInChildren<InspectorListCell>()!.Owner.GetTrait<UiRect>()!);

        Assert.Equal([BlockActionKind.FleeTarget], step.Actions.Keys);
        // The comma ends the number, so kinds 10 to 13 do not match.
        Assert.DoesNotContain("\"kind\":1,", list.ExportProgramJson());
        cell = list.VisibleHolders.OfType<ProgramBlockCell>().Single(c => c.ItemIndex == index);
        // The condition's chip and the flee chip remain.
        Assert.Equal(2, cell.ChildItems.Count);
        Assert.Empty(inspector.Items);
        Assert.False(inspector.Panel!.ActiveSelf);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
