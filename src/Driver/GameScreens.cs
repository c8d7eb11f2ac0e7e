using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.App;
using Gridbots.Game.Library;
using Gridbots.Game.Play.Units;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;

namespace Gridbots.Driver;

/// <summary>
/// Where the game's screens and their parts stand on a running scene: the start-up, the library's grid and its
/// cells, the unit's card, the match screen, the account dialog. The lookups that return no null throw while
/// their screen is not built yet; a caller that waits for one reads it inside its condition.
/// </summary>
public static class GameScreens
{
    /// <summary>The library's start-up, which opens the first unit; null before the game's scene is built.</summary>
    public static LibraryStartup? Startup(this Scene scene) => scene.FindTrait<LibraryStartup>();

    /// <summary>
    /// True once the starting data is in the data folder (the installer switches itself off then, so a scene
    /// without one is past it) and the library has opened its first unit.
    /// </summary>
    public static bool Started(this Scene scene) =>
        scene.FindTrait<ContentInstaller>() is not { Finished: false } && scene.Startup() is { Done: true };

    public static LibraryGridAdapter Library(this Scene scene) => scene.Startup()!.Grid!;

    /// <summary>The grid cell that shows the library item at a position.</summary>
    public static UiRect LibraryCell(this Scene scene, int index) => scene.Library().VisibleHolders.Single(h => h.ItemIndex == index).Root;

    public static UiRect LibraryCell(this Scene scene, string name, LibraryItemKind kind) => scene.LibraryCell(scene.Library().IndexOf(name, kind));

    /// <summary>The card of the library's current unit.</summary>
    public static ItemDetailsArea UnitCard(this Scene scene) => scene.Startup()!.CurrentUnit!.Details!;

    public static MatchScene Match(this Scene scene) => scene.FindTrait<MatchSceneHandle>()!.Screen!;

    /// <summary>Ends a match with the opponent's loss, a shortcut for scripts that cannot wait for a whole match: the unit in its second slot is destroyed.</summary>
    public static void DestroyOpponent(this MatchScene match)
    {
        if (match.Controller is { Slots.Count: > 1 } controller && controller.Slots[1].GetTrait<Destructible>() is { } opponent)
            opponent.TakeDamage(Math.Max(1, opponent.HitPoints));
    }

    /// <summary>The game's account dialog, hidden until its button opens it.</summary>
    public static AccountDialog AccountDialog(this Scene scene) =>
        scene.Find(AccountScene.Canvas)!.GetTraitInChildren<AccountDialog>(includeInactive: true)!;

    /// <summary>The element of the widget at a path; null when there is none.</summary>
    public static UiRect? Widget(this Scene scene, string path) => scene.Find(path)?.GetTrait<UiRect>();

    /// <summary>The texts floating over the screens now.</summary>
    public static IEnumerable<FloatingText> FloatingTexts(this Scene scene) => scene.GetOrCreateService<FloatingTextService>().Active;

    /// <summary>The guide's card that stands open, waiting for the player to close it; null when none does.</summary>
    public static TutorialStepPanel? OpenGuideCard(this Scene scene) =>
        scene.FindTraits<TutorialStepPanel>().FirstOrDefault(p => p.Panel is { Owner.ActiveInHierarchy: true } && p.Button != null);
}
