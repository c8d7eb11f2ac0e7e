using Gridbots.Engine;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Play.Field;

/// <summary>Whole matches played headless from the selection to the outcome, as the window plays them.</summary>
[Collection(Gridbots.Game.Tests.Net.Service.ServiceCollection.Name)]
public sealed class HeadlessMatchTests : IClassFixture<GameServerFixture>, IDisposable
{
    private const int MaxFrames = 60 * 60 * 10;
    private readonly GameServerFixture _server;
    private readonly FieldRig _rig = new();
    private readonly string _savedBase = GameServerConfig.BaseAddress;

    public HeadlessMatchTests(GameServerFixture server)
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

    /// <summary>Plays until the outcome; returns the game seconds it took.</summary>
    private float PlayToOutcome()
    {
        var field = _rig.Controller;
        int frames = 0;
        while (field.Outcome == MatchOutcome.Undecided && frames < MaxFrames)
        {
            _rig.Host.Step();
            frames++;
        }
        Assert.NotEqual(MatchOutcome.Undecided, field.Outcome);
        return frames / 60f;
    }

    [Fact]
    public void TwoStartingUnitsPlayALocalMatchToItsOutcome()
    {
        _rig.Pick("Hunter", "Guard");
        Assert.True(_rig.Start());
        var field = _rig.Controller;
        float startRadius = field.ZoneRadius;
        PlayToOutcome();
        Assert.Equal(1, field.Slots.Count(s => s.ActiveInHierarchy));
        Assert.True(field.ZoneRadius <= startRadius);
        Assert.NotEmpty(field.Markers);
        Assert.DoesNotContain(_rig.Host.Log.Lines, l => l.Level == LogLevel.Error);
        _rig.Host.Step();
        Assert.Equal(field.Outcome == MatchOutcome.Won ? Gridbots.Game.Scenes.MatchScreenTexts.Won : Gridbots.Game.Scenes.MatchScreenTexts.Lost,
            _rig.Screen.Hud.Find("Outcome")!.GetTrait<Gridbots.Engine.Widgets.UiText>()!.Text);
    }

    [Fact]
    public async Task AStakedMatchAgainstTheServersOpponentIsPlayedOutAndTheServerHoldsTheSettledBalance()
    {
        var player = await MatchServer.SignInAsync(_server);
        _rig.Pick("Hunter");
        Assert.True(_rig.Start());
        MatchServer.RunUntil(_rig, () => _rig.Screen.Hud.ActiveSelf, what: "the staked match");
        PlayToOutcome();
        var field = _rig.Controller;
        // Won: the fee of 5 is taken; lost: the stake of 5 is paid. Either way the server ends 5 lower, once.
        MatchServer.RunUntil(_rig, () => _rig.Texts.Any(t => t.StartsWith(FieldTexts.FeePrefix) || t.StartsWith(FieldTexts.LossPrefix)),
            what: "the settlement or payment");
        Assert.Equal(95, await MatchServer.BalanceAsync(_server, player));
        Assert.Equal(95, player.ProfileRecord!.GetNumber()!.GetValue());
        Assert.DoesNotContain(_rig.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
