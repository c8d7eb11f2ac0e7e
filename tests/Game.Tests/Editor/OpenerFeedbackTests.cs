/*
 * Checks the feedback tied to the object that opened a panel. An open mark must show on the chip
 * or cell whose inspector or menu is open and go away when it closes, and a refused block removal
 * must show its reason as floating text over the cell. ParameterFixture drives the chips and
 * EditorFixture the grid with its menu.
 */
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Tests.Editor.Grid;
using Gridbots.Game.Tests.Editor.Parameters;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor;

/// <summary>The player sees what opened the inspector or the menu, and why a removal was refused.</summary>
public sealed class OpenerFeedbackTests
{
    private static bool Marked(Gridbots.Engine.SceneObject opener) => opener.Find(WidgetPaths.OpenMarkPath)!.ActiveSelf;

    [Fact]
    public void TheChipWhoseInspectorIsOpenIsMarkedUntilItCloses()
    {
        using var fx = new ParameterFixture();
        fx.Load("""{"steps":[{"conditions":[{"kind":1,"parameters":{}}],"actions":[{"kind":8,"parameters":{"tag":0}}]}]}""");
        var condition = fx.Chip(0, 0).Owner;
        var action = fx.Chip(0, 1).Owner;
        Assert.False(Marked(condition));

        fx.ClickChip(0, 0);
        Assert.True(Marked(condition));
        Assert.False(Marked(action));

        // The second chip is clicked without closing the first, so the mark has to move by itself.
        fx.ClickChip(0, 1);
        Assert.False(Marked(condition));
        Assert.True(Marked(action));

        UnitEditor.Of(fx.Chip(0, 1)).CloseInspector();
        fx.Host.Step();
        Assert.False(Marked(action));
    }

    [Fact]
    public void TheCellWhoseMenuIsOpenIsMarkedUntilAPickClosesTheMenu()
    {
        using var f = new EditorFixture();
        f.Load((3, 3, 0));
        var cell = f.Cell(3, 3).Root!.Owner;

        f.ClickCell(3, 3);
        Assert.True(f.Editor.Menu.IsOpen);
        Assert.True(Marked(cell));
        Assert.False(Marked(f.Cell(3, 4).Root!.Owner));

        // Picking a row both applies the option and closes the menu, and the mark must go with it.
        f.ClickRow(GridBlock.OptionText(GridBlockType.Motor));
        Assert.False(f.Editor.Menu.IsOpen);
        Assert.False(Marked(cell));
    }

    [Fact]
    public void ARefusedRemovalSaysWhyOverTheBlock()
    {
        using var f = new EditorFixture();
        // Three blocks in a line: without (3, 3) the outer two do not touch, so its removal is
        // refused.
        f.Load((3, 2, 0), (3, 3, 1), (3, 4, 2));

        f.Reply(3, 3, GridKeys.RemoveBlockCommand, 0);

        Assert.Equal(3, f.Grid.BlockMap.Count);
        var shown = Assert.Single(f.Host.Scene.GetOrCreateService<FloatingTextService>().Active);
        Assert.Equal(GridEditorStrings.SplitRefusedText, shown.Label!.Text);
        Assert.Same(f.Cell(3, 3).Root!.Owner, shown.Target);

        // A removal that goes ahead says nothing.
        f.Reply(3, 4, GridKeys.RemoveBlockCommand, 0);
        // Still one text, the one from the refusal. Removing the end block (3, 4) leaves (3, 2)
        // and (3, 3) joined, so it is allowed and adds none.
        Assert.Single(f.Host.Scene.GetOrCreateService<FloatingTextService>().Active);
    }
}
