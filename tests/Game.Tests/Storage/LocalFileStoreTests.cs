/*
 * Checks the store through which the game reads and writes its files, on a real temporary folder:
 * exact bytes and encodings, whole writes that replace a file in one go, names that would lead out
 * of the data folder, and failures that leave the disk as it was. xUnit makes a new instance for
 * each test case, so each starts with an empty data folder from the constructor and loses it in
 * Dispose. Most tests act through _store but prepare and check with File and Directory on OnDisk
 * paths, so the store does not vouch for itself. Failures must surface as FileStoreException,
 * whose IsRefusedName tells a forbidden name from an ordinary disk error.
 */
using System.Text;
using Gridbots.Engine.Hosting;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.Storage;

public sealed class LocalFileStoreTests : IDisposable
{
    // The store's folder sits inside the temporary one, so that a test can check what lies beside it.
    private readonly TempFolder _root = new();
    private readonly string _data;
    private readonly LocalFileStore _store;

    public LocalFileStoreTests()
    {
        _data = _root.File("data");
        Directory.CreateDirectory(_data);
        _store = new LocalFileStore(_data);
    }

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Joins without the store's name checks, so tests can set up and inspect the disk
    /// independently of it.
    /// </summary>
    private string OnDisk(string name) => Path.Combine(_data, name);

