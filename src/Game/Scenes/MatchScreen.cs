using System.Numerics;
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
    public const string Heading = "The units of the match";
    public const string Hint = "The units picked in the library with +. Two or more play a local match; one plays the server's opponent for a stake.";
    public const string StartButton = "Start match";
    public const string BackButton = "Back";
    public const string LeaveButton = "Leave match";
    public const string Busy = "Asking the server";
    public const string Won = "You won!";
    public const string Lost = "You lost.";
    public const string NoUnits = "No unit is picked yet: go back and pick units in the library with +.";

    /// <summary>A row of the selection list. {0}: the unit's name, {1}: its value.</summary>
    public const string Row = "{0}  (value {1})";
}

/// <summary>
/// The match screens: the units picked for the match (opened from the first screen's play button; the units are
/// those of the library's selection list, which the start button's level loader reads), the play field with its
/// camera, zone, slots and markers, the heads-up bar with the leave button and the outcome, and the status anchor
/// with the busy indicator and the result reporter.
/// </summary>
public sealed class MatchScreen
{
    private const float RowHeight = 56, SwatchSize = 36;

    /// <summary>Height of the selection's start and back buttons' centres above the screen's bottom.</summary>
    private const float ActionRowHeight = 118;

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

    /// <summary>Builds the match screens, hidden; a play button on <paramref name="home"/>'s header opens the selection.</summary>
    /// <remarks>
    /// The play field clears the loaded flag of the library grid on <paramref name="library"/>, and the start button
    /// plays the units of the library's <paramref name="selection"/>; without them, a grid and a list of their own.
    /// </remarks>
    public static MatchScreen Build(Scene scene, SceneObject? home, SceneObject? guideRoot, SceneObject? library = null,
        SelectionListAdapter? selection = null)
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

        // The units picked for the match.
        var panel = UiCanvas.Create(scene, MatchScreenTexts.SelectionCanvas, sortOrder: 50).Owner;
        UiBuild.Image(panel, "Background", GameScenes.Background).Rect.Stretch();
        var heading = UiBuild.Text(panel, "Heading", MatchScreenTexts.Heading, 40, Rgba.White, TextAlign.Left, TextVAlign.Middle);
        heading.Rect.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(-80, 60));
        var hint = UiBuild.Text(panel, "Hint", MatchScreenTexts.Hint, 24, GameScenes.Muted, TextAlign.Left, TextVAlign.Middle);
        hint.Rect.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -80), new(-80, 40));
        var rows = UiBuild.Element(panel, "Rows").Stretch(40, 40, 140, 150);
        if (selection == null)
        {
            var own = UiBuild.Element(panel, "Picked");
            own.SetTopLeft(0, 0, 0, 0);
            selection = own.Owner.AddTrait<SelectionListAdapter>();
        }
        if (library == null)
        {
            library = UiBuild.Element(panel, "Library").Owner;
            library.AddTrait<LibraryGridAdapter>();
        }
        // The buttons stand above the strip along the bottom where the guide's hints show, which would take their clicks.
        var start = ActionButton(panel, "StartMatch", MatchScreenTexts.StartButton, new(-150, ActionRowHeight), GameScenes.Accent, Rgba.White);
        // The button greys while the cooldown gate holds the loader; the seconds left show below it.
        start.AddTrait<UiButton>();
        AccountScene.AddCountdownLabel(start);
        var loader = start.AddTrait(new LevelLoader
        {
            SelectionList = selection.Owner, StatusAnchor = anchor.Owner, PlayField = field, TransportObject = transport,
            FloatingTextTemplate = textTemplate.Owner, SelectionPanel = panel,
        });
        var back = ActionButton(panel, "Back", MatchScreenTexts.BackButton, new(150, ActionRowHeight), UiBuild.ControlColour, UiBuild.TextColour);
        panel.SetActive(false);

        // The heads-up bar over the field.
        var hud = UiCanvas.Create(scene, MatchScreenTexts.HudCanvas, sortOrder: 60).Owner;
        var bar = UiBuild.Image(hud, "Bar", new Rgba(20, 24, 32, 200));
        bar.Rect.Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 64));
        var leaveObject = ActionButton(bar.Owner, "Leave", MatchScreenTexts.LeaveButton, Vector2.Zero, UiBuild.ControlColour, UiBuild.TextColour);
        leaveObject.GetTrait<UiRect>()!.Place(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-16, 0), new(220, 48));
        var leave = leaveObject.AddTrait(new PlayControlButton { PlayField = field, NextPanel = panel, GuideRoot = guideRoot, StatusAnchor = anchor.Owner });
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
            Selection = panel, Hud = hud, PlayField = field, Controller = controller, Loader = loader, Leave = leave,
            SelectionList = selection, StatusAnchor = anchor.Owner, Rows = rows.Owner, Home = home,
        };
        transport.AddTrait(new MatchScreenHandle { Screen = screen });
        hud.AddTrait(new MatchHud { Controller = controller, OutcomeText = outcome, PanZoom = panZoom, PlayField = field });

        back.AddTrait<ClickAction>().Action = () =>
        {
            panel.SetActive(false);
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

    /// <summary>Opens the screen with the units of the selection list, in its order and colours.</summary>
    public void OpenSelection()
    {
        RebuildRows();
        Home?.SetActive(false);
        Selection.SetActive(true);
    }

    private void RebuildRows()
    {
        foreach (var child in Rows.Children.ToArray()) child.Destroy();
        var picked = SelectionList.GetEntries();
        if (picked.Count == 0)
        {
            UiBuild.Text(Rows, "Empty", MatchScreenTexts.NoUnits, 28, GameScenes.Muted).Rect.Place(new(0, 1), new(1, 1), new(0, 1), Vector2.Zero, new(0, 50));
            return;
        }
        for (int i = 0; i < picked.Count; i++)
        {
            var entry = picked[i];
            var row = UiBuild.Element(Rows, "Row" + i);
            row.Place(new(0, 1), new(1, 1), new(0, 1), new(0, -i * RowHeight), new(0, RowHeight - 8));
            var swatch = UiBuild.Image(row.Owner, "Colour", entry.Colour);
            swatch.Rect.Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(SwatchSize, SwatchSize));
            var label = UiBuild.Text(row.Owner, "Label", string.Format(MatchScreenTexts.Row, entry.Name, entry.Value), 28, GameScenes.Text,
                TextAlign.Left, TextVAlign.Middle);
            label.Wrap = false;
            label.Ellipsis = true;
            label.Rect.Stretch(left: SwatchSize + 16);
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

/// <summary>
/// The heads-up bar's live parts: the outcome text, and panning and zooming only while the field shows. The bar
/// itself shows only with the field: once the field is put away (the leave button), the bar goes with it.
/// </summary>
public sealed class MatchHud : Trait
{
    public PlayFieldController? Controller;
    public UiText? OutcomeText;
    public PanZoomControl? PanZoom;
    public SceneObject? PlayField;

    protected override void OnLateUpdate()
    {
        if (PlayField is { ActiveSelf: false }) Owner.SetActive(false);
    }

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
