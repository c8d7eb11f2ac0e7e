using Gridbots.Engine;
using Gridbots.Engine.Drawing;

namespace Gridbots.Game.Scenes;

/// <summary>Builds the game's scene: every screen and object the game starts with.</summary>
public static class GameScenes
{
    /// <summary>Fills an empty scene with the game's start screen.</summary>
    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("StartScreen");
        var size = scene.ScreenSize;
        root.AddTrait(new Box { Rect = new RectF(0, 0, size.X, size.Y), Color = Rgba.Hex("#1E222C") });
        var title = root.CreateChild("Title");
        title.AddTrait(new Box
        {
            Rect = new RectF(size.X / 2 - 240, size.Y / 2 - 90, 480, 180),
            Color = Rgba.Hex("#4682C8"),
            Label = GameInfo.Title,
            FontSize = 56,
            LabelColor = Rgba.White,
        });
    }
}
