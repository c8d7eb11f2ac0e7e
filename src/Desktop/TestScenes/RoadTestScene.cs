using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.App;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Library;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Desktop.TestScenes;

/// <summary>
/// The game walked by a script of clicks, for the window test of the whole road (`--scene road`, then
/// `--scene road-return` on the same data folder): each step waits until its screen stands, asks for a
/// screenshot of it and then clicks on, through the window's own input path. A step that does not come about
/// within a while ends the run with its name on standard error. The matches are ended by destroying the
/// opponent's unit after a moment of play, as a window cannot wait for a whole match.
/// </summary>
public static class RoadTestScene
{
    public static void BuildFirst(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("RoadDriver").AddTrait(new RoadDriver { Steps = FirstVisit() });
    }

    public static void BuildReturn(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("RoadDriver").AddTrait(new RoadDriver { Steps = ReturnVisit() });
    }

    /// <summary>The driver of a road scene; null for the other scenes.</summary>
    public static RoadDriver? DriverOf(Scene scene) => scene.FindTrait<RoadDriver>();

    private static LibraryStartup Startup(RoadDriver d) => d.Game.FindTrait<LibraryStartup>()!;
    private static LibraryGridAdapter Library(RoadDriver d) => Startup(d).Grid!;
    private static ItemDetailsArea Details(RoadDriver d) => Startup(d).CurrentUnit!.Details!;
    private static MatchScene Match(RoadDriver d) => d.Game.FindTrait<MatchSceneHandle>()!.Screen!;
    private static AccountDialog Account(RoadDriver d) => d.Game.Find(AccountScene.Canvas)!.GetTraitInChildren<AccountDialog>(includeInactive: true)!;

    private static UiRect Cell(RoadDriver d, string name, LibraryItemKind kind) =>
        Library(d).VisibleHolders.Single(h => h.ItemIndex == Library(d).IndexOf(name, kind)).Root;

    private static UiRect? Rect(RoadDriver d, string path) => d.Game.Find(path)?.GetTrait<UiRect>();

    private static bool Started(RoadDriver d) => d.Game.FindTrait<ContentInstaller>() is not { Finished: false } && Startup(d).Done;

    /// <summary>True once the zone has announced a smaller circle and drawn it (on the renderer that shows the announced one).</summary>
    private static bool ComingRingDrawn(PlayFieldController c) =>
        c.NextZoneRadius < c.ZoneRadius && (c.CircleOnB ? c.CircleB : c.CircleA) is { Points.Count: > 0 };

    private static void EndMatch(RoadDriver d) => MatchTestScene.DestroyOpponent(Match(d).Controller);

    private static IEnumerable<ProgramButtonCell> AddButtons(ProcessEditorList list)
    {
        var view = list.Scroll.Owner.GetTrait<UiRect>()!.ScreenRect;
        return list.VisibleHolders.OfType<ProgramButtonCell>().Where(c =>
        {
            var r = c.AddButton.Owner.GetTrait<UiRect>()!.ScreenRect;
            return r.Y >= view.Y && r.Bottom <= view.Bottom;
        });
    }

    private static void ShowServerNotice(RoadDriver d) =>
        d.Game.GetOrCreateService<FloatingTextService>().Show(GameServerStrings.Unreachable, Rect(d, ScenePaths.HomeCanvas + "/Header/PlayButton")!.Owner,
            FloatingTextSettings.ErrorNotice());

    private static FloatingText? ServerNotice(RoadDriver d) =>
        d.Game.GetOrCreateService<FloatingTextService>().Active.FirstOrDefault(t => t.Label?.Text == GameServerStrings.Unreachable);

