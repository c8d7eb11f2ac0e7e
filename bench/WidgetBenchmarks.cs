/*
 * Measures the cost of one engine frame for two headless scenes: a screen packed with mixed
 * widgets, and a long virtual list that is moved before each frame. SetUp builds both hosts and
 * steps each twice, so the benchmarks start from scenes that have already run; CleanUp disposes
 * the hosts. State carries over between calls: the list keeps its scroll position and _direction
 * holds the sign of the next scroll, so successive ScrollListFrame calls work on different
 * positions.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;

namespace Gridbots.Bench;

/// <summary>A frame of a screen of 500 widgets, and scrolling a list of 10,000 items, headless.</summary>
// Run with --inProcess (e.g. `-- --filter '*Widget*' --job short --inProcess`): the project file's name differs
// from the assembly's, which the separate build of the default toolchain needs.
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    private HeadlessHost _screen = null!;
    private HeadlessHost _listHost = null!;
    private BenchList _list = null!;
    private float _direction = 1;

    [GlobalSetup]
    public void SetUp()
    {
        _screen = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        BuildScreen(_screen.Scene);
        _screen.Step(2);

        _listHost = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        _list = BuildList(_listHost.Scene, 10_000);
        _listHost.Step(2);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _screen.Dispose();
        _listHost.Dispose();
    }

    /// <summary>500 widgets: panels, pictures, texts, buttons, toggles, sliders and fields, some in layout groups.</summary>
    public static void BuildScreen(Scene scene)
    {
        var root = UiCanvas.Create(scene).Owner;
        int made = 0;
        // The counter takes in panels as well as their children, so a full panel adds 16: 31 full
        // panels make 496, and the last one adds itself and three children to stop at exactly 500.
        for (int panelIndex = 0; made < 500; panelIndex++)
        {
            var panel = UiBuild.Image(root, "Panel" + panelIndex, new Rgba(40, 50, 60), WidgetSprites.Panel);
            panel.Fill = ImageFill.Sliced;
            panel.Borders = new Vector4(10);
            // Five panels to a row, with the rows wrapping after the fifth: panel 7 lands at (500,
            // 140), while panel 25 is back at (0, 0), the same place as panel 0.
            panel.Rect.SetTopLeft(panelIndex % 5 * 250, panelIndex / 5 * 140 % 700, 240, 130);
            var layout = panel.Owner.AddTrait<UiGridLayout>();
            layout.CellSize = new Vector2(54, 28);
            layout.Spacing = new Vector2(4, 4);
            made++;
            for (int i = 0; i < 15 && made < 500; i++, made++)
            {
                switch (i % 5)
                {
                    case 0: UiBuild.Button(panel.Owner, "B" + i, "Go"); break;
                    case 1: UiBuild.Text(panel.Owner, "T" + i, "Label " + i, 14); break;
                    case 2: UiBuild.Toggle(panel.Owner, "G" + i); break;
                    case 3: UiBuild.Slider(panel.Owner, "S" + i, 0, 1, 0.5f); break;
                    default: UiBuild.Image(panel.Owner, "I" + i, Rgba.White, WidgetSprites.Icon).PreserveAspect = true; break;
                }
            }
        }
    }

    private static BenchList BuildList(Scene scene, int count)
    {
        var root = UiCanvas.Create(scene).Owner;
        var cell = UiBuild.Image(root, "Cell", new Rgba(40, 180, 90));
        UiBuild.Text(cell.Owner, "Label", "").Rect.Stretch();
        cell.Owner.SetActive(false);
        var view = UiBuild.Image(root, "List", Rgba.Black);
        view.Rect.SetTopLeft(100, 60, 400, 600);
        var list = view.Owner.AddTrait(new BenchList { CellTemplate = cell.Owner, DefaultItemSize = 48, Spacing = 2 });
        // The data list takes the virtual list as its constructor argument, so it cannot be set in
        // the initializer above; BindHolder reads Items, so it must be filled before the host is
        // stepped.
        list.Items = new DataList<string>(list);
        list.Items.AddRange(Enumerable.Range(0, count).Select(i => "Item " + i));
        return list;
    }

    [Benchmark(Description = "Widget screen of 500: one frame (input, layout, draw list)")]
    public int ScreenFrame() => _screen.Scene.RunFrame(1f / 60f).Count;

    [Benchmark(Description = "Widget list of 10,000: scroll by 37 units and run a frame")]
    public int ScrollListFrame()
    {
        // Zero is taken as having reached an end of the list: the sign flips and the scroll is
        // repeated the other way, so the frame measured still follows a move.
        if (_list.ScrollBy(37 * _direction) == 0)
        {
            _direction = -_direction;
            _list.ScrollBy(37 * _direction);
        }
        return _listHost.Scene.RunFrame(1f / 60f).Count;
    }

    private sealed class Row : CellHolder
    {
        public UiText Label = null!;

        /// <summary>
        /// The name has to match the text child BuildList gives the template cell, since BindHolder
        /// writes through Label without a null check.
        /// </summary>
        public override void CollectViews() => Label = Find<UiText>("Label")!;
    }

    private sealed class BenchList : VirtualList<Row>
    {
        public DataList<string> Items = null!;

        protected override Row CreateHolder(int itemIndex) => InitHolder(new Row(), itemIndex);

        protected override void BindHolder(Row holder) => holder.Label.Text = Items[holder.ItemIndex];
    }
}
