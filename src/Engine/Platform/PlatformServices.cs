using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Platform;

/// <summary>The platform facilities a scene uses; each host fills them with its own implementations.</summary>
public sealed class PlatformServices
{
    public required string DataFolder { get; init; }
    public required InstallFolder Install { get; init; }
    public required IResourceStore Resources { get; init; }
    public required IPreferences Preferences { get; init; }
    public required IDeviceIdentity Device { get; init; }
    public required EngineLog Log { get; init; }
    public ITextMeasurer Text { get; set; } = new FixedTextMeasurer();
    public ScreenSettings Screen { get; } = new();
    public AppLifetime App { get; } = new();

    /// <summary>The desktop's services: real files under the data folder, resources from the install folder.</summary>
    public static PlatformServices ForDesktop(string dataFolder, InstallFolder install, EngineLog log)
    {
        Directory.CreateDirectory(dataFolder);
        return new PlatformServices
        {
            DataFolder = dataFolder,
            Install = install,
            Resources = new FileResourceStore(install.ResourcesRoot),
            Preferences = new FilePreferences(Path.Combine(dataFolder, "preferences.json"), log),
            Device = new FileDeviceIdentity(dataFolder, log),
            Log = log,
        };
    }
}
