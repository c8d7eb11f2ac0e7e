using System.Collections.ObjectModel;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceAccessListTests
{
    public static TheoryData<string, Action<ServiceAccessList>, string> Grants => new()
    {
        { "read to an id", l => l.GrantReadToId("u1"), "{\"u1\":{\"read\":true}}" },
        { "write to an id", l => l.GrantWriteToId("u1"), "{\"u1\":{\"write\":true}}" },
        { "both rights gather in one entry", l => l.GrantReadToId("u1").GrantWriteToId("u1"), "{\"u1\":{\"read\":true,\"write\":true}}" },
        { "read to a group", l => l.GrantReadToGroup("mods"), "{\"group:mods\":{\"read\":true}}" },
        { "write to a group", l => l.GrantWriteToGroup("mods"), "{\"group:mods\":{\"write\":true}}" },
        { "grantees keep their order", l => l.GrantReadToId("b").GrantReadToGroup("a").GrantWriteToId("b"),
            "{\"b\":{\"read\":true,\"write\":true},\"group:a\":{\"read\":true}}" },
        { "the same right twice", l => l.GrantReadToId("u1").GrantReadToId("u1"), "{\"u1\":{\"read\":true}}" },
        { "nothing granted", _ => { }, "{}" },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void GrantsWriteAMapOfGranteesToRights(string label, Action<ServiceAccessList> grant, string expected)
    {
        var list = new ServiceAccessList();
        grant(list);
        Assert.Equal(expected, Json.Body(list));
    }

    [Fact]
    public void GrantingARightAgainReplacesADeniedValue()
    {
        var list = new ServiceAccessList();
        list.SetFromObject(Json.Parse("{\"u1\":{\"read\":false}}"));

        list.GrantReadToId("u1");

        Assert.Equal("{\"u1\":{\"read\":true}}", Json.Body(list));
    }

    [Fact]
    public void GrantingToAnEntryThatIsNotAMapReplacesIt()
    {
        var list = new ServiceAccessList();
        list.SetFromObject(Json.Parse("{\"u1\":\"junk\",\"u2\":{\"read\":true}}"));

        list.GrantWriteToId("u1");

        Assert.Equal("{\"u1\":{\"write\":true},\"u2\":{\"read\":true}}", Json.Body(list));
    }

    [Fact]
    public void SetFromObjectAdoptsAMapOfTheConcreteTypeAndSharesIt()
    {
        var map = new OrderedDictionary<string, object?>();
        var list = new ServiceAccessList();
        list.GrantReadToId("old");

        list.SetFromObject(map);
        list.GrantWriteToId("u1");

        Assert.Same(map, list.GetEntries());
        Assert.Equal(new[] { "u1" }, map.Keys);
    }

    [Fact]
    public void SetFromObjectCopiesThePairsOfAnotherMapType()
    {
        var source = new Dictionary<string, object?> { ["u1"] = new OrderedDictionary<string, object?> { ["read"] = true } };
        var list = new ServiceAccessList();

        list.SetFromObject(new ReadOnlyDictionary<string, object?>(source));
        list.GrantWriteToId("u2");

        Assert.Equal(new[] { "u1", "u2" }, list.GetEntries().Keys);
        Assert.Equal(new[] { "u1" }, source.Keys);
    }

    public static TheoryData<object?> Ignored => new() { null, 5L, "u1", new List<object?> { "u1" } };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void SetFromObjectIgnoresWhatIsNotAMap(object? value)
    {
        var list = new ServiceAccessList().GrantReadToId("u1");
        list.SetFromObject(value);
        Assert.Equal("{\"u1\":{\"read\":true}}", Json.Body(list));
    }

    [Fact]
    public void SetFromObjectStopsAtAGranteeAlreadyPresent()
    {
        var list = new ServiceAccessList().GrantReadToId("b");
        var incoming = new Dictionary<string, object?> { ["a"] = null, ["b"] = null, ["c"] = null };

        Assert.Throws<ArgumentException>(() => list.SetFromObject(incoming));
        Assert.Equal(new[] { "b", "a" }, list.GetEntries().Keys);
    }
}
