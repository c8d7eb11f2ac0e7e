/*
 * Plays complete matches on the inherited headless rig, one local and one staked against the
 * server's opponent. Each test picks units, starts, steps frames until the controller has an
 * outcome, and then checks the field, the log and the screen texts or balance. The staked test
 * signs in first and waits for the heads-up bar before it plays.
 */
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Play.Field;

/// <summary>Whole matches played headless from the selection to the outcome, as the window plays them.</summary>
[IsolatedSettings]
public sealed class HeadlessMatchTests(GameServerFixture server) : ServerFieldTests(server, server.ServerAddress)
{
    /// <summary>
    /// 36,000 frames, which is ten minutes of game time at 60 frames a second; it keeps an
    /// undecided match from looping for ever.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 10;

    /// <summary>Plays until the outcome; returns the game seconds it took.</summary>
    private float PlayToOutcome()
    {
        var field = Rig.Controller;
        int frames = 0;
        while (field.Outcome == MatchOutcome.Undecided && frames < MaxFrames)
        {
            Rig.Host.Step();
            frames++;
        }
        // The loop also ends at the frame limit, so this check turns a match that never finished
        // into a failure.
        Assert.NotEqual(MatchOutcome.Undecided, field.Outcome);
        return frames / 60f;
    }

    [Fact]
    public void TwoStartingUnitsPlayALocalMatchToItsOutcome()
    {
        Rig.Pick("Hunter", "Guard");
        Assert.True(Rig.Start());
        var field = Rig.Controller;
        // Read before play begins, because the zone may only shrink or stay the same during the
        // match.
        float startRadius = field.ZoneRadius;
        PlayToOutcome();
        Assert.Equal(1, field.Slots.Count(s => s.ActiveInHierarchy));
        Assert.True(field.ZoneRadius <= startRadius);
        Assert.NotEmpty(field.Markers);
        Assert.DoesNotContain(Rig.Host.Log.Lines, l => l.Level == LogLevel.Error);
        // The outcome text is read one frame after the match is decided.
        Rig.Host.Step();
        string winner = field.Slots.Single(s => s.ActiveInHierarchy).GetTrait<LevelMapObject>()!.UnitName;
        Assert.Equal(string.Format(Gridbots.Game.Scenes.MatchScreenStrings.Winner, winner),
            Rig.Screen.Hud.Find("Outcome")!.GetTrait<Gridbots.Engine.Widgets.UiText>()!.Text);
    }

    [Fact]
    public async Task AStakedMatchAgainstTheServersOpponentIsPlayedOutAndTheServerHoldsTheSettledBalance()
    {
        var player = await MatchServer.SignInAsync(Server);
        Rig.Pick("Hunter");
        Assert.True(Rig.Start());
        Rig.Host.Until(() => Rig.Screen.Hud.ActiveSelf, "the staked match");
        PlayToOutcome();
        var field = Rig.Controller;
        // Won: the fee of 5 is taken; lost: the stake of 5 is paid. Either way the server ends 5 lower, once.
        Rig.Host.Until(() => Rig.Texts.Any(t => t.StartsWith(FieldStrings.FeePrefix) || t.StartsWith(FieldStrings.LossPrefix)), "the settlement or payment");
        // The screen text awaited above marks the settlement as done, so the balance is not read
        // too early. The server's figure and the player's local record must agree on 95.
        Assert.Equal(95, await MatchServer.BalanceAsync(Server, player));
        Assert.Equal(95, player.ProfileRecord!.GetNumber()!.GetValue());
        Assert.DoesNotContain(Rig.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
