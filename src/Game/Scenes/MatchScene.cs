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
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Scenes;

/// <summary>The names of the match screens' objects that code and tests find them by.</summary>
public static class MatchScreenPaths
{
    public const string SelectionCanvas = "MatchSelection";
    public const string HudCanvas = "MatchHud";
    public const string StatusCanvas = "MatchStatus";
    public const string PlayFieldObject = "PlayField";
    public const string CameraObject = "MatchCamera";
    public const string CameraTargetObject = "CameraTarget";
    public const string TransportObject = "Transport";

    /// <summary>The selection's start and back buttons and the heads-up bar's leave button.</summary>
    public const string StartMatchPath = SelectionCanvas + "/StartMatch";
    public const string BackPath = SelectionCanvas + "/Back";
    public const string LeavePath = HudCanvas + "/Bar/Leave";
}

/// <summary>The texts of the match screens that the player reads.</summary>
public static class MatchScreenStrings
{
    public const string PlayButton = "Play";
    public const string Heading = "The units of the match";
    public const string Hint = "The units picked in the library with +. Two or more play a local match; one plays the server's opponent for a stake.";
    public const string StartButton = "Start match";
    public const string BackButton = "Back";
    public const string LeaveButton = "Leave match";
    public const string Busy = "Asking the server";
    public const string Won = "You won!";
    public const string Lost = "You lost.";

    /// <summary>The banner of a local match, where every unit is the player's. {0}: the unit left on the field.</summary>
    public const string Winner = "{0} wins!";

    public const string NoUnits = "No unit is picked yet: go back and pick units in the library with +.";

    /// <summary>Below a selection of one unit of kind 0, which plays for a stake. {0}: the stake.</summary>
    public const string StakeNotice = "Alone, this unit plays the server's opponent for a stake of {0} coins.";

    /// <summary>On the bar over a staked match. {0}: the stake; {1}: the opponent's name.</summary>
    public const string StakeLine = "For {0} coins against {1}";

    /// <summary>A row of the selection list. {0}: the unit's name, {1}: its value.</summary>
    public const string Row = "{0}  (value {1})";
}

/// <summary>
/// The match screens: the units picked for the match (opened from the first screen's play button; the units are
/// those of the library's selection list, which the start button's level loader reads), the play field with its
/// camera, zone, slots and markers, the heads-up bar with a staked match's stake and opponent, the leave button and
/// the outcome, and the status anchor with the busy indicator and the result reporter.
/// </summary>
public sealed class MatchScene
{
    private const float RowHeight = 56, RowBodyHeight = 48, SwatchSize = 36;

    /// <summary>
    /// The field's ground: a mid slate on which both rings of the zone stand out, the current white one and the
    /// coming black one (each by a contrast of 3 to 1 or more).
    /// </summary>
    public static readonly Rgba FieldColour = Rgba.Hex("#5A6473");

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

    /// <summary>Says the stake of a selection that plays for one; empty otherwise.</summary>
    public UiText? StakeNotice { get; init; }
    public SceneObject? Home { get; init; }

