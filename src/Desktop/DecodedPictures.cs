using System.Collections.Concurrent;
using Gridbots.Engine.Platform;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>
/// Pictures decoded ahead, on another thread: all of a picture's loading but the texture, which needs the window.
/// The renderer takes a picture that is ready and makes only its texture; one that is not is decoded then, as
/// before. The start warm-up decodes the pictures of the first screen while the window opens.
/// </summary>
public sealed class DecodedPictures : IDisposable
{
    /// <summary>The decoded pictures of this process's window.</summary>
    public static DecodedPictures Shared { get; } = new();

    private readonly ConcurrentDictionary<string, Image> _ready = new(StringComparer.Ordinal);

    /// <summary>
    /// Decodes the pictures at <paramref name="paths"/> (resource paths) from <paramref name="resources"/>; one
    /// already ready, missing or not decodable is left. Needs no window: it may run on any thread.
    /// </summary>
    public void Prepare(IResourceStore resources, IEnumerable<string> paths)
    {
        foreach (string path in paths)
        {
            if (_ready.ContainsKey(path) || resources.LoadBytes(path) is not { } bytes) continue;
            if (Decode(bytes) is Image image && !_ready.TryAdd(path, image)) Raylib.UnloadImage(image);
        }
    }

    /// <summary>A picture's image, null when it cannot be decoded; the caller unloads it.</summary>
    public static Image? Decode(byte[] bytes)
    {
        Image image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width > 0) return image;
        Raylib.UnloadImage(image);
        return null;
    }

    /// <summary>The decoded image of a picture that is ready, which then belongs to the caller; false when it is not ready.</summary>
    public bool TryTake(string path, out Image image) => _ready.TryRemove(path, out image);

    /// <summary>The resource paths of the pictures ready to be taken.</summary>
    public IReadOnlyCollection<string> Ready => _ready.Keys.ToArray();

    /// <summary>Frees the pictures nobody took.</summary>
    public void Dispose()
    {
        foreach (string path in _ready.Keys)
            if (_ready.TryRemove(path, out var image)) Raylib.UnloadImage(image);
    }
}
