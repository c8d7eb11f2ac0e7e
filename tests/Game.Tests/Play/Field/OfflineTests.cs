/*
 * Checks what the player sees when requests to the game server fail, by stepping headless scenes
 * until a state or a text appears. The scope field points the server address at a closed loopback
 * port before a test body runs, so the first three tests are offline from the start. The last two
 * go through StakedMatchAsync, which switches to the fixture's server to begin a match; they then
 * change the address again and kill the opponent, so that the failure meets the outcome and not
 * the start.
 */
using System.Net;
using System.Net.Sockets;
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Game.Account;
using Gridbots.Game.App;
using Gridbots.Game.Library;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Scenes;
using Gridbots.Game.Tests.App;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Play.Field;

/// <summary>
/// The game with no game server listening (a loopback port nobody holds) or one that goes away mid-match: what
/// needs no server still works, and what needs one ends soon with a notice to the player, the busy indicator down.
/// </summary>
[IsolatedSettings]
public sealed class OfflineTests : IClassFixture<GameServerFixture>, IDisposable
{
    private readonly GameServerFixture _server;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own scope and
    /// closed port; Dispose ends the scope.
    /// </summary>
    private readonly GameServerScope _scope = new(ClosedAddress());

    public OfflineTests(GameServerFixture server) => _server = server;

    public void Dispose() => _scope.Dispose();

