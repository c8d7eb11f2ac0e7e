using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceListReplyTests
{
    [Theory]
    // reply object, notes of the found records ("-" for an absent entry; null: no list), count
    [InlineData("{\"results\":[]}", "", null)]
    [InlineData("{\"results\":[{\"note\":\"a\"},{\"note\":\"b\"},{}],\"count\":12}", "a,b,", 12)]
    [InlineData("{\"results\":[{\"note\":\"a\"},null,{\"note\":\"c\"}]}", "a,-,c", null)]
    [InlineData("{\"count\":0}", null, 0)]
    [InlineData("{\"results\":null}", null, null)]
    [InlineData("{\"results\":{\"note\":\"a\"}}", null, null)]
    [InlineData("{\"results\":\"a\"}", null, null)]
    [InlineData("{\"count\":\"many\"}", null, 0)]
    public void AListReplyReadsTheRecordsInOrderAndTheCount(string reply, string? notes, int? count)
    {
        var list = Json.Read<ServiceListReply<GameScore>>(reply);
        Assert.Equal(notes, list.GetResults() is { } found ? string.Join(",", found.Select(s => s is null ? "-" : s.Note)) : null);
        Assert.Equal(count, list.GetCount()?.GetValue());
    }

    [Fact]
    public void AReplyWithoutAListLeavesADebugLineNamingTheKey()
    {
        using var log = new LogCapture(ServiceLogLevel.Debug);
        var list = Json.Read<ServiceListReply<GameScore>>("{\"count\":3}");
        Assert.Null(list.GetResults());
        Assert.Single(log.Lines, line => line.StartsWith("[service debug] ") && line.Contains("'results'"));
    }

    [Theory]
    [InlineData("{\"results\":[7]}")]
    [InlineData("{\"results\":[[]]}")]
    [InlineData("{\"results\":[{\"note\":1}]}")]
    public void AnElementThatIsNoRecordFailsTheRead(string reply) =>
        Assert.Throws<InvalidCastException>(() => Json.Read<ServiceListReply<GameScore>>(reply));

    [Fact]
    public void AListReplyWritesTheCountBeforeTheResults()
    {
        var list = new ServiceListReply<GameScore>();
        Assert.Equal("{}", Json.Body(list));

        list.SetResults([new GameScore { Note = "a" }, null]);
        list.SetCount(ServiceInt.Create(2));
        Assert.Equal("{\"count\":2,\"results\":[{\"note\":\"a\"},null]}", Json.Body(list));
    }
}
