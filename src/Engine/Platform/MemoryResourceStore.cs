/*
 * Keeps resources as bytes under slash-trimmed, case-sensitive paths; text is encoded as UTF-8 on
 * the way in and decoded on top of the byte lookup on the way out.
 */
namespace Gridbots.Engine.Platform;

/// <summary>Resources held in memory, for tests.</summary>
public sealed class MemoryResourceStore : IResourceStore
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public MemoryResourceStore Add(string path, string text)
    {
        _files[path.Trim('/')] = System.Text.Encoding.UTF8.GetBytes(text);
        return this;
    }

    public MemoryResourceStore Add(string path, byte[] bytes)
    {
        // The array is stored without a copy, so later changes to it show in what is loaded.
        _files[path.Trim('/')] = bytes;
        return this;
    }

    public string? LoadText(string path)
    {
        var b = LoadBytes(path);
        return b == null ? null : System.Text.Encoding.UTF8.GetString(b);
    }

    public byte[]? LoadBytes(string path)
    {
        string key = path.Trim('/');
        if (_files.TryGetValue(key, out var exact)) return exact;
        // With no exact hit, "a/b" finds "a/b.json" ahead of "a/b.txt": ordinal order decides, not
        // the order of adding.
        var match = _files.Keys.Where(k => StripExtension(k) == key).OrderBy(k => k, StringComparer.Ordinal).FirstOrDefault();
        return match == null ? null : _files[match];
    }

    public IReadOnlyList<string> List(string folder)
    {
        string prefix = folder.Trim('/');
        // The closing slash keeps "ui" from matching "uix/a.png".
        prefix = prefix.Length == 0 ? "" : prefix + "/";
        var list = _files.Keys
            .Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && !k[prefix.Length..].Contains('/'))
            .ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private static string StripExtension(string path)
    {
        int slash = path.LastIndexOf('/');
        int dot = path.LastIndexOf('.');
        // "v1.2/map" stays whole, since its last dot precedes the last slash.
        return dot > slash ? path[..dot] : path;
    }
}
