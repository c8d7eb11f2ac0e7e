/*
 * Plays matches to their end and checks the outcome, the texts, the stored numbers and the
 * server's own balance. StakedMatchAsync signs a player in and starts a staked match, and Kill
 * then decides it: the player stands in slot 0, the opponent in slot 1. The outcome is set at
 * once, whereas settling takes a balance request and then a payment, whose replies arrive only
 * while the host runs frames. Between them the field's Stake holds the amount, and it is -1 when
 * no settlement is open. One test switches to canned replies to look at the request body.
 */
using System.Text;
using Gridbots.Driver;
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
[IsolatedSettings]
public sealed class MatchOutcomeTests(GameServerFixture server) : ServerFieldTests(server, server.ServerAddress)
{
    /// <summary>
    /// The balance a freshly signed-in player has on the server. With the Hunter's stake of 5, a
    /// settled match leaves 95, both in the client's record and on the server.
    /// </summary>
    private const int StartingBalance = 100;

    /// <summary>
    /// Deals exactly the remaining hit points, but at least 1, so that the blow is never empty. No
    /// frame is run here, so callers can check what the death changes at once.
    /// </summary>
    private static void Kill(SceneObject slot)
    {
        var d = slot.GetTrait<Destructible>()!;
        d.TakeDamage(Math.Max(1, d.HitPoints));
    }

    /// <summary>A staked match of the Hunter (value 50: stake 5) against the opponent the real server picks.</summary>
    private async Task<PlayerAccount> StakedMatchAsync()
    {
        // Signing in has to come before the start, because a stake without a current player is
        // refused and no request goes out.
        var player = await MatchServer.SignInAsync(Server);
        Rig.Pick("Hunter");
        Assert.True(Rig.Start());
        Rig.Host.Until(() => Rig.Screen.Hud.ActiveSelf, "the staked match");
        Assert.True(Rig.Controller.StakedMatch);
        return player;
    }

    /// <summary>
    /// Reads the client's own copy of the balance. It can differ from the server's until a
    /// settlement has come back, so tests compare both.
    /// </summary>
    private int ProfileNumber(PlayerAccount player) => player.ProfileRecord!.GetNumber()!.GetValue();

    /// <summary>
    /// Winning costs the stake as a fee, so the balance falls from 100 to 95 here too. The second
    /// death must not add a loss on top: StakedMatch is already false by then.
    /// </summary>
    [Fact]
    public async Task AWonStakedMatchIsSettledOnceEvenWhenThePlayersUnitDiesBeforeTheReply()
    {
        var player = await StakedMatchAsync();
        var field = Rig.Controller;
        Kill(field.Slots[1]);
        Assert.Equal(MatchOutcome.Won, field.Outcome);
        Assert.False(field.StakedMatch);
        // The player's unit dies too, while the balance request is on its way: nothing more for the stake.
        Kill(field.Slots[0]);
        // The stake may be set and cleared again between two checks of the condition; texts on the
        // screen then show that the reply has been dealt with.
        Rig.Host.Until(() => field.Stake == 5 || Rig.Texts.Any(), "the balance reply");
        Rig.Host.Until(() => field.Stake == -1 && !Rig.Busy.IsShowing, "the settlement");
        var texts = Rig.Texts.ToList();
        // The server picks the opponent, so its name has to be read from the field.
        string opponent = field.Slots[1].GetTrait<LevelMapObject>()!.UnitName;
        Assert.Contains(FieldStrings.BeatenPrefix + opponent + FieldStrings.BeatenSuffix, texts);
        Assert.Contains(FieldStrings.FeePrefix + "5" + FieldStrings.FeeSuffix, texts);
        Assert.DoesNotContain(texts, t => t.StartsWith(FieldStrings.LossPrefix));
        Assert.Equal(StartingBalance - 5, ProfileNumber(player));
        Assert.Equal(StartingBalance - 5, await MatchServer.BalanceAsync(Server, player));
        Assert.True(Rig.Host.Services.Preferences.HasKey(GamePreferenceKeys.BestValue));
        Assert.False(Rig.Screen.Controller.LibraryAdapter!.ServerListLoaded);
    }