    /// <summary>The address of a loopback port that was free a moment ago and that nothing listens on.</summary>
    public static string ClosedAddress()
    {
        // Port 0 lets the system pick a free port. The number has to be read while the listener
        // still runs; after Stop a connection to it finds no listener.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>The overlay is down, or asked to go down at its next step.</summary>
    private static bool Down(BusyIndicator busy) => !busy.IsShowing || busy.StopRequested;

    /// <summary>
    /// Builds an account from a literal login reply with the same reader the real sign-in uses, so
    /// a signed-in player exists without a request.
    /// </summary>
    private static PlayerAccount OfflinePlayer()
    {
        using var reply = System.Text.Json.JsonDocument.Parse("""["u-offline","Offline","p-offline",100,"token"]""");
        return LoginRoutine.ReadAccount(reply.RootElement)!;
    }

    [Fact]
    public void WithNoServerTheGameStartsOpensTheFirstUnitAndPlaysALocalMatchToItsOutcome()
    {
        using var host = new HeadlessHost();
        GameScenes.Build(host.Scene);
        var startup = host.Scene.Startup()!;
        host.Until(() => startup.Done, "the start-up");
        host.Step();
        Assert.NotNull(startup.CurrentUnit!.Details!.Opened);
        Assert.True(host.Scene.FindTrait<Gridbots.Game.Editor.Grid.BlockLayoutGrid>()!.BlockMap.Count > 0);

        var screen = host.Scene.Match();
        var library = startup.Grid!;
        host.Click(host.Scene.FindTrait<Gridbots.Game.Library.AddFromLibraryButton>()!.OwnElement!);
        // Picks the library items with index 0 and 1, one for each side of the local match; Single
        // fails the test if an index is missing or shown twice.
        foreach (int at in new[] { 0, 1 }) host.Click(library.VisibleHolders.Single(h => h.ItemIndex == at).Root);
        Assert.Equal(2, screen.SelectionList.GetEntries().Count);
        screen.OpenSelection();
        screen.Loader.OnActivate(screen.Loader.DescribeJson()!);
        Assert.True(screen.Hud.ActiveSelf);
        // The bound of 36,000 frames keeps a match that never ends from hanging the run; if it is
        // reached, the outcome is still Undecided and the next assertion fails.
        for (int i = 0; i < 60 * 60 * 10 && screen.Controller.Outcome == MatchOutcome.Undecided; i++) host.Step();

        Assert.NotEqual(MatchOutcome.Undecided, screen.Controller.Outcome);
        // Being offline is an expected state, so it must not leave an entry at error level in the
        // log.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ASignInWithNoServerSaysSoInTheDialogAndNobodyIsSignedIn()
    {
        using var host = new HeadlessHost();
        GameScenes.Build(host.Scene);
        var startup = host.Scene.Startup()!;
        host.Until(() => startup.Done, "the start-up");
        host.Step();

        host.Click(host.Scene.FindTrait<Gridbots.Game.Screens.AccountDialogButton>()!.OwnElement!);
        var dialog = host.Scene.AccountDialog();
        Assert.True(dialog.Owner.ActiveInHierarchy);
        // The click on the name field comes before Type, so that the typed text has a field to go
        // to.
        host.Click(dialog.NameField.Owner.GetTrait<Gridbots.Engine.Widgets.UiRect>()!);
        host.Type("offline-code");
        host.Click(dialog.SubmitButton.Owner.GetTrait<Gridbots.Engine.Widgets.UiRect>()!);
        host.Until(() => dialog.StatusLine.Text.Contains(AccountStrings.LoginFailedMessage), "the failed login", seconds: 10);

        Assert.Null(ServiceUser.GetCurrent());
        // Setting the status text is not enough: it must also be among the texts drawn in the last
        // frame.
        Assert.Contains(dialog.StatusLine.Text, host.LastFrame.Texts);
        // The library says it shows the player's own units only.
        Assert.Contains(LibraryStrings.Offline, host.LastFrame.Texts);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AStakedMatchWithNoServerIsToldToThePlayerAndTheSelectionComesBack()
    {
        using var rig = new FieldRig();
        ServiceUser.SetCurrent(OfflinePlayer());
        rig.Pick("Hunter");
        // Start reports success here because the request fails only later; the failure shows up in
        // the frames that follow.
        Assert.True(rig.Start());

        rig.Host.Until(() => rig.Screen.Selection.ActiveSelf, "the selection after the failed request");

        Assert.True(Down(rig.Busy));
        Assert.False(rig.Screen.PlayField.ActiveSelf);
        Assert.Contains(GameServerStrings.Unreachable, rig.Texts);
        // An error notice stays for the player to read it, unless they dismiss it.
        rig.Host.Advance(5f);
        Assert.Contains(GameServerStrings.Unreachable, rig.Host.LastFrame.Texts);
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>A staked match begun on the real server; then the server the outcome talks to is changed.</summary>
    private async Task<(FieldRig Rig, PlayerAccount Player)> StakedMatchAsync()
    {
        // Replaces the closed address from the scope. This must come before Start, which uses the
        // configured address, whereas SignInAsync posts straight to the fixture's address.
        GameServerConfig.BaseAddress = _server.ServerAddress;
        var rig = new FieldRig();
        var player = await MatchServer.SignInAsync(_server);
        rig.Pick("Hunter");
        Assert.True(rig.Start());
        // Waits for the match to be running, so a caller that changes the address afterwards
        // cannot disturb its start. The caller takes over the rig and must dispose it.
        rig.Host.Until(() => rig.Screen.Hud.ActiveSelf, "the staked match");
        return (rig, player);
    }

    /// <summary>
    /// Deals exactly the hit points the unit in slot 1 has left, but at least 1: 4 left gives 4
    /// damage, and 0 left still gives a hit of 1.
    /// </summary>
    private static void KillOpponent(FieldRig rig)
    {
        var opponent = rig.Controller.Slots[1].GetTrait<Gridbots.Game.Play.Units.Destructible>()!;
        opponent.TakeDamage(Math.Max(1, opponent.HitPoints));
    }

    [Fact]
    public async Task AServerGoneBeforeTheOutcomeIsToldAndNothingIsSettled()
    {
        var (rig, player) = await StakedMatchAsync();
        // A deconstruction cannot be declared with using, so a second variable holds the rig to
        // have it disposed at the end.
        using var _ = rig;
        GameServerConfig.BaseAddress = ClosedAddress();

        KillOpponent(rig);
        rig.Host.Until(() => rig.Texts.Contains(GameServerStrings.Unreachable), "the notice");

        Assert.True(Down(rig.Busy));
        Assert.Equal(100, player.ProfileRecord!.GetNumber()!.GetValue());
        // BalanceAsync asks the fixture's server directly, so it still gets an answer although the
        // configured address is closed. The local and the server balance must both still be 100.
        Assert.Equal(100, await MatchServer.BalanceAsync(_server, player));
    }

    [Fact]
    public async Task ASettlementReplyThatCannotBeUsedTakesTheBusyIndicatorDownAndSaysSo()
    {
        var (rig, _) = await StakedMatchAsync();
        using var __ = rig;
        // Every request now gets "[100]": a good balance, but no settlement.
        GameServerConfig.BaseAddress = _server.NewCannedScope();
        // Status 200 makes the request itself succeed, so the refusal can only come from the
        // content of the body.
        _server.CannedStatus = 200;
        _server.CannedBody = "[100]";

        KillOpponent(rig);
        rig.Host.Until(() => rig.Texts.Contains(FieldStrings.SettlementRefused), "the notice");

        Assert.True(Down(rig.Busy));
        // The refused settlement leaves the stake of the match at 5 instead of clearing it.
        Assert.Equal(5, rig.Controller.Stake);
    }
}
