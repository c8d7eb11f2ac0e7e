using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Scenes;

/// <summary>
/// The account screen of the game: the account dialog's panel on its own canvas (hidden until the account
/// button opens it), the server's text with its refresh button at the panel's foot, and the cooldown gate
/// over the dialog, that button and the other screens' game-server controls it is given (the match's level
/// loader, the library card's sell and buy buttons). Requests run on the scene's transport.
/// </summary>
public static class AccountScene
{
    public const string Canvas = AccountPaths.Canvas;
    public const string GateObject = "CooldownGate";
    public const string RefreshButton = "Refresh";
    public const string ServerButton = "Server";
    public const string ServerPanel = "ServerName";

    public static AccountDialog Build(Scene scene, SceneObject? transport, UiRect? levelLoaderHost = null, UiRect? itemButtonsParent = null)
    {
        var canvas = UiCanvas.Create(scene, Canvas, sortOrder: 115).Owner;
        var dialog = AccountDialogBuilder.Build(canvas, transport);
        var host = dialog.Owner.Parent!;

        // The server's text in a two-line strip: longer texts roll up through it by themselves; the player's
        // drags over it move neither the text nor the panel.
        var strip = UiBuild.Image(host, "ServerText", GameScenes.PanelColour);
        var text = strip.Rect;
        text.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-105, 20), new Vector2(-250, 40));
        text.Owner.AddTrait<UiMask>();
        var label = UiBuild.Text(text.Owner, AccountPaths.ServerTextLabel, "", 16, GameScenes.Muted, TextAlign.Left, TextVAlign.Top);
        label.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 40));
        label.Owner.AddTrait(new UiContentFitter { FitHeight = true });
        text.Owner.AddTrait(new InertScrollArea { Content = label.Rect, Vertical = true, Horizontal = false, Inertia = false, Movement = ScrollMovement.Clamped });
        text.Owner.AddTrait<ScrollRoll>();
        text.Owner.AddTrait(new ServerTextPanel { TransportHost = transport });

        var refresh = UiBuild.Button(host, RefreshButton, AccountStrings.News, 20, WidgetSprites.Button);
        refresh.Owner.GetTrait<UiRect>()!.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(80, 40));
        refresh.Owner.AddTrait(new PanelRefreshButton { Panel = host.GetTrait<UiRect>() });

        // The server's name, read-only for the player to read and copy, over the server's text while it is shown.
        var serverPanel = UiBuild.Image(host, ServerPanel, GameScenes.PanelColour);
        serverPanel.Rect.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 18), new Vector2(330, 44));
        UiBuild.InputField(serverPanel.Owner, WidgetPaths.ConfigFieldPath, "", 18).Owner.GetTrait<UiRect>()!.Stretch(4, 4, 4, 4);
        var server = UiBuild.Button(host, ServerButton, AccountStrings.ServerButton, 20, WidgetSprites.Button);
        server.Owner.GetTrait<UiRect>()!.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-110, 20), new Vector2(80, 40));
        server.Owner.AddTrait(new ConfigTextToggle { Panel = serverPanel.Rect });

        scene.CreateObject(GateObject).AddTrait(new CooldownGate
        {
            AccountDialogHost = dialog.Owner.GetTrait<UiRect>(),
            LevelLoaderHost = levelLoaderHost,
            ItemButtonsParent = itemButtonsParent,
            RefreshButtonHost = refresh.Owner.GetTrait<UiRect>(),
        });
        return dialog;
    }

    /// <summary>
    /// The label below a locked control where the cooldown gate writes the seconds left: a small text hanging
    /// under the control's lower edge, empty while the control is free.
    /// </summary>
    public static UiText AddCountdownLabel(SceneObject control)
    {
        var label = UiBuild.Text(control, AccountPaths.CountdownLabel, "", 16, GameScenes.Muted, TextAlign.Center, TextVAlign.Top);
        label.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 20));
        return label;
    }
}
