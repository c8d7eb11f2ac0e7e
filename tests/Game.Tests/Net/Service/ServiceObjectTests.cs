using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceObjectTests
{
    private const string Increment1 = "{\"op\":\"increment\",\"amount\":1}";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewObjectWritesNothing(bool all) =>
        Assert.Equal("{}", Json.Fields(new ServiceObject(), all));

    [Fact]
    public void TheIdAndTimesAreWrittenOnlyInTheFullFormAfterTheAccessListAndOperations()
    {
        var stored = Json.Read<GameScore>("{\"id\":\"o1\",\"created\":\"c\",\"updated\":\"u\",\"access\":{\"u1\":{\"read\":true}},\"note\":\"n\"}");
        stored.Increment("wins");

        Assert.Equal("{\"access\":{\"u1\":{\"read\":true}},\"wins\":" + Increment1 + ",\"note\":\"n\"}", Json.Fields(stored));
        Assert.Equal("{\"access\":{\"u1\":{\"read\":true}},\"wins\":" + Increment1 + ",\"id\":\"o1\",\"created\":\"c\",\"updated\":\"u\",\"note\":\"n\"}",
            Json.Fields(stored, all: true));
    }

    [Fact]
    public void AnObjectWithOnlyAnIdWritesTheIdAloneInTheFullForm()
    {
        var stored = new ServiceObject { ObjectId = "o1" };
        Assert.Equal("{}", Json.Fields(stored));
        Assert.Equal("{\"id\":\"o1\"}", Json.Fields(stored, all: true));
    }

    public static TheoryData<string, Action<ServiceObject>, string, int> Edits => new()
    {
        // label, edits, body, replacement lines logged at info
        { "increment by one", o => o.Increment("f"), "{\"f\":" + Increment1 + "}", 0 },
        { "increment by an amount", o => o.Increment("f", -4), "{\"f\":{\"op\":\"increment\",\"amount\":-4}}", 0 },
        { "increment by zero", o => o.Increment("f", 0), "{\"f\":{\"op\":\"increment\",\"amount\":0}}", 0 },
        { "smallest amount", o => o.Increment("f", int.MinValue), "{\"f\":{\"op\":\"increment\",\"amount\":-2147483648}}", 0 },
        { "the last increment wins", o => o.Increment("f", 5).Increment("f", 2), "{\"f\":{\"op\":\"increment\",\"amount\":2}}", 1 },
        { "increments do not add up", o => o.Increment("f").Increment("f"), "{\"f\":" + Increment1 + "}", 1 },
        { "delete replaces an increment", o => { o.Increment("f", 3); o.Delete("f"); }, "{\"f\":{\"op\":\"delete\"}}", 1 },
        { "two fields stand side by side", o => o.Delete("f").Increment("g"), "{\"f\":{\"op\":\"delete\"},\"g\":" + Increment1 + "}", 0 },
        { "a list edit replaces a delete", o => o.Delete("f").AppendUniqueToList("f", new List<int> { 1 }), "{\"f\":{\"op\":\"list-append-unique\",\"items\":[1]}}", 1 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void FieldEditsRecordOneOperationPerField(string label, Action<ServiceObject> edit, string body, int lines)
    {
        using var log = new LogCapture(ServiceLogLevel.Info);
        var stored = new ServiceObject();
        edit(stored);
        Assert.Equal(lines, log.Messages.Count);
        Assert.Equal(body, Json.Fields(stored));
        Assert.Equal(body, Json.Fields(stored, all: true));
    }

    [Fact]
    public void OperationsStayPendingUntilASaveIsConfirmed()
    {
        var stored = new ServiceObject();
        stored.Increment("coins", 5).AppendToList("tags", new List<string> { "a" });
        var expected = "{\"coins\":{\"op\":\"increment\",\"amount\":5},\"tags\":{\"op\":\"list-append\",\"items\":[\"a\"]}}";

        Assert.Equal(expected, Json.Body(stored));
        Assert.Equal(expected, Json.Body(stored));
    }

    [Fact]
    public void AConfirmedSaveDropsTheOperationsItCarried()
    {
        var stored = new GameScore { Note = "n" };
        stored.Increment("coins", 5).AddRelation("friends", new ServicePointerList<ServiceUser>());

        var sent = stored.CapturePendingOperations();
        Json.Body(stored);
        stored.ConfirmSaved(sent);

        // A second save must not add the 5 coins again.
        Assert.Equal("{\"note\":\"n\"}", Json.Body(stored));
        Assert.False(stored.HasPendingOperation("coins"));
    }

    [Fact]
    public void AFailedSaveKeepsTheOperationsForTheRetry()
    {
        var stored = new ServiceObject();
        stored.Increment("coins", 5);

        var sent = stored.CapturePendingOperations();
        var firstBody = Json.Body(stored);
        // The request failed: nothing is confirmed.

        Assert.Equal(firstBody, Json.Body(stored));
        Assert.Single(sent);
    }

    [Fact]
    public void AnEditMadeWhileTheSaveWasInFlightStaysPending()
    {
        var stored = new ServiceObject();
        stored.Increment("coins", 5).Increment("xp", 1);
        var sent = stored.CapturePendingOperations();

        stored.Increment("coins", 7);
        stored.Delete("badge");
        stored.ConfirmSaved(sent);

        Assert.Equal("{\"coins\":{\"op\":\"increment\",\"amount\":7},\"badge\":{\"op\":\"delete\"}}", Json.Body(stored));
    }

    [Fact]
    public void AListExtendedAfterTheEditIsWrittenWithTheAddedValues()
    {
        var tags = new List<string> { "a" };
        var stored = new ServiceObject();
        stored.RemoveFromList("tags", tags);
        tags.Add("b");
        Assert.Equal("{\"tags\":{\"op\":\"list-remove\",\"items\":[\"a\",\"b\"]}}", Json.Body(stored));
    }

    [Fact]
    public void AFieldTheClassWritesReplacesTheOperationOnTheSameKey()
    {
        var stored = new ServiceTextCountFlagObject();
        stored.Delete("count");
        Assert.Equal("{\"count\":{\"op\":\"delete\"}}", Json.Body(stored));

        stored.Count = ServiceInt.Create(3);
        Assert.Equal("{\"count\":3}", Json.Body(stored));
    }

    [Fact]
    public void ReadingReplacesTheBaseFieldsAndLeavesOperations()
    {
        var stored = Json.Read<GameScore>("{\"id\":\"o1\",\"created\":\"c\",\"updated\":\"u\"}");
        stored.Increment("wins");

        stored.ReadFields(Json.Reader("{\"id\":\"o2\",\"created\":\"c2\"}"));

        Assert.Equal("o2", stored.ObjectId);
        Assert.Equal("c2", stored.CreatedAt);
        Assert.Null(stored.UpdatedAt);
        Assert.Null(stored.AccessList);
        Assert.True(stored.HasPendingOperation("wins"));
    }

    [Fact]
    public void AReplyWithAWrongKindKeepsTheFieldsReadBeforeIt()
    {
        var stored = Json.Read<GameScore>("{\"id\":\"o1\",\"created\":\"c\",\"updated\":\"u\"}");
        Assert.Throws<InvalidCastException>(() => stored.ReadFields(Json.Reader("{\"id\":\"o2\",\"created\":5}")));
        Assert.Equal("o2", stored.ObjectId);
        Assert.Equal("c", stored.CreatedAt);
        Assert.Equal("u", stored.UpdatedAt);
    }

    [Fact]
    public void TheTableNameDefaultsToTheClassName()
    {
        var stored = new GameScore();
        Assert.Equal("GameScore", stored.TableName);
        Assert.Equal("GameScore", stored.GetTypeName());
    }

    [Fact]
    public void TheRecordTextFormShowsTheIdAndOperations()
    {
        var stored = new GameScore { ObjectId = "o1" };
        stored.Increment("wins");
        Assert.Equal(typeof(GameScore).FullName + " {\"wins\":" + Increment1 + ",\"id\":\"o1\"}", stored.ToString());
    }
}
