namespace Gridbots.Game.Model;

/// <summary>
/// What the editors show for every block type, kind and choice. Every table is indexed by the enum value it
/// describes; <see cref="ModelTables.Entry"/> reads one entry.
/// </summary>
public static class ModelStrings
{
    // Grid block types.
    public static IReadOnlyList<string> BlockTypeTexts { get; } = ["Power", "Sensor", "Motor"];

    // Condition kinds.
    public static IReadOnlyList<string> ConditionTexts { get; } =
        ["Nearby", "In zone", "At centre", "Out of zone", "Off centre", "Levers on"];

    public static IReadOnlyList<string> ConditionDescriptions { get; } =
    [
        "a chosen target is within reach of a sensor",
        "a sensor is inside the zone",
        "a sensor is close to the zone centre",
        "a sensor is outside the zone",
        "a sensor is away from the zone centre",
        "every chosen lever is switched on",
    ];

    // Action kinds.
    public static IReadOnlyList<string> ActionTexts { get; } =
    [
        "Place", "Shoot", "Switch", "Move down", "Move up", "Move left", "Move right",
        "Leave centre", "Flee", "Go to centre", "Chase", "Turn left", "Turn right", "Wander",
    ];

    public static IReadOnlyList<string> ActionDescriptions { get; } =
    [
        "place bombs or walls at power blocks",
        "fire bullets from power blocks",
        "switch levers off and on",
        "move downwards in the chosen frame",
        "move upwards in the chosen frame",
        "move to the left in the chosen frame",
        "move to the right in the chosen frame",
        "run away from the next zone centre",
        "run away from a chosen target",
        "head for the next zone centre",
        "follow a chosen target, keeping a distance",
        "rotate anticlockwise",
        "rotate clockwise",
        "roam to random places nearby",
    ];

    // Object placed by the place action (its own numbering: bomb 0, wall 1).
    public static IReadOnlyList<string> StepTagTexts { get; } = ["Bomb", "Wall"];

    // Aim of the shoot action (its own numbering: outward 0, at a target 1).
    public static IReadOnlyList<string> AimTexts { get; } = ["Outward", "At target"];

    // Target of the shoot action (its own numbering: bot 0, wall 1).
    public static IReadOnlyList<string> AimTagTexts { get; } = ["Bot", "Wall"];

    // What the flee action runs from.
    public static IReadOnlyList<string> FleeTagTexts { get; } = ["Bot", "Bomb", "Wall"];

    // What the chase action follows.
    public static IReadOnlyList<string> ChaseTagTexts { get; } = ["Bot", "Bomb", "Wall"];

    // Frame of the move actions.
    public static IReadOnlyList<string> FrameTexts { get; } = ["Screen", "Self", "Target"];

    // Reference object of the move actions' target frame.
    public static IReadOnlyList<string> FrameTagTexts { get; } = ["Bot", "Bomb", "Wall"];

    // What the nearby condition looks for.
    public static IReadOnlyList<string> NearbyTagTexts { get; } = ["Bots", "Bombs", "Walls"];
}

/// <summary>
/// The image names the editors draw for every block type, kind and choice (resource paths below the callers' icon
/// prefix) and the behaviour asset names. Every table is indexed by the enum value it describes.
/// </summary>
public static class ModelPaths
{
    // Grid block types.
    public static IReadOnlyList<string> BlockTypeImages { get; } = ["Blocks/Power", "Blocks/Sensor", "Blocks/Motor"];

    // Condition kinds.
    public static IReadOnlyList<string> ConditionImages { get; } =
    [
        "Conditions/Nearby", "Conditions/InZone", "Conditions/AtCentre",
        "Conditions/OutOfZone", "Conditions/OffCentre", "Conditions/LeversOn",
    ];

    // Action kinds.
    public static IReadOnlyList<string> ActionImages { get; } =
    [
        "Actions/Place", "Actions/Shoot", "Actions/Switch",
        "Actions/MoveDown", "Actions/MoveUp", "Actions/MoveLeft", "Actions/MoveRight",
        "Actions/LeaveCentre", "Actions/Flee", "Actions/GoToCentre", "Actions/Chase",
        "Actions/TurnLeft", "Actions/TurnRight", "Actions/Wander",
    ];

    // Behaviour assets, one per asset group (group 1 first).
    public static IReadOnlyList<string> ConditionBehaviors { get; } =
    [
        "Behaviors/Conditions/WithinDistance", "Behaviors/Conditions/InsideCircle",
        "Behaviors/Conditions/OutsideCircle", "Behaviors/Conditions/Subset",
    ];

    public static IReadOnlyList<string> ActionBehaviors { get; } =
    [
        "Behaviors/Actions/CastBlock", "Behaviors/Actions/CastBullet", "Behaviors/Actions/Switch",
        "Behaviors/Actions/MoveDirect", "Behaviors/Actions/Flee", "Behaviors/Actions/Pursue",
        "Behaviors/Actions/MoveRotate", "Behaviors/Actions/Wander",
    ];

    // Object placed by the place action (its own numbering: bomb 0, wall 1).
    public static IReadOnlyList<string> StepTagImages { get; } = ["Tags/Bomb", "Tags/Wall"];

    // Aim of the shoot action (its own numbering: outward 0, at a target 1).
    public static IReadOnlyList<string> AimImages { get; } = ["Aims/Outward", "Aims/Target"];

    // Target of the shoot action (its own numbering: bot 0, wall 1).
    public static IReadOnlyList<string> AimTagImages { get; } = ["Tags/Bot", "Tags/Wall"];

    // What the flee action runs from.
    public static IReadOnlyList<string> FleeTagImages { get; } = ["Tags/Bot", "Tags/Bomb", "Tags/Wall"];

    // What the chase action follows.
    public static IReadOnlyList<string> ChaseTagImages { get; } = ["Tags/Bot", "Tags/Bomb", "Tags/Wall"];

    // Frame of the move actions.
    public static IReadOnlyList<string> FrameImages { get; } = ["Frames/Screen", "Frames/Self", "Frames/Target"];

    // Reference object of the move actions' target frame.
    public static IReadOnlyList<string> FrameTagImages { get; } = ["Tags/Bot", "Tags/Bomb", "Tags/Wall"];

    // What the nearby condition looks for.
    public static IReadOnlyList<string> NearbyTagImages { get; } = ["Tags/Bot", "Tags/Bomb", "Tags/Wall"];
}

/// <summary>Float values that a JSON number cannot hold, written as these strings and read back from them.</summary>
public static class ModelKeys
{
    public const string NaNFloat = "NaN";
    public const string PositiveInfinityFloat = "Infinity";
    public const string NegativeInfinityFloat = "-Infinity";
}

/// <summary>Reads the block model's tables of strings and paths.</summary>
public static class ModelTables
{
    /// <summary>The entry of a table for an enum value; the empty string for a value outside the table.</summary>
    internal static string Entry(IReadOnlyList<string> table, int value) =>
        (uint)value < (uint)table.Count ? table[value] : "";
}
