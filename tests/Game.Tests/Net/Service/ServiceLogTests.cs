using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceLogTests
{
    public static TheoryData<ServiceLogLevel, string> Levels => new()
    {
        // level, writers that pass: V(erbose) D(ebug) I(nfo) W(arning) P(rint) i (PrintInfo)
        { ServiceLogLevel.Verbose, "VDIWPi" },
        { ServiceLogLevel.Debug, "DIWPi" },
        { ServiceLogLevel.Info, "IWPi" },
        { ServiceLogLevel.Warning, "WP" },
        { ServiceLogLevel.None, "P" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachWriterPassesAtItsLevelOrMoreVerbose(ServiceLogLevel level, string passing)
    {
        using var log = new LogCapture(level);
        ServiceLog.Verbose("V");
        ServiceLog.Debug("D");
        ServiceLog.Info("I");
        ServiceLog.Warning("W");
        ServiceLog.Print("P");
        ServiceLog.PrintInfo("i");
        Assert.Equal(passing, string.Concat(log.Lines.Select(line => line[^1])));
        Assert.Equal(level < ServiceLogLevel.Info, ServiceLog.IsDebugEnabled);
    }

    [Fact]
    public void TaggedWritersPutTheirTagFirstAndUntaggedOnesPassTheMessageItself()
    {
        using var log = new LogCapture(ServiceLogLevel.Verbose);
        var message = new object();
        ServiceLog.Debug(null);
        ServiceLog.Warning("w");
        ServiceLog.PrintInfo(message);
        ServiceLog.Print(null);
        Assert.Equal(new[] { "[service debug] ", "[service warning] " + "w", message, null }, log.Messages);
    }
}
