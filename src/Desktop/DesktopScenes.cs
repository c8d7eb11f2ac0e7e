using Gridbots.Engine;
using Gridbots.Engine.Demo;
using Gridbots.Game.Scenes;

namespace Gridbots.Desktop;

/// <summary>What each `--scene` name builds into the window's empty scene.</summary>
public static class DesktopScenes
{
    public static readonly IReadOnlyDictionary<string, Action<Scene>> Builders = new Dictionary<string, Action<Scene>>
    {
        [DesktopOptions.GameScene] = GameScenes.Build,
        // The two scenes without the game's back key quit on Escape.
        [DesktopOptions.WidgetsScene] = scene =>
        {
            WidgetTestScene.Build(scene);
            EscapeQuits.AddTo(scene);
        },
        [DesktopOptions.PlayfieldDemoScene] = scene =>
        {
            PlayfieldDemo.Build(scene);
            EscapeQuits.AddTo(scene);
        },
        [DesktopOptions.OptionMenuOverlayScene] = OptionMenuTestScene.Build,
        [DesktopOptions.UnitEditorScene] = UnitEditorTestScene.Build,
        [DesktopOptions.UnitEditorActionScene] = UnitEditorTestScene.BuildWithActionChip,
    };

    /// <summary>Fills a scene with the named scene (the options only let known names through).</summary>
    public static void Build(Scene scene, string name) => Builders[name](scene);
}