    [Theory]
    [InlineData(null, "hello", false, "hello")]
    [InlineData("a much longer old content", "new", false, "new")]
    [InlineData("old", "", false, "")]
    [InlineData(null, "one", true, "one")]
    [InlineData("one", "two", true, "onetwo")]
    [InlineData(null, "line\r\nend\n", false, "line\r\nend\n")]
    [InlineData("x", "Grüße ✓ 𝄞", false, "Grüße ✓ 𝄞")]
    public void WritesExactlyTheTextAndReadsItBack(string? existing, string text, bool append, string expected)
    {
        // Null means that the file does not exist yet. The row with long old content would show a
        // leftover tail if the new text were written over the old without cutting the file.
        if (existing != null) File.WriteAllText(OnDisk("doc.txt"), existing);

        _store.WriteText("doc.txt", text, append);

        Assert.True(File.Exists(OnDisk("doc.txt")), "the file must exist, also when its text is empty");
        // Bytes are compared because reading as text would hide a byte order mark. The last row's
        // 10 chars must become exactly 16 bytes; with a mark there would be 19.
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(OnDisk("doc.txt")));
        Assert.Equal(expected, _store.ReadText("doc.txt"));
    }

    [Fact]
    public void AppendingTwiceToAMissingFileJoinsBothTexts()
    {
        _store.WriteText("note.txt", "ab", append: true);
        _store.WriteText("note.txt", "ab", append: true);
        Assert.Equal("abab", _store.ReadText("note.txt"));
        // Two ASCII letters written twice make 4 bytes. A byte order mark put in when the first
        // append creates the file would make it 7.
        Assert.Equal(4, new FileInfo(OnDisk("note.txt")).Length);
    }

    /// <summary>
    /// The rows are an empty file, UTF-8 with and without a mark, then UTF-16 and UTF-32, each
    /// little-endian before big-endian. The UTF-32 mark FF FE 00 00 begins with the UTF-16 mark FF
    /// FE, so the longer one must be recognised first; otherwise that row would read as an h
    /// between two null characters.
    /// </summary>
    public static TheoryData<byte[], string> EncodedFiles => new()
    {
        { [], "" },
        { [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i'], "hi" },
        { Encoding.UTF8.GetBytes("plain é"), "plain é" },
        { [0xFF, 0xFE, (byte)'h', 0, (byte)'i', 0], "hi" },
        { [0xFE, 0xFF, 0, (byte)'h', 0, (byte)'i'], "hi" },
        { [0xFF, 0xFE, 0, 0, (byte)'h', 0, 0, 0], "h" },
        { [0, 0, 0xFE, 0xFF, 0, 0, 0, (byte)'h'], "h" },
    };

    [Theory]
    [MemberData(nameof(EncodedFiles))]
    public void ReadingHonoursTheByteOrderMarkAndDropsIt(byte[] bytes, string expected)
    {
        File.WriteAllBytes(OnDisk("in.txt"), bytes);
        Assert.Equal(expected, _store.ReadText("in.txt"));
    }

    [Fact]
    public async Task AWholeWriteIsNeverSeenHalfDone()
    {
        // A reader that looks while the file is being replaced must see the old or the new text, never a
        // truncated file: the text goes to a temporary file that then takes the target's place.
        string a = new('a', 3_000_000), b = new('b', 3_000_000);
        // The first write comes before the reader starts, so there is a file to find. Three
        // million characters make a write long enough for the reader to have a chance of looking
        // in the middle.
        _store.WriteText("big.txt", a, append: false);
        bool stop = false;
        var seen = new List<int>();
        var reader = Task.Run(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                // A read may collide with the replacement and fail to open the file. That is
                // passed over, because only a successful read of wrong content counts against the
                // store.
                try
                {
                    string s = File.ReadAllText(OnDisk("big.txt"));
                    if (s != a && s != b) lock (seen) seen.Add(s.Length);
                }
                catch (IOException) { }
            }
        });
        // The file starts as a, so even rounds write b and odd ones a: each write really changes
        // the content.
        for (int i = 0; i < 20; i++) _store.WriteText("big.txt", i % 2 == 0 ? b : a, append: false);
        // The volatile write makes the loop in the other thread see the flag. Awaiting the reader
        // before the assertions means that the list no longer changes and that an unexpected
        // exception in it fails the test.
        Volatile.Write(ref stop, true);
        await reader;

        Assert.Empty(seen);
        Assert.Equal(["big.txt"], Directory.GetFiles(_data).Select(Path.GetFileName));
    }

    [Fact]
    public void AFailedWholeWriteLeavesTheOldContent()
    {
        // The temporary file's longer name cannot be made, so the write fails before the target is touched.
        string name = new string('n', 240) + ".txt";
        // The name has 244 characters, within the 255 that common file systems allow, so the test
        // can make this file itself while a name longer by a dozen characters or more cannot be
        // made.
        File.WriteAllText(OnDisk(name), "old");

        var error = Assert.Throws<FileStoreException>(() => _store.WriteText(name, "new", append: false));

        // The error must name the file the caller asked for, not the temporary one that failed.
        Assert.Equal(OnDisk(name), Path.GetFullPath(error.FullPath!));
        Assert.Equal("old", File.ReadAllText(OnDisk(name)));
        Assert.Equal([name], Directory.GetFiles(_data).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("\\server\\share")]
    [InlineData("C:/Windows/x.txt")]
    [InlineData("../outside.txt")]
    [InlineData("Items/../../outside.txt")]
    [InlineData("..\\outside.txt")]
    [InlineData("Items/..")]
    [InlineData("bad\0name")]
    public void NamesThatCouldLeaveTheDataFolderAreRefusedByEveryOperation(string name)
    {
        File.WriteAllText(_root.File("outside.txt"), "keep");

        // The two questions answer false for a refused name, while the operations below throw.
        Assert.False(_store.FileExists(name));
        Assert.False(_store.FolderExists(name));
        AssertRefused(() => _store.ReadText(name), name);
        AssertRefused(() => _store.WriteText(name, "x", append: false), name);
        AssertRefused(() => _store.WriteText(name, "x", append: true), name);
        AssertRefused(() => _store.DeleteFile(name), name);
        AssertRefused(() => _store.MakeFolder(name), name);
        AssertRefused(() => _store.MoveFile(name, "in.txt"), name);
        // Made only now, since the next move needs a source that exists: its refusal can then come
        // only from the target's name.
        File.WriteAllText(OnDisk("in.txt"), "in");
        AssertRefused(() => _store.MoveFile("in.txt", name), name);
        AssertRefused(() => _store.CopyFile(name, "in.txt"), name);
        AssertRefused(() => _store.CopyFile("in.txt", name), name);

        Assert.Equal("keep", File.ReadAllText(_root.File("outside.txt")));
        Assert.Equal(["in.txt"], Directory.GetFileSystemEntries(_data).Select(Path.GetFileName));
    }

    private static void AssertRefused(Action action, string name)
    {
        // Assert.Throws accepts this exact type and no subclass. The error must also carry the
        // name just as the caller gave it, not a resolved path.
        var error = Assert.Throws<FileStoreException>(action);
        Assert.True(error.IsRefusedName, error.Message);
        Assert.Contains("refused", error.Message);
        Assert.Equal(name, error.Name);
    }

    [Theory]
    [InlineData("Scout", true)]
    [InlineData("", true)]
    [InlineData("Mk.2 bot", true)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("C:bot", false)]
    [InlineData("x\0y", false)]
    public void NamePartsMustNotAddFoldersOrRoots(string part, bool accepted)
    {
        // An accepted part comes back unchanged, so a caller can use the result directly while
        // building a name. Dots inside a part are fine, as in Mk.2 bot; a part that is only . or
        // .. is not.
        if (accepted) Assert.Equal(part, LocalFileStore.CheckNamePart(part));
        else Assert.Contains("cannot be used in a file name", Assert.Throws<FileStoreException>(() => LocalFileStore.CheckNamePart(part)).Message);
    }

    [Fact]
    public void FilesAndFoldersAreToldApart()
    {
        Directory.CreateDirectory(OnDisk("folder"));
        File.WriteAllText(OnDisk("file.txt"), "x");

        Assert.False(_store.FileExists("folder"));
        Assert.True(_store.FolderExists("folder"));
        Assert.True(_store.FileExists("file.txt"));
        Assert.False(_store.FolderExists("file.txt"));
        Assert.False(_store.FileExists("never.txt"));
        Assert.Throws<FileStoreException>(() => _store.ReadText("folder"));
        Assert.Throws<FileStoreException>(() => _store.WriteText("folder", "x", append: false));
        Assert.Throws<FileStoreException>(() => _store.DeleteFile("folder"));
        // Neither the refused write nor the refused delete may have replaced or removed the
        // folder.
        Assert.True(Directory.Exists(OnDisk("folder")));
    }

    [Fact]
    public void MakeFolderMakesEveryMissingFolderOnceAndRefusesAFileInTheWay()
    {
        _store.MakeFolder("a/b/c");
        Assert.True(Directory.Exists(OnDisk("a/b/c")));
        File.WriteAllText(OnDisk("a/b/c/keep.txt"), "k");
        // Making folders that already exist is no error and must leave their contents alone.
        _store.MakeFolder("a/b/c");
        Assert.Equal("k", File.ReadAllText(OnDisk("a/b/c/keep.txt")));

        File.WriteAllText(OnDisk("plain"), "p");
        var error = Assert.Throws<FileStoreException>(() => _store.MakeFolder("plain/sub"));
        // The name plain/sub is allowed; it is the file in the way that stops it, so this counts
        // as a disk failure and not as a refused name.
        Assert.False(error.IsRefusedName);
        Assert.Equal("p", File.ReadAllText(OnDisk("plain")));
    }

    [Fact]
    public void WritingIntoAFolderThatWasNeverMadeFailsAndMakesNothing()
    {
        var error = Assert.Throws<FileStoreException>(() => _store.WriteText("Missing/doc.txt", "x", append: false));
        // The message may hold the slash from the given name, so separators are made alike before
        // looking for the missing folder's path.
        Assert.Contains(Path.Combine(_data, "Missing"), error.Message.Replace('/', Path.DirectorySeparatorChar));
        Assert.Throws<FileStoreException>(() => _store.WriteText("Missing/doc.txt", "x", append: true));
        Assert.False(Directory.Exists(OnDisk("Missing")));
    }

    [Fact]
    public void ReadingAMissingFileNamesItsFullPath()
    {
        var error = Assert.Throws<FileStoreException>(() => _store.ReadText("Items/none.json"));
        Assert.Equal(Path.Combine(_data, "Items", "none.json"), Path.GetFullPath(error.FullPath!));
        // The Items folder is missing too, so the cause may be a missing folder or a missing file;
        // both exceptions derive from IOException.
        Assert.IsAssignableFrom<IOException>(error.InnerException);
    }

    [Fact]
    public void DeletingANeverWrittenFileIsNoErrorButAMissingFolderIs()
    {
        // The same rule as .NET's File.Delete: a missing file is passed over in silence, a missing
        // folder on the way is an error.
        _store.DeleteFile("never.txt");
        File.WriteAllText(OnDisk("gone.txt"), "x");
        _store.DeleteFile("gone.txt");
        Assert.False(File.Exists(OnDisk("gone.txt")));
        Assert.Throws<FileStoreException>(() => _store.DeleteFile("NoFolder/x.txt"));
    }

    [Theory]
    [InlineData(false, "a.txt", "b.txt", true, true)]
    [InlineData(false, "a.txt", "b.txt", false, true)]
    [InlineData(false, "a.txt", "Sub/b.txt", false, true)]
    [InlineData(false, "a.txt", "NoFolder/b.txt", true, false)]
    [InlineData(false, "missing.txt", "b.txt", true, false)]
    [InlineData(true, "a.txt", "b.txt", true, true)]
    [InlineData(true, "a.txt", "Sub/b.txt", false, true)]
    [InlineData(true, "a.txt", "NoFolder/b.txt", true, false)]
    [InlineData(true, "missing.txt", "b.txt", true, false)]
    [InlineData(true, "a.txt", "Sub", false, false)]
    public void MovingOrCopyingReplacesTheTargetOrChangesNothing(bool copy, string source, string target, bool targetExists, bool works)
    {
        Directory.CreateDirectory(OnDisk("Sub"));
        File.WriteAllText(OnDisk("a.txt"), "source");
        // Rows with NoFolder/b.txt ask for an existing target, but its folder is not there; the
        // check keeps the setup itself from failing.
        if (targetExists && Directory.Exists(Path.GetDirectoryName(OnDisk(target)))) File.WriteAllText(OnDisk(target), "target");
        var before = Snapshot();
        Action run = copy ? () => _store.CopyFile(source, target) : () => _store.MoveFile(source, target);

        if (works)
        {
            run();
            // A copy leaves its source and a move takes it away, so whether the source still
            // exists must equal the copy flag.
            Assert.Equal(copy, File.Exists(OnDisk(source)));
            Assert.Equal("source", File.ReadAllText(OnDisk(target)));
            // No temporary file is left beside the target.
            Assert.DoesNotContain(Directory.GetFiles(_data, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        }
        else
        {
            var error = Assert.Throws<FileStoreException>(run);
            Assert.False(error.IsRefusedName);
            // Where the target existed, as with a missing source, its old text must survive, so it
            // may not be removed before the operation is sure to work.
            Assert.Equal(before, Snapshot());
        }
    }

    [Fact]
    public void MovingOrCopyingAFileOntoItsOwnNameKeepsIt()
    {
        File.WriteAllText(OnDisk("same.txt"), "stay");
        // Clearing the target first would destroy the only copy here, because source and target
        // are the same file.
        _store.MoveFile("same.txt", "same.txt");
        _store.CopyFile("same.txt", "same.txt");
        Assert.Equal("stay", File.ReadAllText(OnDisk("same.txt")));
    }

    [Fact]
    public void ACopyKeepsEveryByteEvenOfTextThatDoesNotDecode()
    {
        // FF is never valid in UTF-8, and C3 lacks the byte that must follow it. A copy made by
        // reading and writing text would drop the leading mark and turn both into replacement
        // characters.
        byte[] bytes = [0xEF, 0xBB, 0xBF, (byte)'{', 0xFF, 0xC3, (byte)'}', (byte)'\r', (byte)'\n'];
        File.WriteAllBytes(OnDisk("odd.json"), bytes);
        _store.CopyFile("odd.json", "copy.json");
        Assert.Equal(bytes, File.ReadAllBytes(OnDisk("copy.json")));
        Assert.Equal(bytes, File.ReadAllBytes(OnDisk("odd.json")));
    }

    [Fact]
    public void AScenesStoreIsOneStoreOverItsDataFolder()
    {
        using var host = new Gridbots.Engine.Hosting.HeadlessHost(new Gridbots.Engine.Hosting.HeadlessOptions { DataFolder = _data });
        // With no folder given, the second host must get a data folder of its own, so the two
        // scenes must not share a store.
        using var other = new Gridbots.Engine.Hosting.HeadlessHost();

        var store = LocalFileStore.Of(host.Scene);
        Assert.Same(store, LocalFileStore.Of(host.Scene));
        Assert.Equal(Path.GetFullPath(_data), store.DataFolder);
        Assert.NotSame(store, LocalFileStore.Of(other.Scene));
        Assert.NotEqual(store.DataFolder, LocalFileStore.Of(other.Scene).DataFolder);
    }

    /// <summary>
    /// Sorted, because the order of GetFiles is not guaranteed and two snapshots must compare equal
    /// when nothing changed. Folders appear only through the files in them.
    /// </summary>
    private string Snapshot() => string.Join("|", Directory.GetFiles(_data, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal).Select(f => Path.GetRelativePath(_data, f) + "=" + File.ReadAllText(f)));
}