    [Fact]
    public async Task AStakedMatchShowsItsStakeBeforeTheStartAndItsOpponentOnTheFieldButALocalOneShowsNeither()
    {
        Rig.Pick("Hunter", "Guard");
        // LastFrame holds only what was last drawn, so a frame must run after the pick before its
        // texts can be judged.
        Rig.Host.Step();
        Assert.DoesNotContain(Rig.Host.LastFrame.Texts, t => t.Contains(" coins", StringComparison.Ordinal));

        // One unit of kind 0 plays for a tenth of its value (the Hunter's 50: 5), which the screen says before the start.
        Rig.Pick("Hunter");
        Rig.Host.Step();
        Assert.Contains(string.Format(Gridbots.Game.Scenes.MatchScreenStrings.StakeNotice, 5), Rig.Host.LastFrame.Texts);
        await StakedMatchAsync();
        Rig.Host.Step();
        string opponent = Rig.Controller.Slots[1].GetTrait<LevelMapObject>()!.UnitName;
        Assert.Contains(string.Format(Gridbots.Game.Scenes.MatchScreenStrings.StakeLine, 5, opponent), Rig.Host.LastFrame.Texts);

        // A local match after it has no stake line.
        Rig.Screen.Leave.OnActivate("{}");
        Rig.Pick("Hunter", "Guard");
        Assert.True(Rig.Start());
        Rig.Host.Step();
        Assert.DoesNotContain(Rig.Host.LastFrame.Texts, t => t.Contains(" coins", StringComparison.Ordinal));
    }

