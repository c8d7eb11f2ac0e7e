namespace Gridbots.Game.Screens;

/// <summary>The preference and message keys of screens, dialogs and the guide.</summary>
public static class ScreensKeys
{
    /// <summary>Preference key of the guide's switch: 1 while the player has switched the guide off.</summary>
    public const string GuideOffKey = "guide.off";

    /// <summary>Preference key of the sound volume, a float from 0 to 1.</summary>
    public const string VolumeKey = "sound.volume";

    /// <summary>The member of the sound panel's message that asks to open (true) or close (false) it.</summary>
    public const string PanelOpenKey = "open";
}

/// <summary>The child paths and resource paths of screens, dialogs and the guide.</summary>
public static class ScreensPaths
{
    /// <summary>The child path, below a reporter's guide root, of the object that carries the guide.</summary>
    public const string GuidePath = "Guide";

    /// <summary>The child path of the on/off icon below the guide's toggle button.</summary>
    public const string GuideToggleIconPath = "Icon";

    /// <summary>The child path of the label below the guide's toggle button.</summary>
    public const string GuideToggleLabelPath = "Label";

    /// <summary>The icon shown while the guide is switched off.</summary>
    public const string GuideOffIcon = "Icons/Ui/GuideOff";

    /// <summary>The icon shown while the guide is switched on.</summary>
    public const string GuideOnIcon = "Icons/Ui/GuideOn";

    /// <summary>The text widget inside a hint bubble that the hints write into.</summary>
    public const string BubbleTextPath = "Text";

    /// <summary>The button inside a hint bubble that hides it.</summary>
    public const string BubbleCloseButtonPath = "Close";

    /// <summary>The child path of the volume slider below the sound panel.</summary>
    public const string VolumeSliderPath = "Volume/Slider";

    /// <summary>The child path of the mute button below the sound panel.</summary>
    public const string MuteButtonPath = "Mute";

    /// <summary>The child path of the sound icon below the sound widget.</summary>
    public const string SoundIconPath = "Icon";

    /// <summary>The icon of sound that plays.</summary>
    public const string SoundOnIcon = "Icons/Ui/SoundOn";

    /// <summary>The icon of sound that is paused.</summary>
    public const string SoundMutedIcon = "Icons/Ui/SoundMuted";
}
