using System.Numerics;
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

/// <summary>The game's unit editor after start-up, on the first unit (its first step: a nearby condition, flee, shoot).</summary>
[Collection(SharedStateCollection.Name)]
public sealed class UnitEditorInspectorTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gridbots-unit-inspector-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        MainThreadQueue.ResetForTests();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static void Click(HeadlessHost host, UiRect element)
    {
        var r = element.ScreenRect;
        host.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        host.Step();
    }

    [Fact]
    public void Clicking_the_shoot_chip_and_picking_a_target_changes_the_step_then_the_removal_row_removes_the_action()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data });
        GameScenes.Build(host.Scene);
        var installer = host.Scene.FindTrait<ContentInstaller>()!;
        StartupFixture.StepUntil(host, () => installer.Finished);
        host.Step(2);
        var list = host.Scene.FindTrait<ProcessEditorList>()!;
        var step = (ProgramBlock)list.GetItems()[0];
        var shoot = (EnergyCoordinateTagParams)step.actions[BlockActionKind.ActionB];
        var cell = list.VisibleHolders.OfType<ProgramBlockCell>().Single(c => c.ItemIndex == 0);
        var chip = cell.childItems[2];
        var widget = chip.GetTrait<BlockParameterEditorWidget>()!;
        Assert.Equal(BlockActionKind.ActionB, widget.actionKind);
        var inspector = widget.optionListRoot!.GetTrait<InspectorListAdapter>()!;
        Assert.False(inspector.panel!.ActiveSelf);

        Click(host, chip.GetTrait<UiRect>()!);

        Assert.True(inspector.panel!.ActiveSelf);
        var rows = inspector.Items.Source;
        Assert.Equal(["coordinate", "tag", "energy", "blocks", null], rows.Select(r => r.flag));
        Assert.Equal(["2"], rows[3].cellNames);
        Assert.Equal([0], ((MultiChoiceCellSpec)rows[3]).indexs);
        Assert.Equal(EnergyCoordinateTagParams.CoordinateTagKind.TagA, shoot.tag);
        Assert.False(list.isDirty);

        var tagRow = (InspectorOptionsCell)inspector.VisibleHolders.Single(h => h.ItemIndex == 1);
        Click(host, tagRow.childItems[1].GetTrait<UiRect>()!);

        Assert.Equal(EnergyCoordinateTagParams.CoordinateTagKind.TagC, shoot.tag);
        Assert.True(list.isDirty);
        Assert.Equal(1, ((ChoiceCellSpec)inspector.Items[1]).index);
        tagRow = (InspectorOptionsCell)inspector.VisibleHolders.Single(h => h.ItemIndex == 1);
        Assert.Equal([InspectorPairCell.StripWidth, InspectorPairCell.StripMarkedWidth],
            tagRow.childItems.Select(o => o.GetTrait<UiRect>()!.Width));

        inspector.ScrollTo(rows.Count - 1);
        host.Step();
        var removal = inspector.VisibleHolders.Single(h => h.ItemIndex == rows.Count - 1);
        Click(host, removal.RootObject.GetTraitInChildren<InspectorListCell>()!.Owner.GetTrait<UiRect>()!);

        Assert.Equal([BlockActionKind.ActionI], step.actions.Keys);
        Assert.DoesNotContain("\"kind\":1,", list.ExportProgramJson());
        cell = list.VisibleHolders.OfType<ProgramBlockCell>().Single(c => c.ItemIndex == 0);
        Assert.Equal(2, cell.childItems.Count);
        Assert.Empty(inspector.Items);
        Assert.False(inspector.panel!.ActiveSelf);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
