using System.Text.Json;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Platform;

namespace Gridbots.Game.Model;

/// <summary>
/// One step of a unit's program: at most one parameter record per condition kind and per action kind.
/// Also the one place that knows, per kind, the record type, block type, texts and behaviour asset.
/// </summary>
public sealed class ProgramBlock : ProgramListItem
{
    private const int ConditionKindCount = 6;
    private const int ActionKindCount = 14;

    // Asset group of every kind (1-based), indexed by kind.
    private static readonly int[] _conditionGroups = [1, 2, 2, 3, 3, 4];
    private static readonly int[] _actionGroups = [1, 2, 3, 4, 4, 4, 4, 5, 5, 6, 6, 7, 7, 8];

    // Block type that the reader gives the record of every action kind; every condition gets sensors.
    private static readonly GridBlockType[] _actionBlockTypes =
    [
        GridBlockType.Power, GridBlockType.Power, GridBlockType.Sensor,
        GridBlockType.Motor, GridBlockType.Motor, GridBlockType.Motor, GridBlockType.Motor,
        GridBlockType.Motor, GridBlockType.Motor, GridBlockType.Motor, GridBlockType.Motor,
        GridBlockType.Motor, GridBlockType.Motor, GridBlockType.Motor,
    ];

    /// <summary>The step's conditions. A creator may attach a new map in place of this empty one.</summary>
    public KindMap<BlockConditionKind> Conditions = new();

    /// <summary>The step's actions. A creator may attach a new map in place of this empty one.</summary>
    public KindMap<BlockActionKind> Actions = new();

    /// <summary>Groups of action kinds of which the slot editor offers at most one per step.</summary>
    public BlockActionKind[][] ExclusionGroups;

    public ProgramBlock()
    {
        ExclusionGroups =
        [
            [
                BlockActionKind.LeaveZoneCentre, BlockActionKind.FleeTarget, BlockActionKind.GoToZoneCentre,
                BlockActionKind.ChaseTarget, BlockActionKind.Wander,
            ],
        ];
    }

    /// <summary>A new list of the condition kinds the step has no record for, ascending.</summary>
    public List<BlockConditionKind> GetFreeConditionKinds()
    {
        var free = new List<BlockConditionKind>(ConditionKindCount);
        for (int v = 0; v < ConditionKindCount; v++)
        {
            var kind = (BlockConditionKind)v;
            if (!Conditions.ContainsKey(kind)) free.Add(kind);
        }
        return free;
    }

    /// <summary>
    /// A new list of the action kinds the slot editor may offer, ascending: those without a record that are
    /// not in an exclusion group of which the step already holds a member.
    /// </summary>
    public List<BlockActionKind> GetAvailableActionKinds()
    {
        var blocked = new List<BlockActionKind>();
        foreach (var group in ExclusionGroups)
        {
            foreach (var kind in group)
            {
                if (Actions.ContainsKey(kind) && !blocked.Contains(kind))
                {
                    blocked.AddRange(group);
                    break;
                }
            }
        }
        var available = new List<BlockActionKind>(ActionKindCount);
        for (int v = 0; v < ActionKindCount; v++)
        {
            var kind = (BlockActionKind)v;
            if (!Actions.ContainsKey(kind) && !blocked.Contains(kind)) available.Add(kind);
        }
        return available;
    }

    /// <summary>
    /// Reads a condition record of a kind from JSON text; null for a kind outside the enum, without looking at
    /// the text. A nearby condition with no or an empty <c>tags</c> list looks for units, and a lever condition with
    /// no or an empty <c>levers</c> list needs lever 0; lists with entries are kept as they are.
    /// Text that is not a JSON object, or a value of the wrong type, throws <see cref="JsonException"/>.
    /// </summary>
    public static BlockParameters? ParseConditionParameters(BlockConditionKind kind, string text)
    {
        if (!IsConditionKind(kind)) return null;
        using var document = ModelJson.Parse(text);
        var root = document.RootElement;
        BlockParameters record;
        switch (kind)
        {
            case BlockConditionKind.TargetInReach:
                var near = TagListParameters.Layout.Read(root);
                if (near.Tags.Count == 0) near.Tags.Add(TagChoice.Unit);
                record = near;
                break;
            case BlockConditionKind.LeversOn:
                var levers = LeverListParameters.Layout.Read(root);
                if (levers.Levers.Count == 0) levers.Levers.Add(0);
                record = levers;
                break;
            default:
                record = PlainParameters.Layout.Read(root);
                break;
        }
        record.BlockType = GridBlockType.Sensor;
        return record;
    }

