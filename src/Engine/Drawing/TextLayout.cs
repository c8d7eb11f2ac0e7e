using System.Numerics;

namespace Gridbots.Engine.Drawing;

/// <summary>Breaks text into lines and places them in a rectangle; both hosts draw text through this.</summary>
public static class TextLayout
{
    /// <summary>
    /// The lines of a text: explicit line breaks, and with <paramref name="wrap"/> words moved down to fit the
    /// width; a word wider than the width on its own (a long path) is broken where it stops fitting.
    /// </summary>
    public static List<string> Lines(string text, float width, float size, bool wrap, ITextMeasurer m)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || m.Measure(raw, size).X <= width)
            {
                lines.Add(raw);
                continue;
            }
            var line = "";
            foreach (var whole in raw.Split(' '))
            {
                string word = whole;
                if (m.Measure(word, size).X > width)
                {
                    if (line.Length > 0) lines.Add(line);
                    word = BreakWord(word, width, size, m, lines);
                    line = word;
                    continue;
                }
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && m.Measure(candidate, size).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    // Adds the full-width pieces of a word to the lines (at least one character each); the rest, which fits.
    private static string BreakWord(string word, float width, float size, ITextMeasurer m, List<string> lines)
    {
        int start = 0;
        while (m.Measure(word.AsSpan(start).ToString(), size).X > width)
        {
            int end = start + 1;
            if (char.IsHighSurrogate(word[end - 1]) && end < word.Length) end++;
            while (end < word.Length)
            {
                int next = end + (char.IsHighSurrogate(word[end]) && end + 1 < word.Length ? 2 : 1);
                if (m.Measure(word[start..next], size).X > width) break;
                end = next;
            }
            if (end >= word.Length) break;
            lines.Add(word[start..end]);
            start = end;
        }
        return word[start..];
    }

    /// <summary>The top-left corner of each line for a text command.</summary>
    public static List<(string Line, Vector2 Position)> Place(in DrawCommand c, ITextMeasurer m)
    {
        var lines = Lines(c.Text ?? "", c.Rect.Width, c.FontSize, c.Wrap, m);
        float lineHeight = c.FontSize * 1.15f;
        float total = lineHeight * lines.Count - (lineHeight - c.FontSize);
        float y = c.VAlign switch
        {
            TextVAlign.Middle => c.Rect.Y + (c.Rect.Height - total) / 2,
            TextVAlign.Bottom => c.Rect.Bottom - total,
            _ => c.Rect.Y,
        };
        var placed = new List<(string, Vector2)>(lines.Count);
        foreach (var line in lines)
        {
            float w = m.Measure(line, c.FontSize).X;
            float x = c.Align switch
            {
                TextAlign.Center => c.Rect.X + (c.Rect.Width - w) / 2,
                TextAlign.Right => c.Rect.Right - w,
                _ => c.Rect.X,
            };
            placed.Add((line, new Vector2(x, y)));
            y += lineHeight;
        }
        return placed;
    }
}
