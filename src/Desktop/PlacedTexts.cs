using System.Numerics;
using System.Text;
using Gridbots.Engine.Drawing;

namespace Gridbots.Desktop;

/// <summary>
/// The placed lines of the texts the renderer draws, kept from one drawn frame to the next: a screen draws the
/// same texts frame after frame, and breaking and measuring them again each time (a measure per word of a wrapped
/// text) took most of the renderer's own time. Each line is kept as the null-terminated UTF-8 the drawing call
/// takes. A text not drawn in a frame is forgotten after it.
/// </summary>
public sealed class PlacedTexts
{
    /// <summary>What a text's placement depends on.</summary>
    private readonly record struct Key(string Text, float FontSize, RectF Rect, TextAlign Align, TextVAlign VAlign, bool Wrap);

    /// <summary>One placed line: its text as null-terminated UTF-8 and its top-left corner.</summary>
    public readonly record struct Line(byte[] Utf8, Vector2 Position);

    private Dictionary<Key, Line[]> _thisFrame = new(), _lastFrame = new();

    /// <summary>The texts placed in this frame and the last, for tests.</summary>
    public int Count => _thisFrame.Count + _lastFrame.Count;

    /// <summary>Starts a drawn frame: the texts of the frame before last are forgotten.</summary>
    public void NextFrame()
    {
        (_lastFrame, _thisFrame) = (_thisFrame, _lastFrame);
        _thisFrame.Clear();
    }

    /// <summary>The lines of a text command, placed by <paramref name="measurer"/> unless this frame or the last placed the same.</summary>
    public Line[] Get(in DrawCommand c, ITextMeasurer measurer)
    {
        var key = new Key(c.Text ?? "", c.FontSize, c.Rect, c.Align, c.VAlign, c.Wrap);
        if (_thisFrame.TryGetValue(key, out var lines)) return lines;
        if (!_lastFrame.Remove(key, out lines))
        {
            var placed = TextLayout.Place(c, measurer);
            lines = new Line[placed.Count];
            for (int i = 0; i < placed.Count; i++) lines[i] = new Line(Utf8(placed[i].Line), placed[i].Position);
        }
        _thisFrame[key] = lines;
        return lines;
    }

    private static byte[] Utf8(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