    private static List<RoadStep> FirstVisit() =>
    [
        new("first start", Started, "01-first-screen", ShowServerNotice),
        // The server's notice, longer than the window is wide, over the header's buttons; a click dismisses it.
        new("the server's notice", d => ServerNotice(d) is { IsShowing: true }, "01a-server-notice",
            d => d.Click(ServerNotice(d)!.Owner.GetTrait<UiRect>()!)),
        new("the notice dismissed", d => ServerNotice(d) == null, "01b-notice-dismissed", d => d.Click(Cell(d, "Guard", LibraryItemKind.Local))),
        new("the unit's card", d => Details(d).Opened?.Name == "Guard", "02-unit-open", d =>
        {
            d.Click(Details(d).Owner.Find("Close")!.GetTrait<UiRect>()!);
            var grid = d.Game.FindTrait<BlockLayoutGrid>()!;
            var free = grid.EditableCells.First(p => !grid.BlockMap.ContainsKey(p));
            var cells = grid.CellParent!.Owner.Children.Where(c => c.GetTrait<BlockCellPicker>() != null).ToList();
            d.Click(cells[free.Row * grid.GridSize + free.Column].GetTrait<UiRect>()!);
        }),
        new("the cell's menu", d => d.Game.Find(ScenePaths.GridMenuCanvas + "/OptionMenu") is { ActiveInHierarchy: true }, "03-grid-menu", d =>
        {
            var menu = d.Game.Find(ScenePaths.GridMenuCanvas + "/OptionMenu")!.GetTraitInChildren<HandlerListAdapter>(includeInactive: true)!;
            d.Click(menu.VisibleHolders.Single(h => h.Content!.Owner.GetTraitInChildren<UiText>()?.Text == "Power").Content!);
        }),
        new("the grid's edit", d => d.Game.FindTrait<BlockLayoutGrid>()!.Dirty, "04-grid-edited", d =>
        {
            var list = d.Game.FindTrait<ProcessEditorList>()!;
            if (AddButtons(list).FirstOrDefault() is { } add) d.Click(add.AddButton.Owner.GetTrait<UiRect>()!);
            else
            {
                d.Queue(InputEvent.Scroll(list.Owner.GetTrait<UiRect>()!.ScreenRect.Center, -1));
                d.Repeat();
            }
        }),
        new("the program's edit", d => d.Game.FindTrait<ProcessEditorList>()!.IsDirty, "05-program-edited",
            d => d.Click(d.Game.Find(ScenePaths.HomeCanvas)!.FindDescendant(ScenePaths.SaveOpenButtonName)!.GetTrait<UiRect>()!)),
        new("the save dialog", d => d.Game.FindTrait<WorkspaceSaveDialog>()!.Panel is { Owner.ActiveInHierarchy: true }, "05a-save-dialog", d =>
        {
            d.Queue(InputEvent.KeyPress(Key.Escape));
            d.Queue(InputEvent.KeyRelease(Key.Escape));
        }),
        // Escape closed the dialog and was no press of the back key: no quit hint.
        new("the save dialog closed by Escape", d => d.Game.FindTrait<WorkspaceSaveDialog>()!.Panel is { Owner.ActiveInHierarchy: false }
            && d.Game.FindTrait<BackKeyQuit>()!.LastPressTime < 0, "05a2-save-dialog-escaped",
            d => d.Click(d.Game.Find(ScenePaths.HomeCanvas)!.FindDescendant(ScenePaths.SaveOpenButtonName)!.GetTrait<UiRect>()!)),
        new("the save dialog again", d => d.Game.FindTrait<WorkspaceSaveDialog>()!.Panel is { Owner.ActiveInHierarchy: true }, null,
            d => d.Click(d.Game.FindTrait<WorkspaceSaveDialog>()!.Button!.Owner.GetTrait<UiRect>()!)),
        new("the save", d => !d.Game.FindTrait<WorkspaceSaveDialog>()!.HasUnsavedChanges, "05b-saved", d =>
        {
            d.Click(d.Game.FindTrait<AddFromLibraryButton>()!.OwnElement!);
            d.Then(() => d.Click(Cell(d, "Scout", LibraryItemKind.Local)));
            d.Then(() => d.Click(Cell(d, "Hunter", LibraryItemKind.Local)));
        }),
        new("two picked units", d => Match(d).SelectionList.GetEntries().Count == 2, "06-units-picked",
            d => d.Click(Rect(d, ScenePaths.HomeCanvas + "/Header/PlayButton")!)),
        new("the match screen", d => Match(d).Selection.ActiveSelf, "07-match-screen", d =>
        {
            // The zone steps as if the grid were one wide, so that it announces its next circle after 8 s, not 56 s.
            Match(d).Controller.GridSize = 1;
            d.Click(Rect(d, MatchScreenPaths.SelectionCanvas + "/StartMatch")!);
        }),
        new("the match's first frames", d => Match(d).Hud.ActiveSelf && d.FramesInStep >= 3, "07a-match-begins", _ => { }),
        new("the local match", d => Match(d).Hud.ActiveSelf && d.FramesInStep >= 90, "08-local-match", _ => { }),
        new("the coming zone", d => ComingRingDrawn(Match(d).Controller), "08a-coming-zone", EndMatch),
        new("the local match's outcome", d => Match(d).Controller.Outcome != MatchOutcome.Undecided && d.FramesInStep >= 30, "09-outcome",
            d => d.Click(Rect(d, MatchScreenPaths.HudCanvas + "/Bar/Leave")!)),
        new("back on the match screen", d => Match(d).Selection.ActiveSelf && !Match(d).Hud.ActiveSelf, null,
            d => d.Click(Rect(d, MatchScreenPaths.SelectionCanvas + "/Back")!)),
        new("back on the first screen", d => d.Game.Find(ScenePaths.HomeCanvas)!.ActiveSelf, "10-first-screen-again", d => d.Finish()),
    ];