    /// <summary>Builds the match screens, hidden; a play button on <paramref name="home"/>'s header opens the selection.</summary>
    /// <remarks>
    /// The play field clears the loaded flag of the library grid on <paramref name="library"/>, and the start button
    /// plays the units of the library's <paramref name="selection"/>; without them, a grid and a list of their own.
    /// </remarks>
    public static MatchScene Build(Scene scene, SceneObject? home, SceneObject? guideRoot, SceneObject? library = null,
        SelectionListAdapter? selection = null)
    {
        var transport = scene.CreateObject(MatchScreenPaths.TransportObject);
        transport.AddTrait<WwwServiceTransport>();

        // The camera, its target and the play field in the world.
        var target = scene.CreateObject(MatchScreenPaths.CameraTargetObject);
        var cameraObject = scene.CreateObject(MatchScreenPaths.CameraObject);
        var camera = cameraObject.AddTrait(new ViewCamera { ViewSize = 10, FollowSpeed = 6 });
        camera.Targets.Add(target);
        var panZoom = cameraObject.AddTrait(new PanZoomControl { MinZoom = 0.4f, MaxZoom = 2f });
        panZoom.Enabled = false;

        var field = scene.CreateObject(MatchScreenPaths.PlayFieldObject);
        field.SetActive(false);
        field.AddTrait(new SpriteRenderer { Color = FieldColour, SortingLayer = -20 });
        foreach (var name in (string[])[FieldPaths.CircleA, FieldPaths.CircleB])
            field.CreateChild(name).AddTrait(new LineRenderer { SortingLayer = 4 });
        var paths = field.AddTrait<PathService>();
        paths.Grid.ObstacleMask = 1 << scene.GetOrCreateService<PhysicsWorld>().Layers.Define(FieldTags.BlockingLayer);

        // The status anchor: always active, above the other match canvases. Its texts stand below the outcome
        // banner with room to drift while they show, and the busy text lower still, so that neither covers them.
        var status = UiCanvas.Create(scene, MatchScreenPaths.StatusCanvas, sortOrder: 150).Owner;
        var anchor = UiBuild.Element(status, "StatusAnchor");
        anchor.SetCentred(new(0.5f, 0.5f), new(0, -10), new(10, 10));
        var overlay = UiBuild.Image(status, "Busy", new Rgba(10, 12, 18, 200));
        overlay.Rect.SetCentred(new(0.5f, 0.5f), new(0, -250), new(520, 90));
        var busyLabel = UiBuild.Text(overlay.Owner, FieldPaths.BusyLabel, MatchScreenStrings.Busy, 32, Rgba.White, TextAlign.Left, TextVAlign.Middle);
        busyLabel.Rect.Stretch(left: 60);
        overlay.Owner.SetActive(false);
        anchor.Owner.AddTrait(new BusyIndicator { Overlay = overlay.Owner });
        anchor.Owner.AddTrait(new ResultReporter { TransportObject = transport });
        var textTemplate = UiBuild.Text(status, "TextTemplate", "", 36, Rgba.White, TextAlign.Center, TextVAlign.Middle);
        textTemplate.Outline = true;
        textTemplate.Owner.SetActive(false);

        // The units picked for the match.
        var panel = UiCanvas.Create(scene, MatchScreenPaths.SelectionCanvas, sortOrder: 50).Owner;
        UiBuild.Image(panel, "Background", GameScenes.Background).Rect.Stretch();
        var heading = UiBuild.Text(panel, "Heading", MatchScreenStrings.Heading, 40, Rgba.White, TextAlign.Left, TextVAlign.Middle);
        heading.Rect.TopBand(20, 60, left: 40, right: 40);
        var hint = UiBuild.Text(panel, "Hint", MatchScreenStrings.Hint, 24, GameScenes.Muted, TextAlign.Left, TextVAlign.Middle);
        hint.Rect.TopBand(80, 40, left: 40, right: 40);
        var rows = UiBuild.Element(panel, "Rows").Stretch(40, 40, 140, 150);
        // The rows stack down from the top, each as wide as the list, a row height apart.
        rows.Owner.AddTrait(new UiVerticalLayout { Spacing = RowHeight - RowBodyHeight, ControlChildHeight = false, ExpandChildWidth = true });
        // Where a second row would stand: a lone unit has none.
        var stakeNotice = UiBuild.Text(panel, "StakeNotice", "", 26, GameScenes.Muted, TextAlign.Left, TextVAlign.Middle);
        stakeNotice.Rect.TopBand(140 + RowHeight, RowBodyHeight, left: 40, right: 40);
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
        var start = ActionButton(panel, "StartMatch", MatchScreenStrings.StartButton, new(-150, ActionRowHeight), GameScenes.Accent, Rgba.White);
        // The button greys while the cooldown gate holds the loader; the seconds left show below it.
        start.AddTrait<UiButton>();
        AccountScene.AddCountdownLabel(start);
        var loader = start.AddTrait(new LevelLoader
        {
            SelectionList = selection.Owner, StatusAnchor = anchor.Owner, PlayField = field, TransportObject = transport,
            FloatingTextTemplate = textTemplate.Owner, SelectionPanel = panel,
        });
        var back = ActionButton(panel, "Back", MatchScreenStrings.BackButton, new(150, ActionRowHeight), UiBuild.ControlColour, UiBuild.TextColour);
        panel.SetActive(false);

        // The heads-up bar over the field.
        var hud = UiCanvas.Create(scene, MatchScreenPaths.HudCanvas, sortOrder: 60).Owner;
        var bar = UiBuild.Image(hud, "Bar", new Rgba(20, 24, 32, 200));
        bar.Rect.TopBand(0, 64);
        var leaveObject = ActionButton(bar.Owner, "Leave", MatchScreenStrings.LeaveButton, Vector2.Zero, UiBuild.ControlColour, UiBuild.TextColour);
        leaveObject.GetTrait<UiRect>()!.Pin(UiAlignment.MiddleRight, new(-16, 0), new(220, 48));
        var leave = leaveObject.AddTrait(new PlayControlButton { PlayField = field, NextPanel = panel, GuideRoot = guideRoot, StatusAnchor = anchor.Owner });
        var stakeLine = UiBuild.Text(bar.Owner, "Stake", "", 26, Rgba.White, TextAlign.Left, TextVAlign.Middle);
        stakeLine.Rect.Stretch(left: 20, right: 260);
        var outcome = UiBuild.Text(hud, "Outcome", "", 64, Rgba.White, TextAlign.Center, TextVAlign.Middle);
        outcome.Outline = true;
        // The banner stands just below the bar, above the result lines of the status anchor.
        outcome.Rect.Pin(UiAlignment.TopCenter, new(0, -70), new(900, 90));
        hud.SetActive(false);
        loader.NextPanel = hud;

        var controller = field.AddTrait(new PlayFieldController
        {
            StatusAnchor = anchor.Owner, GuideRoot = guideRoot, FloatingTextTemplate = textTemplate.Owner,
            LibraryObject = library, TransportObject = transport,
        });
        var screen = new MatchScene
        {
            Selection = panel, Hud = hud, PlayField = field, Controller = controller, Loader = loader, Leave = leave,
            SelectionList = selection, StatusAnchor = anchor.Owner, Rows = rows.Owner, StakeNotice = stakeNotice, Home = home,
        };
        transport.AddTrait(new MatchSceneHandle { Screen = screen });
        hud.AddTrait(new MatchGuidePlacement { GuideRoot = guideRoot });
        hud.AddTrait(new MatchHud { Controller = controller, OutcomeText = outcome, StakeText = stakeLine, PanZoom = panZoom, PlayField = field });

        back.AddTrait<ClickAction>().Action = () =>
        {
            panel.SetActive(false);
            home?.SetActive(true);
        };
        if (home?.Find("Header") is { } header)
        {
            var play = ActionButton(header, "PlayButton", MatchScreenStrings.PlayButton, Vector2.Zero, GameScenes.Accent, Rgba.White);
            play.GetTrait<UiRect>()!.Pin(UiAlignment.MiddleRight, new(-200, 0), new(140, 48));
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
        // Hidden at once, the old rows leave the list's layout in this frame; they are destroyed at its end.
        foreach (var child in Rows.Children.ToArray())
        {
            child.SetActive(false);
            child.Destroy();
        }
        var picked = SelectionList.GetEntries();
        if (StakeNotice != null) StakeNotice.Text = "";
        if (picked.Count == 0)
        {
            UiBuild.Text(Rows, "Empty", MatchScreenStrings.NoUnits, 28, GameScenes.Muted).Rect.SizeAdjust = new(0, 50);
            return;
        }
        for (int i = 0; i < picked.Count; i++)
        {
            var entry = picked[i];
            var row = UiBuild.Element(Rows, "Row" + i);
            row.SizeAdjust = new(0, RowBodyHeight);
            var swatch = UiBuild.Image(row.Owner, "Colour", entry.Colour);
            swatch.Rect.Pin(UiAlignment.MiddleLeft, Vector2.Zero, new(SwatchSize, SwatchSize));
            var label = UiBuild.Text(row.Owner, "Label", string.Format(MatchScreenStrings.Row, entry.Name, entry.Value), 28, GameScenes.Text,
                TextAlign.Left, TextVAlign.Middle);
            label.Wrap = false;
            label.Ellipsis = true;
            label.Rect.Stretch(left: SwatchSize + 16);
        }
        // One unit of kind 0 is played for a stake, as the start button's loader decides: said before it is pressed.
        if (StakeNotice != null)
            StakeNotice.Text = picked.Count == 1 && picked[0].Kind == (int)LibraryItemKind.Local ? string.Format(MatchScreenStrings.StakeNotice, picked[0].Value / 10) : "";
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
public sealed class MatchSceneHandle : Trait
{
    public MatchScene? Screen;
}

/// <summary>
/// The heads-up bar's live parts: the outcome text, and panning and zooming only while the field shows. The bar
/// itself shows only with the field: once the field is put away (the leave button), the bar goes with it.
/// </summary>
public sealed class MatchHud : Trait
{
    public PlayFieldController? Controller;
    public UiText? OutcomeText;

    /// <summary>A staked match's stake and opponent, on the bar; empty for a local match.</summary>
    public UiText? StakeText;

    public PanZoomControl? PanZoom;
    public SceneObject? PlayField;

    protected override void OnLateUpdate()
    {
        if (PlayField is { ActiveSelf: false }) Owner.SetActive(false);
    }

    // What the texts were last made from, so that an unchanged frame makes no new text.
    private (bool Staked, int Stake, string? Opponent, MatchOutcome Outcome, string? Winner)? _shown;

    protected override void OnUpdate()
    {
        if (Controller == null) return;
        var c = Controller;
        bool staked = c.PlayedForStake && c.Slots.Count > 1;
        // The stake is a tenth of the player's unit's value.
        var now = (Staked: staked, Stake: staked ? (c.Slots[0].GetTrait<LevelMapObject>()?.Value ?? 0) / 10 : 0,
            Opponent: staked ? c.Slots[1].GetTrait<LevelMapObject>()?.UnitName : null, c.Outcome, c.Winner);
        if (_shown == now) return;
        _shown = now;
        if (StakeText != null) StakeText.Text = staked ? string.Format(MatchScreenStrings.StakeLine, now.Stake, now.Opponent) : "";
        if (OutcomeText == null) return;
        // A staked match is told from the player's side; in a local match every unit is the player's, so the
        // banner names the one left on the field.
        if (c.PlayedForStake)
            OutcomeText.Text = c.Outcome switch
            {
                MatchOutcome.Won => MatchScreenStrings.Won,
                MatchOutcome.Lost => MatchScreenStrings.Lost,
                _ => "",
            };
        else OutcomeText.Text = c.Winner is { } winner ? string.Format(MatchScreenStrings.Winner, winner) : "";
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

/// <summary>
/// While the match shows (this rides on its heads-up bar), the guide's hint bubbles stand in the lower left
/// corner, outside the zone, whose circle spans the view's height around its middle; once the match is left they
/// go back to the place their template gives them.
/// </summary>
public sealed class MatchGuidePlacement : Trait
{
    /// <summary>The corner's box: its inner corner stays outside a circle of half the height of a 16:9 view.</summary>
    public static readonly Vector2 CornerSize = new(356, 104);

    public const float CornerMargin = 8;

    public SceneObject? GuideRoot;

    protected override void OnLateUpdate()
    {
        // Bubbles taken this frame come with the template's place: each frame moves them before they are drawn.
        if (TutorialGuide.Find(GuideRoot) is not { } guide) return;
        foreach (var bubble in guide.BubblePool)
            if (!bubble.IsDestroyed && (bubble.AnchorMax != Vector2.Zero || bubble.SizeAdjust != CornerSize))
                bubble.Pin(UiAlignment.BottomLeft, new(CornerMargin, CornerMargin), CornerSize);
    }

    protected override void OnDisable()
    {
        if (TutorialGuide.Find(GuideRoot) is not { BubbleTemplate: { } template } guide) return;
        foreach (var bubble in guide.BubblePool)
            if (!bubble.IsDestroyed) bubble.Place(template.AnchorMin, template.AnchorMax, template.Pivot, template.Position, template.SizeAdjust);
    }
}
