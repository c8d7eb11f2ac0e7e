using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;

namespace Gridbots.Desktop.TestScenes;

/// <summary>
/// The game with a local match of the first two starting units (`--scene match`): once the library has opened,
/// its + button picks the first two units (as a click on it and on their cells does), the first screen's play
/// button opens the match screen and its start button starts the match, as clicks on them do. `--scene match-outcome` also destroys the opponent's unit after a second and a half of play, so
/// that the outcome shows. The guide is switched off for them.
/// </summary>
public static class MatchTestScene
{
    public const float OutcomeAfterSeconds = 1.5f;

    public static void Build(Scene scene) => Build(scene, endMatch: false);

    public static void BuildWithOutcome(Scene scene) => Build(scene, endMatch: true);

    private static void Build(Scene scene, bool endMatch)
    {
        // The guide stays off, so that no hint bubble covers the field in the pictures.
        scene.Services.Preferences.SetInt(Gridbots.Game.Screens.ScreensKeys.GuideOffKey, 1);
        GameScenes.Build(scene);
        scene.CreateObject("MatchStarter").AddTrait(new Starter { EndMatch = endMatch });
    }

    private sealed class Starter : Trait
    {
        public bool EndMatch;
        private bool _picked;
        private bool _started;
        private float _played;
        private bool _ended;

        protected internal override void OnLateUpdate()
        {
            if (!_started)
            {
                if (!World.Started() || World.FindTrait<MatchSceneHandle>()?.Screen is not { } screen) return;
                if (World.FindTrait<AddFromLibraryButton>() is not { } add) return;
                if (!_picked)
                {
                    add.OnActivate(add.DescribeJson()!);
                    foreach (var item in World.Library().Items.Source.Take(2)) add.OnReply(ItemMessages.Describe(item));
                    _picked = true;
                }
                var loader = screen.Loader;
                screen.OpenSelection();
                string? description = loader.DescribeJson();
                if (description == null) return;
                loader.OnActivate(description);
                _started = true;
                return;
            }
            if (!EndMatch || _ended) return;
            _played += World.Clock.DeltaTime;
            if (_played < OutcomeAfterSeconds) return;
            _ended = true;
            World.Match().DestroyOpponent();
        }
    }
}
