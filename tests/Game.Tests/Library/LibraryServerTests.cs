using Gridbots.Driver;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Library;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Library;

/// <summary>The library against the real local game server: the merge, buying and selling, through the screen.</summary>
[IsolatedSettings]
public sealed class LibraryServerTests(GameServerFixture server) : ServerAndDataFolderTests(server, server.ServerAddress)
{

    private async Task<(string Name, string Password)> RegisterAsync()
    {
        string name = "l" + Guid.NewGuid().ToString("N")[..10], password = "pw-" + name;
        using var client = new HttpClient();
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(
            $"{{\"name\":\"{name}\",\"password\":\"{password}\",\"device\":\"\",\"code\":\"\",\"startingBalance\":0}}"));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(GameServerRoutes.HeaderValue);
        var reply = await client.PostAsync(Fixture.ServerAddress + GameServerRoutes.Registration, content);
        Assert.Equal("0", await reply.Content.ReadAsStringAsync());
        return (name, password);
    }

    private async Task<int> ServerBalanceAsync(PlayerAccount player)
    {
        var test = new TestPlayer { ObjectId = player.ObjectId, Profile = player.ProfileRecord, GameSessionToken = player.GameSessionToken };
        var reply = await Fixture.PostAsPlayerAsync(test, GameServerRoutes.Balance,
            $"{{\"userId\":\"{player.ObjectId}\",\"profileId\":\"{player.ProfileRecord!.ObjectId}\"}}");
        return (int)reply!.AsArray()[0]!;
    }

    /// <summary>A started game whose player is signed in and whose library has merged the server's records.</summary>
    private async Task<(HeadlessGame Game, PlayerAccount Player)> StartSignedInAsync(Action<string>? prepare = null)
    {
        var (name, password) = await RegisterAsync();
        var game = HeadlessGame.Start(DataFolder);
        prepare?.Invoke(DataFolder);
        var player = game.SignIn(name, password);
        // A sign-in through the scene's dialog has the library merge the server's records; a second load started
        // here could land after the first and replace the items a test has just taken.
        game.Host.Until(() => game.Library.ServerListLoaded, "the server's list of units").Step();
        return (game, player);
    }

    [Fact]
    public async Task TheMergeKeepsTheOwnUnitsAddsTheOffersAndNeverWritesOverAnOwnUnitsFiles()
    {
        var (name, password) = await RegisterAsync();
        using var game = HeadlessGame.Start(DataFolder);
        var own = game.Library.GetNames();
        // The player's own design carries the name of one of the server's offers.
        var scout = game.Library.Items[0];
        Assert.True(game.Library.Rename(scout, "Warden", out _));
        string wardenLayout = File.ReadAllText(Path.Combine(DataFolder, "Items", "Warden.layout.json"));
        var player = game.SignIn(name, password);

        game.Library.Load(null);
        // While the reply is on its way the player's own units stay on screen.
        Assert.Equal(own.Count, game.Library.Items.Count);
        game.Host.Until(() => game.Library.ServerListLoaded, "the server's list of units").Step();

        var items = game.Library.Items.Source;
        Assert.Equal(["Warden", "Guard", "Hunter", "Warden", "Raider"], items.Select(i => i.Name));
        Assert.Equal([LibraryItemKind.Local, LibraryItemKind.Local, LibraryItemKind.Local, LibraryItemKind.Offered, LibraryItemKind.Offered],
            items.Select(i => i.Kind));
        Assert.Same(scout, items[0]);
        Assert.Equal([40, 60], items.Skip(3).Select(i => i.Value));
        Assert.Equal(wardenLayout, File.ReadAllText(Path.Combine(DataFolder, "Items", "Warden.layout.json")));
        Assert.True(File.Exists(Path.Combine(DataFolder, "Items", "Raider.program.json")));
        Assert.Equal(game.Library.SerializeIndex(), File.ReadAllText(Path.Combine(DataFolder, LibraryKeys.LibraryFileName)));
        Assert.False(game.Library.IndexDirty);
        Assert.Equal(100, player.Balance());
        Assert.Contains(game.Host.Log.Lines, l => l.Message.Contains("Warden") && l.Message.Contains("own units"));

        // A loaded list is not loaded again, and a load that replaces nothing keeps the changed flag.
        game.Library.IndexDirty = true;
        game.Library.Load(null);
        Assert.True(game.Library.IndexDirty);
    }

    [Fact]
    public async Task BuyingAnOfferThroughTheCardLowersTheBalanceOnTheServerAndInTheGameAndTheUnitTurnsOwnedInPlace()
    {
        var (game, player) = await StartSignedInAsync();
        using var _ = game;
        int at = game.Library.IndexOf("Raider", LibraryItemKind.Offered);
        var raider = game.Library.Items[at];
        int count = game.Library.Items.Count;

        game.ClickCell(at);
        var details = game.UnitCard;
        Assert.Same(raider, details.Shown);
        Assert.True(details.TradeBar!.Owner.ActiveSelf);
        Assert.Contains("Raider", game.Host.LastFrame.Texts.First(t => t.StartsWith("Raider")));
        game.Click(details.TradeBar);
        game.Click(details.BuyButton!);
        game.Host.Until(() => raider.Kind == LibraryItemKind.Owned, "the purchase").Step();

        Assert.Equal(count, game.Library.Items.Count);
        Assert.Same(raider, game.Library.Items[at]);
        // What the server did is in the library file already; nothing waits for a save.
        Assert.False(game.Library.IndexDirty);
        Assert.Equal(game.Library.SerializeIndex(), File.ReadAllText(Path.Combine(DataFolder, LibraryKeys.LibraryFileName)));
        Assert.Equal(40, await ServerBalanceAsync(player));
        Assert.Equal(40, player.Balance());
        game.Host.Step();
        Assert.Contains(string.Format(LibraryStrings.Balance, 40), game.Host.LastFrame.Texts);
        Assert.False(details.TradeBar.Owner.ActiveSelf);

        // The next merge lists it as the player's own record.
        game.Library.ServerListLoaded = false;
        game.Library.Load(null);
        game.Host.Until(() => game.Library.ServerListLoaded, "the server's list of units").Step();
        Assert.Contains(game.Library.Items.Source, i => i.Name == "Raider" && i.Kind == LibraryItemKind.Owned && i.Count == 3);
        Assert.Equal(3, game.Host.Services.Preferences.GetInt(GamePreferenceKeys.BestValue, -1));
    }

    [Fact]
    public async Task ACardClosedAfterABuyStaysClosedThroughTheReloadSoPickingReachesTheGridUnderIt()
    {
        var (game, _) = await StartSignedInAsync();
        using var running = game;
        var details = game.UnitCard;
        game.ClickCell(game.Library.IndexOf("Raider", LibraryItemKind.Offered));
        game.Click(details.TradeBar!);
        game.Click(details.BuyButton!);
        game.Host.Until(() => game.Library.Items.Source.Any(i => i.Name == "Raider" && i.Kind == LibraryItemKind.Owned), "the purchase").Step();
        game.Click(details.Owner.Find("Close")!.GetTrait<UiRect>()!);
        Assert.False(details.Panel!.Owner.ActiveSelf);

        // The library comes again from the server (as after a match): the card the player closed stays closed.
        game.Library.ServerListLoaded = false;
        game.Library.Load(null);
        game.Host.Until(() => game.Library.ServerListLoaded, "the server's list of units").Step();
        game.Host.Step();
        Assert.False(details.Panel.Owner.ActiveSelf);

        // Picking for the match: a click on a cell where the card lay adds that unit.
        var selection = game.Host.Scene.FindTrait<SelectionListAdapter>()!;
        game.Click(game.Host.Scene.FindTrait<AddFromLibraryButton>()!);
        int at = game.Library.IndexOf("Raider", LibraryItemKind.Owned);
        Assert.True(details.Panel.ScreenRect.Contains(game.Library.VisibleHolders.Single(h => h.ItemIndex == at).Root!.ScreenRect.Center));
        game.ClickCell(at);
        Assert.Equal(["Raider"], selection.Items.Select(e => e.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NobodySignedInTheLibrarySaysSignedOutAndOfflineOnlyWhenTheServerGaveNoAnswer(bool serverListens)
    {
        using var game = HeadlessGame.Start(DataFolder);
        game.Host.Step();
        Assert.Contains(LibraryStrings.SignedOut, game.Host.LastFrame.Texts);

        // A sign-in with a wrong password: the server answers it (with a refusal), or nothing listens.
        using var scope = serverListens ? null : new GameServerScope(Gridbots.Game.Tests.Play.Field.OfflineTests.ClosedAddress());
        Assert.NotEqual(AccountKeys.LoginSignedIn, game.Login("nobody-" + Guid.NewGuid().ToString("N")[..8], "wrong"));
        game.Host.Step();

        Assert.Null(ServiceUser.GetCurrent());
        Assert.Contains(serverListens ? LibraryStrings.SignedOut : LibraryStrings.Offline, game.Host.LastFrame.Texts);
    }

    [Fact]
    public async Task TheBestValueTheMergeStoresIsTheOneTheStakedMatchSendsAndTheAccountShows()
    {
        var (game, _) = await StartSignedInAsync();
        using var _ = game;
        var scene = game.Host.Scene;
        // Bought, the Warden (number 2) becomes the player's own: the next merge stores 2 as the best value.
        var warden = game.Library.Find("Warden", LibraryItemKind.Offered)!;
        game.ClickCell(game.Library.PositionOf(warden));
        game.Click(game.UnitCard.TradeBar!);
        game.Click(game.UnitCard.BuyButton!);
        game.Host.Until(() => warden.Kind == LibraryItemKind.Owned, "the purchase").Step();
        game.Library.ServerListLoaded = false;
        game.Library.Load(null);
        game.Host.Until(() => game.Library.ServerListLoaded, "the server's list of units").Step();
        game.Click(game.UnitCard.Owner.Find("Close")!.GetTrait<Gridbots.Engine.Widgets.UiRect>()!);

        // The account dialog's record is that best value.
        var dialog = scene.AccountDialog();
        dialog.ShowAccountState();
        Assert.Equal("2", dialog.RecordText.Text);

        // A staked match with the Hunter alone: the server serves the opponent nearest 2 (its highest is 3).
        var screen = scene.FindTrait<Gridbots.Game.Scenes.MatchSceneHandle>()!.Screen!;
        var hunter = game.Library.Find("Hunter", LibraryItemKind.Local)!;
        screen.SelectionList.GetEntries().Add(new Gridbots.Game.Widgets.SelectedItemEntry { Name = hunter.Name!, Kind = (int)hunter.Kind, Value = hunter.Value, IconPath = ItemMessages.IconPath(hunter.IconName) });
        screen.OpenSelection();
        game.Click(screen.Selection.Find("StartMatch")!.GetTrait<Gridbots.Engine.Widgets.UiRect>()!);
        game.Host.Until(() => screen.Hud.ActiveSelf, "the staked match").Step();
        Assert.True(screen.Controller.StakedMatch);
        Assert.Equal("Sentinel", screen.Controller.Slots[1].GetTrait<Gridbots.Game.Play.Field.LevelMapObject>()!.UnitName);
    }

    private List<LibraryItem> StoredLibrary() =>
        LibraryIndex.ReadItems(File.ReadAllText(Path.Combine(DataFolder, LibraryKeys.LibraryFileName)));

    [Fact]
    public async Task ABoughtUnitTakenBackIsInTheLibraryFileAtOnceAndStillThereAfterARestartWithoutSaving()
    {
        var (name, password) = await RegisterAsync();
        using (var game = HeadlessGame.Start(DataFolder))
        {
            game.SignIn(name, password);
            game.Library.ServerListLoaded = false;
            game.Library.Load(null);
            game.Host.Until(() => game.Library.ServerListLoaded, "the server's list of units").Step();
            var raider = game.Library.Find("Raider", LibraryItemKind.Offered)!;
            game.ClickCell(game.Library.PositionOf(raider));
            game.Click(game.UnitCard.TradeBar!);
            game.Click(game.UnitCard.BuyButton!);
            game.Host.Until(() => raider.Kind == LibraryItemKind.Owned, "the purchase").Step();
            // The server has charged for it: the library file says so without a save.
            Assert.Contains(StoredLibrary(), i => i.Name == "Raider" && i.Kind == LibraryItemKind.Owned);

            var takeBack = game.UnitCard.MakeLocalButton!;
            Assert.True(takeBack.Owner.ActiveInHierarchy);
            Assert.Contains(LibraryStrings.TakeBack, game.Host.LastFrame.Texts);
            game.Click(takeBack);
            game.Host.Until(() => raider.Kind == LibraryItemKind.Local, "the sale").Step();
            Assert.Contains(StoredLibrary(), i => i.Name == "Raider" && i.Kind == LibraryItemKind.Local);
            Assert.False(game.Library.IndexDirty);
            // The game stops here, with nothing saved.
        }

        using var again = HeadlessGame.Start(DataFolder);
        again.SignIn(name, password);
        again.Library.ServerListLoaded = false;
        again.Library.Load(null);
        again.Host.Until(() => again.Library.ServerListLoaded, "the server's list of units").Step();
        Assert.Contains(again.Library.Items.Source, i => i.Name == "Raider" && i.Kind == LibraryItemKind.Local);
        Assert.True(File.Exists(Path.Combine(DataFolder, ItemFiles.LayoutFileName("Raider"))));
        Assert.True(File.Exists(Path.Combine(DataFolder, ItemFiles.ProgramFileName("Raider"))));
    }

    [Fact]
    public async Task SellingAnOfferRemovesThatUnitEvenWhenTheListMovedMeanwhileAndPaysThePlayer()
    {
        var (game, player) = await StartSignedInAsync();
        using var _ = game;
        var warden = game.Library.Find("Warden", LibraryItemKind.Offered)!;
        game.ClickCell(game.Library.PositionOf(warden));
        game.Click(game.UnitCard.TradeBar!);
        // The server's database is held in a write of its own, so the sale's reply waits until the list has moved.
        var begun = new TaskCompletionSource();
        var release = new TaskCompletionSource();
        var held = Fixture.Database.InTransactionAsync(async _ => { begun.SetResult(); await release.Task; return 0; });
        await begun.Task.WaitAsync(TimeSpan.FromSeconds(10));
        game.Click(game.UnitCard.SellButton!);
        Assert.True(game.Library.Holds(warden));
        // The list shortens in front of the sold unit before the reply comes.
        game.Library.Items.RemoveAt(0);
        release.SetResult();
        await held;
        game.Host.Until(() => !game.Library.Holds(warden), "the unit's removal").Step();

        Assert.Equal(["Guard", "Hunter", "Raider"], game.Library.GetNames());
        Assert.Equal(game.Library.GetNames(), StoredLibrary().Select(i => i.Name));
        Assert.Equal(104, await ServerBalanceAsync(player));
        Assert.Equal(104, player.Balance());
    }
}