    /// <summary>Where a text of the last frame stands: its line, centred in its box as drawn.</summary>
    private static IEnumerable<(string Text, Gridbots.Engine.Drawing.RectF Box, byte Alpha)> DrawnLines(Gridbots.Engine.Drawing.DrawList frame) =>
        frame.Commands.Where(c => c.Kind == Gridbots.Engine.Drawing.DrawKind.Text && !string.IsNullOrEmpty(c.Text)).Select(c =>
        {
            // A text's rectangle can be larger than its glyphs, so the line is measured and
            // centred in it: one 100 wide around X 400 runs from 350 to 450. Comparing whole
            // rectangles would report overlaps that nobody sees.
            var size = frame.Measurer.Measure(c.Text!, c.FontSize);
            var centre = c.Rect.Center;
            return (c.Text!, new Gridbots.Engine.Drawing.RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y), c.Color.A);
        });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheResultLinesStandApartFromTheBannerAndOneAnotherAndStayFullyReadableForFourSeconds(bool won)
    {
        await StakedMatchAsync();
        var field = Rig.Controller;
        Kill(field.Slots[won ? 1 : 0]);
        // The fee line is awaited after a win and the loss line after a defeat, so that the list
        // taken next is complete: three lines or one.
        string last = won ? FieldStrings.FeePrefix : FieldStrings.LossPrefix;
        Rig.Host.Until(() => Rig.Texts.Any(t => t.StartsWith(last, StringComparison.Ordinal)), "the result lines");
        var lines = Rig.Texts.ToList();
        Assert.Equal(won ? 3 : 1, lines.Count);
        string banner = won ? Gridbots.Game.Scenes.MatchScreenStrings.Won : Gridbots.Game.Scenes.MatchScreenStrings.Lost;
        // Forty rounds of six frames at 1/60 s cover four seconds, checked every tenth of a
        // second.
        for (int tenth = 0; tenth < 40; tenth++)
        {
            Rig.Host.Step(6, 1 / 60f);
            var drawn = DrawnLines(Rig.Host.LastFrame).ToList();
            var bannerBox = Assert.Single(drawn, d => d.Text == banner).Box;
            var results = drawn.Where(d => lines.Contains(d.Text)).ToList();
            Assert.True(results.Count == lines.Count, $"a result line is gone after {tenth / 10.0:0.0} s");
            Assert.All(results, r => Assert.Equal(255, r.Alpha));
            Assert.All(results, r => Assert.False(r.Box.Overlaps(bannerBox), $"'{r.Text}' lies over the banner at {tenth / 10.0:0.0} s"));
            for (int i = 0; i < results.Count; i++)
                for (int j = i + 1; j < results.Count; j++)
                    Assert.False(results[i].Box.Overlaps(results[j].Box), $"'{results[i].Text}' and '{results[j].Text}' overlap");
            // Nor does the busy text, while it is still up after the reply, cover them.
            if (Rig.Busy.IsShowing)
            {
                var busy = Rig.Busy.Overlay!.GetTrait<Gridbots.Engine.Widgets.UiRect>()!.ScreenRect;
                Assert.All(results, r => Assert.False(r.Box.Overlaps(busy), $"the busy text covers '{r.Text}'"));
            }
        }
    }

    [Fact]
    public async Task ALostStakeIsShownAndTakenOffOnlyOnceTheServerHasTakenIt()
    {
        var player = await StakedMatchAsync();
        var field = Rig.Controller;
        Kill(field.Slots[0]);
        Assert.Equal(MatchOutcome.Lost, field.Outcome);
        // The loss text is the sign that the server has accepted the payment; the client's number
        // may only be lowered from then on.
        Rig.Host.Until(() => Rig.Texts.Any(), "the payment");
        Assert.Equal(FieldStrings.LossPrefix + "5" + FieldStrings.LossSuffix, Assert.Single(Rig.Texts));
        Assert.Equal(StartingBalance - 5, ProfileNumber(player));
        Assert.Equal(StartingBalance - 5, await MatchServer.BalanceAsync(Server, player));
    }

    [Fact]
    public async Task ARefusedPaymentShowsNothingAndLeavesTheFetchedBalance()
    {
        var player = await StakedMatchAsync();
        var field = Rig.Controller;
        // No open match against this name: the server refuses the payment.
        field.Slots[1].GetTrait<LevelMapObject>()!.UnitName = "Nobody";
        Kill(field.Slots[0]);
        // A stake of 5 shows that the balance reply is in. The further half second gives the
        // refusal time to arrive, so that the empty texts below mean something.
        Rig.Host.Until(() => field.Stake == 5, "the balance reply");
        MatchServer.RunFor(Rig, 0.5);
        Assert.Empty(Rig.Texts);
        Assert.Equal(StartingBalance, ProfileNumber(player));
        Assert.Equal(StartingBalance, await MatchServer.BalanceAsync(Server, player));
    }

    [Fact]
    public async Task ASettlementReplyForAMatchThatWasLeftChangesNothing()
    {
        var player = await StakedMatchAsync();
        var field = Rig.Controller;
        Kill(field.Slots[1]);
        // The busy text marks a request under way. Leaving at this moment resets the stake to -1,
        // and the reply that comes in during the 0.8 s afterwards must find no match to settle.
        Rig.Host.Until(() => Rig.Busy.IsShowing, "the settlement request");
        Rig.Screen.Leave.OnActivate("{}");
        Assert.Equal(-1, field.Stake);
        MatchServer.RunFor(Rig, 0.8);
        Assert.Empty(Rig.Texts);
        Assert.Equal(-1, field.Stake);
        Assert.Equal(StartingBalance, ProfileNumber(player));
        Assert.False(Rig.Host.Services.Preferences.HasKey(GamePreferenceKeys.BestValue));
    }

    [Fact]
    public async Task ADecidedStakedMatchWithoutAProfileSendsNothing()
    {
        await StakedMatchAsync();
        // The player is swapped after the start, as a match cannot be started without a profile.
        // The win still clears StakedMatch, but the stake stays at -1.
        ServiceUser.SetCurrent(new PlayerAccount { ObjectId = "x" });
        var field = Rig.Controller;
        Kill(field.Slots[1]);
        Assert.False(field.StakedMatch);
        MatchServer.RunFor(Rig, 0.3);
        Assert.Equal(-1, field.Stake);
        Assert.Empty(Rig.Texts);
        Assert.DoesNotContain(Rig.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// With three units, the death in slot 2 leaves the outcome open, while the one in slot 1
    /// decides it.
    /// </summary>
    [Fact]
    public void AThirdUnitDyingDecidesNothingAndALocalOutcomeNudgesTheGuideAtStepThree()
    {
        Rig.Pick("Hunter", "Guard", "Scout");
        Assert.True(Rig.Start());
        var field = Rig.Controller;
        Kill(field.Slots[2]);
        Assert.Equal(MatchOutcome.Undecided, field.Outcome);
        // The guide waits at step 3.
        for (int s = 0; s < 3; s++) Assert.True(Rig.Guide.Step(s, 0));
        Kill(field.Slots[1]);
        Assert.Equal(MatchOutcome.Won, field.Outcome);
        Assert.Equal(1, field.GuidePromptCount);
        Assert.Contains(3, Rig.Guide.ShownSteps);
    }

    [Fact]
    public void TheLeaveButtonClearsEverythingAndMovesTheGuideOnAtItsThreeSteps()
    {
        Rig.Pick("Hunter", "Guard");
        Assert.True(Rig.Start());
        var field = Rig.Controller;
        // Two seconds or so of play let the programs fill the pools. Slots, points and pooled
        // objects are collected now because leaving empties the field's own lists.
        Rig.Host.Step(120);
        var oldSlots = field.Slots.ToList();
        var pools = oldSlots.Select(s => s.GetTrait<SpawnPool>()!).ToList();
        var points = oldSlots.SelectMany(s => s.GetTrait<CastPointRegistry>()!.Points.Values.Select(p => p.Point)).ToList();
        var pooled = pools.SelectMany(p => p.PlainPool.Concat(p.ProjectilePool).Concat(p.BlockPool)).ToList();
        // Gives the leave button a running routine and a visible busy text to end.
        field.StartRoutine(field.PulseMarker(default, null));
        Rig.Busy.Show();
        for (int s = 0; s < 4; s++) Rig.Guide.Step(s, 0);
        var leave = Rig.Screen.Leave;
        // Clicked in a frame, as the player clicks it, while both units' programs are running.
        Rig.Host.Click(leave.Owner.GetTrait<Gridbots.Engine.Widgets.UiRect>()!);
        Assert.All(points.Concat(pooled).Concat(oldSlots), o => Assert.True(o.IsDestroyed));
        // The old slots are all destroyed, so these two are new ones, ready for the next match.
        Assert.Equal(2, field.Slots.Count);
        Assert.All(field.Markers, m => Assert.False(m.ActiveSelf));
        Assert.False(Rig.Screen.PlayField.ActiveSelf);
        Assert.True(Rig.Screen.Selection.ActiveSelf);
        Assert.False(Rig.Screen.Hud.ActiveSelf, "the heads-up bar stayed over the selection");
        // The old units' programs did not run on without their points until the slots were gone.
        Assert.DoesNotContain(Rig.Host.Log.Lines, l => l.Level == Gridbots.Engine.LogLevel.Error);
        Assert.True(!Rig.Busy.IsShowing || Rig.Busy.StopRequested, "the busy text stays up"); // down, or going down at its next step
        Assert.Equal(1, leave.GuidePromptCount);
        // Further activations, with an array or an object, must not prompt the guide a second
        // time.
        leave.OnActivate("[]");
        Assert.Equal(1, leave.GuidePromptCount);
        leave.OnActivate("{}");
        Assert.Equal(1, leave.GuidePromptCount);
    }

    [Fact]
    public void AReportIsSentFromTheMainThreadQueueAndWithoutAQueueItIsLoggedNotThrown()
    {
        // The class runs against the real server; the canned scope is needed here to read the body
        // that was sent.
        GameServerConfig.BaseAddress = Server.NewCannedScope();
        Server.CannedStatus = 200;
        Server.CannedBody = "{}";
        var before = Server.LastReceived;
        ServiceUser.SetCurrent(new PlayerAccount { ObjectId = "u9" });
        var reporter = Rig.Screen.StatusAnchor.GetTrait<ResultReporter>()!;
        reporter.ReportResult("Raider", 7);
        Rig.Host.Until(() => !ReferenceEquals(Server.LastReceived, before), "the report");
        Assert.Equal(GameServerRoutes.Result, Server.LastPath);
        Assert.Equal("{\"userId\":\"u9\",\"name\":\"Raider\",\"value\":7}", Encoding.UTF8.GetString(Server.LastReceived));

        // A stopped queue refuses the report: it is logged, and the worker thread ends without taking anything down.
        Rig.Queue.Owner.SetActive(false);
        reporter.ReportResult("Raider", 8);
        // The refusal is logged from the worker thread, so it has to be awaited and cannot be
        // checked right after the call.
        Rig.Host.Until(() => Rig.Host.Log.Lines.Any(l => l.Message.Contains("result report was dropped")), "the logged refusal");
    }
}
