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

namespace Gridbots.Driver;

/// <summary>What walks the road: the player's input, the scene it looks into and the frames its current step has waited.</summary>
public interface IRoadWalker : IPlayerInput
{
    Scene Game { get; }

    /// <summary>Frames the current step has waited for its screen.</summary>
    int FramesInStep { get; }

    /// <summary>An action that runs once the input given before it has been performed.</summary>
    void Then(Action action);

    /// <summary>Keeps the current step: its action runs again at the next check.</summary>
    void Repeat();
}

/// <summary>
/// One step of the road: what shows that its screen stands, the screenshot the window takes of it, and the
/// player's action that moves on. A step for the window only is a picture of a moment on the way, or a shortcut
/// a window needs as it cannot wait for a whole match; the headless walk leaves it out.
/// </summary>
public sealed record RoadStep(string Name, Func<IRoadWalker, bool> Ready, string? Shot, Action<IRoadWalker> Act, bool WindowOnly = false)
{
    /// <summary>Whether the step's screen stands; false too while the screens it looks at are not built yet.</summary>
    public bool IsReady(IRoadWalker walker)
    {
        try { return Ready(walker); }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            return false;
        }
    }
}

/// <summary>
/// The road a new player walks, as steps on the game's screens: the first visit, from the first start to a local
/// match's outcome, and the return on the same data folder: sign-in, a purchase and a staked match. The window
/// walks it with a screenshot of each screen, the headless test with its checks at each step.
/// </summary>
public static class Road
{
    /// <summary>The unit the road opens, edits and saves.</summary>
    public const string OpenedUnit = "Guard";

    /// <summary>The block the road lays on the unit's grid, by its row in the cell's menu.</summary>
    public const string LaidBlock = "Power";

    /// <summary>Closes the guide's card that stands open, as the player does; false when none does.</summary>
    public static bool CloseGuideCard(IRoadWalker d)
    {
        if (d.Game.OpenGuideCard() is not { Button: { } got }) return false;
        d.Click(got.Owner.GetTrait<UiRect>()!);
        return true;
    }

    private static UiRect Close(SceneObject dialog, string name) => dialog.Find(name)!.GetTrait<UiRect>()!;

    private static UiRect SaveOpener(Scene game) => game.Find(ScenePaths.HomeCanvas)!.FindDescendant(ScenePaths.SaveOpenButtonName)!.GetTrait<UiRect>()!;

    private static WorkspaceSaveDialog SaveDialog(Scene game) => game.FindTrait<WorkspaceSaveDialog>()!;

    private static HandlerListAdapter GridMenu(Scene game) =>
        game.Find(ScenePaths.GridMenuCanvas + "/OptionMenu")!.GetTraitInChildren<HandlerListAdapter>(includeInactive: true)!;

    /// <summary>The first cell of the grid that may take a block and holds none.</summary>
    public static GridPosition FreeCell(BlockLayoutGrid grid) => grid.EditableCells.First(p => !grid.BlockMap.ContainsKey(p));

    private static UiRect GridCell(BlockLayoutGrid grid, GridPosition at) =>
        grid.CellParent!.Owner.Children.Where(c => c.GetTrait<BlockCellPicker>() != null).ElementAt(at.Row * grid.GridSize + at.Column).GetTrait<UiRect>()!;

    private static UiRect MenuRow(HandlerListAdapter menu, string label) =>
        menu.VisibleHolders.Single(h => h.Content!.Owner.GetTraitInChildren<UiText>()?.Text == label).Content!;

    /// <summary>The program list's add buttons that lie wholly inside its viewport.</summary>
    private static IEnumerable<ProgramButtonCell> AddButtons(ProcessEditorList list)
    {
        var view = list.Scroll.Owner.GetTrait<UiRect>()!.ScreenRect;
        return list.VisibleHolders.OfType<ProgramButtonCell>().Where(c =>
        {
            var r = c.AddButton.Owner.GetTrait<UiRect>()!.ScreenRect;
            return r.Y >= view.Y && r.Bottom <= view.Bottom;
        });
    }

    private static void ShowServerNotice(IRoadWalker d) =>
        d.Game.GetOrCreateService<FloatingTextService>().Show(GameServerStrings.Unreachable, d.Game.Widget(ScenePaths.PlayButtonPath)!.Owner,
            FloatingTextSettings.ErrorNotice());

    /// <summary>The notice that the game server is out of reach, while it floats.</summary>
    public static FloatingText? ServerNotice(Scene game) => game.FloatingTexts().FirstOrDefault(t => t.Label?.Text == GameServerStrings.Unreachable);

