using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[Collection(ServiceCollection.Name)]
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
    public void Each_writer_passes_at_its_level_or_more_verbose(ServiceLogLevel level, string passing)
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
    public void Tagged_writers_put_their_tag_first_and_untagged_ones_pass_the_message_itself()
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
