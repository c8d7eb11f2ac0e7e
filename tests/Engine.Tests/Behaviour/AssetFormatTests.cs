/*
 * Checks which behaviour JSON is refused, at what moment, and that definitions survive writing and
 * copying. Mistakes show up in two stages: TreeDefinition.Parse refuses content that breaks the
 * format itself, while an unknown task class, a wrong field or an unfit value parses and is
 * refused only once a tree makes its tasks. Both stages throw BehaviorFormatException, and the
 * tests match a part of its message.
 */
using System.Text.Json.Nodes;
using Gridbots.Engine.Behaviour;

namespace Gridbots.Engine.Tests.Behaviour;

public class AssetFormatTests
{
    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{"tasks":{}}""", "'tasks' is not an array")]
    [InlineData("""{"tasks":[{"label":"x"}]}""", "no 'task' member")]
    [InlineData("""{"tasks":[{"task":"Log","abort":"sometimes"}]}""", "unknown abort 'sometimes'")]
    [InlineData("""{"tasks":[{"task":"Log","colour":1}]}""", "unknown member 'colour'")]
    [InlineData("""{"variables":[{"name":"a","kind":"matrix"}]}""", "unknown kind 'matrix'")]
    [InlineData("""{"variables":[{"name":"a","kind":"int"},{"name":"a","kind":"int"}]}""", "declared twice")]
    [InlineData("""{"tasks":[{"task":"Reference","behaviors":[3]}]}""", "not a resource path")]
    [InlineData("not json", "not JSON")]
    [InlineData("""{"name":"a\ud800","tasks":[]}""", "unpaired surrogate")]
    [InlineData("""{"tasks":[{"task":"Log","label":"\udc00"}]}""", "unpaired surrogate")]
    [InlineData("""{"tasks\ud800":[]}""", "unpaired surrogate")]
    [InlineData("""{"tasks":[],"tasks":[]}""", "Duplicate property 'tasks'")]
    [InlineData("""{"tasks":[{"task":"Log","fields":{"id":1,"id":2}}]}""", "Duplicate property 'id'")]
    public void ContentThatBreaksTheFormatIsRefusedWithItsPlace(string json, string message)
    {
        var e = Assert.Throws<BehaviorFormatException>(() => TreeDefinition.Parse(json, "Behaviours/Bad"));
        Assert.Contains(message, e.Message);
        // The resource path given to Parse must be in the message, so that whoever reads it can
        // find the asset.
        Assert.Contains("Behaviours/Bad", e.Message);
    }

    [Theory]
    [InlineData("""{"tasks":[{"task":"Missing"}]}""", "unknown task class 'Missing'")]
    [InlineData("""{"tasks":[{"task":"Log","fields":{"nope":1}}]}""", "no field 'nope'")]
    [InlineData("""{"tasks":[{"task":"Log","fields":{"id":1.5}}]}""", "whole number")]
    [InlineData("""{"tasks":[{"task":"Log","fields":{"result":"Maybe"}}]}""", "not a TaskResult")]
    [InlineData("""{"tasks":[{"task":"CopyTarget","fields":{"speed":"fast"}}]}""", "expected a number")]
    [InlineData("""{"tasks":[{"task":"Log","children":[{"task":"Log"}]}]}""", "not a composite")]
    [InlineData("""{"tasks":[{"task":"Log","behaviors":["a"]}]}""", "only reference tasks")]
    public void TasksThatCannotBeMadeAreRefusedWhenTheTreeTakesThem(string json, string message)
    {
        // The fixture starts from an empty behaviour, so its own set-up cannot fail; the bad
        // definition comes in afterwards.
        using var f = new TreeFixture("""{"tasks":[]}""");
        // Outside Assert.Throws on purpose: an exception from Parse or from setting Source would
        // fail the test, which pins the refusal to the later stage.
        f.Tree.Source = TreeDefinition.Parse(json, "Behaviours/Bad");
        // The lookup is what makes the tree build its tasks. That no task is called "x" does not
        // matter, because building throws first.
        var e = Assert.Throws<BehaviorFormatException>(() => f.Tree.FindTask("x"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void APlaceholderAssetIsAnEmptyBehaviour()
    {
        // Uses the Parse overload that takes a JsonNode already read. An empty task list is valid,
        // not a mistake.
        var def = TreeDefinition.Parse(JsonNode.Parse("""{"name":"Move up","tasks":[]}"""), "Behaviours/MoveUp");
        Assert.Equal("Move up", def.Name);
        Assert.Empty(def.Tasks);
    }

    [Fact]
    public void WritingAndCopyingKeepTheContentAndCopiesAreIndependent()
    {
        // Compared as text with what ToJson writes, so the members must stand in the order it
        // writes them and without spaces.
        const string json = """{"name":"n","variables":[{"name":"v","kind":"float","value":2}],"tasks":[{"task":"Selector","label":"s","abort":"lowerPriority","children":[{"task":"Reference","behaviors":["a/b"]},{"task":"Log","fields":{"id":3}}]}]}""";
        var def = TreeDefinition.Parse(json, "n");
        Assert.Equal(json, def.ToJson().ToJsonString());
        var copy = def.Copy();
        Assert.NotSame(def.Tasks[0], copy.Tasks[0]);
        Assert.Equal(json, copy.ToJson().ToJsonString());
        var field = def.Tasks[0].Children![1].Field("id")!;
        // ReplaceWith swaps a node inside the parent that holds it. The definition must still read
        // 3 afterwards, so the node Field hands out may not be the definition's own.
        field.ReplaceWith(JsonValue.Create(9));
        Assert.Equal(3, (int)def.Tasks[0].Children![1].Field("id")!);
    }

    [Fact]
    public void LoadGivesNullForAMissingResourceAndAFreshDefinitionEachTime()
    {
        var store = new Gridbots.Engine.Platform.MemoryResourceStore().Add("B/x.json", """{"tasks":[]}""");
        Assert.Null(TreeDefinition.Load(store, "B/none"));
        // Two loads of one resource give two objects, so a caller that changes its definition does
        // not change another's.
        Assert.NotSame(TreeDefinition.Load(store, "B/x"), TreeDefinition.Load(store, "B/x"));
    }

    [Theory]
    [InlineData("""{"tasks":[{"task":"Log","label":"\ud800"}]}""")]
    [InlineData("""{"tasks":[],"tasks":[]}""")]
    public void AnAssetWithAnUnpairedSurrogateOrATwiceNamedMemberDoesNotLoad(string json)
    {
        var store = new Gridbots.Engine.Platform.MemoryResourceStore();
        store.Add("Behaviours/Bad", json);
        Assert.Null(BehaviorAsset.Load(store, "Behaviours/Bad"));
    }
}
