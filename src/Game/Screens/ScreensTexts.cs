namespace Gridbots.Game.Screens;

/// <summary>The fixed texts of screens, dialogs and the guide.</summary>
public static class ScreensTexts
{
    /// <summary>The child path, below a reporter's guide root, of the object that carries the guide.</summary>
    public const string GuidePath = "Guide";

    /// <summary>Preference key of the guide's switch: 1 while the player has switched the guide off.</summary>
    public const string GuideOffKey = "guide.off";
}
