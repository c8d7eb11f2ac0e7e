using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Account;

/// <summary>
/// Builds the account dialog's panel: the code or name field, the form's password, mode and e-mail panels, the
/// status line, the balance and record, and the sign-out, close and submit buttons, at the child paths the
/// dialog looks up. The panel starts hidden; the opening button shows it.
/// </summary>
public static class AccountDialogBuilder
{
    private static readonly Rgba _panel = Rgba.Hex("#262B38");
    private static readonly Rgba _text = Rgba.Hex("#E6E9F0");
    private static readonly Rgba _muted = Rgba.Hex("#9AA3B5");
    private static readonly Rgba _accent = Rgba.Hex("#4682C8");

    public const float Width = 560, Height = 560;

    /// <summary>Makes the dialog's host panel under a parent element and returns the dialog on it.</summary>
    public static AccountDialog Build(SceneObject parent, SceneObject? transportHolder)
    {
        var host = UiBuild.Image(parent, "AccountPanel", _panel, WidgetSprites.Panel);
        host.Fill = ImageFill.Sliced;
        host.Borders = new Vector4(WidgetSprites.PanelBorder);
        host.Rect.SetCentred(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        // The dialog's rows fill the top; the bottom 60 pixels stay for what the scene adds (the server's text).
        var root = UiBuild.Element(host.Owner, AccountPaths.DialogPath).Stretch(20, 20, 20, 80).Owner;

        Text(root, "Title", AccountStrings.Title, 28, _text, TextAlign.Left).Rect.SetTopLeft(0, 0, 300, 36);
        Text(root, AccountPaths.CountdownNotice, "", 20, _accent, TextAlign.Right).Rect.SetTopLeft(300, 0, 220, 36);
        var status = Text(root, AccountPaths.StatusLine, "", 18, _muted, TextAlign.Left);
        status.Wrap = false;
        status.Rect.SetTopLeft(0, 40, 520, 30);
        Field(root, AccountPaths.NameField, AccountStrings.NamePlaceholder).SetTopLeft(0, 76, 520, 40);

        var form = UiBuild.Element(root, "Form").SetTopLeft(0, 124, 520, 140).Owner;
        var password = UiBuild.Element(form, "Password").SetTopLeft(0, 0, 520, 40).Owner;
        var passwordField = UiBuild.InputField(password, "Field", AccountStrings.PasswordPlaceholder, 22);
        passwordField.Content = InputContent.Password;
        passwordField.Owner.GetTrait<UiRect>()!.Stretch();
        var modes = UiBuild.Element(form, "Modes").SetTopLeft(0, 48, 520, 36).Owner;
        var group = modes.AddTrait<UiToggleGroup>();
        var login = Toggle(modes, "Login", AccountStrings.LoginMode, 0, group);
        Toggle(modes, "Register", AccountStrings.RegisterMode, 220, group);
        login.SetIsOnWithoutNotify(true);
        var email = UiBuild.Element(form, "Email").SetTopLeft(0, 92, 520, 40).Owner;
        Field(email, "Field", AccountStrings.EmailPlaceholder).Stretch();

        Figure(root, "Balance", AccountStrings.BalanceCaption, 0);
        Figure(root, "Record", AccountStrings.RecordCaption, 270);

        var logout = Button(root, AccountPaths.LogoutButton, AccountStrings.Logout, 0);
        var close = Button(root, AccountPaths.CloseButton, AccountStrings.Close, 250);
        close.Clicked.AddListener(() => host.Owner.SetActive(false));
        Button(root, AccountPaths.SubmitButton, AccountStrings.Submit, 390);

        var dialog = root.AddTrait(new AccountDialog { LogoutButtonHolder = logout.Owner.GetTrait<UiRect>(), TransportHolder = transportHolder });
        // The form's panels stay hidden until the access code opens the form.
        foreach (var panel in new[] { dialog.FormPanelOne, dialog.FormPanelTwo, dialog.EmailPanel }) panel.Owner.SetActive(false);
        host.Owner.SetActive(false);
        return dialog;
    }

    private static UiText Text(SceneObject parent, string name, string text, float size, Rgba colour, TextAlign align) =>
        UiBuild.Text(parent, name, text, size, colour, align, TextVAlign.Middle);

    private static UiRect Field(SceneObject parent, string name, string placeholder) =>
        UiBuild.InputField(parent, name, placeholder, 22).Owner.GetTrait<UiRect>()!;

    private static UiToggle Toggle(SceneObject parent, string name, string label, float x, UiToggleGroup group)
    {
        var toggle = UiBuild.Toggle(parent, name, label);
        toggle.Owner.GetTrait<UiRect>()!.SetTopLeft(x, 0, 200, 36);
        if (toggle.Owner.Find("Label")?.GetTrait<UiText>() is { } text) text.Color = _text;
        toggle.Group = group;
        return toggle;
    }

    private static void Figure(SceneObject parent, string name, string caption, float x)
    {
        var figure = UiBuild.Element(parent, name).SetTopLeft(x, 280, 250, 32).Owner;
        Text(figure, "Caption", caption, 22, _muted, TextAlign.Left).Rect.SetTopLeft(0, 0, 110, 32);
        Text(figure, "Value", "", 24, _text, TextAlign.Left).Rect.SetTopLeft(110, 0, 140, 32);
    }

    private static UiButton Button(SceneObject parent, string name, string label, float x)
    {
        var button = UiBuild.Button(parent, name, label, 22, WidgetSprites.Button);
        button.Owner.GetTrait<UiRect>()!.SetTopLeft(x, 416, 130, 44);
        return button;
    }
}