    /// <summary>The code a run signs in with, from the environment, so that each test run registers a new player.</summary>
    public const string CodeVariable = "GRIDBOTS_ROAD_CODE";

    private static List<RoadStep> ReturnVisit() =>
    [
        new("second start", Started, "11-second-start", d => d.Click(Cell(d, "Guard", LibraryItemKind.Local))),
        new("the saved unit", d => Details(d).Opened?.Name == "Guard", "11a-saved-unit", d =>
        {
            d.Click(Details(d).Owner.Find("Close")!.GetTrait<UiRect>()!);
            d.Then(() => d.Click(d.Game.FindTrait<AccountDialogButton>()!.OwnElement!));
        }),
        new("the account dialog", d => Account(d).Owner.ActiveInHierarchy, "12-account-dialog", d =>
        {
            var dialog = Account(d);
            d.Click(dialog.NameField.Owner.GetTrait<UiRect>()!);
            d.Then(() => d.Queue(InputEvent.Typed(Environment.GetEnvironmentVariable(CodeVariable) ?? "road")));
            d.Then(() => d.Click(dialog.SubmitButton.Owner.GetTrait<UiRect>()!));
        }),
        new("the sign-in", d => ServiceUser.GetCurrent() is PlayerAccount && d.FramesInStep >= 10, "13-signed-in",
            d => d.Click(Account(d).Owner.Find("Close")!.GetTrait<UiRect>()!)),
        new("the server's offers", d => Library(d).Items.Source.Any(i => i.Kind == LibraryItemKind.Offered), "14-offers", d =>
        {
            var offer = Library(d).Items.Source.First(i => i.Kind == LibraryItemKind.Offered);
            d.Click(Library(d).VisibleHolders.Single(h => h.ItemIndex == Library(d).Items.Source.ToList().IndexOf(offer)).Root);
            d.Then(() => d.Click(Details(d).TradeBar!.OwnElement!));
        }),
        new("the offer's card", d => Details(d).BuyButton is { Owner.ActiveInHierarchy: true }, "15-offer-card",
            d => d.Click(Details(d).BuyButton!.OwnElement!)),
        new("the purchase", d => Details(d).Shown?.Kind == LibraryItemKind.Owned, "16-bought", d =>
        {
            d.Click(Details(d).Owner.Find("Close")!.GetTrait<UiRect>()!);
            d.Then(() => d.Click(d.Game.FindTrait<AddFromLibraryButton>()!.OwnElement!));
            d.Then(() => d.Click(Cell(d, "Hunter", LibraryItemKind.Local)));
        }),
        new("one picked unit", d => Match(d).SelectionList.GetEntries().Count == 1, null,
            d => d.Click(Rect(d, ScenePaths.HomeCanvas + "/Header/PlayButton")!)),
        new("the stake before the start", d => Match(d).Selection.ActiveSelf, "16a-stake-notice",
            d => d.Click(Rect(d, MatchScreenPaths.SelectionCanvas + "/StartMatch")!)),
        new("the staked match", d => Match(d).Hud.ActiveSelf && d.FramesInStep >= 90, "17-staked-match", EndMatch),
        // Won, the fee is shown; lost before the opponent was ended, the payment.
        new("the settlement", d => d.Game.GetOrCreateService<FloatingTextService>().Active.Any(t => t.Label!.Text.StartsWith(FieldStrings.FeePrefix, StringComparison.Ordinal)
            || t.Label.Text.StartsWith(FieldStrings.LossPrefix, StringComparison.Ordinal)), "18-settled", d => d.Finish()),
    ];
}

