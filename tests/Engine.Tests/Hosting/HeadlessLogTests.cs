using Gridbots.Engine.Hosting;

namespace Gridbots.Engine.Tests.Hosting;

public class HeadlessLogTests
{
    /// <summary>A long run logs far more than anyone reads back: the host keeps the newest few thousand lines, in order.</summary>
    [Fact]
    public void TheHostsMemoryLogKeepsTheNewestLinesOfALongRun()
    {
        using var host = new HeadlessHost();
        const int written = 50_000;
        for (int i = 0; i < written; i++) host.Services.Log.Info("line " + i);
        host.Services.Log.Error("the last one");

        var lines = host.Log.Lines;
        Assert.InRange(lines.Count, 1000, 10_000);
        Assert.Equal("the last one", lines[^1].Message);
        int first = written - (lines.Count - 1);
        Assert.Equal(Enumerable.Range(first, lines.Count - 1).Select(i => "line " + i), lines.Take(lines.Count - 1).Select(l => l.Message));
    }
}
