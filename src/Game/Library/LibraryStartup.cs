using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Library;

/// <summary>
/// Opens the library once the start-up has finished: loads it (the file's units at once, the server's when a
/// player is signed in) and opens the first local unit through the current-unit slot, which puts the cards in
/// open mode. A library that cannot be read is logged and told.
/// </summary>
public sealed class LibraryStartup : Trait
{
    /// <summary>True once what the library reads is in place (the installed content); null starts at once.</summary>
    public Func<bool>? Ready;
    public LibraryGridAdapter? Grid;
    public ItemOpenPanel? CurrentUnit;
    public UiText? Problem;

    // The player signed in when the library last asked the server; a change brings the server's records in.
    private PlayerAccount? _player;
    private AccountDialog? _account;

    /// <summary>True once the start has been tried.</summary>
    public bool Done { get; private set; }

    protected override void OnUpdate()
    {
        if (Done) FollowSignIn();
    }

    // After the frame's updates: the frame in which the start-up finishes (its installer's update) opens the
    // library too, so that the first screen it uncovers already shows the player's units.
    protected override void OnLateUpdate()
    {
        if (Done || Grid == null || (Ready != null && !Ready())) return;
        Done = true;
        _account = World.Find(AccountPaths.Canvas)?.GetTraitInChildren<AccountDialog>(includeInactive: true);
        _player = SignedInHere();
        try { Grid.Load(null); }
        catch (Exception e) when (e is FileStoreException or JsonException)
        {
            World.Log.Error($"The library could not be read: {e.Message}");
            if (Problem != null) Problem.Text = LibraryStrings.LibraryUnreadable;
            return;
        }
        var first = Grid.Items.Source.FirstOrDefault(i => i.Kind == LibraryItemKind.Local);
        if (first == null || CurrentUnit == null)
        {
            Grid.CardMode = LibraryKeys.OpenMode;
            if (Problem != null && Grid.Items.Count == 0) Problem.Text = LibraryStrings.NoItems;
            return;
        }
        CurrentUnit.OnReply(ItemMessages.Action(LibraryKeys.ReplaceAction, first));
        CurrentUnit.OnActivate(CurrentUnit.DescribeJson()!);
        // The first screen shows the grid: the card of the unit opened stays closed until the player opens one.
        ToggleSwitchWidget.SetShown(CurrentUnit.Details?.Panel, false);
    }

    /// <summary>The current player when this scene's account dialog signed them in (or shows them), else null.</summary>
    private PlayerAccount? SignedInHere() =>
        LibraryGridAdapter.SignedInPlayer() is { } player && ReferenceEquals(player, _account?.ShownAccount) ? player : null;

    /// <summary>A player who signs in here (or another who takes over) gets the server's records merged into the grid.</summary>
    private void FollowSignIn()
    {
        var player = SignedInHere();
        if (ReferenceEquals(player, _player)) return;
        _player = player;
        if (player == null || Grid == null) return;
        Grid.ServerListLoaded = false;
        try { Grid.Load(null); }
        catch (Exception e) when (e is FileStoreException or JsonException)
        {
            World.Log.Error($"The library could not be read: {e.Message}");
        }
    }
}
