/*
 * Checks how account records and tables become JSON and return from it. Json.Fields writes a
 * record, by default in the body form and with all: true including its id, and Json.Read builds a
 * record from such text. A pointer is written as a marked map with a table name and an id, not as
 * the record it points to. Expected texts are compared whole in several tests, so field order
 * matters there.
 */
using Gridbots.Game.Account;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Tests.Net.Service;

namespace Gridbots.Game.Tests.Account;

[IsolatedSettings]
public sealed class AccountRecordTests
{
    /// <summary>
    /// Fills the fields the tests look for. The session token is set too, so that its absence from
    /// the JSON means something.
    /// </summary>
    private static PlayerAccount Account()
    {
        var profile = new PlayerProfileTable { ObjectId = "p1" };
        profile.SetNumber(ServiceInt.Create(250));
        var account = new PlayerAccount { ObjectId = "u1", GameSessionToken = "game-token" };
        account.SetUserName("ada");
        account.SetPassword("secret");
        account.SetNickname("Ada");
        account.SetProfile(ServicePointer<PlayerProfileTable>.FromTarget(profile));
        return account;
    }

    [Fact]
    public void APointerWrittenAndReadBackKeepsItsTargetsId()
    {
        string json = Json.Fields(Account(), all: true)!;
        Assert.Contains("\"profile\":{\"kind\":\"ref\",\"table\":\"PlayerProfileTable\",\"id\":\"p1\"}", json);
        Assert.DoesNotContain("game-token", json);

        var read = Json.Read<PlayerAccount>(json);
        Assert.Equal(("u1", "Ada", "ada"), (read.ObjectId, read.GetNickname(), read.GetUserName()));
        Assert.Equal("p1", read.GetProfile()!.GetId());
        // Read as part of an account, the pointer leads to a record with the id, whereas the same
        // map read alone below has an id but no target.
        Assert.Equal("p1", read.ProfileRecord!.ObjectId);
        Assert.Null(read.GameSessionToken);

        // Read as a pointer of its own, the marked map gives the id without a target.
        var pointer = Json.Read<ServicePointer<PlayerProfileTable>>("{\"kind\":\"ref\",\"table\":\"PlayerProfileTable\",\"id\":\"p1\"}");
        Assert.Equal("p1", pointer.GetId());
        Assert.Null(pointer.GetTarget());
    }

    [Fact]
    public void TheBodyFormOfAnAccountLeavesOutTheIdsAndTheSessionTokensAndAnAbsentProfileReadsEmpty()
    {
        var account = Account();
        string body = Json.Fields(account)!;
        Assert.Equal("{\"username\":\"ada\",\"password\":\"secret\",\"nickname\":\"Ada\",\"profile\":{\"kind\":\"ref\",\"table\":\"PlayerProfileTable\",\"id\":\"p1\"}}", body);
        // With no profile in the JSON the getter still returns a pointer, but an empty one, so
        // ProfileRecord is null. The missing nickname gives an empty display name, not null.
        var read = Json.Read<PlayerAccount>("{\"id\":\"u2\"}");
        Assert.NotNull(read.GetProfile());
        Assert.Null(read.ProfileRecord);
        Assert.Equal("", read.DisplayName);
    }

    [Fact]
    public void TablesAreNamedByTheirNameOrTheirClassAndNeverStoreTheName()
    {
        Assert.Equal("PlayerProfileTable", new PlayerProfileTable().GetTypeName());
        // An empty name passed in counts as a name and is kept; the class name is used when none
        // is passed.
        Assert.Equal("", new IntTextTable("").GetTypeName());
        Assert.Equal("scores", new TextIntLinkTable("scores").GetTypeName());
        Assert.Equal("ListingEntry", new ListingEntry().GetTypeName());
        // An absent number writes nothing; an empty pointer writes its marker and an empty table.
        var profile = new PlayerProfileTable("profiles");
        profile.SetIntTextRef(new ServicePointer<IntTextTable>());
        Assert.Equal("{\"intText\":{\"kind\":\"ref\",\"table\":\"\"}}", Json.Fields(profile));
        // As the table name is not part of the JSON, a table read back falls back to its class
        // name. The same happens below, where "listings" returns as "ListingTable".
        Assert.Equal("PlayerProfileTable", Json.Read<PlayerProfileTable>("{\"number\":3}").GetTypeName());
    }

    [Fact]
    public void AListingWritesItsFieldsInOrderAndReadsThemBack()
    {
        var entry = new ListingEntry();
        entry.SetAccount("u1");
        entry.SetNumber(ServiceInt.Create(4));
        var text = new IntTextTable { ObjectId = "t1" };
        var listing = new ListingTable("listings");
        listing.SetFirstText("a");
        listing.SetSecondText("b");
        listing.SetValue(ServiceInt.Create(9));
        listing.SetEntries([entry]);
        listing.SetTexts(["x", "y"]);
        listing.SetThirdText("c");
        listing.SetAccount(ServicePointer<PlayerAccount>.FromTarget(new PlayerAccount { ObjectId = "u1" }));
        listing.SetIntTextRef(ServicePointer<IntTextTable>.FromTarget(text));
        string json = Json.Fields(listing)!;
        // Entries are written in full inside the list, while linked records shrink to a pointer.
        // An account's pointer names the table "sys_users"; the unnamed text table uses its class
        // name.
        Assert.Equal("{\"first\":\"a\",\"second\":\"b\",\"value\":9,\"entries\":[{\"account\":\"u1\",\"number\":4}],\"texts\":[\"x\",\"y\"],\"third\":\"c\","
            + "\"account\":{\"kind\":\"ref\",\"table\":\"sys_users\",\"id\":\"u1\"},\"intText\":{\"kind\":\"ref\",\"table\":\"IntTextTable\",\"id\":\"t1\"}}", json);
        var read = Json.Read<ListingTable>(json);
        Assert.Equal(("u1", 4), (read.GetEntries()![0]!.GetAccount(), read.GetEntries()![0]!.GetNumber()!.GetValue()));
        Assert.Equal(["x", "y"], read.GetTexts()!);
        Assert.Equal("u1", read.GetAccount()!.GetId());
        Assert.Equal("t1", read.GetIntTextRef()!.GetId());
        Assert.Equal("ListingTable", read.GetTypeName());
    }

    [Fact]
    public void AListingWhoseEntriesAreNoListReadsNoEntriesAndLogsOneLine()
    {
        using var log = new LogCapture(ServiceLogLevel.Debug);
        // An object where a list is expected costs that field alone: it reads as null with one log
        // line, and the rest of the record is still built.
        var read = Json.Read<ListingTable>("{\"entries\":{\"a\":1},\"texts\":[\"x\"]}");
        Assert.Null(read.GetEntries());
        Assert.Single(log.Lines, l => l.Contains("entries"));
    }
}
