namespace Gridbots.Game.Screens;

/// <summary>The texts of screens, dialogs and the guide that the player reads.</summary>
public static class ScreensStrings
{
    public const string BubbleTitle = "Guide";

    /// <summary>The label of the guide's on/off button in the header; the hints name it so.</summary>
    public const string GuideButtonLabel = "Guide";
    public const string BubbleClose = "OK";

    public const string SaveTitle = "Save the unit";
    public const string SaveButton = "Save";
    public const string SaveCancel = "Cancel";
    public const string SaveOpenButton = "Save";

    /// <summary>{0}: the unit's name; {1}: the parts that changed.</summary>
    public const string SaveSummary = "{0}: {1}.";
    public const string SaveNothingChanged = "nothing changed since it was loaded";
    public const string SaveChangedLayout = "the layout";
    public const string SaveChangedProgram = "the process";
    public const string SaveChangedLibrary = "the library";
    public const string SaveChangedJoiner = ", ";
    public const string SaveChangedPrefix = "changed: ";
    public const string SaveNoItem = "No unit is open.";
    public const string SaveReadOnly = "This unit is not yours to change; it is not saved.";

    /// <summary>{0}: the unit's name.</summary>
    public const string Saved = "Saved {0}";

    /// <summary>{0}: what went wrong.</summary>
    public const string SaveFailed = "Not saved: {0}";

    /// <summary>A part of the unit past the size every unit keeps to. {0}: which part; {1}: its size; {2}: the cap (both in KiB).</summary>
    public const string SaveTooLarge = "{0} is {1} KiB, more than the {2} KiB a unit may hold: make it smaller to save it.";
    public const string SaveTooLargeLayout = "The layout";
    public const string SaveTooLargeProgram = "The process";

    public const string SettingsTitle = "Settings";
    public const string VolumeLabel = "Volume";
    public const string MuteLabel = "Pause sound";
    public const string SettingsClose = "Close";

    /// <summary>Tooltips of the header's icon buttons and of the mute button.</summary>
    public const string GuideToggleTooltip = "Guide on or off";
    public const string SoundButtonTooltip = "Sound settings";
    public const string MuteTooltip = "Sound on or off";

    public const string EarlyPanelTitle = "Matches";
    public const string EarlyPanelText =
        "Your team fights on the play field. Each unit runs its own program: the steps you give it in the workbench.";
    public const string LatePanelTitle = "Saving";
    public const string LatePanelText =
        "Your edits live in the workbench until you save them. Save writes the unit's layout and process to your library.";
    public const string StepPanelClose = "Got it";
}
