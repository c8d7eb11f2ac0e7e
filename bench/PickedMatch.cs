using Gridbots.Engine.Hosting;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Widgets;

namespace Gridbots.Bench;

/// <summary>
/// The match screen on a data folder of its own holding the starting units, with the Hunter and the Guard picked
/// and the selection open, ready for the start press of a local match.
/// </summary>
public sealed class PickedMatch : IDisposable
{
    private readonly TempFolder _data = new();

    public PickedMatch()
    {
        string assets = UnitField.FindAssetsFolder();
        Directory.CreateDirectory(Path.Combine(_data.Path, "Items"));
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "Starting", "Items")))
            File.Copy(file, Path.Combine(_data.Path, "Items", Path.GetFileName(file)));
        File.Copy(Path.Combine(assets, "Starting", "library.json"), Path.Combine(_data.Path, "library.json"));
        Host = new HeadlessHost(new HeadlessOptions { InstallFolder = assets, DataFolder = _data.Path });
        Screen = MatchScene.Build(Host.Scene, null, null);
        var library = LibraryIndex.ReadItems(File.ReadAllText(Path.Combine(_data.Path, "library.json")));
        var palette = SelectionListAdapter.BuildPalette(2);
        var picked = Screen.SelectionList.GetEntries();
        foreach (var item in new[] { "Hunter", "Guard" }.Select(n => library.First(i => i.Name == n)))
            picked.Add(new SelectedItemEntry { Name = item.Name!, Kind = (int)item.Kind, Value = item.Value, Colour = palette[picked.Count] });
        Screen.OpenSelection();
    }

    public HeadlessHost Host { get; }

    public MatchScene Screen { get; }

    /// <summary>Presses the selection's start: the local match of the two picked units is laid out.</summary>
    public void Start() => Screen.Loader.OnActivate(Screen.Loader.DescribeJson()!);

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}
