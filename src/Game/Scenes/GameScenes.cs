using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Scenes;

/// <summary>Builds the game's scene: every screen and object the game starts with.</summary>
public static class GameScenes
{
    /// <summary>Fills an empty scene with the game's start screen.</summary>
    public static void Build(Scene scene)
    {
        var canvas = UiCanvas.Create(scene, "StartScreen");
        var background = UiBuild.Image(canvas.Owner, "Background", Rgba.Hex("#1E222C"));
        background.Rect.Stretch();

        var panel = UiBuild.Image(canvas.Owner, "Panel", Rgba.Hex("#4682C8"), WidgetSprites.Panel);
        panel.Fill = ImageFill.Sliced;
        panel.Borders = new Vector4(WidgetSprites.PanelBorder);
        panel.Rect.SetCentred(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 300));

        var title = UiBuild.Text(panel.Owner, "Title", GameInfo.Title, 64, Rgba.White, TextAlign.Center, TextVAlign.Middle);
        title.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(0, 110));

        var start = UiBuild.Button(panel.Owner, "Start", "Start", 30, WidgetSprites.Button);
        var face = start.Owner.GetTrait<UiImage>()!;
        face.Fill = ImageFill.Sliced;
        face.Borders = new Vector4(WidgetSprites.ButtonBorder);
        start.Owner.GetTrait<UiRect>()!.SetCentred(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(220, 64));
    }
}
