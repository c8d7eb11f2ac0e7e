using System.Text;
using Gridbots.Engine;
using Gridbots.Game.Account;
using Gridbots.Game.App;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Play.Units;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Play.Field;

/// <summary>Outcomes and settlements of matches, staked ones against the real local game server.</summary>
[Collection(Gridbots.Game.Tests.Net.Service.ServiceCollection.Name)]
public sealed class MatchOutcomeTests : IClassFixture<GameServerFixture>, IDisposable
{
    private const int StartingBalance = 100;
    private readonly GameServerFixture _server;
    private readonly FieldRig _rig = new();
    private readonly string _savedBase = GameServerConfig.BaseAddress;

    public MatchOutcomeTests(GameServerFixture server)
    {
        _server = server;
        GameServerConfig.BaseAddress = server.ServerAddress;
        ServiceUser.SetCurrent(null);
    }

    public void Dispose()
    {
        GameServerConfig.BaseAddress = _savedBase;
        ServiceUser.SetCurrent(null);
        _rig.Dispose();
    }

    private static void Kill(SceneObject slot)
    {
        var d = slot.GetTrait<Destructible>()!;
        d.TakeDamage(Math.Max(1, d.HitPoints));
    }

    /// <summary>A staked match of the Hunter (value 50: stake 5) against the opponent the real server picks.</summary>
    private async Task<PlayerAccount> StakedMatchAsync()
    {
        var player = await MatchServer.SignInAsync(_server);
        _rig.Pick("Hunter");
        Assert.True(_rig.Start());
        MatchServer.RunUntil(_rig, () => _rig.Screen.Hud.ActiveSelf, what: "the staked match");
        Assert.True(_rig.Controller.StakedMatch);
        return player;
    }

    private int ProfileNumber(PlayerAccount player) => player.ProfileRecord!.GetNumber()!.GetValue();

    [Fact]
    public async Task AWonStakedMatchIsSettledOnceEvenWhenThePlayersUnitDiesBeforeTheReply()
    {
        var player = await StakedMatchAsync();
        var field = _rig.Controller;
        Kill(field.Slots[1]);
        Assert.Equal(MatchOutcome.Won, field.Outcome);
        Assert.False(field.StakedMatch);
        // The player's unit dies too, while the balance request is on its way: nothing more for the stake.
        Kill(field.Slots[0]);
        MatchServer.RunUntil(_rig, () => field.Stake == 5 || _rig.Texts.Any(), what: "the balance reply");
        MatchServer.RunUntil(_rig, () => field.Stake == -1 && !_rig.Busy.IsShowing, what: "the settlement");
        var texts = _rig.Texts.ToList();
        string opponent = field.Slots[1].GetTrait<LevelMapObject>()!.UnitName;
        Assert.Contains(FieldTexts.BeatenPrefix + opponent + FieldTexts.BeatenSuffix, texts);
        Assert.Contains(FieldTexts.FeePrefix + "5" + FieldTexts.FeeSuffix, texts);
        Assert.DoesNotContain(texts, t => t.StartsWith(FieldTexts.LossPrefix));
        Assert.Equal(StartingBalance - 5, ProfileNumber(player));
        Assert.Equal(StartingBalance - 5, await MatchServer.BalanceAsync(_server, player));
        Assert.True(_rig.Host.Services.Preferences.HasKey(FieldPreferenceKeys.BestValue));
        Assert.False(_rig.Screen.Controller.LibraryAdapter!.ServerListLoaded);
    }

    [Fact]
    public async Task ALostStakeIsShownAndTakenOffOnlyOnceTheServerHasTakenIt()
    {
        var player = await StakedMatchAsync();
        var field = _rig.Controller;
        Kill(field.Slots[0]);
        Assert.Equal(MatchOutcome.Lost, field.Outcome);
        MatchServer.RunUntil(_rig, () => _rig.Texts.Any(), what: "the payment");
        Assert.Equal(FieldTexts.LossPrefix + "5" + FieldTexts.LossSuffix, Assert.Single(_rig.Texts));
        Assert.Equal(StartingBalance - 5, ProfileNumber(player));
        Assert.Equal(StartingBalance - 5, await MatchServer.BalanceAsync(_server, player));
    }

    [Fact]
    public async Task ARefusedPaymentShowsNothingAndLeavesTheFetchedBalance()
    {
        var player = await StakedMatchAsync();
        var field = _rig.Controller;
        // No open match against this name: the server refuses the payment.
        field.Slots[1].GetTrait<LevelMapObject>()!.UnitName = "Nobody";
        Kill(field.Slots[0]);
        MatchServer.RunUntil(_rig, () => field.Stake == 5, what: "the balance reply");
        MatchServer.RunFor(_rig, 0.5);
        Assert.Empty(_rig.Texts);
        Assert.Equal(StartingBalance, ProfileNumber(player));
        Assert.Equal(StartingBalance, await MatchServer.BalanceAsync(_server, player));
    }

