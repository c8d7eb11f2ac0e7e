/*
 * Compiles a unit's JSON program into a running behaviour tree, and can read the same program as a
 * dry check without a tree. The build prepares the tree once, hangs a frame and one slot per step
 * under the root reference, then fills the slots one step at a time and binds the tasks each step
 * brought in. Labels are the state these stages share: a task is found by the label its asset gave
 * it and renamed at once, so that the next search meets another task. The check methods mirror the
 * configure methods read for read, so the two must change together.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Platform;
using Gridbots.Game.Model;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// Turns a unit's program into its behaviour tree. The tree's frame comes from five structural assets and each
/// block's task from its kind's asset, chained through reference tasks; the builder then finds each block's task
/// by label and gives it its values and its bindings to the unit's components. See Behaviors/README.md.
/// </summary>
public sealed class ProgramTreeBuilder : Trait
{
    private static readonly JsonSerializerOptions _compact = new() { WriteIndented = false };

    // Search name and label prefix of each task class; the search name is the label in the kind's asset.
    private static readonly (string Search, string Prefix)[] _conditionTasks =
    [
        (nameof(WithinDistance), "WithinDistance#"), (nameof(InsideCircle), "InsideCircle#"), (nameof(InsideCircle), "InsideCircle#"),
        (nameof(OutsideCircle), "OutsideCircle#"), (nameof(OutsideCircle), "OutsideCircle#"), (nameof(Subset), "Subset#"),
    ];

    /// <summary>
    /// The position in the table is the block's kind number, so the order is part of the program
    /// format and the length is the bound that CompileStep and CheckProgram test against. Kinds
    /// that share a class differ only in how ConfigureAction sets them: 3 to 6 are all MoveDirect,
    /// each with its own direction.
    /// </summary>
    private static readonly (string Search, string Prefix)[] _actionTasks =
    [
        (nameof(CastBlock), "CastBlock#"), (nameof(CastBullet), "CastBullet#"), (nameof(Switch), "Switch#"),
        (nameof(MoveDirect), "MoveDirect#"), (nameof(MoveDirect), "MoveDirect#"), (nameof(MoveDirect), "MoveDirect#"), (nameof(MoveDirect), "MoveDirect#"),
        (nameof(Flee), "Flee#"), (nameof(Flee), "Flee#"), (nameof(Pursue), "Pursue#"), (nameof(Pursue), "Pursue#"),
        (nameof(MoveRotate), "MoveRotate#"), (nameof(MoveRotate), "MoveRotate#"), (nameof(Wander), nameof(Wander)),
    ];

    /// <summary>The object that carries the play field.</summary>
    public SceneObject? PlayField;

    /// <summary>
    /// The five structural definitions are filled by OnCreate, which throws when one is missing;
    /// that is why the build uses them without a null test.
    /// </summary>
    public TreeDefinition? StepSlotBehavior;
    public TreeDefinition? ActionsBehavior;
    public TreeDefinition? StartBehavior;
    public TreeDefinition? StepFrameBehavior;
    public TreeDefinition? ProgramFrameBehavior;
    public BehaviorTree? Tree;
    /// <summary>
    /// These components may be absent. The binding helpers then hand out null delegates instead of
    /// failing; only a missing tree stops the build, and missing cast points stop a block that
    /// lists points by name.
    /// </summary>
    public CastPointRegistry? CastPoints;
    public EnergyMeter? EnergyMeter;
    public SpawnPool? SpawnPool;
    public ActorIntList? IntList;
    public ActorStateTag? StateTag;
    public IPlayField? PlayFieldController;

    /// <summary>
    /// Set as the last act of PrepareTree, so a set-up that threw part way is tried again by the
    /// next call.
    /// </summary>
    private bool _firstFrameDone;

    private IResourceStore Resources => World.Services.Resources;

    /// <summary>
    /// Loads the assets and looks up the unit's components once. PlayField has to be set before
    /// this runs, because its controller is read here and not looked up again by the build.
    /// </summary>
    protected override void OnCreate()
    {
        StartBehavior = LoadStructural(UnitPaths.StartBehavior);
        ProgramFrameBehavior = LoadStructural(UnitPaths.ProgramFrameBehavior);
        StepSlotBehavior = LoadStructural(UnitPaths.StepSlotBehavior);
        StepFrameBehavior = LoadStructural(UnitPaths.StepFrameBehavior);
        ActionsBehavior = LoadStructural(UnitPaths.ActionsBehavior);
        Tree = GetTrait<BehaviorTree>();
        CastPoints = GetTrait<CastPointRegistry>();
        EnergyMeter = GetTrait<EnergyMeter>();
        SpawnPool = GetTrait<SpawnPool>();
        IntList = GetTrait<ActorIntList>();
        StateTag = GetTrait<ActorStateTag>();
        PlayFieldController = PlayField?.GetTrait<IPlayField>();
    }

    /// <summary>
    /// Throws InvalidOperationException, not the FormatException used for bad programs: a missing
    /// structural asset is no fault of the program text.
    /// </summary>
    private TreeDefinition LoadStructural(string path) =>
        TreeDefinition.Load(Resources, path) ?? throw new InvalidOperationException($"behaviour {path} is missing");

    protected override void OnStart() => PrepareTree();

    /// <summary>
    /// The first-frame set-up: the root reference gets the start behaviour, the tree does not start by itself
    /// and restarts every finished pass, and the three targets hold the unit itself. Runs once; the build runs
    /// it first when the unit's first frame has not come yet.
    /// </summary>
    public void PrepareTree()
    {
        if (_firstFrameDone) return;
        var tree = Tree ?? throw new InvalidOperationException($"{Owner.Name} has no behaviour tree");
        // The start behaviour brings a reference task with this same label, which becomes findable
        // once the tree is enabled; BuildFromProgramJson then renames that one to the root label.
        Reference(tree, TreeNames.Reference).SetBehaviors([StartBehavior!]);
        tree.StartWhenEnabled = false;
        tree.PauseWhenDisabled = true;
        tree.RestartWhenComplete = true;
        // Target variables keep their values from one pass to the next, so emptying them is the
        // work of the Clean task, which the build binds to the same three variables.
        tree.ResetValuesOnRestart = false;
        tree.SetVariableValue(TreeNames.UnitTarget, Owner);
        tree.SetVariableValue(TreeNames.BombTarget, Owner);
        tree.SetVariableValue(TreeNames.WallTarget, Owner);
        _firstFrameDone = true;
    }

    /// <summary>
    /// Builds and starts the tree of a tree-builder program. Text that is not a JSON object, a step that is not an
    /// object, a missing structural task or a fault in a step (see <see cref="CompileStep"/>) throws
    /// <see cref="FormatException"/>; the steps built before it stay and the tree stays enabled. A program
    /// without steps changes nothing.
    /// </summary>
    public void BuildFromProgramJson(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var program = ParseObject(text, "the program");
        // A missing steps member ends the build here, before the tree is touched. An empty array
        // does not: it goes on and builds the program frame with no slots. A steps member that is
        // null throws.
        if (!program.TryGetPropertyValue(UnitJsonKeys.Steps, out var stepsNode)) return;
        if (stepsNode is not JsonArray steps) throw new FormatException("the program's steps are not an array");
        // Every step is tested before the first change to the tree, which also makes the cast to
        // JsonObject in the build loop below certain to succeed.
        foreach (var s in steps)
            if (s is not JsonObject) throw new FormatException("a step of the program is not an object");
        PrepareTree();
        var tree = Tree!;
        int n = steps.Count;

        // The pattern of the whole build: assets are set on a reference while the tree is
        // disabled, and the tasks they bring are searched for only after the next Enable. Labels
        // given in between are relied on to survive the cycle.
        tree.Enable();
        Reference(tree, TreeNames.Reference).Label = TreeNames.Root;
        tree.Disable();
        // The root's children are the program frame followed by one copy of the slot asset per
        // step, so three steps give a list of four.
        var rootList = new List<TreeDefinition>(n + 1) { ProgramFrameBehavior! };
        for (int i = 0; i < n; i++) rootList.Add(StepSlotBehavior!);
        Reference(tree, TreeNames.Root).SetBehaviors(rootList);
        tree.Enable();
        int k = 0;
        // Every slot must lose the plain reference label before the steps are filled, because a
        // step's actions asset brings a new task with that label and the search for it must not
        // meet an empty slot.
        foreach (var slot in tree.FindTasks(TreeNames.Reference)) slot.Label = TreeNames.StepReferencePrefix + Number(k++);

        for (int i = 0; i < n; i++)
        {
            var step = (JsonObject)steps[i]!;
            tree.Disable();
            // Steps take the slots from the last one found to the first: with three steps, step 0
            // gets slot 2, step 1 slot 1 and step 2 slot 0. The searches for the actions reference
            // and the clean task below use labels that repeat from step to step, so they depend on
            // this order together with FindTask's choice among equal labels.
            var stepReference = Reference(tree, TreeNames.StepReferencePrefix + Number(n - 1 - i));
            // The step frame comes first, then the condition assets in program order, then the
            // actions asset. An entry without a kind, or whose kind has no asset, adds nothing.
            var list = new List<TreeDefinition> { StepFrameBehavior! };
            if (step[UnitJsonKeys.Conditions] is JsonArray conditions)
                foreach (var entry in conditions)
                    if (Kind(entry) is int kind && ProgramBlock.GetConditionBehavior((BlockConditionKind)kind, Resources) is { } asset)
                        list.Add(Definition(asset));
            // Presence of the member decides, not its type: an actions member that is not an array
            // still brings the actions asset, with an empty list of children.
            bool hasActions = step.ContainsKey(UnitJsonKeys.Actions);
            if (hasActions) list.Add(ActionsBehavior!);
            stepReference.SetBehaviors(list);
            tree.Enable();
            if (hasActions)
            {
                // This reference exists only since the Enable just above. Renaming it frees the
                // plain label for the actions asset of the next step.
                Reference(tree, TreeNames.Reference).Label = TreeNames.Actions;
                tree.Disable();
                var actionList = new List<TreeDefinition>();
                if (step[UnitJsonKeys.Actions] is JsonArray actions)
                    foreach (var entry in actions)
                        if (Kind(entry) is int kind && ProgramBlock.GetActionBehavior((BlockActionKind)kind, Resources) is { } asset)
                            actionList.Add(Definition(asset));
                Reference(tree, TreeNames.Actions).SetBehaviors(actionList);
                tree.Enable();
            }
            // Runs after the Enable that brought in this step's tasks and before the next step
            // adds its own, so each search by class name finds tasks of this step that are still
            // unclaimed.
            CompileStep(i, step.ToJsonString(_compact));
            // The step frame was added for this step, and its clean task is tied to the variables
            // that the distance conditions and the target blocks use, so that emptying them is
            // seen by all of these.
            var clean = tree.FindTask(TreeNames.Clean) as Clean ?? throw new FormatException("the tree has no clean task");
            clean.BoardTransform = tree.GetVariable<TransformVariable>(TreeNames.UnitTarget);
            clean.BombTransform = tree.GetVariable<TransformVariable>(TreeNames.BombTarget);
            clean.WallTransform = tree.GetVariable<TransformVariable>(TreeNames.WallTarget);
        }
        // Bound once, after the loop, since it belongs to the program and not to a step. Without
        // cast points Regain stays null, and the Zero task then just succeeds.
        var zero = tree.FindTask(TreeNames.Zero) as Zero ?? throw new FormatException("the tree has no zero task");
        var points = CastPoints;
        zero.Regain = points != null ? points.ReleaseAll : null;
    }

    /// <summary>
    /// Configures the tasks that the assets of step <paramref name="index"/> just brought into the tree, block by
    /// block in order: finds each block's task by its class's search name, labels it, and gives it its values and
    /// bindings. A step that is not a JSON object, an entry in range without a parameters object, a name in
    /// <c>blocks</c> that is not a cast point of the unit (point lists only), or a missing task throws
    /// <see cref="FormatException"/>.
    /// </summary>
    public void CompileStep(int index, string stepJson)
    {
        var step = ParseObject(stepJson, "the step");
        var tree = Tree ?? throw new InvalidOperationException($"{Owner.Name} has no behaviour tree");
        if (step[UnitJsonKeys.Conditions] is JsonArray conditions)
            foreach (var entry in conditions)
            {
                // The range is tested before the parameters are read, so a kind beyond the table,
                // such as condition 6, is skipped even when it has no parameters object. A kind
                // that is not a whole number throws instead.
                if (Kind(entry) is not int kind || kind < 0 || kind >= _conditionTasks.Length) continue;
                var parameters = Parameters(entry!);
                var task = Claim(tree, _conditionTasks[kind], index, kind);
                ConfigureCondition(task, kind, parameters, tree);
            }
        // Conditions are already configured at this point; a step whose actions are missing or not
        // an array simply ends here.
        if (step[UnitJsonKeys.Actions] is not JsonArray actions) return;
        foreach (var entry in actions)
        {
            if (Kind(entry) is not int kind || kind < 0 || kind >= _actionTasks.Length) continue;
            var parameters = Parameters(entry!);
            // Blocks are claimed in program order, the order in which their assets were put into
            // the list. A kind in the table for which no asset was added has no task of its own to
            // claim.
            var task = Claim(tree, _actionTasks[kind], index, kind);
            ConfigureAction(task, kind, parameters, tree, index);
        }
    }

    /// <summary>
    /// Refuses, with <see cref="FormatException"/>, a tree-builder program that <see cref="BuildFromProgramJson"/>
    /// could not build for a unit with the named cast points: it reads every value the build reads, as the build
    /// reads it, without a tree. A unit from outside is checked with it before anything of the match is built.
    /// </summary>
    public static void CheckProgram(string text, IReadOnlySet<string> pointNames)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(pointNames);
        var program = ParseObject(text, "the program");
        if (!program.TryGetPropertyValue(UnitJsonKeys.Steps, out var stepsNode)) return;
        if (stepsNode is not JsonArray steps) throw new FormatException("the program's steps are not an array");
        foreach (var s in steps)
        {
            if (s is not JsonObject step) throw new FormatException("a step of the program is not an object");
            // Uses the same filter as CompileStep, so that whatever the build skips is skipped
            // here too. The check covers the program text only; a missing asset or task can still
            // stop the build.
            if (step[UnitJsonKeys.Conditions] is JsonArray conditions)
                foreach (var entry in conditions)
                    if (Kind(entry) is int kind && kind >= 0 && kind < _conditionTasks.Length)
                        CheckCondition(kind, Parameters(entry!), pointNames);
            if (step[UnitJsonKeys.Actions] is JsonArray actions)
                foreach (var entry in actions)
                    if (Kind(entry) is int kind && kind >= 0 && kind < _actionTasks.Length)
                        CheckAction(kind, Parameters(entry!), pointNames);
        }
    }

    // The reads of ConfigureCondition, in the same order.
    private static void CheckCondition(int kind, JsonObject p, IReadOnlySet<string> pointNames)
    {
        // The values are thrown away: the reads are made for the FormatException they raise. Kinds
        // 1 to 4 read nothing but their blocks, as counting the blocks cannot fail.
        if (kind == 0) Ints(p, UnitJsonKeys.Tags);
        if (kind == 5) Ints(p, UnitJsonKeys.Levers);
        CheckPoints(p, pointNames);
    }

    // The reads of ConfigureAction, in the same order.
    private static void CheckAction(int kind, JsonObject p, IReadOnlySet<string> pointNames)
    {
        // A member is read only where the build would read it. For a bullet with coordinate 0 the
        // tag is never looked at, so a tag that is a text passes here just as it does in the
        // build.
        switch (kind)
        {
            case 0:
                Int(p, UnitJsonKeys.Energy);
                Int(p, UnitJsonKeys.Tag);
                CheckPoints(p, pointNames);
                break;
            case 1:
                Int(p, UnitJsonKeys.Energy);
                if (Int(p, UnitJsonKeys.Coordinate) == 1) Int(p, UnitJsonKeys.Tag);
                CheckPoints(p, pointNames);
                break;
            case 2:
                Ints(p, UnitJsonKeys.Offs);
                Ints(p, UnitJsonKeys.Ins);
                CheckPoints(p, pointNames);
                break;
            case >= 3 and <= 6:
                // Movement blocks are checked only for being texts; unlike the point lists, their
                // names are not compared with the unit's cast points, because the build does not
                // do so either.
                if (Int(p, UnitJsonKeys.Coordinate) == 2) Int(p, UnitJsonKeys.Tag);
                MoverList(p);
                break;
            case 7 or 8 or 9 or 10:
                if (kind is 8 or 10) Int(p, UnitJsonKeys.Tag);
                MoverList(p);
                if (kind is 9 or 10) Keep(p);
                break;
            case 13:
                Int(p, UnitJsonKeys.MaxDistance);
                MoverList(p);
                break;
            // Reached by kinds 11 and 12, the rotations, whose direction comes from the kind
            // itself. A new kind that reads more than its blocks needs a case of its own.
            default:
                MoverList(p);
                break;
        }
    }

    private static void CheckPoints(JsonObject p, IReadOnlySet<string> pointNames)
    {
        // The build makes the same test in PointList against the live registry; here the set of
        // names stands for it, so the set must hold the unit's actual point names.
        foreach (var name in Texts(p, UnitJsonKeys.Blocks))
            if (!pointNames.Contains(name)) throw new FormatException($"the unit has no cast point '{name}'");
    }

    private static BehaviorTask Claim(BehaviorTree tree, (string Search, string Prefix) names, int index, int kind)
    {
        // Searches by the label the asset gave the task, which is the bare class name; a task
        // already claimed carries a longer label and no longer matches.
        var task = tree.FindTask(names.Search) ?? throw new FormatException($"the tree has no task '{names.Search}' for kind {Number(kind)}");
        // Step 0 with an InsideCircle block of kind 1 gives InsideCircle#0, the separator, then 1.
        // Two blocks of the same kind in one step end up with equal labels, so the label does not
        // identify a single block.
        task.Label = names.Prefix + Number(index) + TreeNames.LabelSeparator + Number(kind);
        return task;
    }

    private void ConfigureCondition(BehaviorTask task, int kind, JsonObject p, BehaviorTree tree)
    {
        // Matches on class and kind together, so a task of another class carrying the searched
        // label falls through to the exception instead of being half configured.
        switch (task, kind)
        {
            case (WithinDistance t, 0):
                // The range is the number of blocks listed, so three detectors reach a distance of
                // 3; without a blocks array it is 1.
                t.Range = BlockCount(p);
                t.LineOfSight = false;
                t.ObjectTags = new List<string>();
                t.Proximals = new List<TransformVariable?>();
                foreach (int tag in Ints(p, UnitJsonKeys.Tags))
                {
                    // An unknown tag is left out of both lists. ObjectTags and Proximals run in
                    // parallel, the variable at an index belonging to the tag at that index, so
                    // nothing may be added to only one of them.
                    if (TagTarget(tag) is not (string sceneTag, string variable)) continue;
                    t.ObjectTags.Add(sceneTag);
                    t.Proximals.Add(tree.GetVariable<TransformVariable>(variable));
                }
                t.Detectors = PointList(p);
                break;
            case (InsideCircle t, 1 or 2):
                // Kinds 1 and 2 share the centre and differ only here: kind 2 has no radius
                // source.
                t.Radius = kind == 1 ? ZoneRadius() : null;
                t.Center = ZoneCentre();
                // Grows with the root of the block count: four blocks give about 2, very slightly
                // more because FastSqrt overestimates, and an empty array gives a tiny positive
                // value instead of 0.
                t.Deviate = MathUtil.FastSqrt(BlockCount(p));
                t.Detectors = PointList(p);
                break;
            case (OutsideCircle t, 3 or 4):
                t.Radius = kind == 3 ? ZoneRadius() : null;
                t.Center = ZoneCentre();
                t.Deviate = MathUtil.FastSqrt(BlockCount(p));
                t.Detectors = PointList(p);
                break;
            case (Subset t, 5):
                // The unit's list is a delegate, read when the task runs, while the levers to
                // compare it with are fixed now from the program.
                t.OrigAggregate = IntList != null ? IntList.GetValues : null;
                t.DestAggregate = Ints(p, UnitJsonKeys.Levers);
                t.Detectors = PointList(p);
                t.Occupy = PointClaim();
                break;
            default:
                throw new FormatException($"the task found for condition kind {Number(kind)} is a {task.GetType().Name}");
        }
    }

    private void ConfigureAction(BehaviorTask task, int kind, JsonObject p, BehaviorTree tree, int index)
    {
        // Read once for the block, so a speed factor that changes after the build does not reach
        // tasks already configured. It is 1 without cast points.
        float speedFactor = CastPoints?.SpeedFactor ?? 1f;
        // Names the path owner by step and kind. Two blocks of the same kind in one step share the
        // name, so for the state tag they are the same owner.
        string pathName = Number(index) + TreeNames.LabelSeparator + Number(kind);
        switch (task, kind)
        {
            case (CastBlock t, 0):
                t.FractionEnergy = Int(p, UnitJsonKeys.Energy) ?? 0;
                t.Energy = EnergyMeter != null ? EnergyMeter.GetEnergy : null;
                t.EnergySave = EnergyMeter != null ? EnergyMeter.SetEnergy : null;
                // Tag 1 casts blocks, and 0 or no tag casts projectiles. Another number assigns
                // nothing and leaves the task as its asset made it.
                switch (Int(p, UnitJsonKeys.Tag))
                {
                    case 1: t.BlockT = SpawnPool != null ? SpawnPool.TakeBlock : null; break;
                    case 0 or null: t.BlockT = SpawnPool != null ? SpawnPool.TakeProjectile : null; break;
                }
                t.Casters = PointList(p);
                t.Occupy = PointClaim();
                break;
            case (CastBullet t, 1):
                t.SpeedEnergy = Int(p, UnitJsonKeys.Energy) ?? 0;
                t.Energy = EnergyMeter != null ? EnergyMeter.GetEnergy : null;
                t.EnergySave = EnergyMeter != null ? EnergyMeter.SetEnergy : null;
                t.FieldRadius = ZoneRadius();
                switch (Int(p, UnitJsonKeys.Coordinate))
                {
                    case 0 or null: t.Target = Fixed(Owner); break;
                    case 1:
                        // The numbering differs from TagVariable: here 1 means the wall target,
                        // whereas there 1 is the bomb and 2 the wall.
                        switch (Int(p, UnitJsonKeys.Tag))
                        {
                            case 0 or null: t.Target = tree.GetVariable<TransformVariable>(TreeNames.UnitTarget); break;
                            case 1: t.Target = tree.GetVariable<TransformVariable>(TreeNames.WallTarget); break;
                        }
                        break;
                }
                t.BombT = SpawnPool != null ? SpawnPool.TakePlain : null;
                t.Casters = PointList(p);
                t.Occupy = PointClaim();
                break;
            case (Switch t, 2):
                t.Aggregates = IntList != null ? IntList.GetValues : null;
                t.Offs = Ints(p, UnitJsonKeys.Offs);
                t.Ins = Ints(p, UnitJsonKeys.Ins);
                t.Detectors = PointList(p);
                t.Occupy = PointClaim();
                break;
            case (MoveDirect t, >= 3 and <= 6):
                // A unit vector per kind, scaled by the factor. With factor 2, kind 5 and three
                // claimed movers, MoveDirect adds (-6, 0, 0) to the velocity in the camera's
                // frame.
                t.Speed = kind switch
                {
                    3 => new Vector3(0, -1, 0),
                    4 => new Vector3(0, 1, 0),
                    5 => new Vector3(-1, 0, 0),
                    _ => new Vector3(1, 0, 0),
                } * speedFactor;
                switch (Int(p, UnitJsonKeys.Coordinate))
                {
                    // The camera is looked up now and held. MoveDirect compares it with the main
                    // camera on each update to choose world axes, and fails while this value is
                    // null.
                    case 0 or null: t.Relate = Fixed(MainCamera()); break;
                    case 1: t.Relate = Fixed(Owner); break;
                    case 2:
                        if (TagVariable(tree, Int(p, UnitJsonKeys.Tag)) is var (set, v) && set) t.Relate = v;
                        break;
                }
                t.Movers = MoverList(p);
                t.Occupy = PointClaim();
                break;
            case (Pursue t, 9 or 10):
                // Pursue derives from Flee, so both share ConfigurePath; the keep distance is the
                // one value that Pursue adds.
                ConfigurePath(t, kind == 9, p, tree, speedFactor, pathName);
                t.Keep = Keep(p);
                break;
            case (Flee t, 7 or 8):
                ConfigurePath(t, kind == 7, p, tree, speedFactor, pathName);
                break;
            case (MoveRotate t, 11 or 12):
                // Radians per second about the z axis for each claimed mover: with factor 1, two
                // movers turn the unit at 2 radians per second, and the kind gives the sign.
                t.Speed = new Vector3(0, 0, kind == 11 ? 1 : -1) * speedFactor;
                t.Movers = MoverList(p);
                t.Occupy = PointClaim();
                break;
            case (Wander t, 13):
                t.MaxDistance = Int(p, UnitJsonKeys.MaxDistance) ?? 0;
                // Speed per claimed mover. With factor 1 and four movers the unit's top speed is
                // 2, so a maximum distance of 10 gives 5 seconds before Wander picks a new point.
                t.Speed = 0.5f * speedFactor;
                t.PathName = pathName;
                t.PathOccupy = PathClaim();
                t.Movers = MoverList(p);
                t.Occupy = PointClaim();
                break;
            default:
                throw new FormatException($"the task found for action kind {Number(kind)} is a {task.GetType().Name}");
        }
    }

    private void ConfigurePath(Flee t, bool towardsZone, JsonObject p, BehaviorTree tree, float speedFactor, string pathName)
    {
        // The flag selects the zone as the reference point, not the direction of travel: kind 9
        // follows the next zone centre, while kind 7 runs away from it.
        if (towardsZone)
        {
            // The unit itself as target is the signal on which Flee.Aim uses the given point
            // instead of an object's position. That point is fetched when the task starts, not on
            // every update.
            t.Target = Fixed(Owner);
            t.Position = NextZoneCentre();
        }
        else if (TagVariable(tree, Int(p, UnitJsonKeys.Tag)) is var (set, v) && set) t.Target = v;
        t.Speed = 0.5f * speedFactor;
        t.PathName = pathName;
        t.PathOccupy = PathClaim();
        t.Movers = MoverList(p);
        t.Occupy = PointClaim();
    }

    // ----- bindings and values -----

    private Func<float>? ZoneRadius() => PlayFieldController != null ? PlayFieldController.GetZoneRadius : null;

    /// <summary>
    /// Hands out the method, not its result, so the centre is asked for when the task runs and a
    /// zone that has moved since the build is followed. The other binding helpers work the same
    /// way.
    /// </summary>
    private Func<Vector3>? ZoneCentre() => PlayFieldController != null ? PlayFieldController.GetZoneCentre : null;

    private Func<Vector3>? NextZoneCentre() => PlayFieldController != null ? PlayFieldController.GetNextZoneCentre : null;

    private Func<string, bool>? PointClaim() => CastPoints != null ? CastPoints.TryClaim : null;

    private Func<string, bool>? PathClaim() => StateTag != null ? StateTag.TrySetState : null;

    private SceneObject? MainCamera() => Scene != null ? ViewCamera.Main(Scene)?.Owner : null;

    /// <summary>
    /// Makes a variable apart from the tree's three named targets, so the Clean task, which empties
    /// only those, leaves the object in place.
    /// </summary>
    private static TransformVariable Fixed(SceneObject? obj) => new() { Value = obj, InitialValue = obj };

    /// <summary>The scene tag and the target variable of a nearby condition's tag value (0 unit, 1 bomb, 2 wall).</summary>
    private static (string Tag, string Variable)? TagTarget(int tag) => tag switch
    {
        0 => (FieldTags.Unit, TreeNames.UnitTarget),
        1 => (FieldTags.Bomb, TreeNames.BombTarget),
        2 => (FieldTags.Wall, TreeNames.WallTarget),
        _ => null,
    };

    /// <summary>The target variable of a tag numbered 0 unit, 1 bomb, 2 wall (unit when absent); not set for another number.</summary>
    private static (bool Set, TransformVariable? Variable) TagVariable(BehaviorTree tree, int? tag) => tag switch
    {
        null or 0 => (true, tree.GetVariable<TransformVariable>(TreeNames.UnitTarget)),
        1 => (true, tree.GetVariable<TransformVariable>(TreeNames.BombTarget)),
        2 => (true, tree.GetVariable<TransformVariable>(TreeNames.WallTarget)),
        _ => (false, null),
    };

    /// <summary>
    /// Resolves names to scene objects at build time, keeping the order and any duplicates. A unit
    /// without cast points passes only when the block lists no names.
    /// </summary>
    private List<(string Name, SceneObject Point)> PointList(JsonObject p)
    {
        var list = new List<(string, SceneObject)>();
        foreach (var name in Texts(p, UnitJsonKeys.Blocks))
        {
            if (CastPoints == null || !CastPoints.Points.TryGetValue(name, out var entry))
                throw new FormatException($"the unit has no cast point '{name}'");
            list.Add((name, entry.Point));
        }
        return list;
    }

    private static List<string> MoverList(JsonObject p) => Texts(p, UnitJsonKeys.Blocks);

    /// <summary>
    /// Counts entries without looking at them. A missing or non-array member counts as 1, but an
    /// empty array as 0.
    /// </summary>
    private static int BlockCount(JsonObject p) => p[UnitJsonKeys.Blocks] is JsonArray a ? a.Count : 1;

    /// <summary>
    /// A missing member, or one that is not an array, gives an empty list; a wrong item inside an
    /// array, null included, throws.
    /// </summary>
    private static List<string> Texts(JsonObject p, string key)
    {
        var list = new List<string>();
        if (p[key] is not JsonArray a) return list;
        foreach (var item in a)
            if (item is JsonValue v && v.TryGetValue(out string? s)) list.Add(s);
            else throw new FormatException($"'{key}' holds something that is not a text");
        return list;
    }

    private static List<int> Ints(JsonObject p, string key)
    {
        var list = new List<int>();
        if (p[key] is not JsonArray a) return list;
        foreach (var item in a) list.Add(WholeNumber(item, key));
        return list;
    }

    /// <summary>
    /// Null stands for both a missing member and a JSON null, and callers treat it as the default;
    /// any other value that is not a whole number throws.
    /// </summary>
    private static int? Int(JsonObject p, string key) => p[key] is { } node ? WholeNumber(node, key) : null;

    /// <summary>An int member; a whole number beyond the int range is kept at its nearest end.</summary>
    private static int WholeNumber(JsonNode? node, string key)
    {
        // Judges the value, not the spelling: 3.0 is accepted as 3, while 3.5 and the text "3"
        // throw. 1e12 becomes 2147483647.
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && d == Math.Floor(d))
            return (int)Math.Clamp(d, int.MinValue, int.MaxValue);
        throw new FormatException($"'{key}' is not a whole number");
    }

    /// <summary>The keep distance, a float, as an int: rounded to the nearest, a half to the even one.</summary>
    private static int Keep(JsonObject p)
    {
        if (p[UnitJsonKeys.Keep] is not { } node) return 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) throw new FormatException($"'{UnitJsonKeys.Keep}' is not a number");
        // Goes through float before rounding, which can decide a tie: 2.50000001 becomes 2.5 as a
        // float and then 2, while 3.5 becomes 4.
        double keep = (float)v.GetValue<double>();
        return (int)Math.Clamp(Math.Round(keep, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// Callers pass an entry only after Kind gave a number for it, which proves it to be a JSON
    /// object.
    /// </summary>
    private static JsonObject Parameters(JsonNode entry) =>
        entry[UnitJsonKeys.Parameters] as JsonObject ?? throw new FormatException("a block has no parameters object");

    /// <summary>The kind member of a block entry, or null when it has none.</summary>
    private static int? Kind(JsonNode? entry)
    {
        // An entry that is not an object counts as one without a kind, so callers skip it without
        // an error.
        if (entry is not JsonObject o || o[UnitJsonKeys.Kind] is not { } node) return null;
        return WholeNumber(node, UnitJsonKeys.Kind);
    }

    private static JsonObject ParseObject(string text, string what)
    {
        JsonNode? node;
        // Turns the parser's exception into FormatException, so callers meet one type for every
        // fault in the text. The text null parses without error but yields no node, and is refused
        // on the next line.
        try { node = JsonNode.Parse(text); }
        catch (JsonException e) { throw new FormatException($"{what} is not JSON: {e.Message}", e); }
        return node as JsonObject ?? throw new FormatException($"{what} is not a JSON object");
    }

    private static ReferenceTask Reference(BehaviorTree tree, string label) =>
        tree.FindTask(label) as ReferenceTask ?? throw new FormatException($"the tree has no reference task '{label}'");

    /// <summary>
    /// Parses the asset again on every call, so two blocks of the same kind each get a definition
    /// of their own.
    /// </summary>
    private static TreeDefinition Definition(BehaviorAsset asset) => TreeDefinition.Parse(asset.Root, asset.Name);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