    /// <summary>
    /// Reads an action record of a kind from JSON text; null for a kind outside the enum, without looking at
    /// the text. Text that is not a JSON object, or a value of the wrong type, throws <see cref="JsonException"/>.
    /// </summary>
    public static BlockParameters? ParseActionParameters(BlockActionKind kind, string text)
    {
        if (!IsActionKind(kind)) return null;
        using var document = ModelJson.Parse(text);
        var root = document.RootElement;
        BlockParameters record = kind switch
        {
            BlockActionKind.PlaceObject => EnergyTagParams.Layout.Read(root),
            BlockActionKind.Shoot => EnergyCoordinateTagParams.Layout.Read(root),
            BlockActionKind.SwitchLevers => OffsInsParameters.Layout.Read(root),
            BlockActionKind.MoveDown or BlockActionKind.MoveUp or BlockActionKind.MoveLeft or BlockActionKind.MoveRight
                => CoordinateTagParameters.Layout.Read(root),
            BlockActionKind.FleeTarget => TagParameters.Layout.Read(root),
            BlockActionKind.ChaseTarget => KeepTagParameters.Layout.Read(root),
            BlockActionKind.Wander => MaxDistanceParameters.Layout.Read(root),
            _ => PlainParameters.Layout.Read(root),
        };
        record.BlockType = _actionBlockTypes[(int)kind];
        return record;
    }

    /// <summary>The display text of a condition kind; the empty string outside the enum.</summary>
    public static string OptionText(BlockConditionKind kind) => ModelTables.Entry(ModelStrings.ConditionTexts, (int)kind);

    /// <summary>The display text of an action kind; the empty string outside the enum.</summary>
    public static string OptionText(BlockActionKind kind) => ModelTables.Entry(ModelStrings.ActionTexts, (int)kind);

    /// <summary>The image name of a condition kind; the empty string outside the enum.</summary>
    public static string OptionImage(BlockConditionKind kind) => ModelTables.Entry(ModelPaths.ConditionImages, (int)kind);

    /// <summary>The image name of an action kind; the empty string outside the enum.</summary>
    public static string OptionImage(BlockActionKind kind) => ModelTables.Entry(ModelPaths.ActionImages, (int)kind);

    /// <summary>The second text of a condition kind's heading; the empty string outside the enum.</summary>
    public static string OptionDescription(BlockConditionKind kind) =>
        ModelTables.Entry(ModelStrings.ConditionDescriptions, (int)kind);

    /// <summary>The second text of an action kind's heading; the empty string outside the enum.</summary>
    public static string OptionDescription(BlockActionKind kind) =>
        ModelTables.Entry(ModelStrings.ActionDescriptions, (int)kind);

    /// <summary>
    /// The behaviour asset of a condition kind, loaded afresh from the store; null for a kind outside the
    /// enum or when the asset is missing or unreadable. Kinds of one group share one asset.
    /// </summary>
    public static BehaviorAsset? GetConditionBehavior(BlockConditionKind kind, IResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!IsConditionKind(kind)) return null;
        return BehaviorAsset.Load(store, ModelPaths.ConditionBehaviors[_conditionGroups[(int)kind] - 1]);
    }

    /// <summary>
    /// The behaviour asset of an action kind, loaded afresh from the store; null for a kind outside the
    /// enum or when the asset is missing or unreadable. Kinds of one group share one asset.
    /// </summary>
    public static BehaviorAsset? GetActionBehavior(BlockActionKind kind, IResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!IsActionKind(kind)) return null;
        return BehaviorAsset.Load(store, ModelPaths.ActionBehaviors[_actionGroups[(int)kind] - 1]);
    }

    private static bool IsConditionKind(BlockConditionKind kind) => (uint)kind < ConditionKindCount;

    private static bool IsActionKind(BlockActionKind kind) => (uint)kind < ActionKindCount;
}
