using System.Text.Json.Nodes;
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Library;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Play.Field;

/// <summary>
/// A headless scene with the game's match screens (selection, play field, heads-up bar, status anchor) and the
/// starting units' files in its data folder, plus the main-thread queue and a guide.
/// </summary>
internal sealed class FieldRig : IDisposable
{
    public FieldRig()
    {
        Host = new HeadlessHost();
        Queue = MainThreadQueue.For(Scene);
        var guideRoot = UiCanvas.Create(Scene, "GuideRoot").Owner;
        Guide = UiBuild.Element(guideRoot, ScreensPaths.GuidePath).Owner.AddTrait<TutorialGuide>();
        string items = Path.Combine(AppContext.BaseDirectory, "assets", "Starting");
        Directory.CreateDirectory(Path.Combine(Host.Services.DataFolder, "Items"));
        foreach (var file in Directory.GetFiles(Path.Combine(items, "Items")))
            File.Copy(file, Path.Combine(Host.Services.DataFolder, "Items", Path.GetFileName(file)));
        File.Copy(Path.Combine(items, "library.json"), Path.Combine(Host.Services.DataFolder, "library.json"));
        Screen = MatchScene.Build(Scene, null, guideRoot);
    }

    public HeadlessHost Host { get; }

    public MainThreadQueue Queue { get; }

    public Scene Scene => Host.Scene;

    public MatchScene Screen { get; }

    public TutorialGuide Guide { get; }

    public PlayFieldController Controller => Screen.Controller;

    public LevelLoader Loader => Screen.Loader;

    public BusyIndicator Busy => Screen.StatusAnchor.GetTrait<BusyIndicator>()!;

    /// <summary>
    /// Picks the named library units (the first two when none are named) into the selection list, coloured from
    /// its palette as the library's add button colours them, and opens the match screen with them.
    /// </summary>
    public void Pick(params string[] names)
    {
        var library = LibraryIndex.ReadItems(File.ReadAllText(Path.Combine(Host.Services.DataFolder, LibraryKeys.LibraryFileName)));
        var items = names.Length == 0 ? library.Take(2).ToList() : names.Select(n => library.First(i => i.Name == n)).ToList();
        var palette = SelectionListAdapter.BuildPalette(items.Count);
        var picked = Screen.SelectionList.GetEntries();
        picked.Clear();
        foreach (var item in items)
            picked.Add(new SelectedItemEntry
            {
                Name = item.Name!, Kind = (int)item.Kind, Value = item.Value, IconPath = ItemMessages.IconPath(item.IconName), Colour = palette[picked.Count],
            });
        Screen.OpenSelection();
    }

    /// <summary>The click on the start button: describe, then activate.</summary>
    public bool Start()
    {
        var description = Loader.DescribeJson();
        if (description == null) return false;
        Loader.OnActivate(description);
        return true;
    }

    /// <summary>Entries for a build: the named starting units, normalised, as the description makes them.</summary>
    public List<JsonObject> Entries(params string[] names)
    {
        Pick(names);
        var root = JsonNode.Parse(Loader.DescribeJson()!)!.AsObject();
        return root[LevelJsonKeys.Entries]!.AsArray().Select(e => e!.AsObject().DeepClone().AsObject()).ToList();
    }

    public IEnumerable<string> Texts => Scene.FloatingTexts().Select(t => t.Label!.Text);

    public void Dispose()
    {
        Host.Dispose();
    }
}
