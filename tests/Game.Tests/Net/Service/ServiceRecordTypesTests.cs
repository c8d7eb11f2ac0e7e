using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceRecordTypesTests
{
    private static ServicePointerList<T> Pointers<T>(params string[] ids) where T : ServiceObject, new()
    {
        var list = new ServicePointerList<T>();
        foreach (var id in ids)
            list.Add(ServicePointer<T>.FromTarget(new T { ObjectId = id }));
        return list;
    }

    [Fact]
    public void ARoleWritesItsNameAndItsRelationOperations()
    {
        var role = new ServiceRole();
        Assert.Equal("{}", Json.Body(role));

        role.Name = "mods";
        role.AddRoles(Pointers<ServiceRole>("r1"))
            .AddUsers(Pointers<ServiceUser>("u1"))
            .RemoveUsers(Pointers<ServiceUser>("u2"));

        Assert.Equal("{\"roles\":{\"op\":\"relation-add\",\"items\":[{\"kind\":\"ref\",\"table\":\"sys_roles\",\"id\":\"r1\"}]},"
            + "\"users\":{\"op\":\"relation-remove\",\"items\":[{\"kind\":\"ref\",\"table\":\"sys_users\",\"id\":\"u2\"}]},\"name\":\"mods\"}",
            Json.Body(role));
    }

    [Fact]
    public void ARoleReadWithoutANameWritesNoName()
    {
        var role = Json.Read<ServiceRole>("{\"id\":\"r1\"}");
        Assert.Null(role.Name);
        Assert.Equal("{}", Json.Body(role));
        Assert.Equal("sys_roles", ServicePointer<ServiceRole>.FromTarget(new ServiceRole { Name = "any" }).GetTargetTableName());
    }

    [Fact]
    public void ADynamicObjectWritesItsColumnsAfterTheBasePart()
    {
        var row = new ServiceDynamicObject("Scores");
        row.AccessList = new ServiceAccessList().GrantReadToGroup("all");
        row.Put("a", 1).Put("b", "t").Put("n", null);

        var writer = new ServiceWriter();
        row.WriteFields(writer, false);

        Assert.Equal("Scores", row.TableName);
        Assert.Equal("Scores", row.GetTypeName());
        Assert.Equal(new[] { "access", "a", "b" }, writer.GetMap().Keys);
        Assert.Equal(1, Assert.IsType<ServiceInt>(writer.GetMap()["a"]).GetValue());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADynamicObjectNeverWritesAColumnUnderABaseKey(bool all)
    {
        var row = new ServiceDynamicObject("Scores");
        row.SetColumns(new Dictionary<string, object?>
        {
            ["id"] = "stale", ["created"] = "c", ["updated"] = "u", ["access"] = new Dictionary<string, object?>(), ["score"] = 5,
        });
        Assert.Equal("{\"score\":5}", Json.Fields(row, all));
    }

    [Fact]
    public void AReadColumnDoesNotOverwriteAPendingOperationOrAChangedAccessList()
    {
        var row = new ServiceDynamicObject("Scores");
        row.ReadFields(Json.Reader("{\"id\":\"o1\",\"updated\":\"u\",\"access\":{\"group:all\":{\"read\":true}},\"score\":10,\"name\":\"n\"}"));

        row.Increment("score", 2);
        row.AccessList = new ServiceAccessList().GrantWriteToId("u1");

        Assert.Equal("{\"access\":{\"u1\":{\"write\":true}},\"score\":{\"op\":\"increment\",\"amount\":2},\"name\":\"n\"}", Json.Body(row));
        Assert.Equal("o1", row.ObjectId);
    }

    [Fact]
    public void ADynamicObjectRefusesAColumnTwice()
    {
        var row = new ServiceDynamicObject("Scores");
        row.ReadFields(Json.Reader("{\"k1\":1,\"k2\":\"x\"}"));
        Assert.Equal("{\"k1\":1,\"k2\":\"x\"}", Json.Body(row));

        Assert.Throws<ArgumentException>(() => row.ReadFields(Json.Reader("{\"k1\":1,\"k2\":\"x\"}")));
        Assert.Throws<ArgumentException>(() => row.Put("k2", 3));
    }

    [Fact]
    public void ADynamicObjectSharesTheColumnsItWasGiven()
    {
        var columns = new Dictionary<string, object?>();
        new ServiceDynamicObject("T").SetColumns(columns).Put("a", true);
        Assert.Equal(true, columns["a"]);
    }

    [Fact]
    public void ATextCountFlagRecordWritesCountFlagThenText()
    {
        var record = new ServiceTextCountFlagObject { Count = ServiceInt.Create(3) };
        Assert.Equal("{\"count\":3}", Json.Body(record));

        record.Text = "";
        record.Flag = ServiceBool.Create(false);
        Assert.Equal("{\"count\":3,\"flag\":false,\"text\":\"\"}", Json.Body(record));
    }

    [Fact]
    public void ATextCountFlagRecordTakesItsTableFromTheCallerOrItsClass()
    {
        Assert.Equal("ServiceTextCountFlagObject", new ServiceTextCountFlagObject().GetTypeName());
        Assert.Equal("Notes", new ServiceTextCountFlagObject("Notes").GetTypeName());
    }

    [Fact]
    public void ATextCountFlagRecordReadWithoutAKeyLosesThatField()
    {
        var record = new ServiceTextCountFlagObject { Flag = ServiceBool.Create(true), Text = "old" };
        record.ReadFields(Json.Reader("{\"count\":4,\"text\":\"new\"}"));
        Assert.Null(record.Flag);
        Assert.Equal(4, record.Count!.GetValue());
        Assert.Equal("new", record.Text);
    }

    [Fact]
    public void ADeviceRecordWritesItsFieldsInOrder()
    {
        var device = new ServiceDeviceRecord();
        Assert.Equal("{}", Json.Body(device));

        device.Text3 = "c";
        device.TextList = ["a", "b"];
        device.Number = ServiceInt.Create(1);
        Assert.Equal("{\"number\":1,\"texts\":[\"a\",\"b\"],\"text3\":\"c\"}", Json.Body(device));
    }

    [Fact]
    public void ADeviceRecordListOperationUsesTheLastListAsItStands()
    {
        var device = new ServiceDeviceRecord();
        var first = new List<string?> { "x" };
        var second = new List<string?> { "y" };
        device.RemoveFromTextList(first);
        device.RemoveFromTextList(second);
        second.Add("z");

        Assert.Equal("{\"texts\":{\"op\":\"list-remove\",\"items\":[\"y\",\"z\"]}}", Json.Body(device));
        Assert.Null(device.TextList);
    }

    [Theory]
    [InlineData("{\"texts\":[]}", 0)]
    [InlineData("{\"texts\":[\"a\",null]}", 2)]
    [InlineData("{}", -1)]
    public void ADeviceRecordReadsItsList(string json, int count)
    {
        var device = new ServiceDeviceRecord { TextList = ["old"] };
        device.ReadFields(Json.Reader(json));
        Assert.Equal(count, device.TextList?.Count ?? -1);
    }

    [Fact]
    public void ADeviceRecordStoredEarlierReadsAndWritesUnderTheSameKeys()
    {
        const string stored = "{\"id\":\"d1\",\"created\":\"c\",\"updated\":\"u\",\"number\":4,\"texts\":[\"a\"],\"text1\":\"one\",\"text2\":\"two\",\"text3\":\"three\","
            + "\"text4\":\"four\",\"text5\":\"five\",\"text6\":\"six\"}";
        var device = ServiceReader.ReadJson<ServiceDeviceRecord>(stored)!;
        Assert.Equal(new[] { "one", "two", "three", "four", "five", "six" },
            new[] { device.Text1, device.Text2, device.Text3, device.Text4, device.Text5, device.Text6 });
        Assert.Equal(stored, Json.Full(device));
    }

    [Fact]
    public void AUserTextFormHoldsNoPasswordOrSessionToken()
    {
        var user = Json.Read<ServiceUser>("{\"id\":\"u1\",\"username\":\"ann\",\"password\":\"hunter2\",\"session\":\"tok-123\",\"flag\":true}");
        Assert.Equal("tok-123", user.GetSessionToken());

        var text = user.ToString();
        Assert.Contains("\"username\":\"ann\"", text);
        Assert.Contains("\"id\":\"u1\"", text);
        Assert.DoesNotContain("hunter2", text);
        Assert.DoesNotContain("tok-123", text);
        Assert.Equal(typeof(ServiceUser).FullName + " {\"id\":\"u1\",\"username\":\"ann\"}", text);
    }

    [Fact]
    public void AUserRequestBodyCarriesThePasswordButNeverTheSessionToken()
    {
        var user = Json.Read<ServiceUser>("{\"username\":\"ann\",\"session\":\"tok-123\"}");
        user.SetPassword("hunter2");
        user.SetEmail("a@b.c");
        Assert.Equal("{\"username\":\"ann\",\"password\":\"hunter2\",\"email\":\"a@b.c\"}", Json.Body(user));
        // A plain writer asked for every field does get the token.
        Assert.Equal("{\"session\":\"tok-123\",\"username\":\"ann\",\"password\":\"hunter2\",\"email\":\"a@b.c\"}", Json.Fields(user, all: true));
    }

    public static TheoryData<string, ServicePointer<ServiceRole>, string> PointerForms => new()
    {
        { "empty", new ServicePointer<ServiceRole>(), "{\"kind\":\"ref\",\"table\":\"\"}" },
        { "target without id", ServicePointer<ServiceRole>.FromTarget(new ServiceRole()), "{\"kind\":\"ref\",\"table\":\"sys_roles\"}" },
        { "target id", ServicePointer<ServiceRole>.FromTarget(new ServiceRole { ObjectId = "r1" }), "{\"kind\":\"ref\",\"table\":\"sys_roles\",\"id\":\"r1\"}" },
        { "own id wins", WithId(ServicePointer<ServiceRole>.FromTarget(new ServiceRole { ObjectId = "r1" }), "r9"),
            "{\"kind\":\"ref\",\"table\":\"sys_roles\",\"id\":\"r9\"}" },
        { "id without target", WithId(new ServicePointer<ServiceRole>(), "r2"), "{\"kind\":\"ref\",\"table\":\"\",\"id\":\"r2\"}" },
    };

    private static ServicePointer<ServiceRole> WithId(ServicePointer<ServiceRole> pointer, string id)
    {
        pointer.SetId(id);
        return pointer;
    }

    [Theory]
    [MemberData(nameof(PointerForms))]
    public void APointerWritesItsMarkerTableAndId(string label, ServicePointer<ServiceRole> pointer, string expected)
    {
        Assert.Equal(expected, Json.Body(pointer));
        Assert.Equal(expected, Json.Full(pointer));
    }

    [Fact]
    public void APointerReadsAnIdFromItsOwnFormAndAWholeTargetOtherwise()
    {
        var byId = Json.Read<ServicePointer<ServiceRole>>("{\"kind\":\"ref\",\"table\":\"sys_roles\",\"id\":\"r1\"}");
        Assert.Equal("r1", byId.GetId());
        Assert.Null(byId.GetTarget());

        var whole = Json.Read<ServicePointer<ServiceRole>>("{\"id\":\"r2\",\"name\":\"mods\"}");
        Assert.Equal("mods", whole.GetTarget()!.Name);
        Assert.Equal("r2", whole.GetId());
    }
}