    /// <summary>True once the zone has announced a smaller circle and drawn it (on the renderer that shows the announced one).</summary>
    private static bool ComingRingDrawn(PlayFieldController c) =>
        c.NextZoneRadius < c.ZoneRadius && (c.CircleOnB ? c.CircleB : c.CircleA) is { Points.Count: > 0 };

    /// <summary>Whether a match's settlement shows: won, the fee; lost, the payment of the stake.</summary>
    public static bool Settled(Scene game) => game.FloatingTexts().Any(t => t.Label!.Text.StartsWith(FieldStrings.FeePrefix, StringComparison.Ordinal)
        || t.Label.Text.StartsWith(FieldStrings.LossPrefix, StringComparison.Ordinal));

    private static void Pick(IRoadWalker d, params string[] units)
    {
        d.Click(d.Game.FindTrait<AddFromLibraryButton>()!.OwnElement!);
        foreach (string unit in units) d.Then(() => d.Click(d.Game.LibraryCell(unit, LibraryItemKind.Local)));
    }

    private static void Click(IRoadWalker d, string path) => d.Click(d.Game.Widget(path)!);

    public static IReadOnlyList<RoadStep> FirstVisit() =>
    [
        new("first start", d => d.Game.Started(), "01-first-screen", ShowServerNotice),
        // The server's notice, longer than the window is wide, over the header's buttons; a click dismisses it.
        new("the server's notice", d => ServerNotice(d.Game) is { IsShowing: true }, "01a-server-notice",
            d => d.Click(ServerNotice(d.Game)!.Owner.GetTrait<UiRect>()!)),
        new("the notice dismissed", d => ServerNotice(d.Game) == null, "01b-notice-dismissed",
            d => d.Click(d.Game.LibraryCell(OpenedUnit, LibraryItemKind.Local))),
        new("the unit's card", d => d.Game.UnitCard().Opened?.Name == OpenedUnit, "02-unit-open", d =>
        {
            d.Click(Close(d.Game.UnitCard().Owner, LibraryPaths.CardCloseButton));
            var grid = d.Game.FindTrait<BlockLayoutGrid>()!;
            d.Click(GridCell(grid, FreeCell(grid)));
        }),
        new("the cell's menu", d => d.Game.Find(ScenePaths.GridMenuCanvas + "/OptionMenu") is { ActiveInHierarchy: true }, "03-grid-menu",
            d => d.Click(MenuRow(GridMenu(d.Game), LaidBlock))),
        new("the grid's edit", d => d.Game.FindTrait<BlockLayoutGrid>()!.Dirty, "04-grid-edited", d =>
        {
            // The wheel over the list brings its add button into view.
            var list = d.Game.FindTrait<ProcessEditorList>()!;
            if (AddButtons(list).FirstOrDefault() is { } add) d.Click(add.AddButton.Owner.GetTrait<UiRect>()!);
            else
            {
                d.Scroll(list.Owner.GetTrait<UiRect>()!.ScreenRect.Center, -1);
                d.Repeat();
            }
        }),
        new("the program's edit", d => d.Game.FindTrait<ProcessEditorList>()!.IsDirty, "05-program-edited", d => d.Click(SaveOpener(d.Game))),
        new("the save dialog", d => SaveDialog(d.Game).Panel is { Owner.ActiveInHierarchy: true }, "05a-save-dialog", d => d.Press(Key.Escape)),
        // Escape closed the dialog and was no press of the back key: no quit hint.
        new("the save dialog closed by Escape", d => SaveDialog(d.Game).Panel is { Owner.ActiveInHierarchy: false }
            && d.Game.FindTrait<BackKeyQuit>()!.LastPressTime < 0, "05a2-save-dialog-escaped", d => d.Click(SaveOpener(d.Game))),
        new("the save dialog again", d => SaveDialog(d.Game).Panel is { Owner.ActiveInHierarchy: true }, null,
            d => d.Click(SaveDialog(d.Game).Button!.Owner.GetTrait<UiRect>()!)),
        new("the save", d => !SaveDialog(d.Game).HasUnsavedChanges, "05b-saved", d => Pick(d, "Scout", "Hunter")),
        new("two picked units", d => d.Game.Match().SelectionList.GetEntries().Count == 2, "06-units-picked", d => Click(d, ScenePaths.PlayButtonPath)),
        // The zone steps as if the grid were one wide, so that it announces its next circle after 8 s, not 56 s.
        new("the match screen", d => d.Game.Match().Selection.ActiveSelf, "07-match-screen", d => d.Game.Match().Controller.GridSize = 1, WindowOnly: true),
        new("the match's start", d => d.Game.Match().Selection.ActiveSelf, null, d => Click(d, MatchScreenPaths.StartMatchPath)),
        new("the match's first frames", d => d.Game.Match().Hud.ActiveSelf && d.FramesInStep >= 3, "07a-match-begins", _ => { }),
        new("the local match", d => d.Game.Match().Hud.ActiveSelf && d.FramesInStep >= 90, "08-local-match", _ => { }),
        new("the coming zone", d => ComingRingDrawn(d.Game.Match().Controller), "08a-coming-zone", d => d.Game.Match().DestroyOpponent(), WindowOnly: true),
        new("the local match's outcome", d => d.Game.Match().Controller.Outcome != MatchOutcome.Undecided && d.FramesInStep >= 30, "09-outcome",
            d => Click(d, MatchScreenPaths.LeavePath)),
        new("back on the match screen", d => d.Game.Match().Selection.ActiveSelf && !d.Game.Match().Hud.ActiveSelf, null,
            d => Click(d, MatchScreenPaths.BackPath)),
        new("back on the first screen", d => d.Game.Find(ScenePaths.HomeCanvas)!.ActiveSelf, "10-first-screen-again", _ => { }),
    ];