    [Fact]
    public async Task ASettlementReplyForAMatchThatWasLeftChangesNothing()
    {
        var player = await StakedMatchAsync();
        var field = _rig.Controller;
        Kill(field.Slots[1]);
        MatchServer.RunUntil(_rig, () => _rig.Busy.IsShowing, what: "the settlement request");
        _rig.Screen.Leave.OnActivate("{}");
        Assert.Equal(-1, field.Stake);
        MatchServer.RunFor(_rig, 0.8);
        Assert.Empty(_rig.Texts);
        Assert.Equal(-1, field.Stake);
        Assert.Equal(StartingBalance, ProfileNumber(player));
        Assert.False(_rig.Host.Services.Preferences.HasKey(FieldPreferenceKeys.BestValue));
    }

    [Fact]
    public async Task ADecidedStakedMatchWithoutAProfileSendsNothing()
    {
        await StakedMatchAsync();
        ServiceUser.SetCurrent(new PlayerAccount { ObjectId = "x" });
        var field = _rig.Controller;
        Kill(field.Slots[1]);
        Assert.False(field.StakedMatch);
        MatchServer.RunFor(_rig, 0.3);
        Assert.Equal(-1, field.Stake);
        Assert.Empty(_rig.Texts);
        Assert.DoesNotContain(_rig.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AThirdUnitDyingDecidesNothingAndALocalOutcomeNudgesTheGuideAtStepThree()
    {
        _rig.Pick("Hunter", "Guard", "Scout");
        Assert.True(_rig.Start());
        var field = _rig.Controller;
        Kill(field.Slots[2]);
        Assert.Equal(MatchOutcome.Undecided, field.Outcome);
        // The guide waits at step 3.
        for (int s = 0; s < 3; s++) Assert.True(_rig.Guide.Step(s, 0));
        Kill(field.Slots[1]);
        Assert.Equal(MatchOutcome.Won, field.Outcome);
        Assert.Equal(1, field.GuidePromptCount);
        Assert.Contains(3, _rig.Guide.ShownSteps);
    }

    [Fact]
    public void TheLeaveButtonClearsEverythingAndMovesTheGuideOnAtItsThreeSteps()
    {
        _rig.Pick("Hunter", "Guard");
        Assert.True(_rig.Start());
        var field = _rig.Controller;
        _rig.Host.Step(120);
        var oldSlots = field.Slots.ToList();
        var pools = oldSlots.Select(s => s.GetTrait<SpawnPool>()!).ToList();
        var points = oldSlots.SelectMany(s => s.GetTrait<CastPointRegistry>()!.Points.Values.Select(p => p.Point)).ToList();
        var pooled = pools.SelectMany(p => p.PlainPool.Concat(p.ProjectilePool).Concat(p.BlockPool)).ToList();
        field.StartRoutine(field.PulseMarker(default, null));
        _rig.Busy.Show();
        for (int s = 0; s < 4; s++) _rig.Guide.Step(s, 0);
        var leave = _rig.Screen.Leave;
        leave.OnActivate(leave.DescribeJson()!);
        _rig.Host.Step();
        Assert.All(points.Concat(pooled).Concat(oldSlots), o => Assert.True(o.IsDestroyed));
        Assert.Equal(2, field.Slots.Count);
        Assert.All(field.Markers, m => Assert.False(m.ActiveSelf));
        Assert.False(_rig.Screen.PlayField.ActiveSelf);
        Assert.True(_rig.Screen.Selection.ActiveSelf);
        Assert.True(_rig.Busy.StopRequested);
        Assert.Equal(1, leave.GuidePromptCount);
        leave.OnActivate("[]");
        Assert.Equal(1, leave.GuidePromptCount);
        leave.OnActivate("{}");
        Assert.Equal(1, leave.GuidePromptCount);
    }

    [Fact]
    public void AReportIsSentFromTheMainThreadQueueAndWithoutAQueueItIsLoggedNotThrown()
    {
        GameServerConfig.BaseAddress = _server.CannedAddress;
        _server.CannedStatus = 200;
        _server.CannedBody = "{}";
        var before = _server.LastReceived;
        ServiceUser.SetCurrent(new PlayerAccount { ObjectId = "u9" });
        var reporter = _rig.Screen.StatusAnchor.GetTrait<ResultReporter>()!;
        reporter.ReportResult("Raider", 7);
        MatchServer.RunUntil(_rig, () => !ReferenceEquals(_server.LastReceived, before), what: "the report");
        Assert.Equal(GameServerRoutes.Result, _server.LastPath);
        Assert.Equal("{\"userId\":\"u9\",\"name\":\"Raider\",\"value\":7}", Encoding.UTF8.GetString(_server.LastReceived));

        // A stopped queue refuses the report: it is logged, and the worker thread ends without taking anything down.
        _rig.Queue.Owner.SetActive(false);
        reporter.ReportResult("Raider", 8);
        MatchServer.RunUntil(_rig, () => _rig.Host.Log.Lines.Any(l => l.Message.Contains("result report was dropped")), what: "the logged refusal");
    }
}
