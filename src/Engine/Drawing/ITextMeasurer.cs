using System.Numerics;

namespace Gridbots.Engine.Drawing;

/// <summary>Measures text as the host will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at a font size in pixels.</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>
/// A deterministic measure for tests and headless runs: every character is half the font size wide and a line
/// is one font size high.
/// </summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(TextElements(text) * fontSize * 0.5f, fontSize);

    /// <summary>The number of characters as a reader counts them (text elements), counted without allocating.</summary>
    private static int TextElements(string text)
    {
        int count = 0;
        for (var rest = text.AsSpan(); !rest.IsEmpty; count++) rest = rest[System.Globalization.StringInfo.GetNextTextElementLength(rest)..];
        return count;
    }
}
