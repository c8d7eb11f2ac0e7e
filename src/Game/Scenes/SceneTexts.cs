namespace Gridbots.Game.Scenes;

/// <summary>Names and texts of the scene the game starts with.</summary>
public static class SceneTexts
{
    public const string HomeCanvas = "HomeScreen";
    public const string LoadingCanvas = "LoadingScreen";
    public const string GuideCanvas = "GuideRoot";
    public const string StartupObject = "Startup";

    public const string Subtitle = "Workshop";
    public const string LibraryHeading = "Library";
    public const string WorkbenchHeading = "Workbench";
    public const string WorkbenchHint = "Pick a unit from the library to edit its blocks and its program.";
    public const string NoItems = "The library holds no units yet.";
    public const string LibraryUnreadable = "The library cannot be read.";
}
