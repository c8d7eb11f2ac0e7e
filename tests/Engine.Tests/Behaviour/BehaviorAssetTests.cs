/*
 * Checks how BehaviorAsset.Load turns a stored JSON text into an asset and how Copy detaches one
 * asset from another. Most tests put text into a memory store under the path plus ".json" and load
 * it by path. Missing and unreadable resources both have to end in null instead of an exception,
 * so a caller can't tell the two apart by the result.
 */
using System.Text.Encodings.Web;
using System.Text.Json.Nodes;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Platform;

namespace Gridbots.Engine.Tests.Behaviour;

public class BehaviorAssetTests
{
    private const string Path = "Behaviors/Test";

    /// <summary>
    /// The repeated keys matter because JsonNode may parse such text without complaint and only
    /// throw when the object is first read; Load has to find them itself, at the root and in nested
    /// objects.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{\"tasks\":[")]
    [InlineData("{\"tasks\":[]} trailing")]
    [InlineData("null")]
    [InlineData("{\"name\":\"a\",\"name\":\"b\"}")]
    [InlineData("{\"tasks\":[{\"id\":1,\"id\":2}]}")]
    public void UnreadableContentGivesNull(string text)
    {
        var store = new MemoryResourceStore().Add(Path + ".json", text);
        Assert.Null(BehaviorAsset.Load(store, Path));
    }

    [Theory]
    [InlineData("Behaviors/Missing")]
    [InlineData("Behaviors")]
    [InlineData("")]
    public void MissingResourceGivesNull(string path)
    {
        var store = new MemoryResourceStore().Add(Path + ".json", "{\"tasks\":[]}");
        Assert.Null(BehaviorAsset.Load(store, path));
    }

    [Theory]
    [InlineData(Path)]
    [InlineData(Path + ".json")]
    public void LoadsNameAndContent(string path)
    {
        var store = new MemoryResourceStore().Add(Path + ".json", "{\"name\":\"Ünï\",\"tasks\":[1,2]}");
        var asset = BehaviorAsset.Load(store, path);
        Assert.NotNull(asset);
        // The name is the path just as the caller gave it, extension included, and not the "name"
        // value in the JSON.
        Assert.Equal(path, asset.Name);
        Assert.Equal("{\"name\":\"Ünï\",\"tasks\":[1,2]}", asset.Root.ToJsonString(new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    [Fact]
    public void EveryLoadParsesANewObject()
    {
        var store = new MemoryResourceStore().Add(Path + ".json", "{\"tasks\":[]}");
        var first = BehaviorAsset.Load(store, Path)!;
        // A cached node would carry this added 1 into the second load.
        first.Root["tasks"]!.AsArray().Add(1);
        var second = BehaviorAsset.Load(store, Path)!;
        Assert.NotSame(first, second);
        Assert.Empty(second.Root["tasks"]!.AsArray());
    }

    [Fact]
    public void CopyIsDeep()
    {
        var original = new BehaviorAsset(Path, JsonNode.Parse("{\"tasks\":[{\"id\":1}]}")!);
        var copy = original.Copy();
        copy.Root["tasks"]![0]!["id"] = 2;
        copy.Root["tasks"]!.AsArray().Add(3);
        Assert.Equal(Path, copy.Name);
        Assert.Equal("{\"tasks\":[{\"id\":1}]}", original.Root.ToJsonString());
        Assert.Equal("{\"tasks\":[{\"id\":2},3]}", copy.Root.ToJsonString());
    }
}
