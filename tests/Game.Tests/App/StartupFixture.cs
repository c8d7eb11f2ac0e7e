using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Game.App;
using Gridbots.Game.Screens;

namespace Gridbots.Game.Tests.App;

/// <summary>
/// A small install folder and a data folder on disk, and a way to start the game's start-up over them as often
/// as a test needs: each start is a fresh headless scene over the same two folders.
/// </summary>
public sealed class StartupFixture : IDisposable
{
    public const string Library = "library.json";
    public const string SignIn = "device-login.json";

    /// <summary>The starting set of the fixture: data-folder name to the install folder's copy.</summary>
    public static readonly IReadOnlyDictionary<string, string> StartingSet = new Dictionary<string, string>
    {
        [Library] = """{"items":[{"name":"Alpha","kind":0,"value":0,"icon":null},{"name":"Beta","kind":0,"value":0,"icon":null}]}""",
        ["Items/Alpha.layout.json"] = """{"blocks":[{"id":"0","type":2,"row":3,"column":3}]}""",
        ["Items/Alpha.program.json"] = """{"steps":[]}""",
        ["Items/Beta.layout.json"] = """{"blocks":[{"id":"0","type":1,"row":3,"column":3}]}""",
        ["Items/Beta.program.json"] = """{"steps":[{"conditions":[],"actions":[]}]}""",
        [SignIn] = """{"account":"","device":""}""",
    };

    private readonly TempFolder _root = new();

    public StartupFixture()
    {
        Directory.CreateDirectory(InstallRoot);
        Directory.CreateDirectory(DataRoot);
        foreach (var (name, text) in StartingSet) SetInstalled(name, text);
    }

    public string InstallRoot => Path.Combine(_root.Path, "install");

    public string DataRoot => Path.Combine(_root.Path, "data");

    /// <summary>The install folder's path of a data-folder name of the starting set.</summary>
    public string InstalledPath(string name) => Path.Combine(InstallRoot, "Starting", name);

    public void SetInstalled(string name, string? text)
    {
        string path = InstalledPath(name);
        if (text == null)
        {
            File.Delete(path);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public string DataPath(string name) => Path.Combine(DataRoot, name);

    public void SetData(string name, string? text)
    {
        string path = DataPath(name);
        if (text == null)
        {
            File.Delete(path);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public string? Data(string name) => File.Exists(DataPath(name)) ? File.ReadAllText(DataPath(name)) : null;

    /// <summary>Every file of the data folder with its text, by name relative to the folder.</summary>
    public Dictionary<string, string> DataFiles() =>
        Directory.GetFiles(DataRoot, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(DataRoot, f).Replace('\\', '/'), File.ReadAllText);

    /// <summary>A new start: a scene with nine loading panels, a guide root with its guide, and the installer.</summary>
    public Start Begin(bool withGuide = true)
    {
        var host = new HeadlessHost(new HeadlessOptions { DataFolder = DataRoot, InstallFolder = InstallRoot });
        var scene = host.Scene;
        var panels = Enumerable.Range(0, ContentInstaller.PanelCount).Select(i => scene.CreateObject("Panel" + i)).ToArray();
        var guideRoot = scene.CreateObject("GuideRoot");
        TutorialGuide? guide = withGuide ? guideRoot.CreateChild(ScreensPaths.GuidePath).AddTrait<TutorialGuide>() : null;
        var installer = scene.CreateObject("Installer").AddTrait(new ContentInstaller { GuideRoot = guideRoot });
        panels.CopyTo(installer.LoadingPanels, 0);
        return new Start(host, installer, panels, guide);
    }

    public void Dispose()
    {
        _root.Dispose();
    }

    public sealed record Start(HeadlessHost Host, ContentInstaller Installer, SceneObject[] Panels, TutorialGuide? Guide) : IDisposable
    {
        /// <summary>Runs frames until the installer is done (or gives up), checking the loading panels on the way.</summary>
        public int RunToEnd()
        {
            int frames = 0;
            Host.Until(() =>
            {
                if (Installer.Finished || Installer.Failure != null) return true;
                Assert.All(Panels, p => Assert.True(p.ActiveSelf, "a loading panel was hidden before the data was ready"));
                Assert.InRange(Installer.RunningRoutines, 0, 1);
                frames++;
                return false;
            }, "the installer's end");
            return frames;
        }

        public void Dispose() => Host.Dispose();
    }
}
