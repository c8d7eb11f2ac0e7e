/*
 * Checks where the guide places its hint bubbles before, during and after a local match. The test
 * picks two units, records the bubbles' rectangles on the library screen, starts the match and
 * measures every shown bubble against the zone's circle for 30 frames. After leaving, it compares
 * the positions with the recorded ones, so the recording has to come before the match starts.
 */
using Gridbots.Driver;
using Gridbots.Engine.Hosting;
using System.Numerics;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;
using Gridbots.Game.Tests.Library;

namespace Gridbots.Game.Tests.Scenes;

/// <summary>The guide's hint bubbles over the match field of the game's own scene.</summary>
[IsolatedSettings]
public sealed class MatchGuideTests : IDisposable
{
    private readonly TempFolder _data = new();

    /// <summary>
    /// The current user is static state, so it is cleared before the game starts; one left by
    /// another test would carry over.
    /// </summary>
    public MatchGuideTests() => Gridbots.Game.Net.Service.ServiceUser.SetCurrent(null);

    public void Dispose()
    {
        _data.Dispose();
    }

    /// <summary>How far a rectangle's nearest point lies from a point.</summary>
    private static float Distance(RectF r, Vector2 p) =>
        Vector2.Distance(p, new Vector2(Math.Clamp(p.X, r.X, r.Right), Math.Clamp(p.Y, r.Y, r.Bottom)));

    [Fact]
    public void WhileTheMatchShowsNoHintBubbleCoversTheZoneAndAfterItTheyAreBackInTheirStrip()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var scene = game.Host.Scene;
        var screen = scene.Match();
        var guide = scene.FindTrait<TutorialGuide>()!;
        var add = scene.FindTrait<AddFromLibraryButton>()!;
        game.Click(add);
        game.ClickCell(0);
        game.ClickCell(1);
        var home = scene.Find(ScenePaths.HomeCanvas)!;
        // Rectangles are copied out as values here, since the same pool of bubbles is used again
        // over the field.
        var strip = guide.BubblePool.Where(b => b.Owner.ActiveInHierarchy).Select(b => b.ScreenRect).ToList();
        Assert.NotEmpty(strip);

        game.Click(home.Find("Header/PlayButton")!.GetTrait<UiRect>()!);
        game.Click(screen.Selection.Find("StartMatch")!.GetTrait<UiRect>()!);
        Assert.True(screen.Hud.ActiveSelf);
        // The match's own hint (step 3) comes with a unit's end; either way bubbles show over the field.
        for (int frame = 0; frame < 30; frame++)
        {
            game.Host.Step();
            var camera = ViewCamera.Main(scene)!;
            var centre = camera.WorldToScreen(screen.Controller.ZoneCentre);
            // Turns the world radius into screen units by projecting the centre and a point on the
            // rim, and taking the distance between them. It is redone each frame, so a moving
            // camera or changing zone is followed.
            float radius = Vector2.Distance(centre, camera.WorldToScreen(screen.Controller.ZoneCentre + new Vector3(screen.Controller.ZoneRadius, 0, 0)));
            var shown = guide.BubblePool.Where(b => b.Owner.ActiveInHierarchy).ToList();
            Assert.NotEmpty(shown);
            Assert.All(shown, b => Assert.True(Distance(b.ScreenRect, centre) >= radius,
                $"the bubble at {b.ScreenRect} covers the zone around {centre} of radius {radius}"));
        }

        game.Click(screen.Leave.Owner.GetTrait<UiRect>()!);
        Assert.False(screen.Hud.ActiveSelf);
        game.Host.Step();
        // Each bubble needs only to match one of the recorded places; fewer bubbles than before
        // would also pass.
        Assert.All(guide.BubblePool.Where(b => b.Owner.ActiveInHierarchy), b => Assert.Contains(b.ScreenRect, strip));
    }
}
