using System.Numerics;
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Paths;
using Gridbots.Engine.Physics;
using Gridbots.Engine.Sprites;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Library;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Play.Units;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Scenes;

/// <summary>Names and texts of the match screens.</summary>
public static class MatchScreenTexts
{
    public const string SelectionCanvas = "MatchSelection";
    public const string HudCanvas = "MatchHud";
    public const string StatusCanvas = "MatchStatus";
    public const string PlayFieldObject = "PlayField";
    public const string CameraObject = "MatchCamera";
    public const string CameraTargetObject = "CameraTarget";
    public const string TransportObject = "Transport";

    public const string PlayButton = "Play";
    public const string Heading = "Pick the units of a match";
    public const string Hint = "Two or more units play a local match; one unit plays the server's opponent for a stake.";
    public const string StartButton = "Start match";
    public const string BackButton = "Back";
    public const string LeaveButton = "Leave match";
    public const string Busy = "Asking the server";
    public const string Won = "You won!";
    public const string Lost = "You lost.";
    public const string NoUnits = "The library holds no units yet.";

    /// <summary>A row of the selection list. {0}: the unit's name, {1}: its value.</summary>
    public const string Row = "{0}  (value {1})";
}

/// <summary>
/// The match screens: the selection of units (opened from the first screen's play button), the play field with
/// its camera, zone, slots and markers, the heads-up bar with the leave button and the outcome, and the status
/// anchor with the busy indicator and the result reporter.
/// </summary>
public sealed class MatchScreen
{
    private static readonly Rgba[] _palette =
    [
        Rgba.Hex("#FF8C00"), Rgba.Hex("#00C8FF"), Rgba.Hex("#7CD34A"), Rgba.Hex("#E05AD0"), Rgba.Hex("#F2D43A"), Rgba.Hex("#FF5A5A"),
    ];

    public required SceneObject Selection { get; init; }
    public required SceneObject Hud { get; init; }
    public required SceneObject PlayField { get; init; }
    public required PlayFieldController Controller { get; init; }
    public required LevelLoader Loader { get; init; }
    public required PlayControlButton Leave { get; init; }
    public required SelectionListAdapter SelectionList { get; init; }
    public required SceneObject StatusAnchor { get; init; }
    public required SceneObject Rows { get; init; }
    public SceneObject? Home { get; init; }

    /// <summary>The library's items as the selection offers them, in library order.</summary>
    public List<SelectedItemEntry> Offered { get; } = new();

