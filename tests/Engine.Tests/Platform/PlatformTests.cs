/*
 * Checks the parts of the engine that touch the disk or the environment: the preferences file, the
 * device identifier, resource lookup, the choice of data folder and asynchronous reads from an
 * install folder. Tests that need files make their own TempFolder and dispose it at the end, so
 * they share no state. Persistence is shown by building a second object over the same path and
 * reading through it, since an answer from the first object would not prove that the value reached
 * the disk. The resource tests hold a disk store and a memory store to one set of expectations.
 */
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;

namespace Gridbots.Engine.Tests.Platform;

public class PreferencesTests
{
    [Fact]
    public void ValuesSurviveARestart()
    {
        using var dir = new TempFolder();
        var log = new EngineLog(new MemoryLogSink());
        var prefs = new FilePreferences(dir.File("prefs.json"), log);
        prefs.SetInt("step", 3);
        prefs.SetFloat("volume", 0.25f);
        prefs.SetString("name", "Zoë \"quoted\"");
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");

        // A second store over the same path knows only what the first one put in the file, so
        // these reads test the saved form, including the non-ASCII letter and the quotes inside
        // the name.
        var again = new FilePreferences(dir.File("prefs.json"), log);
        Assert.Equal(3, again.GetInt("step"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("Zoë \"quoted\"", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        // A value read as another type gives the fallback, not an error.
        Assert.Equal(0, again.GetInt("name"));
        // No .tmp file may be left beside the store once its writes are done.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void SettingTheValueAKeyHoldsWritesNothingAndAnotherValueOrTypeIsWritten()
    {
        using var dir = new TempFolder();
        var prefs = new FilePreferences(dir.File("prefs.json"), new EngineLog());
        prefs.SetFloat("volume", 0.5f);
        // Deleting the file makes a write visible, because it comes back only if the store saves
        // again. The next call sets the same 0.5, so the file must stay absent.
        System.IO.File.Delete(dir.File("prefs.json"));
        prefs.SetFloat("volume", 0.5f);
        Assert.False(System.IO.File.Exists(dir.File("prefs.json")));
        // The key turns from float to int here, which counts as a change and brings the file back.
        // The fallback of -1 tells a stored 0 from a missing key.
        prefs.SetInt("volume", 0);
        Assert.Equal(0, new FilePreferences(dir.File("prefs.json"), new EngineLog()).GetInt("volume", -1));
        prefs.SetFloat("volume", 0.75f);
        Assert.Equal(0.75f, new FilePreferences(dir.File("prefs.json"), new EngineLog()).GetFloat("volume"));
    }

    /// <summary>
    /// Each row is content the store must refuse as a whole, with a piece of the problem text it
    /// must report. The rows cover broken syntax, a root that is no object, a value that does not
    /// fit its type tag, repeated names, a lone surrogate, and numbers outside the float range:
    /// 1e39 and -3.5e38 both pass the limit of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "")]
    [InlineData("[1,2,3]", "not a JSON object")]
    [InlineData("{\"a\":{\"t\":\"int\",\"v\":\"x\"}}", "'a'")]
    [InlineData("", "")]
    [InlineData("{\"a\":{\"t\":\"int\",\"v\":1},\"a\":{\"t\":\"int\",\"v\":2}}", "'a' twice")]
    [InlineData("{\"b\":{\"t\":\"int\",\"v\":1,\"v\":2}}", "twice")]
    [InlineData("{\"a\":{\"t\":\"float\",\"v\":1e39}}", "'a'")]
    [InlineData("{\"a\":{\"t\":\"float\",\"v\":-3.5e38}}", "'a'")]
    [InlineData("{\"a\":{\"t\":\"text\",\"v\":\"\\ud800\"}}", "")]
    public void ADamagedFileIsMovedAsideBeforeAnythingIsWrittenAndTheStoreStartsEmpty(string content, string cause)
    {
        using var dir = new TempFolder();
        System.IO.File.WriteAllText(dir.File("prefs.json"), content);
        var sink = new MemoryLogSink();

        var prefs = new FilePreferences(dir.File("prefs.json"), new EngineLog(sink));

        Assert.False(prefs.HasKey("a"));
        Assert.NotNull(prefs.Damage);
        Assert.Equal(dir.File("prefs.damaged.json"), prefs.Damage.MovedTo);
        Assert.Contains(cause, prefs.Damage.Problem);
        // The bad content moves unchanged, and the usual name is free again before any setting is
        // saved.
        Assert.Equal(content, System.IO.File.ReadAllText(dir.File("prefs.damaged.json")));
        Assert.False(System.IO.File.Exists(dir.File("prefs.json")));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("prefs.damaged.json"));

        // The first save after the damage makes a fresh file under the usual name and must leave
        // the copy that was set aside alone.
        prefs.SetInt("a", 1);
        Assert.Equal(1, new FilePreferences(dir.File("prefs.json"), new EngineLog()).GetInt("a"));
        Assert.Equal(content, System.IO.File.ReadAllText(dir.File("prefs.damaged.json")));
    }

    [Fact]
    public void AFileDamagedAgainIsMovedBesideTheCopyMovedBefore()
    {
        using var dir = new TempFolder();
        System.IO.File.WriteAllText(dir.File("prefs.json"), "first");
        Assert.NotNull(new FilePreferences(dir.File("prefs.json"), new EngineLog()).Damage);
        // The name prefs.damaged.json is now taken, so the store has to choose another one, or the
        // first copy would be lost.
        System.IO.File.WriteAllText(dir.File("prefs.json"), "second");

        var prefs = new FilePreferences(dir.File("prefs.json"), new EngineLog());

        Assert.Equal(dir.File("prefs.damaged-2.json"), prefs.Damage!.MovedTo);
        Assert.Equal("first", System.IO.File.ReadAllText(dir.File("prefs.damaged.json")));
        Assert.Equal("second", System.IO.File.ReadAllText(dir.File("prefs.damaged-2.json")));
        // A file that does not exist is an ordinary first start and must not be reported as
        // damage.
        Assert.Null(new FilePreferences(dir.File("absent.json"), new EngineLog()).Damage);
    }

    /// <summary>
    /// JSON numbers have no form for infinity or NaN, so the store must refuse them before it
    /// changes anything: the live object and a reopened one both still give 0.5. The memory store
    /// has to refuse the same values, so that code behaves alike over either store.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void AFloatNoFileCanHoldIsRefusedAndTheStoredValueStays(float value)
    {
        using var dir = new TempFolder();
        var prefs = new FilePreferences(dir.File("prefs.json"), new EngineLog());
        prefs.SetFloat("volume", 0.5f);

        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("volume", value));

        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        Assert.Equal(0.5f, new FilePreferences(dir.File("prefs.json"), new EngineLog()).GetFloat("volume"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MemoryPreferences().SetFloat("volume", value));
    }

    [Fact]
    public void DeviceIdentifierIsMadeOnceAndKept()
    {
        using var dir = new TempFolder();
        var log = new EngineLog();
        string first = new FileDeviceIdentity(dir.Path, log).DeviceId;
        Assert.Equal(32, first.Length);
        Assert.Equal(first, new FileDeviceIdentity(dir.Path, log).DeviceId);
    }
}

public class ResourceStoreTests
{
    /// <summary>
    /// Builds the same four entries twice, as files under the folder and in memory, so a test can
    /// loop over both stores with one expectation. The caller owns the folder and must keep it
    /// until it is done with the stores, because the file store is rooted there.
    /// </summary>
    private static IResourceStore[] Stores(TempFolder dir)
    {
        Directory.CreateDirectory(dir.File("Behaviors"));
        System.IO.File.WriteAllText(dir.File("Behaviors/Move.json"), "{\"a\":1}");
        System.IO.File.WriteAllText(dir.File("Behaviors/Cast.json"), "{}");
        System.IO.File.WriteAllText(dir.File("Behaviors/b.txt"), "text");
        System.IO.File.WriteAllText(dir.File("top.txt"), "top");
        var memory = new MemoryResourceStore()
            .Add("Behaviors/Move.json", "{\"a\":1}").Add("Behaviors/Cast.json", "{}")
            .Add("Behaviors/b.txt", "text").Add("top.txt", "top");
        return new IResourceStore[] { new FileResourceStore(dir.Path), memory };
    }

    /// <summary>
    /// The extension may be left out and a leading slash is ignored: Behaviors/Move finds Move.json
    /// and /top finds top.txt. Missing entries and paths that climb out of the root give null, not
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("Behaviors/Move", "{\"a\":1}")]
    [InlineData("Behaviors/Move.json", "{\"a\":1}")]
    [InlineData("/top", "top")]
    [InlineData("Behaviors/Missing", null)]
    [InlineData("Missing/Move", null)]
    [InlineData("../outside", null)]
    [InlineData("Behaviors/../../etc/passwd", null)]
    public void LookupByPath(string path, string? expected)
    {
        using var dir = new TempFolder();
        foreach (var store in Stores(dir)) Assert.Equal(expected, store.LoadText(path));
    }

    /// <summary>
    /// Names sort by character code, so the capitals of Cast.json and Move.json come before the
    /// small b of b.txt. Listing the root leaves out the files inside Behaviors, and an unknown
    /// folder gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("Behaviors", new[] { "Behaviors/Cast.json", "Behaviors/Move.json", "Behaviors/b.txt" })]
    [InlineData("", new[] { "top.txt" })]
    [InlineData("Nothing", new string[0])]
    public void ListingIsSortedAndShallow(string folder, string[] expected)
    {
        using var dir = new TempFolder();
        foreach (var store in Stores(dir)) Assert.Equal(expected, store.List(folder));
    }
}

public class DataFolderTests
{
    /// <summary>
    /// The rows take away one source at a time: --data wins over GRIDBOTS_DATA, and with neither
    /// set the result is gridbots under XDG_DATA_HOME.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data", "/tmp/d1" }, "/tmp/env", "/tmp/d1")]
    [InlineData(new string[0], "/tmp/env", "/tmp/env")]
    [InlineData(new string[0], null, "/xdg/gridbots")]
    public void OptionThenEnvironmentThenUserFolder(string[] args, string? env, string expected)
    {
        // Variables reach Resolve through a lookup function, so the test leaves the real
        // environment of the process alone; an absent one reads as null.
        var vars = new Dictionary<string, string?> { ["GRIDBOTS_DATA"] = env, ["XDG_DATA_HOME"] = "/xdg", ["HOME"] = "/home/p" };
        Assert.Equal(expected, DataFolder.Resolve(args, k => vars.GetValueOrDefault(k)));
    }

    [Fact]
    public void FallsBackToHomeWithoutXdg()
    {
        var vars = new Dictionary<string, string?> { ["HOME"] = "/home/p" };
        Assert.Equal("/home/p/.local/share/gridbots", DataFolder.Resolve(Array.Empty<string>(), k => vars.GetValueOrDefault(k)));
    }

    [Fact]
    public async Task InstallReadCompletesWithAnErrorForAMissingFile()
    {
        using var dir = new TempFolder();
        System.IO.File.WriteAllText(dir.File("a.json"), "[]");
        var install = new InstallFolder(dir.Path);
        Assert.Equal(FileReadResult.Success("[]"), await install.ReadAsync(dir.File("a.json")));
        // A failed read is reported in the result and awaiting it must not throw, so a caller has
        // to look at Ok first.
        var missing = await install.ReadAsync(dir.File("nope.json"));
        Assert.False(missing.Ok);
        Assert.NotNull(missing.Error);
    }
}
