using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceRecordBaseTests
{
    [Theory]
    [InlineData(typeof(ServiceRecord))]
    [InlineData(typeof(ServiceEmptyRecord))]
    public void ARecordWithoutFieldsIsAnEmptyObjectUnderItsClassName(Type type)
    {
        var record = (ServiceRecord)Activator.CreateInstance(type)!;
        Assert.Equal("{}", ServiceRecord.ToJson(record));
        Assert.Equal(type.FullName + " {}", record.ToString());
        Assert.Equal("record", record.GetTypeName());
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"id\":\"x\",\"list\":[1,{\"a\":null}],\"n\":1.5}")]
    public void AnEmptyRecordStaysEmptyWhateverItReads(string reply) =>
        Assert.Equal("{}", Json.Body(Json.Read<ServiceEmptyRecord>(reply)));

    [Fact]
    public void ARecordReadFromAMapLackingKeysHasThoseFieldsAbsent()
    {
        var score = Json.Read<GameScore>("{\"note\":\"n\"}");
        Assert.Equal("n", score.Note);
        Assert.Null(score.ObjectId);
        Assert.Null(score.AccessList);
    }

    [Fact]
    public void AListCopyIsNewAndIndependentOfItsSource()
    {
        var empty = Array.Empty<string>();
        var copy = ServiceListHelper.ToList(empty);
        copy.Add("x");
        Assert.Empty(empty);

        var source = new List<int> { 3, 1, 2 };
        var listCopy = ServiceListHelper.ToList((IEnumerable<int>)source);
        listCopy.RemoveAt(0);
        Assert.Equal(new[] { 3, 1, 2 }, source);
        Assert.Equal(new[] { 1, 2 }, listCopy);
        Assert.Equal(new[] { "a", "b" }, ServiceListHelper.ToList(new[] { "a", "b" }));
    }

    [Theory]
    [InlineData(new object[0], "")]
    [InlineData(new object[] { "a", "b", "c" }, "a,b,c")]
    [InlineData(new object[] { 1.5, -2, "x y" }, "1.5,-2,x y")]
    public void AListIsJoinedByCommas(object[] values, string joined) =>
        Assert.Equal(joined, ServiceEncoding.JoinList(values));

    [Theory]
    [InlineData("AZaz09-._~", "AZaz09-._~")]
    [InlineData("a/b c?d=e&f#g%", "a%2Fb%20c%3Fd%3De%26f%23g%25")]
    [InlineData("é€😀", "%C3%A9%E2%82%AC%F0%9F%98%80")]
    [InlineData("", "")]
    public void AnAddressComponentIsPercentEncoded(string text, string escaped) =>
        Assert.Equal(escaped, ServiceEncoding.EscapeUrlComponent(text));
}