    /// <summary>Builds the match screens, hidden; a play button on <paramref name="home"/>'s header opens the selection.</summary>
    /// <remarks>The play field clears the loaded flag of the library grid on <paramref name="library"/>; without one, a grid of its own.</remarks>
    public static MatchScreen Build(Scene scene, SceneObject? home, SceneObject? guideRoot, SceneObject? library = null)
    {
        var transport = scene.CreateObject(MatchScreenTexts.TransportObject);
        transport.AddTrait<WwwServiceTransport>();

        // The camera, its target and the play field in the world.
        var target = scene.CreateObject(MatchScreenTexts.CameraTargetObject);
        var cameraObject = scene.CreateObject(MatchScreenTexts.CameraObject);
        var camera = cameraObject.AddTrait(new ViewCamera { ViewSize = 10, FollowSpeed = 6 });
        camera.Targets.Add(target);
        var panZoom = cameraObject.AddTrait(new PanZoomControl { MinZoom = 0.4f, MaxZoom = 2f });
        panZoom.Enabled = false;

        var field = scene.CreateObject(MatchScreenTexts.PlayFieldObject);
        field.SetActive(false);
        field.AddTrait(new SpriteRenderer { Color = Rgba.Hex("#151A22"), SortingLayer = -20 });
        foreach (var name in (string[])[FieldNames.CircleA, FieldNames.CircleB])
            field.CreateChild(name).AddTrait(new LineRenderer { SortingLayer = 4 });
        var paths = field.AddTrait<PathService>();
        paths.Grid.ObstacleMask = 1 << PhysicsWorld.Of(scene).Layers.Define(FieldTags.BlockingLayer);

        // The status anchor: always active, above the other match canvases.
        var status = UiCanvas.Create(scene, MatchScreenTexts.StatusCanvas, sortOrder: 150).Owner;
        var anchor = UiBuild.Element(status, "StatusAnchor");
        anchor.SetCentred(new(0.5f, 0.5f), new(0, 120), new(10, 10));
        var overlay = UiBuild.Image(status, "Busy", new Rgba(10, 12, 18, 200));
        overlay.Rect.SetCentred(new(0.5f, 0.5f), Vector2.Zero, new(520, 90));
        var busyLabel = UiBuild.Text(overlay.Owner, FieldNames.BusyLabel, MatchScreenTexts.Busy, 32, Rgba.White, TextAlign.Left, TextVAlign.Middle);
        busyLabel.Rect.Stretch(left: 60);
        overlay.Owner.SetActive(false);
        anchor.Owner.AddTrait(new BusyIndicator { Overlay = overlay.Owner });
        anchor.Owner.AddTrait(new ResultReporter { TransportObject = transport });
        var textTemplate = UiBuild.Text(status, "TextTemplate", "", 36, Rgba.White, TextAlign.Center, TextVAlign.Middle);
        textTemplate.Outline = true;
        textTemplate.Owner.SetActive(false);

        // The selection of units.
        var selection = UiCanvas.Create(scene, MatchScreenTexts.SelectionCanvas, sortOrder: 50).Owner;
        UiBuild.Image(selection, "Background", GameScenes.Background).Rect.Stretch();
        var heading = UiBuild.Text(selection, "Heading", MatchScreenTexts.Heading, 40, Rgba.White, TextAlign.Left, TextVAlign.Middle);
        heading.Rect.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(-80, 60));
        var hint = UiBuild.Text(selection, "Hint", MatchScreenTexts.Hint, 24, GameScenes.Muted, TextAlign.Left, TextVAlign.Middle);
        hint.Rect.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -80), new(-80, 40));
        var rows = UiBuild.Element(selection, "Rows").Stretch(40, 40, 140, 140);
        var adapter = rows.Owner.AddTrait<SelectionListAdapter>();
        if (library == null)
        {
            library = UiBuild.Element(selection, "Library").Owner;
            library.AddTrait<LibraryGridAdapter>();
        }
        var start = ActionButton(selection, "StartMatch", MatchScreenTexts.StartButton, new(-150, 60), GameScenes.Accent, Rgba.White);
        var loader = start.AddTrait(new LevelLoader
        {
            SelectionList = rows.Owner, StatusAnchor = anchor.Owner, PlayField = field, TransportObject = transport,
            FloatingTextTemplate = textTemplate.Owner, SelectionPanel = selection,
        });
        var back = ActionButton(selection, "Back", MatchScreenTexts.BackButton, new(150, 60), UiBuild.ControlColour, UiBuild.TextColour);
        selection.SetActive(false);

        // The heads-up bar over the field.
        var hud = UiCanvas.Create(scene, MatchScreenTexts.HudCanvas, sortOrder: 60).Owner;
        var bar = UiBuild.Image(hud, "Bar", new Rgba(20, 24, 32, 200));
        bar.Rect.Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 64));
        var leaveObject = ActionButton(bar.Owner, "Leave", MatchScreenTexts.LeaveButton, Vector2.Zero, UiBuild.ControlColour, UiBuild.TextColour);
        leaveObject.GetTrait<UiRect>()!.Place(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-16, 0), new(220, 48));
        var leave = leaveObject.AddTrait(new PlayControlButton { PlayField = field, NextPanel = selection, GuideRoot = guideRoot, StatusAnchor = anchor.Owner });
        var outcome = UiBuild.Text(hud, "Outcome", "", 64, Rgba.White, TextAlign.Center, TextVAlign.Middle);
        outcome.Outline = true;
        outcome.Rect.SetCentred(new(0.5f, 0.5f), new(0, 40), new(900, 100));
        hud.SetActive(false);
        loader.NextPanel = hud;

        var controller = field.AddTrait(new PlayFieldController
        {
            StatusAnchor = anchor.Owner, GuideRoot = guideRoot, FloatingTextTemplate = textTemplate.Owner,
            LibraryObject = library, TransportObject = transport,
        });
        var screen = new MatchScreen
        {
            Selection = selection, Hud = hud, PlayField = field, Controller = controller, Loader = loader, Leave = leave,
            SelectionList = adapter, StatusAnchor = anchor.Owner, Rows = rows.Owner, Home = home,
        };
        transport.AddTrait(new MatchScreenHandle { Screen = screen });
        hud.AddTrait(new MatchHud { Controller = controller, OutcomeText = outcome, PanZoom = panZoom });

        back.AddTrait<ClickAction>().Action = () =>
        {
            selection.SetActive(false);
            home?.SetActive(true);
        };
        if (home?.Find("Header") is { } header)
        {
            var play = ActionButton(header, "PlayButton", MatchScreenTexts.PlayButton, Vector2.Zero, GameScenes.Accent, Rgba.White);
            play.GetTrait<UiRect>()!.Place(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-200, 0), new(140, 48));
            play.AddTrait<ClickAction>().Action = screen.OpenSelection;
        }
        return screen;
    }

    /// <summary>Opens the selection with the library's units, the first two picked.</summary>
    public void OpenSelection()
    {
        var scene = Selection.Scene!;
        LoadOffered(scene);
        var picked = SelectionList.GetEntries();
        picked.Clear();
        picked.AddRange(Offered.Take(2));
        RebuildRows();
        Home?.SetActive(false);
        Selection.SetActive(true);
    }

    private void LoadOffered(Scene scene)
    {
        Offered.Clear();
        var store = LocalFileStore.Of(scene);
        try
        {
            using var document = JsonDocument.Parse(store.ReadText(LibraryTexts.LibraryFileName));
            if (!document.RootElement.TryGetProperty(LibraryTexts.LibraryListKey, out var items) || items.ValueKind != JsonValueKind.Array) return;
            foreach (var item in items.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty(LibraryTexts.ItemNameKey, out var name) || name.ValueKind != JsonValueKind.String)
                    continue;
                Offered.Add(new SelectedItemEntry
                {
                    Name = name.GetString()!,
                    Kind = item.TryGetProperty(LibraryTexts.ItemKindKey, out var kind) && kind.TryGetInt32(out int k) ? k : 0,
                    Value = item.TryGetProperty(LibraryTexts.ItemValueKey, out var value) && value.TryGetInt32(out int v) ? v : 0,
                    Colour = _palette[Offered.Count % _palette.Length],
                });
            }
        }
        catch (Exception e) when (e is JsonException or FileStoreException)
        {
            scene.Log.Warning($"The match selection could not read the library: {e.Message}");
        }
    }

    private void RebuildRows()
    {
        foreach (var child in Rows.Children.ToArray()) child.Destroy();
        if (Offered.Count == 0)
        {
            UiBuild.Text(Rows, "Empty", MatchScreenTexts.NoUnits, 28, GameScenes.Muted).Rect.Place(new(0, 1), new(1, 1), new(0, 1), Vector2.Zero, new(0, 50));
            return;
        }
        var picked = SelectionList.GetEntries();
        for (int i = 0; i < Offered.Count; i++)
        {
            var entry = Offered[i];
            var toggle = UiBuild.Toggle(Rows, "Row" + i, string.Format(MatchScreenTexts.Row, entry.Name, entry.Value), 36, 28);
            toggle.Owner.GetTrait<UiRect>()!.Place(new(0, 1), new(1, 1), new(0, 1), new(0, -i * 56), new(0, 48));
            if (toggle.Owner.Find("Label")?.GetTrait<UiText>() is { } label) label.Color = entry.Colour;
            toggle.SetIsOnWithoutNotify(picked.Contains(entry));
            toggle.ValueChanged.AddListener(on =>
            {
                picked.Remove(entry);
                if (on) picked.Add(entry);
                // The selection keeps library order.
                picked.Sort((a, b) => Offered.IndexOf(a).CompareTo(Offered.IndexOf(b)));
            });
        }
    }

    private static SceneObject ActionButton(SceneObject parent, string name, string label, Vector2 offset, Rgba colour, Rgba textColour)
    {
        var background = UiBuild.Image(parent, name, colour);
        background.Rect.SetCentred(new(0.5f, 0), offset, new(260, 56));
        var text = UiBuild.Text(background.Owner, "Label", label, 28, textColour, TextAlign.Center, TextVAlign.Middle);
        text.Rect.Stretch();
        return background.Owner;
    }

    /// <summary>Runs an action on a click.</summary>
    private sealed class ClickAction : Trait, IClickHandler
    {
        public Action? Action;

        public void OnPointerClick(PointerEvent e) => Action?.Invoke();
    }
}

/// <summary>Where the match screens can be reached from the scene: on the always-active transport object.</summary>
public sealed class MatchScreenHandle : Trait
{
    public MatchScreen? Screen;
}

/// <summary>The heads-up bar's live parts: the outcome text, and panning and zooming only while the field shows.</summary>
public sealed class MatchHud : Trait
{
    public PlayFieldController? Controller;
    public UiText? OutcomeText;
    public PanZoomControl? PanZoom;

    protected override void OnUpdate()
    {
        if (OutcomeText != null && Controller != null)
            OutcomeText.Text = Controller.Outcome switch
            {
                MatchOutcome.Won => MatchScreenTexts.Won,
                MatchOutcome.Lost => MatchScreenTexts.Lost,
                _ => "",
            };
    }

    protected override void OnEnable()
    {
        if (PanZoom != null) PanZoom.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (PanZoom != null) PanZoom.Enabled = false;
    }
}
