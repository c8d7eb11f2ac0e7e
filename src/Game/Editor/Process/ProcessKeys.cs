namespace Gridbots.Game.Editor.Process;

/// <summary>The keys of the program document and of the messages of the process editor's widgets.</summary>
public static class ProcessKeys
{
    // ----- program document -----

    /// <summary>The root member of a program document: the array of steps.</summary>
    public const string ProgramKey = "steps";

    /// <summary>A step's array of condition entries.</summary>
    public const string ConditionsKey = "conditions";

    /// <summary>A step's array of action entries.</summary>
    public const string ActionsKey = "actions";

    /// <summary>An entry's kind, an integer; the same in condition and action entries.</summary>
    public const string KindKey = "kind";

    /// <summary>An entry's parameter record, an object; the same in condition and action entries.</summary>
    public const string RecordKey = "parameters";

    // ----- slot editor -----

    /// <summary>The description's array of offered kinds.</summary>
    public const string OptionsKey = "options";

    /// <summary>An offered kind's number.</summary>
    public const string OptionKindKey = "kind";

    /// <summary>An offered kind's display text.</summary>
    public const string OptionTextKey = "text";

    /// <summary>The description's step position in the process list.</summary>
    public const string PositionKey = "position";

    /// <summary>The command of every option row of the slot editors.</summary>
    public const string AddKindCommand = "addKind";

    /// <summary>The parameter text every new record is read from: the parsers' defaults.</summary>
    public const string InitialParameterText = "{}";

    // ----- inspector rows -----

    /// <summary>A row object's kind member.</summary>
    public const string RowKindKey = "cell";

    /// <summary>A row object's body member.</summary>
    public const string RowBodyKey = "body";

    /// <summary>The row kind of a single-choice row.</summary>
    public const string ChoiceKindValue = "choice";

    /// <summary>The row kind of a multiple-choice row.</summary>
    public const string MultiChoiceKindValue = "multi";
}

/// <summary>
/// The names of the parts of the process editor's templates, by which the builder makes them and the cells find
/// them again, and the resource paths of their pictures. Not for other subsystems.
/// </summary>
internal static class ProcessPaths
{
    // Names of the parts of the row templates.
    public const string CellContentName = "Content";
    public const string CellTitleName = "Title";
    public const string ConditionRowName = "Conditions";
    public const string ActionRowName = "Actions";
    public const string AddButtonName = "Add";
    public const string RelayAnchorName = "End";

    // Child paths of the step cell template, from the cell's root.
    public const string CellContentPath = CellContentName;
    public const string CellDragHandlePath = CellContentName;
    public const string CellTitlePath = CellContentName + "/" + CellTitleName;
    public const string CellConditionRelayPath = CellContentName + "/" + ConditionRowName;
    public const string CellActionRelayPath = CellContentName + "/" + ActionRowName;
    public const string CellConditionSlotEditorPath = CellConditionRelayPath + "/" + AddButtonName;
    public const string CellActionSlotEditorPath = CellActionRelayPath + "/" + AddButtonName;

    /// <summary>The add button of the add cell, from the cell's root.</summary>
    public const string AddButtonPath = CellContentName + "/" + AddButtonName;

    /// <summary>The icon of a condition chip, from the chip.</summary>
    public const string ConditionChipIconPath = "Icon";

    /// <summary>The icon of an action chip, from the chip.</summary>
    public const string ActionChipIconPath = "Icon";

    /// <summary>Resource prefix of condition chip icons; the kind's image name follows.</summary>
    public const string ConditionChipIconPrefix = "Icons/";

    /// <summary>Resource prefix of action chip icons; the kind's image name follows.</summary>
    public const string ActionChipIconPrefix = "Icons/";

    /// <summary>Resource prefix of the slot editors' option row icons; the kind's image name follows.</summary>
    public const string OptionIconPrefix = "Icons/";

    /// <summary>The picture of the row that removes the record.</summary>
    public const string RemoveRowImagePath = "Icons/Remove";

    // Child paths of the inspector's row templates, from the row's root.
    public const string RowContentPath = "Content";
    public const string RowLabelAreaPath = "Label";

    /// <summary>The caption text, from the label area.</summary>
    public const string RowLabelTextPath = "Text";

    // From the row's content.
    public const string RowOptionRelayPath = "Options";
    public const string RowStripRelayPath = "Strip";
    public const string RowButtonPath = "Button";
    public const string RowImagePath = "Image";

    // Child paths of the option cells, from the option cell.
    public const string MultiOptionTextPath = "Text";
    public const string MultiOptionIconPath = "Icon";
    public const string MultiOptionSecondPicturePath = "Frame";
    public const string ChoiceOptionTextPath = "Text";
    public const string ChoiceOptionIconPath = "Icon";
    public const string ChoiceOptionSecondPicturePath = "Frame";
    public const string StripOptionTextPath = "Text";
    public const string StripOptionIconPath = "Icon";

    // Resource prefixes of option images; the row's image name follows.
    public const string MultiOptionImagePrefix = "Icons/";
    public const string ChoiceOptionImagePrefix = "Icons/";
    public const string StripOptionImagePrefix = "Icons/";

    // Objects of the screen.
    public const string ProcessPanelName = "ProcessPanel";
    public const string ProcessListName = "ProcessList";
    public const string ProcessTitleName = "Title";
    public const string ProcessErrorName = "Error";
    public const string InspectorPanelName = "InspectorPanel";
    public const string InspectorListName = "InspectorList";
    public const string InspectorViewportName = "Viewport";
    public const string CloseButtonName = "Close";
    public const string ChoiceRowName = "ChoiceRow";
    public const string MultiRowName = "MultiRow";
    public const string ToggleRowName = "ToggleRow";
    public const string ImageRowName = "ImageRow";
    public const string ChoiceOptionName = "ChoiceOption";
    public const string MultiOptionName = "MultiOption";
    public const string StripOptionName = "StripOption";
    public const string TemplatesName = "Templates";
    public const string StepCellName = "StepCell";
    public const string AddCellName = "AddCell";
    public const string ConditionChipName = "ConditionChip";
    public const string ActionChipName = "ActionChip";
}

/// <summary>The texts of the process editor and the inspector that the player reads.</summary>
public static class ProcessStrings
{
    /// <summary>Follows a step's number in its cell's title.</summary>
    public const string TitleSuffix = ".";

    /// <summary>Starts the error of an entry the list has no cell for; the entry's class name follows.</summary>
    public const string UnknownItemError = "The process list has no cell for an entry of class ";

    /// <summary>Starts the error shown when a program could not be loaded; the reason follows.</summary>
    public const string LoadFailedText = "The program could not be loaded: ";

    /// <summary>Starts the error of a row the inspector has no cell for; the row's class name follows.</summary>
    public const string UnknownRowError = "The inspector has no cell for a row of class ";

    /// <summary>Heading of the process panel.</summary>
    public const string ProcessTitle = "Process";

    /// <summary>The process panel's hint line: how steps are moved and deleted.</summary>
    public const string StepsHint = "Hold a step, then drag it to move it, or drag it out of the list to delete it.";

    /// <summary>Label of the add-kind buttons of a step row.</summary>
    public const string AddLabel = "+";

    /// <summary>Label of the add-step button.</summary>
    public const string AddStepLabel = "+ Step";

    /// <summary>Label of the inspector's close button.</summary>
    public const string CloseLabel = "\u00D7";

    /// <summary>Tooltips of the add-kind buttons of a step row and of the inspector's close button.</summary>
    public const string AddConditionTooltip = "Add a condition";
    public const string AddActionTooltip = "Add an action";
    public const string CloseTooltip = "Close";
}
