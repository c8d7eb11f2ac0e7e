using Gridbots.Driver;
using Gridbots.Engine.Hosting;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Library;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Scenes;
using Gridbots.Game.Tests.Library;

namespace Gridbots.Game.Tests.Scenes;

/// <summary>The match of the first screen: the units the player picks in the library are the ones that play.</summary>
[IsolatedSettings]
public sealed class MatchFromLibraryTests : IDisposable
{
    private readonly TempFolder _data = new();

    public MatchFromLibraryTests() => Gridbots.Game.Net.Service.ServiceUser.SetCurrent(null);

    public void Dispose()
    {
        _data.Dispose();
    }

    private static UiRect Rect(SceneObject? obj) => obj!.GetTrait<UiRect>()!;

    private static List<string> RowTexts(MatchScene screen) =>
        screen.Rows.Children.Select(r => r.Find("Label")?.GetTrait<UiText>()?.Text ?? r.GetTrait<UiText>()?.Text ?? "").ToList();

    [Fact]
    public void TheUnitsPickedInTheLibraryAreTheOnesThatPlayTheMatch()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var scene = game.Host.Scene;
        var screen = scene.Match();
        var home = scene.Find(ScenePaths.HomeCanvas)!;
        var play = Rect(home.Find("Header/PlayButton"));

        // Nothing picked yet: the match screen says where units are picked, and its start button starts nothing.
        game.Click(play);
        Assert.True(screen.Selection.ActiveSelf);
        Assert.Equal([MatchScreenStrings.NoUnits], RowTexts(screen));
        game.Click(Rect(screen.Selection.Find("StartMatch")));
        Assert.False(screen.PlayField.ActiveSelf);
        game.Click(Rect(screen.Selection.Find("Back")));
        Assert.True(home.ActiveSelf);

        // The library's + button and two cells pick the Hunter and the Scout.
        var add = scene.FindTrait<AddFromLibraryButton>()!;
        game.Click(add);
        game.ClickCell(2);
        game.ClickCell(0);
        var selection = game.Startup.Grid!.Owner.Parent!.Find("Selection")!.GetTrait<SelectionListAdapter>()!;
        Assert.Same(selection, screen.SelectionList);
        var picked = selection.Items.Source.ToList();
        Assert.Equal(["Hunter", "Scout"], picked.Select(e => e.Name));

        game.Click(play);
        Assert.Equal(picked.Select(e => string.Format(MatchScreenStrings.Row, e.Name, e.Value)), RowTexts(screen));
        Assert.Equal(picked.Select(e => e.Colour), screen.Rows.Children.Select(r => r.Find("Colour")!.GetTrait<UiImage>()!.Color));
        game.Click(Rect(screen.Selection.Find("StartMatch")));

        // The field holds those two units, in the selection's order and colours.
        Assert.True(screen.PlayField.ActiveSelf);
        Assert.True(screen.Hud.ActiveSelf);
        var playing = screen.Controller.Slots.Where(s => s.ActiveSelf).ToList();
        Assert.Equal(["Hunter", "Scout"], playing.Select(s => s.GetTrait<LevelMapObject>()!.UnitName));
        Assert.Equal(picked.Select(e => (e.Colour.R, e.Colour.G, e.Colour.B)),
            playing.Select(s => s.Find(Gridbots.Game.Play.Units.UnitPaths.Hull)!.GetTrait<Gridbots.Game.Play.Units.RegularPolygonMesh>()!.Colour)
                .Select(c => (c.R, c.G, c.B)));

        // Leaving goes back to the match screen, its back button to the library with the selection kept.
        game.Click(Rect(screen.Leave.Owner));
        Assert.False(screen.PlayField.ActiveSelf);
        Assert.True(screen.Selection.ActiveSelf);
        game.Click(Rect(screen.Selection.Find("Back")));
        Assert.True(home.ActiveSelf);
        Assert.Equal(["Hunter", "Scout"], selection.Items.Select(e => e.Name));
    }

    [Fact]
    public void TheStartButtonIsGreyedWhileNoUnitIsPickedAndTakesClicksOnceOneIs()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var scene = game.Host.Scene;
        var screen = scene.Match();
        var play = Rect(scene.Find(ScenePaths.HomeCanvas)!.Find("Header/PlayButton"));
        var start = screen.Selection.Find("StartMatch")!;
        var button = start.GetTrait<UiButton>()!;
        var face = start.GetTrait<UiImage>()!;

        game.Click(play);
        game.Host.Step();
        Assert.False(button.Interactable, "the start button looks ready with no unit picked");
        Assert.Equal(button.DisabledTint, face.Tint);

        game.Click(Rect(screen.Selection.Find("Back")));
        game.Click(scene.FindTrait<AddFromLibraryButton>()!);
        game.ClickCell(2);
        game.ClickCell(0);
        game.Click(play);
        game.Host.Step();
        Assert.True(button.Interactable);
        Assert.Equal(button.NormalTint, face.Tint);

        // Taken off again, the last unit leaves the button greyed.
        screen.SelectionList.Items.Clear();
        game.Host.Step();
        Assert.False(button.Interactable);
    }

    [Fact]
    public void APickedUnitComesOffTheMatchFromItsCardSoThatAfterALocalMatchOneUnitPlaysForAStake()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var scene = game.Host.Scene;
        var screen = scene.Match();
        var home = scene.Find(ScenePaths.HomeCanvas)!;
        var play = Rect(home.Find("Header/PlayButton"));
        var selection = screen.SelectionList;
        var slots = (IMatchSlots)screen.Controller;
        game.Click(scene.FindTrait<AddFromLibraryButton>()!);
        game.ClickCell(2);
        game.ClickCell(0);
        game.Click(game.Startup.CurrentUnit!);

        // A local match of the two, and back to the library.
        game.Click(play);
        game.Click(Rect(screen.Selection.Find("StartMatch")));
        Assert.True(screen.PlayField.ActiveSelf);
        game.Click(Rect(screen.Leave.Owner));
        game.Click(Rect(screen.Selection.Find("Back")));
        int slotsBefore = slots.SlotCount;

        // The card of a unit opened from the grid offers no removal; the card of a picked unit does.
        var takeOff = game.UnitCard.ActionButtons.Single(b => b.Mode == ItemActionMode.SecondaryAction);
        game.ClickCell(0);
        Assert.False(takeOff.Owner.ActiveInHierarchy);
        game.Click(selection.VisibleHolders.Single(h => h.ItemIndex == 1).Root);
        Assert.Equal("Scout", game.UnitCard.Shown!.Name);
        Assert.True(takeOff.Owner.ActiveInHierarchy);
        Assert.Contains(LibraryStrings.TakeOffMatch, game.Host.LastFrame.Texts);
        game.Click(takeOff);
        Assert.Equal(["Hunter"], selection.Items.Select(e => e.Name));
        Assert.Equal(slotsBefore - 1, slots.SlotCount);
        // The card no longer offers to take off an entry it does not show.
        Assert.False(takeOff.Owner.ActiveInHierarchy);

        // One unit left: starting takes the staked road (nobody is signed in here, so the stake is refused and said so).
        game.Click(play);
        Assert.Equal([string.Format(MatchScreenStrings.Row, "Hunter", selection.Items[0].Value)], RowTexts(screen));
        game.Click(Rect(screen.Selection.Find("StartMatch")));
        Assert.False(screen.PlayField.ActiveSelf);
        Assert.Contains(scene.GetOrCreateService<FloatingTextService>().Active, t => t.Label?.Text == FieldStrings.StakeRefused);
    }
}
