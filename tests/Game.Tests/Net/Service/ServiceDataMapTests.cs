using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceDataMapTests
{
    [Fact]
    public void AnEmptyMapWritesNothingAndIsAnEmptyBody()
    {
        var map = new ServiceDataMap();
        var writer = new ServiceWriter();
        map.WriteFields(writer, false);
        Assert.Empty(writer.GetMap());
        Assert.Equal("{}", Json.Body(map));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WriteFieldsPutsEveryPairByItsTypeInOrder(bool all)
    {
        var map = new ServiceDataMap().Put("b", 5).Put("a", "t").Put("n", null).Put("l", new List<object?> { 1 });
        var writer = new ServiceWriter();
        map.WriteFields(writer, all);

        Assert.Equal(new[] { "b", "a", "l" }, writer.GetMap().Keys);
        Assert.Equal(5, Assert.IsType<ServiceInt>(writer.GetMap()["b"]).GetValue());
        // As a body the map is its own pairs, null included.
        Assert.Equal("{\"b\":5,\"a\":\"t\",\"n\":null,\"l\":[1]}", Json.Body(map));
    }

    [Fact]
    public void AKeyPutTwiceIsRefusedAndKeepsItsValue()
    {
        var map = new ServiceDataMap().Put("k", 1);
        Assert.Throws<ArgumentException>(() => map.Put("k", 2));
        Assert.Equal(1, map["k"]);
        Assert.Throws<ArgumentNullException>(() => map.Put(null!, 2));
    }

    [Fact]
    public void PutAllStopsAtTheFirstKeyAlreadyPresent()
    {
        var map = new ServiceDataMap().Put("b", 0);
        var source = new OrderedDictionary<string, object?> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };

        Assert.Throws<ArgumentException>(() => map.PutAll(source));
        Assert.Equal(new[] { "b", "a" }, map.Keys);
        Assert.Equal(0, map["b"]);
    }

    [Fact]
    public void WriteFieldsStopsAtAValueItCannotPut()
    {
        var map = new ServiceDataMap().Put("a", 1).Put("bad", (short)2).Put("c", 3);
        var writer = new ServiceWriter();
        Assert.Throws<NotSupportedException>(() => map.WriteFields(writer, false));
        Assert.Equal(new[] { "a" }, writer.GetMap().Keys);
    }

    [Fact]
    public void ReadFieldsTakesTheRawValuesAndRefusesAKeyAlreadyPresent()
    {
        var map = Json.Read<ServiceDataMap>("{\"x\":1,\"y\":\"t\",\"z\":{\"a\":[true]}}");
        Assert.Equal(new[] { "x", "y", "z" }, map.Keys);
        Assert.Equal(1L, map["x"]);
        Assert.Equal("t", map["y"]);
        Assert.IsType<OrderedDictionary<string, object?>>(map["z"]);

        Assert.Throws<ArgumentException>(() => map.ReadFields(Json.Reader("{\"w\":1,\"y\":2}")));
        Assert.Equal(new[] { "x", "y", "z", "w" }, map.Keys);
    }
}
