using System.Numerics;

namespace Gridbots.Engine.Drawing;

/// <summary>
/// A copy of the draw list a host drew last, so that the host can tell whether a frame's list would draw the same
/// picture again and leave the shown picture as it is. The scene refills one list every frame, and its commands'
/// point arrays are reused from frame to frame, so the copy holds the points themselves, not the arrays.
/// Texts and picture paths are compared by their characters: a text made anew each frame with the same content
/// draws the same picture.
/// </summary>
public sealed class DrawnPicture
{
    private DrawCommand[] _commands = [];
    private int[] _pointStarts = [];
    private Vector2[] _points = [];
    private int _count = -1; // nothing drawn yet

    /// <summary>True when <paramref name="list"/> draws exactly the picture kept last.</summary>
    public bool Shows(DrawList list)
    {
        var commands = list.Commands;
        if (commands.Count != _count) return false;
        for (int i = 0; i < _count; i++)
        {
            var now = commands[i];
            ref readonly var kept = ref _commands[i];
            if (!SameExceptPoints(now, kept)) return false;
            if (now.Points == null != (kept.Points == null)) return false;
            int start = _pointStarts[i], length = _pointStarts[i + 1] - start;
            if (now.Points != null && !now.Points.AsSpan().SequenceEqual(_points.AsSpan(start, length))) return false;
        }
        return true;
    }

    /// <summary>Keeps <paramref name="list"/> as the picture drawn last.</summary>
    public void Keep(DrawList list)
    {
        var commands = list.Commands;
        int count = commands.Count, points = 0;
        for (int i = 0; i < count; i++) points += commands[i].Points?.Length ?? 0;
        if (_commands.Length < count)
        {
            _commands = new DrawCommand[Math.Max(count, _commands.Length * 2)];
            _pointStarts = new int[_commands.Length + 1];
        }
        if (_points.Length < points) _points = new Vector2[Math.Max(points, _points.Length * 2)];
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            var c = commands[i];
            _pointStarts[i] = at;
            if (c.Points != null)
            {
                c.Points.CopyTo(_points, at);
                at += c.Points.Length;
                // Only whether there were points is kept in the command; the points are in the copy's own store.
                c.Points = [];
            }
            _commands[i] = c;
        }
        _pointStarts[count] = at;
        // Commands past the kept ones let go of their texts.
        Array.Clear(_commands, count, _commands.Length - count);
        _count = count;
    }

    /// <summary>Forgets the kept picture: the next list is drawn whatever it holds.</summary>
    public void Forget() => _count = -1;

    private static bool SameExceptPoints(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Color == b.Color && a.Clip == b.Clip && a.Layer == b.Layer &&
        string.Equals(a.Image, b.Image, StringComparison.Ordinal) && a.Source == b.Source && a.Slice == b.Slice &&
        a.FlipX == b.FlipX && a.FlipY == b.FlipY && a.Rotation == b.Rotation &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Align == b.Align &&
        a.VAlign == b.VAlign && a.Wrap == b.Wrap && a.Outline == b.Outline && a.OutlineColor == b.OutlineColor &&
        a.Thickness == b.Thickness && a.Closed == b.Closed && a.AlphaCutoff == b.AlphaCutoff;
}
