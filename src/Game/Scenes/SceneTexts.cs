namespace Gridbots.Game.Scenes;

/// <summary>The names of the objects of the game's scene that code and tests find them by.</summary>
public static class ScenePaths
{
    public const string HomeCanvas = "HomeScreen";

    /// <summary>The header's play button, which opens the match screen.</summary>
    public const string PlayButtonPath = HomeCanvas + "/Header/PlayButton";

    /// <summary>The object whose transport runs the library's and the account dialog's requests.</summary>
    public const string LibraryTransportObject = "LibraryTransport";
    public const string LoadingCanvas = "LoadingScreen";
    public const string GuideCanvas = "GuideRoot";
    public const string StartupObject = "Startup";

    /// <summary>The canvas of the grid editor's option menu, above the first screen.</summary>
    public const string GridMenuCanvas = "GridMenu";

    // Screens, dialogs and the guide.
    public const string WorkspaceLibraryObject = "WorkspaceLibrary";
    public const string GuideToggleName = "GuideToggle";
    public const string SoundButtonName = "SoundButton";
    public const string AccountButtonName = "AccountButton";
    public const string GuideTemplatesName = "GuideTemplates";
    public const string BubbleName = "HintBubble";
    public const string BubbleTitlePath = "Title";
    public const string EarlyCardName = "EarlyCard";
    public const string LateCardName = "LateCard";
    public const string SaveOpenButtonName = "SaveButton";
    public const string SaveCanvas = "SaveDialogCanvas";
    public const string SaveDialogName = "SaveDialog";
    public const string SettingsCanvas = "SettingsCanvas";
    public const string SettingsPanelName = "Settings";
    public const string SettingsCloseName = "Close";
}

/// <summary>The texts of the first screen that the player reads.</summary>
public static class SceneStrings
{
    public const string Subtitle = "Workshop";
    public const string LibraryHeading = "Library";
    public const string WorkbenchHeading = "Workbench";

    // Grid editor of the first screen.
    /// <summary>Over the empty board of such a unit. {0}: what is wrong with its layout file.</summary>
    public const string LayoutUnreadableReason =
        "The layout cannot be read: {0}\nIt opens empty: place a block on the + cell to lay it out afresh. Saving replaces the file.";
    public const string GridEditorHint =
        "Click a + cell to place a block, or a block to change its type or remove it. A block whose removal would split the unit stays.";

}
