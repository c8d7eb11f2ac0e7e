/*
 * Drives the level loader through a complete game rig, from picked units to a built field, and
 * checks what the player sees and what reaches the server. Two or more picked units of kind zero
 * are built at once as a local match. A single one asks the server for an opponent, and the field
 * is built only from a usable reply. The server is a canned one: a test sets its status and body
 * before starting, then runs frames until a panel changes, because replies are handled while the
 * host steps. Refusals must leave the selection panel active and no cast points in the slots.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Driver;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Paths;
using Gridbots.Game.Account;
using Gridbots.Game.Model;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Play.Units;
using Gridbots.Game.Tests.Net.Game;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Play.Field;

[IsolatedSettings]
public sealed class LevelLoaderTests : ServerFieldTests
{
    /// <summary>
    /// The server fixture outlives a single test, so its last body may stem from an earlier one.
    /// Keeping the reference lets Requested tell a new request from an old one even when both
    /// bodies hold the same bytes.
    /// </summary>
    private readonly byte[] _before;

    /// <summary>True once the canned server has received a request during this test.</summary>
    private bool Requested => !ReferenceEquals(Server.LastReceived, _before);

    /// <summary>
    /// The canned scope is handed to the base as the game server address, so that replies come from
    /// CannedStatus and CannedBody. The snapshot has to be taken before a test starts a match, or
    /// that test's own request would count as old.
    /// </summary>
    public LevelLoaderTests(GameServerFixture server) : base(server, server.NewCannedScope())
    {
        _before = Server.LastReceived;
    }

    /// <summary>
    /// A null balance leaves the record without a number, and profile: false leaves the account
    /// with no profile pointer at all. These are two different states from a profile pointer that
    /// is set but holds no record.
    /// </summary>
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

    /// <summary>
    /// Two entries need a field of side 2, as 2 x 2 is the smallest square that holds them. With
    /// places 7 apart, the centres lie at -3.5 and 3.5, and the radius is 2 x 0.70710677 x 7 =
    /// 9.899495. The scale of 118 also gives the size of the path grid, and half of it, 59, bounds
    /// the camera on its four sides.
    /// </summary>
    [Fact]
    public void TwoEntriesStandOnTheLowestRowOfATwoByTwoFieldSizedToThem()
    {
        var field = Rig.Controller;
        Rig.Loader.BuildPlayField(Rig.Entries("Hunter", "Guard"), staked: false);
        Assert.Equal(9.899495f, field.ZoneRadius, 5);
        Assert.Equal(new Vector3(118, 118, 1), Rig.Screen.PlayField.LocalScale);
        Assert.Equal(0.001f, Rig.Screen.PlayField.LocalPosition.Z);
        var grid = Rig.Scene.FirstLiveTrait<PathService>()!.Grid;
        Assert.Equal((118, 118), (grid.Width, grid.Depth));
        Assert.NotEmpty(grid.Nodes);
        // Sorting by X keeps the check independent of which unit gets which place; only the set of
        // places matters.
        var positions = field.Slots.Take(2).Select(s => s.WorldPosition).OrderBy(p => p.X).ToList();
        Assert.Equal(new[] { new Vector3(-3.5f, -3.5f, 0), new Vector3(3.5f, -3.5f, 0) }, positions);
        var camera = ViewCamera.Main(Rig.Scene)!;
        Assert.Equal(9.899495f, camera.ViewSize, 5);
        Assert.Equal((59f, -59f, -59f, 59f), (camera.Bounds.Top, camera.Bounds.Bottom, camera.Bounds.Left, camera.Bounds.Right));
        Assert.True(camera.Bounds.UseTop && camera.Bounds.UseLeft);
        Assert.Equal(Vector3.Zero, camera.Targets[0].WorldPosition);
        Assert.False(field.StakedMatch);
        var map = field.Slots[0].GetTrait<LevelMapObject>()!;
        Assert.Equal(("Hunter", 50), (map.UnitName, map.Value));
        Assert.NotEmpty(field.Slots[0].GetTrait<CastPointRegistry>()!.Points);
    }

    /// <summary>
    /// Five entries exceed 2 x 2, so the side becomes 3 and the centres lie at -7, 0 and 7. The
    /// lower two rows, Y -7 and 0, offer six places, of which five distinct ones must be taken. The
    /// radius grows to 3 x 0.70710677 x 7, about 14.85.
    /// </summary>
    [Fact]
    public void FiveEntriesTakeFiveOfTheSixPlacesOfTheLowerTwoRowsOfAThreeByThreeField()
    {
        Rig.Loader.BuildPlayField(Rig.Entries("Hunter", "Guard", "Scout", "Hunter", "Guard"), staked: false);
        var field = Rig.Controller;
        Assert.Equal(5, field.Slots.Count);
        Assert.Equal(3 * 0.70710677f * 7, field.ZoneRadius, 4);
        Assert.Equal(128f, Rig.Screen.PlayField.LocalScale.X);
        var places = field.Slots.Select(s => s.WorldPosition).ToList();
        Assert.Equal(5, places.Distinct().Count());
        Assert.All(places, p => Assert.Contains(p.Y, new[] { -7f, 0f }));
        Assert.All(places, p => Assert.Contains(p.X, new[] { -7f, 0f, 7f }));

        // A later build with fewer entries leaves the surplus slots inactive although the zone activated them.
        Rig.Screen.Leave.OnActivate("{}");
        Rig.Host.Step();
        Rig.Loader.BuildPlayField(Rig.Entries("Hunter", "Guard"), staked: false);
        // The slot list does not shrink: five slots remain after a build with two entries, and the
        // flags must follow slot order, with the used ones first.
        Assert.Equal(new[] { true, true, false, false, false }, field.Slots.Select(s => s.ActiveSelf));
    }

    /// <summary>
    /// A null description stands for nothing to play. Valid JSON without the entries key and text
    /// that is no JSON must both be ignored without an exception, leaving the panels as they were.
    /// </summary>
    [Fact]
    public void AnEmptySelectionDescribesNothingAndAMessageWithoutEntriesChangesNothing()
    {
        Rig.Pick();
        Rig.Screen.SelectionList.GetEntries().Clear();
        Assert.Null(Rig.Loader.DescribeJson());
        Rig.Loader.OnActivate("{\"other\":[]}");
        Rig.Loader.OnActivate("not json");
        Assert.True(Rig.Screen.Selection.ActiveSelf);
        Assert.False(Rig.Busy.IsShowing);
        Assert.False(Rig.Screen.PlayField.ActiveSelf);
    }

    /// <summary>
    /// No player is signed in here, which shows that a local match needs neither an account nor a
    /// balance.
    /// </summary>
    [Fact]
    public void TwoUnitsOfKindZeroPlayALocalMatchWithoutAnyRequest()
    {
        Rig.Pick("Hunter", "Guard");
        Assert.True(Rig.Start());
        Assert.True(Rig.Screen.PlayField.ActiveSelf);
        Assert.True(Rig.Screen.Hud.ActiveSelf);
        Assert.False(Rig.Screen.Selection.ActiveSelf);
        Assert.False(Rig.Controller.StakedMatch);
        Assert.False(Requested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBusyTextNeverShowsWhenNoRequestGoesOutAndStillShowsForTheNextOne(bool refused)
    {
        // A local match, or a stake refused without a signed-in player: nothing is asked of the server.
        Rig.Pick(refused ? ["Hunter"] : ["Hunter", "Guard"]);
        Assert.True(Rig.Start());
        Assert.False(Requested);
        Assert.False(Rig.Busy.IsShowing);
        // Thirty frames of 1/60 s make half a second, enough to catch a text that would only be
        // drawn some frames after the start.
        Rig.Host.Step(30, 1 / 60f);
        Assert.DoesNotContain(Rig.Host.LastFrame.Texts, t => t.StartsWith(Gridbots.Game.Scenes.MatchScreenStrings.Busy, StringComparison.Ordinal));

        // The next wait on the server (a settlement, say) shows it as before.
        Rig.Busy.Show();
        Assert.True(Rig.Busy.IsShowing);
    }

    /// <summary>
    /// The stake is the value divided by ten in whole numbers. A value of 110 gives 11, which a
    /// balance of 10 does not cover; 109 gives 10, which is covered exactly and so accepted. The
    /// last case shows that a balance of -1 does not block a stake of 500.
    /// </summary>
    [Theory]
    [InlineData(110, 10, false)]
    [InlineData(109, 10, true)]
    [InlineData(5000, -1, true)]
    public void OneUnitOfKindZeroIsPlayedForATenthOfItsValueWhenTheBalanceCoversIt(int value, int balance, bool fetched)
    {
        ServiceUser.SetCurrent(Player(balance));
        Rig.Pick("Hunter");
        // The value is overwritten after the pick and before the start, since the stake is worked
        // out from the entry when the match starts.
        Rig.Screen.SelectionList.GetEntries()[0].Value = value;
        Assert.True(Rig.Start());
        Assert.False(Rig.Screen.Selection.ActiveSelf && fetched);
        if (!fetched)
        {
            Assert.Contains(FieldStrings.StakeRefused, Rig.Texts);
            Assert.True(Rig.Screen.Selection.ActiveSelf);
            // Running on for a while catches a request that would go out late, which a check right
            // after the start would miss.
            MatchServer.RunFor(Rig, 0.3);
            Assert.False(Requested);
            return;
        }
        Assert.True(Rig.Busy.IsShowing);
        Rig.Host.Until(() => Requested, "the level request");
        Assert.Equal(GameServerRoutes.Level, Server.LastPath);
        var body = JsonNode.Parse(Encoding.UTF8.GetString(Server.LastReceived))!.AsObject();
        // The sequence comparison fixes the order of the keys as well as their names.
        Assert.Equal(new[] { "userId", "best", "stake", "layout", "program" }, body.Select(p => p.Key));
        Assert.Equal("u1", (string)body["userId"]!);
        // With no best value stored in the preferences, the largest int is sent in its place; a
        // stored one is sent as it is.
        Assert.Equal(int.MaxValue, (int)body["best"]!);
        Assert.Equal(value / 10, (int)body["stake"]!);
        var entry = JsonNode.Parse(Rig.Loader.DescribeJson()!)!["entries"]![0]!;
        Assert.Equal((string)entry["layout"]!, (string)body["layout"]!);
    }

    /// <summary>
    /// The three cases are no current player, an account whose profile pointer holds no record, and
    /// an account that was never given a pointer. They need separate checks because each leaves a
    /// different link of the chain to the balance empty.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void NoPlayerOrAnAccountWithoutAProfileIsRefusedWithoutARequest(bool signedIn, bool withoutProfileRecord)
    {
        if (signedIn)
        {
            var account = Player(100, profile: !withoutProfileRecord);
            // Replaces the filled pointer that Player has just set with an empty one.
            if (!withoutProfileRecord) account.SetProfile(new ServicePointer<PlayerProfileTable>());
            ServiceUser.SetCurrent(account);
        }
        Rig.Pick("Hunter");
        Assert.True(Rig.Start());
        Assert.Contains(FieldStrings.StakeRefused, Rig.Texts);
        Assert.True(Rig.Screen.Selection.ActiveSelf);
        MatchServer.RunFor(Rig, 0.2);
        Assert.False(Requested);
    }

    /// <summary>
    /// The reply is an array of name, layout, program and amounts, in that order. The points 3 and
    /// 4 add up to 7, and the opponent's value is ten times that, 70. Its hull colour is the
    /// player's with every channel taken from 255: 51, 127, 255 becomes 204, 128, 0.
    /// </summary>
    [Fact]
    public void TheOpponentOfTheReplyStandsInSlotOneWithTheSummedPointsAndTheOppositeColour()
    {
        ServiceUser.SetCurrent(Player(100));
        Rig.Host.Services.Preferences.SetInt(GamePreferenceKeys.BestValue, 3);
        // Block q lies inside the grid and r, at row 9 and column 9, outside it. Cleaning drops r
        // and renumbers q to "0", although the program names both.
        string layout = "{\"blocks\":[{\"id\":\"q\",\"type\":2,\"row\":3,\"column\":3},{\"id\":\"r\",\"type\":0,\"row\":9,\"column\":9}]}";
        string program = "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":9,\"parameters\":{\"blockType\":2,\"blocks\":[\"q\",\"r\"]}}]}]}";
        Server.CannedBody = new JsonArray("Raider", layout, program, new JsonArray(new JsonObject { ["points"] = 3 }, new JsonObject { ["points"] = 4 })).ToJsonString();
        Rig.Pick("Hunter");
        Rig.Screen.SelectionList.GetEntries()[0].Colour = new Rgba(51, 127, 255);
        Assert.True(Rig.Start());
        Rig.Host.Until(() => Rig.Screen.Hud.ActiveSelf, "the staked match");
        Assert.Equal(3, (int)JsonNode.Parse(Encoding.UTF8.GetString(Server.LastReceived))!["best"]!);
        var field = Rig.Controller;
        Assert.True(field.StakedMatch);
        var opponent = field.Slots[1].GetTrait<LevelMapObject>()!;
        Assert.Equal(("Raider", 70), (opponent.UnitName, opponent.Value));
        // The opponent's unit was cleaned like the player's: the block outside the grid is gone.
        Assert.Equal("{\"blocks\":[{\"id\":\"0\",\"type\":2,\"row\":3,\"column\":3}]}", opponent.LayoutText);
        var hull = field.Slots[1].Find(UnitPaths.Hull)!.GetTrait<RegularPolygonMesh>()!.Colour;
        Assert.Equal((204, 128, 0), (hull.R, hull.G, hull.B));
        Assert.True(!Rig.Busy.IsShowing || Rig.Busy.StopRequested, "the busy text stays up"); // down, or going down at its next step
        Assert.False(Rig.Screen.Selection.ActiveSelf);
    }

    [Fact]
    public void ALocalMatchWhoseSecondUnitCannotBeBuiltIsTakenDownBeforeTheFirstUnitsProgramRuns()
    {
        // The description refuses such a unit; a message that carries one anyway must not leave half a field.
        var entries = Rig.Entries("Hunter", "Guard");
        entries[1][LevelJsonKeys.Program] = ((string)entries[1][LevelJsonKeys.Program]!).Replace("\"energy\":3", "\"energy\":\"x\"", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing, so this check makes sure that
        // the program really was damaged before the rest is judged.
        Assert.Contains("\"x\"", (string)entries[1][LevelJsonKeys.Program]!);
        // Handing the message straight to OnActivate goes round DescribeJson, which would have
        // refused the unit before a build began.
        Rig.Loader.OnActivate(new JsonObject { [LevelJsonKeys.Entries] = new JsonArray(entries.ToArray<JsonNode?>()) }.ToJsonString());
        // A frame follows, as after the player's click: the built unit's program would run in it.
        Rig.Host.Step();
        Assert.True(Rig.Screen.Selection.ActiveSelf);
        Assert.False(Rig.Screen.PlayField.ActiveSelf);
        Assert.Contains(FieldStrings.MatchUnbuildable, Rig.Texts);
        // Unlike a refused reply, a build that fails midway is logged as an error, and exactly
        // once.
        var error = Assert.Single(Rig.Host.Log.Lines, l => l.Level == Gridbots.Engine.LogLevel.Error);
        Assert.Equal("The play field could not be built.", error.Message);
        Assert.False(Rig.Controller.StakedMatch);
    }

    /// <summary>
    /// The cases go from the outside in: no JSON, null, too few elements, an object for the array,
    /// an unreadable layout, no blocks, a type that is text, and points that are text. Points of
    /// 2147483647 are a valid int, but ten times that no longer fits one. The last case has a body
    /// that parses but a failing status.
    /// </summary>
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
        Server.CannedStatus = status;
        Server.CannedBody = reply;
        Rig.Pick("Hunter");
        Assert.True(Rig.Start());
        Rig.Host.Until(() => Rig.Screen.Selection.ActiveSelf, "the selection panel");
        Assert.True(!Rig.Busy.IsShowing || Rig.Busy.StopRequested, "the busy text stays up"); // down, or going down at its next step
        Assert.False(Rig.Screen.PlayField.ActiveSelf);
        Assert.False(Rig.Screen.Hud.ActiveSelf);
        // Slots may exist before a match, so the sign that nothing was built is that none of them
        // holds a cast point.
        Assert.All(Rig.Controller.Slots, s => Assert.Empty(s.GetTrait<CastPointRegistry>()!.Points));
        Assert.DoesNotContain(Rig.Host.Log.Lines, l => l.Level == Gridbots.Engine.LogLevel.Error);
    }

    public static TheoryData<string, string, string> DamagedOwnUnits => new()
    {
        // A cell without its type passes the cleaning, which never reads the type.
        { "layout", "{\"blocks\":[{\"id\":\"a\",\"row\":3,\"column\":3}]}", FieldStrings.ReasonDamagedLayout },
        { "layout", "{\"blocks\":[{\"id\":\"a\",\"type\":1,\"type\":2,\"row\":3,\"column\":3}]}", FieldStrings.ReasonDamagedLayout },
        { "layout", "{\"blocks\":[{\"id\":\"\\uD800\",\"type\":1,\"row\":3,\"column\":3}]}", FieldStrings.ReasonDamagedLayout },
        { "program", "{\"steps\":[],\"steps\":[]}", FieldStrings.ReasonDamagedProgram },
        { "program", "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":9,\"parameters\":{\"blocks\":[\"\\uDC00\"]}}]}]}", FieldStrings.ReasonDamagedProgram },
        { "program", "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":9,\"parameters\":{\"blocks\":[\"0\"],\"blockType\":2}}],\"note\":\"\\uD800\"}]}", FieldStrings.ReasonDamagedProgram },
        { "layout", "{\"blocks\":[]}", FieldStrings.ReasonNoBlocks },
        { "layout", "{\"blocks\":[{\"id\":\"a\",\"type\":1,\"row\":3,\"column\":3}],\"pad\":\"" + new string('x', UnitLimits.MaxTextLength) + "\"}",
            string.Format(FieldStrings.ReasonTooLarge, UnitLimits.MaxTextKiB) },
    };

    [Theory]
    [MemberData(nameof(DamagedOwnUnits))]
    public void AClickOnStartWithADamagedOwnUnitSaysWhichUnitAndWhyAndTheScreenStaysUsable(string file, string text, string reason)
    {
        string path = Path.Combine(Rig.Host.Services.DataFolder, "Items", $"Guard.{file}.json");
        // The sound text is kept so that the same file can be mended later in the test.
        string good = File.ReadAllText(path);
        File.WriteAllText(path, text);
        Rig.Pick("Hunter", "Guard");
        // Clicking at the button's place on the screen, instead of calling OnActivate, sends the
        // input through the host's frame as a player's click would go.
        var start = Rig.Loader.Owner.GetTrait<Gridbots.Engine.Widgets.UiRect>()!.ScreenRect.Center;
        Rig.Host.Click(start);
        Rig.Host.Step();
        Assert.Contains(string.Format(FieldStrings.UnitUnplayable, "Guard", reason), Rig.Texts);
        Assert.True(Rig.Screen.Selection.ActiveSelf);
        Assert.False(Rig.Screen.PlayField.ActiveSelf);
        Assert.False(Rig.Busy.IsShowing);

        // Mended, the same click starts the match.
        File.WriteAllText(path, good);
        Rig.Host.Click(start);
        Rig.Host.Step();
        Assert.True(Rig.Screen.PlayField.ActiveSelf);
        // Slot 1 holds the second pick, the Guard. Cast points there prove that it was built from
        // the mended file and not from anything remembered of the damaged one.
        Assert.True(Rig.Controller.Slots[1].GetTrait<CastPointRegistry>()!.Points.Count > 0);
    }

    /// <summary>
    /// The program's only action names block a, the layout's only block, so these two fit together.
    /// The rows below replace one of the four reply parts at a time, which pins a refusal on that
    /// part.
    /// </summary>
    private const string GoodLayout = "{\"blocks\":[{\"id\":\"a\",\"type\":1,\"row\":3,\"column\":3}]}";
    private const string GoodProgram = "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":9,\"parameters\":{\"blockType\":2,\"blocks\":[\"a\"]}}]}]}";
    private const string OnePoint = "[{\"points\":1}]";

    /// <summary>
    /// Name, layout, program and amounts of one reply per row. The damage lies in repeated keys,
    /// lone surrogate halves, a missing type, or program parameters whose values have a form the
    /// build cannot use, such as text for energy.
    /// </summary>
    public static TheoryData<string, string, string, string> OpponentsTheBuildCannotTake => new()
    {
        { "Raider", GoodLayout, GoodProgram, "[{\"points\":1,\"points\":2}]" },
        { "\\uD800", GoodLayout, GoodProgram, OnePoint },
        { "Raider", "{\"blocks\":[{\"id\":\"a\",\"row\":3,\"column\":3}]}", GoodProgram, OnePoint },
        { "Raider", "{\"blocks\":[{\"id\":\"a\",\"type\":1,\"row\":3,\"row\":4,\"column\":3}]}", GoodProgram, OnePoint },
        { "Raider", "{\"blocks\":[{\"id\":\"a\",\"type\":1,\"row\":3,\"column\":3,\"note\":\"\\uDC00\"}]}", GoodProgram, OnePoint },
        { "Raider", GoodLayout, "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":0,\"parameters\":{\"energy\":\"x\",\"blocks\":[\"a\"]}}]}]}", OnePoint },
        { "Raider", GoodLayout, "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":10,\"parameters\":{\"blocks\":[\"a\"],\"tag\":0.5}}]}]}", OnePoint },
        { "Raider", GoodLayout, "{\"steps\":[{\"conditions\":[{\"kind\":5,\"parameters\":{\"blocks\":[\"a\"],\"levers\":[\"on\"]}}],\"actions\":[{\"kind\":13,\"parameters\":{\"blocks\":[\"a\"]}}]}]}", OnePoint },
        { "Raider", GoodLayout, "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":10,\"parameters\":{\"blocks\":[\"a\"],\"keep\":\"far\"}}]}]}", OnePoint },
        { "Raider", GoodLayout, "{\"steps\":[{\"conditions\":[],\"actions\":[{\"kind\":9,\"parameters\":{\"blocks\":[\"a\"]}}]}],\"steps\":[]}", OnePoint },
    };

    [Theory]
    [MemberData(nameof(OpponentsTheBuildCannotTake))]
    public void AnOpponentTheBuildCannotTakeIsRefusedBeforeAnythingIsBuiltAndTheSelectionComesBack(string name, string layout, string program, string amounts)
    {
        ServiceUser.SetCurrent(Player(100));
        Server.CannedBody = $"[\"{name}\",{JsonValue.Create(layout).ToJsonString()},{JsonValue.Create(program).ToJsonString()},{amounts}]";
        Rig.Pick("Hunter");
        Assert.True(Rig.Start());
        Rig.Host.Until(() => Rig.Screen.Selection.ActiveSelf, "the selection panel");
        Assert.Contains(FieldStrings.OpponentUnusable, Rig.Texts);
        Assert.True(!Rig.Busy.IsShowing || Rig.Busy.StopRequested, "the busy text stays up"); // down, or going down at its next step
        Assert.False(Rig.Screen.PlayField.ActiveSelf);
        Assert.All(Rig.Controller.Slots, s => Assert.Empty(s.GetTrait<CastPointRegistry>()!.Points));
        Assert.DoesNotContain(Rig.Host.Log.Lines, l => l.Level == Gridbots.Engine.LogLevel.Error);
    }

    /// <summary>
    /// The counterpart to the refusals above: with the undamaged parts the match starts, so those
    /// refusals come from the damage and not from the shared setup. The one block named by the
    /// program yields one cast point.
    /// </summary>
    [Fact]
    public void TheSameOpponentWellFormedIsPlayed()
    {
        ServiceUser.SetCurrent(Player(100));
        Server.CannedBody = new JsonArray("Raider", GoodLayout, GoodProgram, JsonNode.Parse(OnePoint)).ToJsonString();
        Rig.Pick("Hunter");
        Assert.True(Rig.Start());
        Rig.Host.Until(() => Rig.Screen.Hud.ActiveSelf, "the staked match");
        Assert.Single(Rig.Controller.Slots[1].GetTrait<CastPointRegistry>()!.Points);
    }

    /// <summary>
    /// A name holding a path separator gets the unsafe-name text, while a proper name without files
    /// gets the unreadable reason. The Hunter picked first is sound, so a single bad entry is
    /// enough to make the whole description null.
    /// </summary>
    [Theory]
    [InlineData("../Hunter")]
    [InlineData("a/b")]
    [InlineData("Missing")]
    public void AUnitWhoseNameCannotNameAFileOrWhoseFilesAreMissingIsSaidSoAndNotDescribed(string name)
    {
        Rig.Pick("Hunter");
        Rig.Screen.SelectionList.GetEntries().Add(new SelectedItemEntry { Name = name });
        Assert.Null(Rig.Loader.DescribeJson());
        string expected = name == "Missing" ? string.Format(FieldStrings.UnitUnplayable, name, FieldStrings.ReasonUnreadable) : string.Format(FieldStrings.UnsafeName, name);
        Assert.Contains(expected, Rig.Texts);
    }
}
