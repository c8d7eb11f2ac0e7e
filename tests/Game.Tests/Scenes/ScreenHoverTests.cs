/*
 * Checks that clickable elements change their look under the pointer. Each case finds one element
 * of the running scene, collects the colours drawn inside its rectangle with the pointer elsewhere
 * and then over its centre, and compares the two lists. Only images and rectangles at least half
 * as wide as the element count, so small icons and texts do not affect the result.
 */
using System.Numerics;
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Tests.App;
using Gridbots.Game.Tests.Net.Game;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Scenes;

/// <summary>What the player can click on the first screen shows it under the pointer.</summary>
[IsolatedSettings]
public sealed class ScreenHoverTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly GameServerScope _server = new("http://127.0.0.1:9");

    public void Dispose()
    {
        _server.Dispose();
        _data.Dispose();
    }

    // The colours of the pictures and rectangles drawn within an element's rectangle, in draw order.
    private static List<Rgba> Faces(HeadlessHost host, RectF rect) => host.LastFrame.Commands
        .Where(c => c.Kind is DrawKind.Image or DrawKind.Rect && rect.Contains(c.Rect.Center) && c.Rect.Width >= rect.Width / 2)
        .Select(c => c.Color).ToList();

    [Theory]
    [InlineData("library cell")]
    [InlineData("grid cell")]
    [InlineData("option menu row")]
    [InlineData("play button")]
    public void AnElementUnderThePointerIsDrawnOtherwiseThanWhenThePointerIsAway(string what)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path });
        GameScenes.Build(host.Scene);
        var installer = host.Scene.FindTrait<ContentInstaller>()!;
        host.Until(host.Scene.Started, "the start-up");
        host.Step(5);
        var grid = host.Scene.FindTrait<BlockLayoutGrid>()!;
        // Children without a picker are left out, so that a position in this list equals row *
        // GridSize + column, as the menu case below needs.
        var cells = grid.CellParent!.Owner.Children.Where(c => c.GetTrait<BlockCellPicker>() != null).ToList();
        UiRect target;
        switch (what)
        {
            case "library cell":
                target = host.Scene.Startup()!.Grid!.VisibleHolders.First().Root;
                break;
            case "grid cell":
                target = cells[0].GetTrait<UiRect>()!;
                break;
            case "option menu row":
                var free = grid.EditableCells.First(p => !grid.BlockMap.ContainsKey(p));
                // The menu has rows to hover only after a cell is clicked, so this case opens it
                // on a free cell and lets two frames pass.
                host.Click(cells[free.Row * grid.GridSize + free.Column].GetTrait<UiRect>()!.ScreenRect.Center).Step(2);
                var menu = host.Scene.Find(ScenePaths.GridMenuCanvas + "/OptionMenu")!.GetTraitInChildren<HandlerListAdapter>()!;
                target = menu.VisibleHolders.First().Content!.Owner.GetTrait<UiRect>()!;
                break;
            // Takes the play button, and also any misspelt case name, which would then go
            // unnoticed.
            default:
                target = host.Scene.Find(ScenePaths.HomeCanvas + "/Header/PlayButton")!.GetTrait<UiRect>()!;
                break;
        }
        var rect = target.ScreenRect;
        // Parks the pointer near the screen's edge first, because the click that opened the menu
        // may have left it elsewhere. The step draws the frame that Faces reads.
        host.PointerMove(new Vector2(2, 717)).Step();
        var away = Faces(host, rect);
        host.PointerMove(rect.Center).Step();
        var over = Faces(host, rect);

        Assert.NotEmpty(over);
        Assert.NotEqual(away, over);
        // The lists could differ merely in order or length, so at least one colour must be new
        // under the pointer.
        Assert.Contains(over, c => !away.Contains(c));
    }
}
