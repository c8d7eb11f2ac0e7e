/*
 * Checks that the text colour chosen for a step number stands out from its row, over extremes, mid
 * greys and saturated colours.
 */
using System.Numerics;
using Gridbots.Game.Editor.Process;

namespace Gridbots.Game.Tests.Editor.Process;

public class StepNumberColourTests
{
    // Step rows get random colours; the number must stay legible on every one of them.
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.52f, 0.52f, 0.52f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.1f, 0.2f, 0.35f)]
    public void TheStepNumberContrastsWithItsRow(float r, float g, float b)
    {
        var row = ProgramListCell.ToRgba(new Vector4(r, g, b, 1f));
        var text = ProgramListCell.TextColourOn(new Vector4(r, g, b, 1f));
        // Sums the channel differences, at most 765. Mid grey is the tightest case: near 128, pure
        // black or white text differs by roughly 380.
        int contrast = Math.Abs(row.R - text.R) + Math.Abs(row.G - text.G) + Math.Abs(row.B - text.B);
        Assert.True(contrast >= 250, $"text {text} on row {row} differs by only {contrast}");
    }
}
