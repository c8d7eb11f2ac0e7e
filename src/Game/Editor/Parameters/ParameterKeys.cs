using Gridbots.Game.Widgets;

namespace Gridbots.Game.Editor.Parameters;

/// <summary>
/// The keys of a step's description (the inspector's rows and title) and the flag of every editable field: the key
/// of the inspector's answers for it, which the reply handler recognises. Row objects use the inspector's own keys.
/// </summary>
public static class ParameterKeys
{
    /// <summary>A description's array of inspector rows.</summary>
    public const string RowsKey = "rows";

    /// <summary>A description's member holding the step's position in the process.</summary>
    public const string PositionKey = "position";

    /// <summary>The member of the title object among the rows.</summary>
    public const string TitleKey = "title";

    // Flags: one per edited field, equal to the field's name.
    public const string TagFlag = "tag";
    public const string CoordinateFlag = "coordinate";
    public const string EnergyFlag = "energy";
    public const string KeepFlag = "keep";
    public const string MaxDistanceFlag = "maxDistance";
    // The two lever lists of the switch may be emptied in the inspector: their flags are the inspector's two such keys.
    public const string OffsFlag = WidgetKeys.SwitchOffLeversKey;
    public const string InsFlag = WidgetKeys.SwitchOnLeversKey;
    public const string LeversFlag = "levers";
    public const string TagsFlag = "tags";
    public const string BlocksFlag = "blocks";
}

/// <summary>The names of the parts of the parameter panel that its widgets find by path. Not for other subsystems.</summary>
internal static class ParameterPaths
{
    /// <summary>The inspector's title text, below the object that carries the inspector.</summary>
    public const string InspectorTitlePath = "Title";

    /// <summary>Name of the marker that shows the unit has changes not yet saved.</summary>
    public const string EditedMarkerName = "Edited";

    /// <summary>The text inside the edited marker.</summary>
    public const string EditedMarkerTextPath = "Text";
}

/// <summary>The texts of the step parameter panel that the player reads: row captions, options and titles.</summary>
public static class ParameterStrings
{
    /// <summary>Text of the marker that shows the unit has changes not yet saved.</summary>
    public const string EditedMarkerText = "unsaved";

    // Row captions.
    public const string PlaceTagLabel = "Places";
    public const string EnergyLabel = "Energy per object (0: even share)";
    public const string AimLabel = "Aim";
    public const string AimTagLabel = "Aim at";
    public const string OffsLabel = "Switch off";
    public const string InsLabel = "Switch on";
    public const string FrameLabel = "Direction frame";
    public const string FrameTagLabel = "Frame target";
    public const string FleeTagLabel = "Run from";
    public const string ChaseTagLabel = "Follow";
    public const string KeepLabel = "Distance to keep";
    public const string MaxDistanceLabel = "Roaming distance";
    public const string NearbyTagsLabel = "Look for";
    public const string LeversLabel = "Levers that must be on";
    public const string BlocksLabel = "Blocks";

    /// <summary>
    /// The ten options of every number row and lever row. The option at position i reads back as the
    /// number i, so a stored value and the position of its option are the same number.
    /// </summary>
    public static IReadOnlyList<string> NumberOptions { get; } = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    // Title of an action's inspector: prefix, kind text, separator, kind description, suffix.
    public const string ActionTitlePrefix = "Action: ";
    public const string ActionTitleSeparator = " (";
    public const string ActionTitleSuffix = ")";

    // Title of a condition's inspector, in the same five parts.
    public const string ConditionTitlePrefix = "Condition: ";
    public const string ConditionTitleSeparator = " (";
    public const string ConditionTitleSuffix = ")";
}
