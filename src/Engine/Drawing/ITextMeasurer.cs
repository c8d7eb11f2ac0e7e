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
    public Vector2 Measure(string text, float fontSize) =>
        new(new System.Globalization.StringInfo(text).LengthInTextElements * fontSize * 0.5f, fontSize);
}
