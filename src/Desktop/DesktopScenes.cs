using Gridbots.Desktop.TestScenes;
using Gridbots.Engine;
using Gridbots.Game.Scenes;

namespace Gridbots.Desktop;

/// <summary>The scenes the window can show, by the name given after <c>--scene</c>.</summary>
public static class DesktopScenes
{
    /// <summary>One scene: its name on the command line, what it shows and how it is built.</summary>
    public sealed record Entry(string Name, string Shows, Action<Scene> Build);

    public static IReadOnlyList<Entry> All { get; } =
    [
        new(DesktopOptions.GameScene, "the game itself (the default)", GameScenes.Build),
        new(DesktopOptions.WidgetsScene, "one of every widget kind", WithEscapeQuit(WidgetTestScene.Build)),
        new(DesktopOptions.InputScene, "a button filling the window and the space bar, each click and press counted on standard output",
            WithEscapeQuit(InputTestScene.Build)),
        new(DesktopOptions.PlayfieldDemoScene, "two bodies steered by small trees along paths on a grid with obstacles",
            WithEscapeQuit(Gridbots.Engine.Demo.PlayfieldDemo.Build)),
        new(DesktopOptions.OptionMenuOverlayScene, "the start screen with the option menu open over it", OptionMenuTestScene.Build),
        new(DesktopOptions.UnitEditorScene, "the game with the inspector open on the program's first condition chip", UnitEditorTestScene.Build),
        new(DesktopOptions.UnitEditorActionScene, "the unit editor with the inspector opened by the program's first shoot chip",
            UnitEditorTestScene.BuildWithActionChip),
        new(DesktopOptions.SaveDialogScene, "the game with the save dialog open after an edit of the unit", ScreensTestScene.BuildWithSaveDialog),
        new(DesktopOptions.SettingsScene, "the game with the settings screen open", ScreensTestScene.BuildWithSettings),
        new(DesktopOptions.LibraryCardScene, "the game with the library's details card open on the second unit", LibraryTestScene.Build),
        new(DesktopOptions.MatchScene, "the game with a local match of two starting units", MatchTestScene.Build),
        new(DesktopOptions.RoadScene, "the game walked by clicks from the first start to a local match's outcome", RoadTestScene.BuildFirst),
        new(DesktopOptions.RoadReturnScene, "the game walked on: sign-in, a purchase and a staked match", RoadTestScene.BuildReturn),
        new(DesktopOptions.MatchOutcomeScene, "that match with the opponent's unit destroyed after a moment, at its outcome",
            MatchTestScene.BuildWithOutcome),
        new(DesktopOptions.AccountScene, "the game with the account dialog open", AccountTestScene.Build),
        new(DesktopOptions.AccountSignedInScene, "the game signed in with this device (needs --server), the account dialog open",
            AccountTestScene.BuildSignedIn),
    ];

    /// <summary>Builds the named scene into the window's empty scene (the options only let known names through).</summary>
    public static void Build(Scene scene, string name) => Find(name)!.Build(scene);

    // The scenes without the game's back key quit on Escape.
    private static Action<Scene> WithEscapeQuit(Action<Scene> build) => scene =>
    {
        build(scene);
        EscapeQuits.AddTo(scene);
    };

    /// <summary>The scene of a name; null when there is none.</summary>
    public static Entry? Find(string name) => All.FirstOrDefault(e => string.Equals(e.Name, name, StringComparison.Ordinal));
}
