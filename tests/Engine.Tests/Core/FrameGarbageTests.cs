/*
 * Holds the engine to two rules about its frames: a screen where nothing changes must be stepped
 * and drawn without allocating managed memory, and the draw list must come out sorted by layer.
 * Three private traits supply work that the widgets alone do not cover: drawing on chosen layers,
 * a pending routine and a path lookup in each late update. The allocation test builds a full
 * screen, runs it until it has settled, then measures a second run. The ordering test steps a
 * small scene twice and compares the text labels, because both frames come back in the same list
 * object.
 */
using System.Collections;
using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Tests.Widgets;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Core;

public class FrameGarbageTests
{
    /// <summary>Draws one rectangle on a chosen layer.</summary>
    private sealed class LayerBox : Trait, IDrawSource
    {
        public int Layer;
        public string Label = "";

        public void Draw(DrawContext context) =>
            context.Add(new DrawCommand { Kind = DrawKind.Text, Text = Label, Layer = Layer, Rect = new RectF(0, 0, 1, 1) });
    }

    /// <summary>A routine that waits long, then a frame at a time: stepping it each frame must make nothing.</summary>
    private sealed class Waiter : Trait
    {
        protected internal override void OnStart() => StartRoutine(Body());

        private static IEnumerator Body()
        {
            // A wait this long keeps the routine pending through all 110 frames of the test, so
            // the cost of checking an unfinished wait is part of what is measured.
            yield return Wait.Seconds(1000);
        }
    }

    /// <summary>Looks an element up by its path every frame, as screens that follow a changing element do.</summary>
    private sealed class PathLookup : Trait
    {
        public string ScenePath = "";
        public string OwnPath = "";
        public SceneObject? Found;

        protected internal override void OnLateUpdate()
        {
            // The same element is looked up from the scene and from the owner, so both ways of
            // walking a path are measured. The two strings are built once in the test; joining
            // them here would itself allocate in each frame.
            var fromScene = World.Find(ScenePath);
            // Found is set only when both lookups agree, so one check of its name after the run
            // vouches for both.
            Found = fromScene == Owner.Find(OwnPath) ? fromScene : null;
        }
    }

    [Fact]
    public void AnUnchangedFrameOfAWidgetScreenAllocatesNothing()
    {
        using var fx = new UiFixture();
        var column = UiBuild.Image(fx.Root, "Column", Rgba.Black);
        column.Rect.SetTopLeft(0, 0, 300, 700);
        var vertical = column.Owner.AddTrait<UiVerticalLayout>();
        vertical.Spacing = 4;
        vertical.ExpandChildWidth = true;
        for (int i = 0; i < 5; i++)
        {
            var row = UiBuild.Element(column.Owner, "Row" + i);
            row.Owner.AddTrait<UiHorizontalLayout>().Spacing = 2;
            row.Owner.AddTrait<UiContentFitter>();
            UiBuild.Button(row.Owner, "Button", "Go " + i);
            UiBuild.Text(row.Owner, "Label", "A label that wraps over lines " + i, 14);
            UiBuild.Toggle(row.Owner, "Toggle", "On");
            UiBuild.Slider(row.Owner, "Slider", 0, 1, 0.5f);
        }
        var grid = UiBuild.Image(fx.Root, "Grid", Rgba.White);
        grid.Rect.SetTopLeft(400, 0, 400, 400);
        grid.Owner.AddTrait<UiGridLayout>().CellSize = new Vector2(40, 40);
        for (int i = 0; i < 30; i++) UiBuild.Image(grid.Owner, "Cell" + i, new Rgba(10, 20, 30));
        var scroll = UiBuild.ScrollView(fx.Root, "Scroll");
        scroll.Owner.GetTrait<UiRect>()!.SetTopLeft(900, 0, 300, 300);
        UiBuild.Text(scroll.Content!.Owner, "Long", string.Join("\n", Enumerable.Range(0, 40)), 20);
        UiBuild.InputField(fx.Root, "Field", "type here").Owner.GetTrait<UiRect>()!.SetTopLeft(900, 400, 300, 40);
        fx.Root.AddTrait<Waiter>();
        // The scene path starts with the root's own name, while the owner path starts below it.
        // The doubled slash brings the skipping of empty path parts into the measured frames.
        var lookup = fx.Root.AddTrait(new PathLookup { ScenePath = fx.Root.Name + "/Grid/Cell7", OwnPath = "/Grid//Cell7" });
        // The layers are 5, 4 and 3 in creation order, the reverse of drawing order, so sorting
        // has real work to do in each frame.
        for (int i = 0; i < 3; i++) fx.Scene.CreateObject("Layer" + i).AddTrait(new LayerBox { Layer = 5 - i });

        // The pointer rests on a button: its hover and its tooltip are drawn each frame.
        var hovered = UiBuild.Button(fx.Root, "Hovered", "×");
        hovered.Owner.GetTrait<UiRect>()!.SetTopLeft(400, 500, 40, 40);
        UiTooltip.Set(hovered.Owner, "Close");
        fx.Host.PointerMove(new Vector2(420, 520));

        // The first 60 frames absorb one-time work and give the tooltip time to appear. Measuring
        // from the first frame would count that setup as garbage.
        fx.Host.Step(60);
        Assert.Equal("Close", fx.Ui.ShownTooltip);
        // The counter covers this thread only, so work on other threads does not disturb it. Both
        // readings sit directly around the step, which keeps the allocations of the assertions out
        // of the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Host.Step(50);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // Guards against an empty success: a frame that drew nothing would also allocate nothing.
        Assert.True(fx.Host.LastFrame.Count > 50);
        Assert.Equal("Cell7", lookup.Found?.Name);
    }

    [Fact]
    public void TheRefilledDrawListIsOrderedByLayerAndKeepsTreeOrderWithinALayer()
    {
        using var host = new Gridbots.Engine.Hosting.HeadlessHost();
        // ToArray runs the lazy query at once, so the six objects exist, in this order, before the
        // first step and can be indexed later.
        var boxes = new[] { (2, "a"), (0, "b"), (1, "c"), (0, "d"), (2, "e"), (-1, "f") }
            .Select(p => host.Scene.CreateObject(p.Item2).AddTrait(new LayerBox { Layer = p.Item1, Label = p.Item2 }))
            .ToArray();

        var list = host.Step().LastFrame;
        // Layer -1 gives f, layer 0 gives b and d, layer 1 gives c, and layer 2 gives a and e.
        // Equal layers keep creation order, so the sort has to be stable.
        Assert.Equal(new[] { "f", "b", "d", "c", "a", "e" }, list.Texts);

        // The next frame refills the same list: nothing of the first frame stays.
        boxes[0].Owner.SetActive(false);
        boxes[5].Layer = 3;
        // The list is reused, so a caller that keeps LastFrame sees it change with the next step.
        // Here a is gone and f has moved from the front to the end.
        Assert.Same(list, host.Step().LastFrame);
        Assert.Equal(new[] { "b", "d", "c", "e", "f" }, list.Texts);
    }
}
