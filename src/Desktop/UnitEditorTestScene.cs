using Gridbots.Engine;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Scenes;

namespace Gridbots.Desktop;

/// <summary>
/// The game with the unit editor's inspector open: once the current item's program is in the process list, a chip
/// of the first step opens the inspector with its own description (<see cref="StepFieldDescriptor"/>), the way a
/// click on it does. The window tests sample the process panel, a step row and the open inspector.
/// </summary>
public static class UnitEditorTestScene
{
    /// <summary>The inspector open on the first step's first chip (`--scene unit-editor`).</summary>
    public static void Build(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("InspectorOpener").AddTrait(new ChipOpener { Pick = chips => chips.FirstOrDefault() });
    }

    /// <summary>
    /// The inspector open on an action (`--scene unit-editor-action`): the first step's shoot chip, or its first
    /// action chip when it has none.
    /// </summary>
    public static void BuildWithActionChip(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("InspectorOpener").AddTrait(new ChipOpener
        {
            Pick = chips =>
            {
                var actions = chips.Where(w => w.SlotMode == BlockSlotMode.Actions).ToList();
                return actions.FirstOrDefault(w => w.ActionKind == BlockActionKind.Shoot) ?? actions.FirstOrDefault();
            },
        });
    }

    private sealed class ChipOpener : Trait
    {
        public Func<IReadOnlyList<BlockParameterEditorWidget>, BlockParameterEditorWidget?> Pick = _ => null;

        private bool _done;

        protected internal override void OnLateUpdate()
        {
            if (_done) return;
            foreach (var list in World.FindTraits<ProcessEditorList>())
            {
                var cell = list.VisibleHolders.OfType<ProgramBlockCell>().FirstOrDefault(c => c.ItemIndex == 0);
                if (cell == null) continue;
                var chips = cell.ChildItems.Select(c => c.GetTrait<BlockParameterEditorWidget>()).OfType<BlockParameterEditorWidget>().ToList();
                if (Pick(chips) is not { } chip) continue;
                // Once only, also when the description fails: the failure is logged, not repeated every frame.
                _done = true;
                string? description = chip.DescribeJson();
                if (description != null) chip.OnActivate(description);
                return;
            }
        }
    }
}
