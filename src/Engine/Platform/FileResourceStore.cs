/*
 * Serves text, bytes and folder listings from below one root folder. Each requested path first
 * goes through Inside, which turns it into a full path or refuses it; loading then uses Resolve,
 * so callers may leave out the extension. Missing or refused paths give null or an empty list.
 */
namespace Gridbots.Engine.Platform;

/// <summary>Resources read from a folder on disk.</summary>
public sealed class FileResourceStore : IResourceStore
{
    private readonly string _root;

    public FileResourceStore(string root) => _root = Path.GetFullPath(root);

    public string Root => _root;

    public string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        // GetString would keep a byte-order mark as a leading U+FEFF character, so it is cut off
        // first.
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(StripBom(bytes));
    }

    public byte[]? LoadBytes(string path)
    {
        string? file = Resolve(path);
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public IReadOnlyList<string> List(string folder)
    {
        string? dir = Inside(folder);
        if (dir == null || !Directory.Exists(dir)) return Array.Empty<string>();
        // Returned names can be passed back to the load methods: "/maps/" yields "maps/a.txt".
        string prefix = folder.Trim('/');
        var names = Directory.GetFiles(dir)
            .Select(f => prefix.Length == 0 ? Path.GetFileName(f) : prefix + "/" + Path.GetFileName(f))
            .ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Finds the file for a path: exact name first, then any single extension.</summary>
    private string? Resolve(string path)
    {
        string? full = Inside(path);
        if (full == null) return null;
        if (File.Exists(full)) return full;
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) return null;
        string stem = Path.GetFileName(full);
        var matches = Directory.GetFiles(dir, stem + ".*");
        // GetFiles promises no order; sorting makes unit.json win over unit.png every time.
        Array.Sort(matches, StringComparer.Ordinal);
        // The pattern "a.*" also finds a.b.txt, whose stem "a.b" is rejected here.
        return matches.FirstOrDefault(m => Path.GetFileNameWithoutExtension(m) == stem);
    }

    /// <summary>The full path for a resource path, or null when it would leave the resources root.</summary>
    private string? Inside(string path)
    {
        if (path.Contains('\0')) return null;
        // Path.Combine would drop the root if the second part began with a slash.
        string full = Path.GetFullPath(Path.Combine(_root, path.TrimStart('/')));
        // The trailing separator keeps a root /x/res from accepting its sibling /x/res2.
        string rootWithSep = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        return full == _root || full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    private static byte[] StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b[3..] : b;
}
