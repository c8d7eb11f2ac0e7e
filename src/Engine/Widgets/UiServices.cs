using System.Numerics;
using Gridbots.Engine.Platform;

namespace Gridbots.Engine.Widgets;

/// <summary>The system clipboard as the widgets use it (plain text).</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard held in memory: the headless host's, and the fallback without a window.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}

/// <summary>Pixel sizes of pictures by resource path (for preserve-aspect drawing).</summary>
public interface IImageInfo
{
    /// <summary>The picture's width and height in pixels; false when there is no such picture.</summary>
    bool TryGetSize(string path, out Vector2 size);
}

/// <summary>Reads picture sizes from the headers of PNG resources; the headless host's and the default.</summary>
public sealed class ResourceImageInfo : IImageInfo
{
    private readonly IResourceStore _resources;
    private readonly Dictionary<string, Vector2?> _cache = new(StringComparer.Ordinal);

    public ResourceImageInfo(IResourceStore resources) => _resources = resources;

    public bool TryGetSize(string path, out Vector2 size)
    {
        if (!_cache.TryGetValue(path, out var known))
        {
            known = ReadPngSize(_resources.LoadBytes(path));
            _cache[path] = known;
        }
        size = known ?? default;
        return known != null;
    }

    /// <summary>Width and height from a PNG's header chunk, or null when the bytes are not a PNG.</summary>
    public static Vector2? ReadPngSize(byte[]? bytes)
    {
        if (bytes == null || bytes.Length < 24) return null;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!bytes.AsSpan(0, 8).SequenceEqual(signature)) return null;
        if (bytes[12] != 'I' || bytes[13] != 'H' || bytes[14] != 'D' || bytes[15] != 'R') return null;
        int w = bytes[16] << 24 | bytes[17] << 16 | bytes[18] << 8 | bytes[19];
        int h = bytes[20] << 24 | bytes[21] << 16 | bytes[22] << 8 | bytes[23];
        return w > 0 && h > 0 ? new Vector2(w, h) : null;
    }
}

/// <summary>Maps world positions of scene objects (not interface elements) to screen points; the camera provides one.</summary>
public interface IScreenProjector
{
    /// <summary>The screen point (pixels, y down) of a world point; false when it is not in view.</summary>
    bool WorldToScreen(Vector3 world, out Vector2 screen);

    /// <summary>Screen pixels per world unit around a world point (for line widths and offsets).</summary>
    float PixelsPerUnit(Vector3 world);
}

/// <summary>World units are screen pixels with y up (no camera): the projection used until a camera sets one.</summary>
public sealed class FlatProjector : IScreenProjector
{
    private readonly Scene _scene;

    public FlatProjector(Scene scene) => _scene = scene;

    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        screen = new Vector2(world.X, _scene.ScreenSize.Y - world.Y);
        return true;
    }

    public float PixelsPerUnit(Vector3 world) => 1f;
}
