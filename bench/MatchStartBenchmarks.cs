using BenchmarkDotNet.Attributes;
using Gridbots.Engine.Hosting;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Widgets;

namespace Gridbots.Bench;

/// <summary>
/// The frame of a match's start, with its code compiled: the start press of a local match of the Hunter and the
/// Guard (the field laid out, both units loaded, the path grid scanned) and the frame that follows it. What the
/// first match of a process costs beyond this is compiling on first use.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(30)]
public class MatchStartBenchmarks
{
    private HeadlessHost _host = null!;
    private MatchScene _screen = null!;
    private string _data = "";

    [IterationSetup]
    public void Setup()
    {
        string assets = UnitField.FindAssetsFolder();
        _data = Path.Combine(Path.GetTempPath(), "gridbots-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_data, "Items"));
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "Starting", "Items")))
            File.Copy(file, Path.Combine(_data, "Items", Path.GetFileName(file)));
        File.Copy(Path.Combine(assets, "Starting", "library.json"), Path.Combine(_data, "library.json"));
        _host = new HeadlessHost(new HeadlessOptions { InstallFolder = assets, DataFolder = _data });
        _screen = MatchScene.Build(_host.Scene, null, null);
        var library = LibraryIndex.ReadItems(File.ReadAllText(Path.Combine(_data, "library.json")));
        var palette = SelectionListAdapter.BuildPalette(2);
        var picked = _screen.SelectionList.GetEntries();
        foreach (var item in new[] { "Hunter", "Guard" }.Select(n => library.First(i => i.Name == n)))
            picked.Add(new SelectedItemEntry { Name = item.Name!, Kind = (int)item.Kind, Value = item.Value, Colour = palette[picked.Count] });
        _screen.OpenSelection();
        _host.Step(2);
    }

    [Benchmark]
    public void StartPressAndItsFrame()
    {
        _screen.Loader.OnActivate(_screen.Loader.DescribeJson()!);
        _host.Step();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
