using System.Text.RegularExpressions;

namespace Gridbots.Game.Tests;

/// <summary>
/// The folders of the game's source depend on one another one way only: no folder reaches, through others, back to
/// itself, and the widget framework knows no editor. Dependencies are read from the sources: a <c>using</c> of
/// another folder's namespace, or a name qualified with it.
/// </summary>
public sealed class FolderDependencyTests
{
    private static readonly string[] _folders =
    [
        "Model", "App", "Storage", "Widgets", "Editor/Grid", "Editor/Process", "Editor/Parameters", "Play/Units",
        "Play/Field", "Net/Game", "Net/Service", "Library", "Screens", "Account", "Scenes",
    ];

    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gridbots.slnx"))) return Path.Combine(dir.FullName, "src", "Game");
        throw new DirectoryNotFoundException("the repository root (Gridbots.slnx) is not above the test binaries");
    }

    private static string Namespace(string folder) => "Gridbots.Game." + folder.Replace('/', '.');

    /// <summary>For each folder, the other folders its sources name.</summary>
    private static Dictionary<string, HashSet<string>> Dependencies()
    {
        string root = SourceRoot();
        var deps = _folders.ToDictionary(f => f, _ => new HashSet<string>());
        // Longest namespaces first, so "Editor.Grid" is not also read as a mention of a folder "Editor".
        var byLength = _folders.OrderByDescending(f => f.Length).ToArray();
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            string? own = byLength.FirstOrDefault(f => rel.StartsWith(f + "/", StringComparison.Ordinal));
            if (own == null) continue;
            string text = File.ReadAllText(file);
            foreach (Match m in Regex.Matches(text, @"\bGridbots\.Game\.([A-Z]\w*(?:\.[A-Z]\w*)*)"))
            {
                string mentioned = m.Groups[1].Value.Replace('.', '/');
                string? target = byLength.FirstOrDefault(f => mentioned == f || mentioned.StartsWith(f + "/", StringComparison.Ordinal));
                if (target != null && target != own) deps[own].Add(target);
            }
        }
        return deps;
    }

    [Fact]
    public void NoFolderDependsOnItselfThroughOthers()
    {
        var deps = Dependencies();
        var cycles = new List<string>();
        foreach (string start in _folders)
        {
            var seen = new HashSet<string>();
            var stack = new Stack<List<string>>();
            stack.Push([start]);
            while (stack.Count > 0)
            {
                var path = stack.Pop();
                foreach (string next in deps[path[^1]])
                {
                    if (next == start) cycles.Add(string.Join(" -> ", path.Append(next)));
                    else if (seen.Add(next)) stack.Push([.. path, next]);
                }
            }
        }
        Assert.True(cycles.Count == 0, "folder cycles:\n" + string.Join("\n", cycles.Distinct()));
    }

    [Fact]
    public void TheWidgetFrameworkKnowsNoEditorAndTheGridKnowsNeitherTheServerNorThePlayField()
    {
        var deps = Dependencies();
        Assert.DoesNotContain(deps["Widgets"], d => d.StartsWith("Editor/", StringComparison.Ordinal));
        Assert.DoesNotContain("Net/Game", deps["Editor/Grid"]);
        Assert.DoesNotContain("Play/Units", deps["Editor/Grid"]);
        Assert.DoesNotContain("Editor/Process", deps["Editor/Grid"]);
    }

    [Fact]
    public void TheWireConstantsSharedWithTheServerDependOnNoOtherGameAssembly()
    {
        // The server references the protocol library; anything it pulled in would make the server build the game.
        var protocol = typeof(Gridbots.Game.Net.Game.GameServerRoutes).Assembly;
        Assert.Same(protocol, typeof(Gridbots.Game.Net.Service.ServiceProtocolTexts).Assembly);
        Assert.Equal("Gridbots.Protocol", protocol.GetName().Name);
        var own = protocol.GetReferencedAssemblies().Select(a => a.Name).Where(n => n!.StartsWith("Gridbots.", StringComparison.Ordinal));
        Assert.Empty(own);
    }

    [Fact]
    public void TheDriverStandsOnTheEngineAndTheGameAndNeitherOfThemOnIt()
    {
        // The driver is for tests and scripted scenes: it names no test framework, and the game never names it.
        var driver = typeof(Gridbots.Driver.GameScreens).Assembly;
        var named = driver.GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => !n.StartsWith("System", StringComparison.Ordinal) && !n.StartsWith("Microsoft.", StringComparison.Ordinal) && n != "netstandard");
        Assert.Subset(new HashSet<string> { "Gridbots.Engine", "Gridbots.Game" }, named.ToHashSet());
        foreach (var below in new[] { typeof(Gridbots.Engine.Scene).Assembly, typeof(Gridbots.Game.Scenes.GameScenes).Assembly })
            Assert.DoesNotContain(below.GetReferencedAssemblies(), a => a.Name == driver.GetName().Name);
    }
}
