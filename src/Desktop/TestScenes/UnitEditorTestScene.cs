using Gridbots.Engine;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Scenes;

namespace Gridbots.Desktop.TestScenes;

/// <summary>
/// The game with the unit editor's inspector open: once the current item's program is in the process list, a chip
/// of one step opens the inspector with its own description (<see cref="StepFieldDescriptor"/>), the way a click
/// on it does. The window tests sample the process panel, the step rows and the open inspector.
/// </summary>
public static class UnitEditorTestScene
{
    /// <summary>The inspector open on the first condition chip of the program (`--scene unit-editor`).</summary>
    public static void Build(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("InspectorOpener").AddTrait(new ChipOpener { Pick = chips => chips.FirstOrDefault(w => w.SlotMode == BlockSlotMode.Conditions) });
    }

    /// <summary>The inspector open on an action (`--scene unit-editor-action`): the program's first shoot chip.</summary>
    public static void BuildWithActionChip(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("InspectorOpener").AddTrait(new ChipOpener
        {
            Pick = chips => chips.FirstOrDefault(w => w.SlotMode == BlockSlotMode.Actions && w.ActionKind == BlockActionKind.Shoot),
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
            foreach (var cell in list.VisibleHolders.OfType<ProgramBlockCell>().OrderBy(c => c.ItemIndex))
            {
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
