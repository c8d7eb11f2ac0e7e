using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public sealed class ServiceBatchTests
{
    private static ServiceUser User(string? token) =>
        Json.Read<ServiceUser>(token is null ? "{}" : "{\"session\":\"" + token + "\"}");

    private static string Requests(params string[] elements) => "{\"requests\":[" + string.Join(",", elements) + "]}";

    [Fact]
    public void ANewBatchWritesAnEmptyListOfRequests() =>
        Assert.Equal(Requests(), Json.Body(new ServiceBatch()));

    public static TheoryData<string, string> Operations => new()
    {
        { "create", "{\"method\":\"POST\",\"path\":\"/tables/Scores\",\"body\":{\"note\":\"n\"}}" },
        { "update", "{\"method\":\"PUT\",\"path\":\"/tables/Scores/s1\",\"body\":{\"note\":\"n\"}}" },
        { "delete", "{\"method\":\"DELETE\",\"path\":\"/tables/Scores/s1\"}" },
        { "create object", "{\"method\":\"POST\",\"path\":\"/tables/GameScore\",\"body\":{\"note\":\"n\"}}" },
        { "update object", "{\"method\":\"PUT\",\"path\":\"/tables/GameScore/s1\",\"body\":{\"note\":\"n\"}}" },
        { "delete object", "{\"method\":\"DELETE\",\"path\":\"/tables/GameScore/s1\"}" },
        { "reserved table, id with a slash", "{\"method\":\"DELETE\",\"path\":\"/tables/sys_users/a%2Fb%20c\"}" },
        { "no table", "{\"method\":\"PUT\",\"path\":\"/tables//x\"}" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationBecomesOneElementWithItsMethodPathAndBody(string operation, string element)
    {
        var score = new GameScore { ObjectId = "s1", Note = "n" };
        var batch = new ServiceBatch();
        _ = operation switch
        {
            "create" => batch.Create("Scores", score),
            "update" => batch.Update("Scores", "s1", score),
            "delete" => batch.Delete("Scores", "s1"),
            "create object" => batch.CreateObject(score),
            "update object" => batch.UpdateObject(score),
            "delete object" => batch.DeleteObject(score),
            "reserved table, id with a slash" => batch.Delete("sys_users", "a/b c"),
            "no table" => batch.Update(null, "x", null),
            _ => throw new ArgumentException(operation),
        };
        Assert.Equal(Requests(element), Json.Body(batch));
    }

    [Fact]
    public void ElementsKeepTheOrderOfTheCallsAndRecordsAreWrittenAsTheyAreThen()
    {
        var score = new GameScore { Note = "before" };
        var batch = new ServiceBatch().Delete("A", "1").Create("B", score).Update("C", "3", new ServiceEmptyRecord());
        score.Note = "after";

        Assert.Equal(Requests(
            "{\"method\":\"DELETE\",\"path\":\"/tables/A/1\"}",
            "{\"method\":\"POST\",\"path\":\"/tables/B\",\"body\":{\"note\":\"after\"}}",
            "{\"method\":\"PUT\",\"path\":\"/tables/C/3\",\"body\":{}}"), Json.Body(batch));
        Assert.Equal(Json.Body(batch), Json.Body(batch));
    }

    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, null, false)]
    [InlineData(true, "tok", true)]
    public void EveryElementCarriesTheCurrentUsersSessionToken(bool signedIn, string? token, bool carried)
    {
        if (signedIn)
            ServiceUser.SetCurrent(User(token));
        var batch = new ServiceBatch().Create("A", new ServiceEmptyRecord()).Delete("A", "1");
        var body = Json.Body(batch)!;
        Assert.Equal(carried ? 2 : 0, body.Split("\"sessionToken\":\"tok\"").Length - 1);
        Assert.Equal(carried, body.Contains("sessionToken"));
    }

    [Fact]
    public void TheTokenIsThatOfTheUserCurrentWhenTheBatchIsWritten()
    {
        ServiceUser.SetCurrent(User("first"));
        var batch = new ServiceBatch().Delete("A", "1");
        ServiceUser.SetCurrent(User("second"));
        Assert.Equal(Requests("{\"method\":\"DELETE\",\"sessionToken\":\"second\",\"path\":\"/tables/A/1\"}"), Json.Body(batch));
    }

    /// <summary>A recording client whose facade refuses the operations on one table, after recording them.</summary>
    private sealed class RefusingClient : ServiceRecordingClient
    {
        protected override void SendCommand<T>(ServiceCommand<T> command, ServiceCallback<T> callback)
        {
            base.SendCommand(command, callback);
            if (command.GetRoute().GetTable() == "Refused")
                callback(default, new ServiceException("refused"));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnUpdateOrDeleteWithoutIdIsRefusedInsteadOfAddressingTheTable(string? id)
    {
        var batch = new ServiceBatch();
        Assert.Throws<ServiceException>(() => batch.Update("A", id, new ServiceEmptyRecord()));
        Assert.Throws<ServiceException>(() => batch.Delete("A", id));
        Assert.Equal(Requests(), Json.Body(batch));
    }

    [Fact]
    public void AClientHolderRaisesRefusalsRecordsTheRestAndKeepsTheCurrentUser()
    {
        var holder = new ServiceClientHolder().Create("A", new ServiceEmptyRecord()).Find<ServiceEmptyRecord>("A", new ServiceQuery());
        Assert.Throws<ServiceException>(() => holder.UpdateUser("u1", new ServiceUser(), ""));
        Assert.Throws<ServiceException>(() => holder.Get<ServiceEmptyRecord>("A", null));
        var current = new ServiceUser();
        ServiceUser.SetCurrent(current);
        holder.Login<ServiceUser>("name", "password");
        Assert.Same(current, ServiceUser.GetCurrent());
        ServiceUser.SetCurrent(null);
        Assert.Equal(["POST", "GET", "GET"], holder.GetRequests().Select(r => r.GetMethod()));
        Assert.Equal("{}", Json.Body(holder));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("update")]
    [InlineData("delete")]
    public void ARefusedOperationIsRaisedAndLeftOutOfTheBatch(string operation)
    {
        var batch = new ServiceBatch(new RefusingClient()).Delete("A", "1");
        var before = Json.Body(batch);

        var error = Assert.Throws<ServiceException>(() => operation switch
        {
            "create" => batch.Create("Refused", new ServiceEmptyRecord()),
            "update" => batch.Update("Refused", "2", new ServiceEmptyRecord()),
            _ => batch.Delete("Refused", "2"),
        });

        Assert.Equal("refused", error.Message);
        Assert.Equal(before, Json.Body(batch));
        batch.Delete("B", "3");
        Assert.Equal(Requests("{\"method\":\"DELETE\",\"path\":\"/tables/A/1\"}", "{\"method\":\"DELETE\",\"path\":\"/tables/B/3\"}"), Json.Body(batch));
    }

    [Fact]
    public void TheRecordedRoutesCarryWhatTheFacadeSets()
    {
        var client = new ServiceRecordingClient();
        client.Initialize("app", "key");
        ServiceUser.SetCurrent(User("tok"));
        var record = new ServiceEmptyRecord();
        new ServiceBatch(client).Update("T", "7", record);

        var route = Assert.Single(client.GetRequests());
        Assert.Equal(("PUT", "T", "7", "tok"), (route.GetMethod(), route.GetTable(), route.GetObjectId(), route.GetSessionToken()));
        Assert.Same(record, route.GetPayload());
        Assert.Equal(("app", "key"), (route.GetApplicationId(), route.GetApplicationKey()));
        client.Initialize(null, null);
    }

    [Fact]
    public void ABatchReplyIsReadAsAListOfMapsAndAFailedOneAsAnError()
    {
        var ok = new ServiceReplyParser<List<IDictionary<string, object?>>>(new ServiceStatus(200, null));
        ok.Parse("[{\"created\":\"t\"},{\"error\":\"no\"}]");
        Assert.Equal(2, ok.GetResult()!.Count);

        var notAList = new ServiceReplyParser<List<IDictionary<string, object?>>>(new ServiceStatus(200, null));
        notAList.Parse("{\"created\":\"t\"}");
        Assert.Null(notAList.GetResult());
        Assert.IsType<InvalidCastException>(notAList.GetError()!.InnerException);
    }
}
