using Gridbots.Engine;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Scenes;

namespace Gridbots.Desktop;

/// <summary>
/// The game with the unit editor's inspector open (`--scene unit-editor`): once the current item's program is in
/// the process list, the first chip of the first step opens the inspector with a description of its record, the
/// way a click on it does. The window test samples the process panel, a step row and the open inspector.
/// </summary>
public static class UnitEditorTestScene
{
    public static void Build(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("InspectorOpener").AddTrait<Opener>();
    }

    /// <summary>
    /// The game with the inspector open on an action (`--scene unit-editor-action`): once the current item's program
    /// is in the process list, the first step's shoot chip (or its first action chip when it has none) opens the
    /// inspector through its own description, as a click on it does.
    /// </summary>
    public static void BuildWithActionChip(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("InspectorOpener").AddTrait<ActionChipOpener>();
    }

    /// <summary>A nearby condition's rows: its targets, then the title, then its sensors.</summary>
    public static string Description(TagListParameters record)
    {
        static string Texts(IEnumerable<string> values) => string.Join(",", values.Select(v => $"\"{v}\""));
        var tags = new[] { TagChoice.Unit, TagChoice.Bomb, TagChoice.Wall };
        return "{\"rows\":[" +
            "{\"cell\":\"multi\",\"body\":{\"flag\":\"tags\",\"label\":\"Targets\"," +
            $"\"texts\":[{Texts(tags.Select(TagListParameters.OptionText))}],\"cellNames\":[0,1,2]," +
            $"\"indexs\":[{string.Join(",", record.Tags.Select(t => (int)t))}]}}}}," +
            $"{{\"title\":\"{ProgramBlock.OptionText(BlockConditionKind.TargetInReach)}\"}}," +
            "{\"cell\":\"choice\",\"body\":{\"flag\":\"range\",\"label\":\"Range\",\"cellType\":0," +
            "\"cellNames\":[1,2,3,4,5,6,7,8],\"index\":2}}" +
            "],\"position\":0}";
    }

    private sealed class Opener : Trait
    {
        private bool _done;

        protected internal override void OnLateUpdate()
        {
            if (_done) return;
            foreach (var list in World.FindTraits<ProcessEditorList>())
            {
                var cell = list.VisibleHolders.OfType<ProgramBlockCell>().FirstOrDefault(c => c.ItemIndex == 0);
                var chip = cell?.ChildItems.FirstOrDefault()?.GetTrait<BlockParameterEditorWidget>();
                if (chip == null || chip.SlotMode != BlockSlotMode.Conditions) continue;
                var (block, _) = chip.FindBlock();
                if (block.Conditions[chip.ConditionKind] is not TagListParameters record) continue;
                chip.OnActivate(Description(record));
                _done = true;
            }
        }
    }

    private sealed class ActionChipOpener : Trait
    {
        private bool _done;

        protected internal override void OnLateUpdate()
        {
            if (_done) return;
            foreach (var list in World.FindTraits<ProcessEditorList>())
            {
                var cell = list.VisibleHolders.OfType<ProgramBlockCell>().FirstOrDefault(c => c.ItemIndex == 0);
                var actions = cell?.ChildItems.Select(c => c.GetTrait<BlockParameterEditorWidget>())
                    .Where(w => w is { SlotMode: BlockSlotMode.Actions }).ToList();
                if (actions == null || actions.Count == 0) continue;
                var chip = actions.FirstOrDefault(w => w!.ActionKind == BlockActionKind.Shoot) ?? actions[0]!;
                // Once only, also when the description fails: the failure is logged, not repeated every frame.
                _done = true;
                string? description = chip.DescribeJson();
                if (description != null) chip.OnActivate(description);
                return;
            }
        }
    }
}
