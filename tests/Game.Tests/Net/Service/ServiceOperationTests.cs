using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceOperationTests
{
    private static ServicePointerList<T> Pointers<T>(params T[] targets) where T : ServiceObject, new()
    {
        var list = new ServicePointerList<T>();
        list.AddRange(targets.Select(ServicePointer<T>.FromTarget));
        return list;
    }

    private static ServiceOperation Make<TOperation>(Action<TOperation> set) where TOperation : ServiceOperation, new()
    {
        var operation = new TOperation();
        set(operation);
        return operation;
    }

    public static TheoryData<string, ServiceOperation, string> Operations => new()
    {
        { "delete", new ServiceDeleteOperation(), "{\"op\":\"delete\"}" },
        { "new increment", new ServiceIncrementOperation(), "{\"op\":\"increment\",\"amount\":0}" },
        { "increment by -3", Make<ServiceIncrementOperation>(o => o.SetAmount(-3)), "{\"op\":\"increment\",\"amount\":-3}" },
        { "list append", Make<ServiceListAppendOperation<string>>(o => o.SetItems(["a", "b", "a"])), "{\"op\":\"list-append\",\"items\":[\"a\",\"b\",\"a\"]}" },
        { "list append unique", Make<ServiceListAppendUniqueOperation<int>>(o => o.SetItems([1, 2])), "{\"op\":\"list-append-unique\",\"items\":[1,2]}" },
        { "list remove", Make<ServiceListRemoveOperation<string>>(o => o.SetItems(["x"])), "{\"op\":\"list-remove\",\"items\":[\"x\"]}" },
        { "list without items", new ServiceListAppendOperation<string>(), "{\"op\":\"list-append\"}" },
        { "list set to nothing", Make<ServiceListAppendUniqueOperation<string>>(o => o.SetItems(null)), "{\"op\":\"list-append-unique\"}" },
        { "empty list", Make<ServiceListRemoveOperation<string>>(o => o.SetItems([])), "{\"op\":\"list-remove\",\"items\":[]}" },
        { "list of records", Make<ServiceListAppendOperation<AuditRecord>>(o => o.SetItems([new AuditRecord { Visible = "v", Internal = "i" }])),
            "{\"op\":\"list-append\",\"items\":[{\"visible\":\"v\"}]}" },
        { "relation add without targets", new ServiceRelationAddOperation<ServiceRole>(), "{\"op\":\"relation-add\"}" },
        { "relation add", Make<ServiceRelationAddOperation<ServiceRole>>(o => o.SetItems(Pointers(new ServiceRole { ObjectId = "r1" }, new ServiceRole { ObjectId = "r2" }))),
            "{\"op\":\"relation-add\",\"items\":[{\"kind\":\"ref\",\"table\":\"sys_roles\",\"id\":\"r1\"},{\"kind\":\"ref\",\"table\":\"sys_roles\",\"id\":\"r2\"}]}" },
        { "relation remove over an empty list", Make<ServiceRelationRemoveOperation<ServiceUser>>(o => o.SetItems(new ServicePointerList<ServiceUser>())),
            "{\"op\":\"relation-remove\",\"items\":[]}" },
        { "relation remove, target without id", Make<ServiceRelationRemoveOperation<ServiceUser>>(o => o.SetItems(Pointers(new ServiceUser()))),
            "{\"op\":\"relation-remove\",\"items\":[{\"kind\":\"ref\",\"table\":\"sys_users\"}]}" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void OperationWritesItsNameAndArgumentsWhateverAllSays(string label, ServiceOperation operation, string expected)
    {
        Assert.Equal(expected, Json.Fields(operation));
        Assert.Equal(expected, Json.Fields(operation, all: true));
        // Writing neither changes nor uses up the operation; reading leaves it as it was.
        operation.ReadFields(Json.Reader("{\"op\":\"other\",\"amount\":9,\"items\":[]}"));
        Assert.Equal(expected, Json.Body(operation));
    }

    [Fact]
    public void EachOperationKindHasANameOfItsOwn()
    {
        string[] names =
        [
            ServiceWireTexts.DeleteOperation, ServiceWireTexts.IncrementOperation, ServiceWireTexts.ListAppendOperation, ServiceWireTexts.ListAppendUniqueOperation,
            ServiceWireTexts.ListRemoveOperation, ServiceWireTexts.RelationAddOperation, ServiceWireTexts.RelationRemoveOperation,
        ];
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    [Fact]
    public void RelatingASecondListToAFieldReplacesTheFirst()
    {
        using var log = new LogCapture(ServiceLogLevel.Info);
        var stored = new ServiceObject();
        var second = Pointers(new ServiceUser { ObjectId = "u2" });
        stored.AddRelation("members", Pointers(new ServiceUser { ObjectId = "u1" }))
            .RemoveRelation("members", second)
            .Increment("count");
        second.Add(ServicePointer<ServiceUser>.FromTarget(new ServiceUser { ObjectId = "u3" }));

        Assert.Single(log.Messages);
        Assert.Equal("{\"members\":{\"op\":\"relation-remove\",\"items\":[{\"kind\":\"ref\",\"table\":\"sys_users\",\"id\":\"u2\"},"
            + "{\"kind\":\"ref\",\"table\":\"sys_users\",\"id\":\"u3\"}]},\"count\":{\"op\":\"increment\",\"amount\":1}}", Json.Body(stored));
    }
}