/// <summary>One step of the road: what shows that its screen stands, the screenshot's name, and the clicks that move on.</summary>
public sealed record RoadStep(string Name, Func<RoadDriver, bool> Ready, string? Shot, Action<RoadDriver> Act);

/// <summary>Runs the road's steps: input for the window to feed into the coming frames, screenshots to take.</summary>
public sealed class RoadDriver : Trait
{
    /// <summary>Frames a step may wait for its screen: twenty seconds of play.</summary>
    public const int StepFrames = 60 * 20;

    /// <summary>Frames between an action and the next check, for the screen to settle.</summary>
    public const int SettleFrames = 6;

    private readonly Queue<List<InputEvent>> _input = new();
    private readonly Queue<Action> _then = new();
    private int _step, _settle;
    private bool _repeat, _shotTaken;

    public required List<RoadStep> Steps { get; init; }

    public int FramesInStep { get; private set; }

    /// <summary>The scene the steps look into.</summary>
    public Scene Game => World;

    /// <summary>The screenshot to take of the frame just drawn, if any.</summary>
    public string? PendingShot { get; private set; }

    public bool Done { get; private set; }

    /// <summary>The step that did not come about; null while all is well.</summary>
    public string? Failure { get; private set; }

    /// <summary>The input of the next frame.</summary>
    public IReadOnlyList<InputEvent> TakeInput() => _input.Count > 0 ? _input.Dequeue() : [];

    public string? TakeShot()
    {
        string? shot = PendingShot;
        PendingShot = null;
        return shot;
    }

    /// <summary>Where the pointer rests between clicks: a corner with nothing to click, so no screenshot shows a hover.</summary>
    public static readonly Vector2 RestPoint = new(1, 1);

    /// <summary>A click in the middle of an element: pressed in one frame, released in the next; then the pointer rests.</summary>
    public void Click(UiRect rect)
    {
        var p = rect.ScreenRect.Center;
        _input.Enqueue([InputEvent.Move(p), InputEvent.Down(p)]);
        _input.Enqueue([InputEvent.Up(p)]);
        _input.Enqueue([InputEvent.Move(RestPoint)]);
    }

    public void Queue(InputEvent e) => _input.Enqueue([e]);

    /// <summary>An action that runs once the input queued before it has been fed in.</summary>
    public void Then(Action action) => _then.Enqueue(action);

    /// <summary>Keeps the current step: its action runs again at the next check.</summary>
    public void Repeat() => _repeat = true;

    public void Finish() => Done = true;

    protected internal override void OnLateUpdate()
    {
        if (Done || Failure != null) return;
        if (_input.Count > 0) return;
        if (_then.Count > 0)
        {
            _then.Dequeue()();
            return;
        }
        if (_settle > 0)
        {
            _settle--;
            return;
        }
        // A card of the guide is read and closed, as the player closes it.
        if (World.FindTraits<TutorialStepPanel>().FirstOrDefault(p => p.Panel is { Owner.ActiveInHierarchy: true }) is { Button: { } got })
        {
            Click(got.Owner.GetTrait<UiRect>()!);
            _settle = SettleFrames;
            return;
        }
        if (_step >= Steps.Count)
        {
            Done = true;
            return;
        }
        var step = Steps[_step];
        FramesInStep++;
        bool ready;
        try { ready = step.Ready(this); }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            ready = false;
        }
        if (!ready)
        {
            if (FramesInStep > StepFrames) Failure = step.Name;
            return;
        }
        // The picture is of this frame, as the step found it; the step acts in the next one.
        if (step.Shot != null && !_repeat && !_shotTaken)
        {
            PendingShot = step.Shot;
            _shotTaken = true;
            return;
        }
        _repeat = false;
        _shotTaken = false;
        step.Act(this);
        _settle = SettleFrames;
        if (_repeat) return;
        _step++;
        FramesInStep = 0;
    }
}
