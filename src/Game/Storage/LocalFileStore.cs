using System.Security;
using System.Text;
using Gridbots.Engine;
using Gridbots.Engine.Platform;

namespace Gridbots.Game.Storage;

/// <summary>
/// Named text files under the game's data folder. A name is joined to the data folder's path as it stands; it
/// may hold folders ("Items/Scout.layout.json") but never leads outside the data folder: rooted names and
/// names with a parent-folder part are refused. Text is written as UTF-8 without a byte-order mark and read
/// honouring any byte-order mark. Each call opens what it needs and closes it before it returns; failures reach
/// the caller as <see cref="FileStoreException"/>, nothing is caught, logged or retried here.
/// <para>Only the main thread uses the store; it takes no locks.</para>
/// </summary>
public sealed class LocalFileStore : ISceneService<LocalFileStore>
{
    private static readonly UTF8Encoding _utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>A store over an absolute data folder; the folder is fixed for the store's life.</summary>
    public LocalFileStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        if (!Path.IsPathRooted(dataFolder))
            throw new ArgumentException($"The data folder must be an absolute path, not '{dataFolder}'.", nameof(dataFolder));
        DataFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
    }

    /// <summary>The store over the data folder of a scene's platform, one per scene.</summary>
    public static LocalFileStore Of(Scene scene) => scene.GetOrCreateService<LocalFileStore>();

    public static LocalFileStore Create(Scene scene) => new(scene.Services.DataFolder);

    /// <summary>The absolute path of the data folder.</summary>
    public string DataFolder { get; }

    /// <summary>
    /// The full path of a name. Refused, with an error that says why: an empty name, a rooted name, a name with a
    /// ".." part or a NUL character, and any name that would resolve outside the data folder.
    /// </summary>
    public string FullPath(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) throw Refused(name, "a file name must not be empty");
        if (name.Contains('\0')) throw Refused(name, "a file name must not hold a NUL character");
        if (IsRooted(name)) throw Refused(name, "a file name must be relative to the data folder, not rooted");
        foreach (var part in name.Split('/', '\\'))
            if (part == "..") throw Refused(name, "a file name must not have a parent-folder part (\"..\")");
        string full = DataFolder + StoragePaths.NameJoiner + name;
        string canonical;
        try { canonical = Path.GetFullPath(full); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FileStoreException($"The file name '{name}' is refused: {e.Message}", name, null, e);
        }
        if (!canonical.StartsWith(DataFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Refused(name, "it leads outside the data folder");
        return full;
    }

    /// <summary>
    /// Checks one part that callers put into a name, such as an item's name from the player or a server: it
    /// must not hold a folder separator or a NUL character, must not be "." or "..", and must not start with a
    /// drive. Returns the part unchanged; an empty part is allowed.
    /// </summary>
    public static string CheckNamePart(string part)
    {
        ArgumentNullException.ThrowIfNull(part);
        string? why =
            part.IndexOfAny(['/', '\\']) >= 0 ? "it holds a folder separator" :
            part.Contains('\0') ? "it holds a NUL character" :
            part is "." or ".." ? "it is a folder reference" :
            HasDrive(part) ? "it starts with a drive" :
            null;
        if (why != null)
            throw new FileStoreException($"The name '{part}' cannot be used in a file name: {why}.", part, null);
        return part;
    }

    /// <summary>True when a file (not a folder) stands at the name; false for anything else, a refused name included.</summary>
    public bool FileExists(string? name)
    {
        if (!TryFullPath(name, out string full)) return false;
        try { return File.Exists(full); }
        catch (Exception e) when (IsFileSystemError(e)) { return false; }
    }

    /// <summary>True when a folder stands at the name; false for anything else, a refused name included.</summary>
    public bool FolderExists(string? name)
    {
        if (!TryFullPath(name, out string full)) return false;
        try { return Directory.Exists(full); }
        catch (Exception e) when (IsFileSystemError(e)) { return false; }
    }

    /// <summary>The whole text of the file, line ends included; a byte-order mark is honoured and not returned.</summary>
    public string ReadText(string name)
    {
        string full = FullPath(name);
        return Run(name, full, "read", () =>
        {
            if (Directory.Exists(full)) throw new IOException("it is a folder");
            return File.ReadAllText(full);
        });
    }

    /// <summary>
    /// Writes exactly the given text. Append false replaces the file as a whole: the text goes to a temporary
    /// file in the same folder that then takes the file's place, so a failed write leaves the old content.
    /// Append true adds the text at the end, creating a missing file. Folders are never made here.
    /// </summary>
    public void WriteText(string name, string text, bool append)
    {
        ArgumentNullException.ThrowIfNull(text);
        string full = FullPath(name);
        Run(name, full, append ? "append to" : "write", () =>
        {
            CheckFolderOf(full);
            if (Directory.Exists(full)) throw new IOException("it is a folder");
            if (append) File.AppendAllText(full, text, _utf8NoBom);
            else AtomicFile.WriteAllText(full, text);
            return true;
        });
    }

    /// <summary>Removes the file; a missing file is no error, a missing folder on the way is.</summary>
    public void DeleteFile(string name)
    {
        string full = FullPath(name);
        Run(name, full, "delete", () =>
        {
            CheckFolderOf(full);
            if (Directory.Exists(full)) throw new IOException("it is a folder");
            File.Delete(full);
            return true;
        });
    }

    /// <summary>
    /// Moves a file to another name, replacing a file that stands there. With a missing source, a missing target
    /// folder or a folder at either name nothing changes and the error is raised; the same name twice changes nothing.
    /// </summary>
    public void MoveFile(string source, string target)
    {
        string from = FullPath(source);
        string to = FullPath(target);
        Run(source, from, "move", () =>
        {
            if (!File.Exists(from)) throw new FileNotFoundException("there is no such file", from);
            if (string.Equals(Path.GetFullPath(from), Path.GetFullPath(to), StringComparison.Ordinal)) return true;
            if (Directory.Exists(to)) throw new IOException($"the target '{to}' is a folder");
            CheckFolderOf(to);
            File.Move(from, to, overwrite: true);
            return true;
        });
    }

    /// <summary>
    /// Copies a file's bytes, exactly, to another name, replacing a file that stands there as a whole (as
    /// <see cref="WriteText"/> does): a failed copy leaves the target as it was. With a missing source, a missing
    /// target folder or a folder at either name the error is raised; the same name twice changes nothing.
    /// </summary>
    public void CopyFile(string source, string target)
    {
        string from = FullPath(source);
        string to = FullPath(target);
        Run(source, from, "copy", () =>
        {
            if (Directory.Exists(from)) throw new IOException("it is a folder");
            byte[] bytes = File.ReadAllBytes(from);
            if (string.Equals(Path.GetFullPath(from), Path.GetFullPath(to), StringComparison.Ordinal)) return true;
            if (Directory.Exists(to)) throw new IOException($"the target '{to}' is a folder");
            CheckFolderOf(to);
            AtomicFile.WriteAllBytes(to, bytes);
            return true;
        });
    }

    /// <summary>Makes the folder and every missing folder on its way; an existing folder is left as it is.</summary>
    public void MakeFolder(string name)
    {
        string full = FullPath(name);
        if (FolderExists(name)) return;
        Run(name, full, "make the folder", () => Directory.CreateDirectory(full));
    }

    private bool TryFullPath(string? name, out string full)
    {
        full = "";
        if (name == null) return false;
        try { full = FullPath(name); }
        catch (FileStoreException) { return false; }
        return true;
    }

    private static void CheckFolderOf(string full)
    {
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
            throw new DirectoryNotFoundException($"the folder '{folder}' does not exist");
    }

    private static T Run<T>(string name, string full, string what, Func<T> action)
    {
        try { return action(); }
        catch (Exception e) when (IsFileSystemError(e))
        {
            throw new FileStoreException($"Could not {what} '{full}': {e.Message}", name, full, e);
        }
    }

    private static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException or ArgumentException;

    private static bool IsRooted(string name) =>
        name[0] == '/' || name[0] == '\\' || Path.IsPathRooted(name) || HasDrive(name);

    private static bool HasDrive(string name) => name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]);

    private static FileStoreException Refused(string name, string why) =>
        new($"The file name '{name}' is refused: {why}.", name, null);
}
