using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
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
        Guide = UiBuild.Element(guideRoot, ScreensTexts.GuidePath).Owner.AddTrait<TutorialGuide>();
        string items = Path.Combine(AppContext.BaseDirectory, "assets", "Starting");
        Directory.CreateDirectory(Path.Combine(Host.Services.DataFolder, "Items"));
        foreach (var file in Directory.GetFiles(Path.Combine(items, "Items")))
            File.Copy(file, Path.Combine(Host.Services.DataFolder, "Items", Path.GetFileName(file)));
        File.Copy(Path.Combine(items, "library.json"), Path.Combine(Host.Services.DataFolder, "library.json"));
        Screen = MatchScreen.Build(Scene, null, guideRoot);
    }

    public HeadlessHost Host { get; }

    public MainThreadQueue Queue { get; }

    public Scene Scene => Host.Scene;

    public MatchScreen Screen { get; }

    public TutorialGuide Guide { get; }

    public PlayFieldController Controller => Screen.Controller;

    public LevelLoader Loader => Screen.Loader;

    public BusyIndicator Busy => Screen.StatusAnchor.GetTrait<BusyIndicator>()!;

    /// <summary>Opens the selection with the named library units picked (the first two when none are named).</summary>
    public void Pick(params string[] names)
    {
        Screen.OpenSelection();
        if (names.Length == 0) return;
        var picked = Screen.SelectionList.GetEntries();
        picked.Clear();
        foreach (var name in names) picked.Add(Screen.Offered.First(e => e.Name == name));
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

    public IEnumerable<string> Texts => FloatingTextService.For(Scene).Active.Select(t => t.Label!.Text);

    public void Dispose()
    {
        Host.Dispose();
    }
}
