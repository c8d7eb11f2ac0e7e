using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;

namespace Gridbots.Desktop.TestScenes;

/// <summary>
/// The game with the library's details card open: once the library has opened its first unit, the second unit's
/// cell is clicked the way the player clicks it (its card describes itself and opens). The window tests sample
/// the library grid, its badges and the card.
/// </summary>
public static class LibraryTestScene
{
    /// <summary>The card of the second unit open (`--scene library-card`).</summary>
    public static void Build(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("CardOpener").AddTrait<CardOpener>();
    }

    private sealed class CardOpener : Trait
    {
        private bool _done;

        protected internal override void OnLateUpdate()
        {
            if (_done || World.Startup() is not { Done: true, Grid: { } grid }) return;
            var cell = grid.VisibleHolders.FirstOrDefault(h => h.ItemIndex == 1);
            if (cell?.RootObject.GetTrait<ItemDetailCard>() is not { } card) return;
            _done = true;
            if (card.DescribeJson() is { } description) card.OnActivate(description);
        }
    }
}
