namespace Gridbots.Engine.Platform;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>
/// Orientation and sleep settings as the game asked for them. A desktop window is always landscape and never
/// sleeps; the values are recorded so the game's requests can be checked.
/// </summary>
public sealed class ScreenSettings
{
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public bool AutoRotateToPortrait { get; set; } = true;
    public bool AutoRotateToPortraitUpsideDown { get; set; } = true;
    public bool AutoRotateToLandscapeLeft { get; set; } = true;
    public bool AutoRotateToLandscapeRight { get; set; } = true;

    /// <summary>The screen never dims or locks while the game runs.</summary>
    public bool NeverSleep { get; set; }
}

/// <summary>Quitting the game.</summary>
public sealed class AppLifetime
{
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when quitting is asked.</summary>
    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }
}
