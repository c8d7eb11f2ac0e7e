using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Paths;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Play.Units;
using Gridbots.Game.Tests.Net.Game;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Play.Field;

[Collection(Gridbots.Game.Tests.Net.Service.ServiceCollection.Name)]
public sealed class LevelLoaderTests : IClassFixture<GameServerFixture>, IDisposable
{
    private readonly GameServerFixture _server;
    private readonly FieldRig _rig = new();
    private readonly string _savedBase = GameServerConfig.BaseAddress;
    private readonly byte[] _before;

    /// <summary>True once the canned server has received a request during this test.</summary>
    private bool Requested => !ReferenceEquals(_server.LastReceived, _before);

    public LevelLoaderTests(GameServerFixture server)
    {
        _server = server;
        _server.CannedStatus = 200;
        _server.CannedDelay = TimeSpan.Zero;
        _server.CannedBody = "null";
        GameServerConfig.BaseAddress = server.CannedAddress;
        ServiceUser.SetCurrent(null);
        _before = _server.LastReceived;
    }

    public void Dispose()
    {
        GameServerConfig.BaseAddress = _savedBase;
        ServiceUser.SetCurrent(null);
        _rig.Dispose();
    }

    private static PlayerAccount Player(int? balance, bool profile = true)
    {
        var account = new PlayerAccount { ObjectId = "u1", GameSessionToken = "t" };
        if (profile)
        {
            var record = new PlayerProfileTable { ObjectId = "p1" };
            if (balance is int b) record.SetNumber(ServiceInt.Create(b));
            account.SetProfile(ServicePointer<PlayerProfileTable>.FromTarget(record));
        }
        return account;
    }

    [Fact]
    public void TwoEntriesStandOnTheLowestRowOfATwoByTwoFieldSizedToThem()
    {
        var field = _rig.Controller;
        _rig.Loader.BuildPlayField(_rig.Entries("Hunter", "Guard"), staked: false);
        Assert.Equal(9.899495f, field.ZoneRadius, 5);
        Assert.Equal(new Vector3(118, 118, 1), _rig.Screen.PlayField.LocalScale);
        Assert.Equal(0.001f, _rig.Screen.PlayField.LocalPosition.Z);
        var grid = PathService.Of(_rig.Scene)!.Grid;
        Assert.Equal((118, 118), (grid.Width, grid.Depth));
        Assert.NotEmpty(grid.Nodes);
        var positions = field.Slots.Take(2).Select(s => s.WorldPosition).OrderBy(p => p.X).ToList();
        Assert.Equal(new[] { new Vector3(-3.5f, -3.5f, 0), new Vector3(3.5f, -3.5f, 0) }, positions);
        var camera = ViewCamera.Main(_rig.Scene)!;
        Assert.Equal(9.899495f, camera.ViewSize, 5);
        Assert.Equal((59f, -59f, -59f, 59f), (camera.Bounds.Top, camera.Bounds.Bottom, camera.Bounds.Left, camera.Bounds.Right));
        Assert.True(camera.Bounds.UseTop && camera.Bounds.UseLeft);
        Assert.Equal(Vector3.Zero, camera.Targets[0].WorldPosition);
        Assert.False(field.StakedMatch);
        var map = field.Slots[0].GetTrait<LevelMapObject>()!;
        Assert.Equal(("Hunter", 50), (map.UnitName, map.Value));
        Assert.NotEmpty(field.Slots[0].GetTrait<CastPointRegistry>()!.Points);
    }

