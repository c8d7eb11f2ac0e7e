using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Model;
using Gridbots.Game.Scenes;
using Gridbots.Game.Widgets;

namespace Gridbots.Desktop.TestScenes;

/// <summary>
/// The game's first screen with the option menu open over it (`--scene optionmenu`): an opener fills the menu
/// with the block types, a remove row and the action kinds, and shows the pick it receives. The menu's canvas lies
/// above the loading panels (and below the guide), so it shows while the starting data is copied too. The window test samples the
/// menu's rows at the places <see cref="OptionMenuScene"/> gives them, so keep the two in step.
/// </summary>
public static class OptionMenuTestScene
{
    public static readonly string[] Icons = { WidgetSprites.Icon, WidgetSprites.Check, WidgetSprites.Knob };

    public const int OverlayOrder = 150;

    public static void Build(Scene scene)
    {
        GameScenes.Build(scene);
        var overlay = UiCanvas.Create(scene, "Overlay", OverlayOrder);
        var menu = OptionMenuScene.Build(overlay.Owner);
        var picked = UiBuild.Text(overlay.Owner, "Picked", "", 24, Rgba.White);
        picked.Rect.SetTopLeft(20, 20, 600, 40);
        var opener = picked.Owner.AddTrait<Opener>();
        opener.Menu = menu;
        opener.OnActivate(opener.DescribeJson()!);
    }

    /// <summary>Opens the menu as the editors' openers do and writes the pick it gets into its own text.</summary>
    private sealed class Opener : JsonWidget
    {
        public OptionMenu? Menu;

        public override string? DescribeJson() => WidgetJson.EmptyObject;

        public override void OnActivate(string message)
        {
            if (Menu == null) return;
            var rows = new List<MenuOption>();
            foreach (var type in new[] { GridBlockType.Power, GridBlockType.Sensor, GridBlockType.Motor })
                rows.Add(new MenuOption { Command = "place", Value = (int)type, TargetIndex = 24, IconPath = Icons[(int)type], Label = GridBlock.OptionText(type) });
            rows.Add(new MenuOption { Command = "remove", TargetIndex = 24, IconPath = WidgetSprites.Check, Label = "Remove" });
            for (int i = 0; i < ModelStrings.ActionTexts.Count; i++)
                rows.Add(new MenuOption { Command = "add", Value = i, IconPath = Icons[i % Icons.Length], Label = ModelStrings.ActionTexts[i] });
            Menu.Open(rows, OwnElement);
        }

        public override void OnReply(string message)
        {
            if (WidgetJson.TryParseObject(message, out var reply) && reply.TryGetProperty(WidgetKeys.OptionCommandKey, out var command))
                Owner.GetTrait<UiText>()!.Text = $"Picked {command.GetString()} {reply.GetProperty(WidgetKeys.OptionValueKey).GetInt32()}";
        }
    }
}