    /// <summary>The return on the same data folder; <paramref name="code"/> is what the player signs in with.</summary>
    public static IReadOnlyList<RoadStep> ReturnVisit(string code) =>
    [
        new("second start", d => d.Game.Started(), "11-second-start", d => d.Click(d.Game.LibraryCell(OpenedUnit, LibraryItemKind.Local))),
        new("the saved unit", d => d.Game.UnitCard().Opened?.Name == OpenedUnit, "11a-saved-unit", d =>
        {
            d.Click(Close(d.Game.UnitCard().Owner, LibraryPaths.CardCloseButton));
            d.Then(() => d.Click(d.Game.FindTrait<AccountDialogButton>()!.OwnElement!));
        }),
        new("the account dialog", d => d.Game.AccountDialog().Owner.ActiveInHierarchy, "12-account-dialog", d =>
        {
            var dialog = d.Game.AccountDialog();
            d.Click(dialog.NameField.Owner.GetTrait<UiRect>()!);
            d.Then(() => d.Type(code));
            d.Then(() => d.Click(dialog.SubmitButton.Owner.GetTrait<UiRect>()!));
        }),
        new("the sign-in", d => ServiceUser.GetCurrent() is PlayerAccount && d.FramesInStep >= 10, "13-signed-in",
            d => d.Click(Close(d.Game.AccountDialog().Owner, AccountPaths.CloseButton))),
        new("the server's offers", d => d.Game.Library().Items.Source.Any(i => i.Kind == LibraryItemKind.Offered), "14-offers", d =>
        {
            var offer = d.Game.Library().Items.Source.First(i => i.Kind == LibraryItemKind.Offered);
            d.Click(d.Game.LibraryCell(d.Game.Library().Items.Source.ToList().IndexOf(offer)));
            d.Then(() => d.Click(d.Game.UnitCard().TradeBar!.OwnElement!));
        }),
        new("the offer's card", d => d.Game.UnitCard().BuyButton is { Owner.ActiveInHierarchy: true }, "15-offer-card",
            d => d.Click(d.Game.UnitCard().BuyButton!.OwnElement!)),
        new("the purchase", d => d.Game.UnitCard().Shown?.Kind == LibraryItemKind.Owned, "16-bought", d =>
        {
            d.Click(Close(d.Game.UnitCard().Owner, LibraryPaths.CardCloseButton));
            d.Then(() => Pick(d, "Hunter"));
        }),
        new("one picked unit", d => d.Game.Match().SelectionList.GetEntries().Count == 1, null, d => Click(d, ScenePaths.PlayButtonPath)),
        new("the stake before the start", d => d.Game.Match().Selection.ActiveSelf, "16a-stake-notice", d => Click(d, MatchScreenPaths.StartMatchPath)),
        new("the staked match", d => d.Game.Match().Hud.ActiveSelf, null, _ => { }),
        new("the staked match in play", d => d.Game.Match().Hud.ActiveSelf && d.FramesInStep >= 90, "17-staked-match",
            d => d.Game.Match().DestroyOpponent(), WindowOnly: true),
        new("the settlement", d => Settled(d.Game), "18-settled", _ => { }),
    ];
}