    [Fact]
    public void FiveEntriesTakeFiveOfTheSixPlacesOfTheLowerTwoRowsOfAThreeByThreeField()
    {
        _rig.Loader.BuildPlayField(_rig.Entries("Hunter", "Guard", "Scout", "Hunter", "Guard"), staked: false);
        var field = _rig.Controller;
        Assert.Equal(5, field.Slots.Count);
        Assert.Equal(3 * 0.70710677f * 7, field.ZoneRadius, 4);
        Assert.Equal(128f, _rig.Screen.PlayField.LocalScale.X);
        var places = field.Slots.Select(s => s.WorldPosition).ToList();
        Assert.Equal(5, places.Distinct().Count());
        Assert.All(places, p => Assert.Contains(p.Y, new[] { -7f, 0f }));
        Assert.All(places, p => Assert.Contains(p.X, new[] { -7f, 0f, 7f }));

        // A later build with fewer entries leaves the surplus slots inactive although the zone activated them.
        _rig.Screen.Leave.OnActivate("{}");
        _rig.Host.Step();
        _rig.Loader.BuildPlayField(_rig.Entries("Hunter", "Guard"), staked: false);
        Assert.Equal(new[] { true, true, false, false, false }, field.Slots.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void AnEmptySelectionDescribesNothingAndAMessageWithoutEntriesChangesNothing()
    {
        _rig.Pick();
        _rig.Screen.SelectionList.GetEntries().Clear();
        Assert.Null(_rig.Loader.DescribeJson());
        _rig.Loader.OnActivate("{\"other\":[]}");
        _rig.Loader.OnActivate("not json");
        Assert.True(_rig.Screen.Selection.ActiveSelf);
        Assert.False(_rig.Busy.IsShowing);
        Assert.False(_rig.Screen.PlayField.ActiveSelf);
    }

    [Fact]
    public void TwoUnitsOfKindZeroPlayALocalMatchWithoutAnyRequest()
    {
        _rig.Pick("Hunter", "Guard");
        Assert.True(_rig.Start());
        Assert.True(_rig.Screen.PlayField.ActiveSelf);
        Assert.True(_rig.Screen.Hud.ActiveSelf);
        Assert.False(_rig.Screen.Selection.ActiveSelf);
        Assert.False(_rig.Controller.StakedMatch);
        Assert.True(_rig.Busy.StopRequested);
        Assert.False(Requested);
    }

    [Theory]
    [InlineData(110, 10, false)]
    [InlineData(109, 10, true)]
    [InlineData(5000, -1, true)]
    public void OneUnitOfKindZeroIsPlayedForATenthOfItsValueWhenTheBalanceCoversIt(int value, int balance, bool fetched)
    {
        ServiceUser.SetCurrent(Player(balance));
        _rig.Pick("Hunter");
        _rig.Screen.SelectionList.GetEntries()[0].Value = value;
        Assert.True(_rig.Start());
        Assert.False(_rig.Screen.Selection.ActiveSelf && fetched);
        if (!fetched)
        {
            Assert.Contains(FieldTexts.StakeRefused, _rig.Texts);
            Assert.True(_rig.Screen.Selection.ActiveSelf);
            MatchServer.RunFor(_rig, 0.3);
            Assert.False(Requested);
            return;
        }
        Assert.True(_rig.Busy.IsShowing);
        MatchServer.RunUntil(_rig, () => Requested, what: "the level request");
        Assert.Equal(GameServerRoutes.Level, _server.LastPath);
        var body = JsonNode.Parse(Encoding.UTF8.GetString(_server.LastReceived))!.AsObject();
        Assert.Equal(new[] { "userId", "best", "stake", "layout", "program" }, body.Select(p => p.Key));
        Assert.Equal("u1", (string)body["userId"]!);
        Assert.Equal(int.MaxValue, (int)body["best"]!);
        Assert.Equal(value / 10, (int)body["stake"]!);
        var entry = JsonNode.Parse(_rig.Loader.DescribeJson()!)!["entries"]![0]!;
        Assert.Equal((string)entry["layout"]!, (string)body["layout"]!);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void NoPlayerOrAnAccountWithoutAProfileIsRefusedWithoutARequest(bool signedIn, bool withoutProfileRecord)
    {
        if (signedIn)
        {
            var account = Player(100, profile: !withoutProfileRecord);
            if (!withoutProfileRecord) account.SetProfile(new ServicePointer<PlayerProfileTable>());
            ServiceUser.SetCurrent(account);
        }
        _rig.Pick("Hunter");
        Assert.True(_rig.Start());
        Assert.Contains(FieldTexts.StakeRefused, _rig.Texts);
        Assert.True(_rig.Screen.Selection.ActiveSelf);
        MatchServer.RunFor(_rig, 0.2);
        Assert.False(Requested);
    }

    [Fact]
    public void TheOpponentOfTheReplyStandsInSlotOneWithTheSummedPointsAndTheOppositeColour()
    {
        ServiceUser.SetCurrent(Player(100));
        _rig.Host.Services.Preferences.SetInt(FieldPreferenceKeys.BestValue, 3);
        string layout = "{\"blocks\":[{\"id\":\"q\",\"type\":2,\"row\":3,\"column\":3},{\"id\":\"r\",\"type\":0,\"row\":9,\"column\":9}]}";
        string program = "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":9,\"parameters\":{\"blockType\":2,\"blocks\":[\"q\",\"r\"]}}]}]}";
        _server.CannedBody = new JsonArray("Raider", layout, program, new JsonArray(new JsonObject { ["points"] = 3 }, new JsonObject { ["points"] = 4 })).ToJsonString();
        _rig.Pick("Hunter");
        _rig.Screen.SelectionList.GetEntries()[0].Colour = new Rgba(51, 127, 255);
        Assert.True(_rig.Start());
        MatchServer.RunUntil(_rig, () => _rig.Screen.Hud.ActiveSelf, what: "the staked match");
        Assert.Equal(3, (int)JsonNode.Parse(Encoding.UTF8.GetString(_server.LastReceived))!["best"]!);
        var field = _rig.Controller;
        Assert.True(field.StakedMatch);
        var opponent = field.Slots[1].GetTrait<LevelMapObject>()!;
        Assert.Equal(("Raider", 70), (opponent.UnitName, opponent.Value));
        // The opponent's unit was cleaned like the player's: the block outside the grid is gone.
        Assert.Equal("{\"blocks\":[{\"id\":\"0\",\"type\":2,\"row\":3,\"column\":3}]}", opponent.LayoutText);
        var hull = field.Slots[1].Find(UnitChildNames.Hull)!.GetTrait<RegularPolygonMesh>()!.Colour;
        Assert.Equal((204, 128, 0), (hull.R, hull.G, hull.B));
        Assert.True(_rig.Busy.StopRequested);
        Assert.False(_rig.Screen.Selection.ActiveSelf);
    }

    [Theory]
    [InlineData(200, "not json")]
    [InlineData(200, "null")]
    [InlineData(200, "[\"Raider\",\"{}\"]")]
    [InlineData(200, "{\"name\":\"Raider\"}")]
    [InlineData(200, "[\"Raider\",\"not json\",\"{\\\"steps\\\":[]}\",[]]")]
    [InlineData(200, "[\"Raider\",\"{\\\"blocks\\\":[]}\",\"{\\\"steps\\\":[]}\",[]]")]
    [InlineData(200, "[\"Raider\",\"{\\\"blocks\\\":[{\\\"id\\\":\\\"a\\\",\\\"type\\\":\\\"x\\\",\\\"row\\\":0,\\\"column\\\":0}]}\",\"{\\\"steps\\\":[]}\",[]]")]
    [InlineData(200, "[\"Raider\",\"{\\\"blocks\\\":[{\\\"id\\\":\\\"a\\\",\\\"type\\\":1,\\\"row\\\":0,\\\"column\\\":0}]}\",\"{\\\"steps\\\":[]}\",[{\"points\":\"many\"}]]")]
    [InlineData(200, "[\"Raider\",\"{\\\"blocks\\\":[{\\\"id\\\":\\\"a\\\",\\\"type\\\":1,\\\"row\\\":0,\\\"column\\\":0}]}\",\"{\\\"steps\\\":[]}\",[{\"points\":2147483647}]]")]
    [InlineData(500, "[]")]
    public void AReplyThatCannotBeUsedBringsTheSelectionBackWithNothingBuilt(int status, string reply)
    {
        ServiceUser.SetCurrent(Player(100));
        _server.CannedStatus = status;
        _server.CannedBody = reply;
        _rig.Pick("Hunter");
        Assert.True(_rig.Start());
        MatchServer.RunUntil(_rig, () => _rig.Screen.Selection.ActiveSelf, what: "the selection panel");
        Assert.True(_rig.Busy.StopRequested);
        Assert.False(_rig.Screen.PlayField.ActiveSelf);
        Assert.False(_rig.Screen.Hud.ActiveSelf);
        Assert.All(_rig.Controller.Slots, s => Assert.Empty(s.GetTrait<CastPointRegistry>()!.Points));
        Assert.DoesNotContain(_rig.Host.Log.Lines, l => l.Level == Gridbots.Engine.LogLevel.Error);
    }

    [Theory]
    [InlineData("../Hunter")]
    [InlineData("a/b")]
    [InlineData("Missing")]
    public void AUnitWhoseNameCannotNameAFileOrWhoseFilesAreMissingIsSaidSoAndNotDescribed(string name)
    {
        _rig.Pick("Hunter");
        _rig.Screen.SelectionList.GetEntries().Add(new SelectedItemEntry { Name = name });
        Assert.Null(_rig.Loader.DescribeJson());
        string expected = name == "Missing" ? string.Format(FieldTexts.UnitUnreadable, name) : string.Format(FieldTexts.UnsafeName, name);
        Assert.Contains(expected, _rig.Texts);
    }
}
