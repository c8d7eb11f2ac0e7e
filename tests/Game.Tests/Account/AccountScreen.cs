using System.Diagnostics;
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Screens;

namespace Gridbots.Game.Tests.Account;

/// <summary>
/// A headless screen with the account dialog, the account button that opens it and a transport, over a data folder that
/// outlives the screen (a "fresh start" is a new screen over the same folder). Frames run in real time, as
/// the requests go to a real server on loopback.
/// </summary>
public sealed class AccountScreen : IDisposable
{
    public const string TestAccessCode = "#open-form";

    public AccountScreen(string dataFolder, IPreferences? preferences = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { DataFolder = dataFolder, Preferences = preferences });
        var scene = Host.Scene;
        Transport = scene.CreateObject("Transport").AddTrait<WwwServiceTransport>();
        var canvas = UiCanvas.Create(scene, "AccountCanvas").Owner;
        var button = UiBuild.Image(canvas, "AccountButton", Rgba.Hex("#4682C8"));
        button.Rect.SetTopLeft(1100, 10, 160, 50);
        UiBuild.Text(button.Owner, AccountPaths.OpenerNameLabel, "", 22).Rect.Stretch();
        Dialog = AccountDialogBuilder.Build(canvas, Transport.Owner);
        Dialog.AccessCode = TestAccessCode;
        Opener = button.Owner.AddTrait(new AccountDialogButton { Panel = Dialog.Owner.Parent!.GetTrait<UiRect>() });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public string DeviceId => Host.Services.Device.DeviceId;

    public WwwServiceTransport Transport { get; }

    public AccountDialog Dialog { get; }

    public AccountDialogButton Opener { get; }

    public string Status => Dialog.StatusLine.Text;

    public string NameLabel => Opener.Owner.Find(AccountPaths.OpenerNameLabel)!.GetTrait<UiText>()!.Text;

    public PlayerAccount? Player => ServiceUser.GetCurrent() as PlayerAccount;

    public string CredentialsText => File.ReadAllText(Path.Combine(Host.Services.DataFolder, AccountKeys.SignInRecordName));

    public void Click(SceneObject target) => Host.Click(target.GetTrait<UiRect>()!.ScreenRect.Center);

    public void OpenDialog() => Click(Opener.Owner);

    /// <summary>Clicks into a field, selects what it holds and types over it.</summary>
    public void TypeInto(UiInputField field, string text)
    {
        Click(field.Owner);
        field.SelectAll();
        Host.Key(Engine.Input.Key.Backspace);
        if (text.Length > 0) Host.Type(text);
        Assert.Equal(text, field.Text);
    }

    public void Submit() => Click(Dialog.SubmitButton.Owner);

    /// <summary>Types the access code into the name field and submits: the form opens.</summary>
    public void OpenForm()
    {
        OpenDialog();
        TypeInto(Dialog.NameField, TestAccessCode);
        Submit();
        Assert.True(Dialog.FormPanelOne.Owner.ActiveSelf);
    }

    public void SignInWithForm(string name, string password)
    {
        TypeInto(Dialog.NameField, name);
        TypeInto(Dialog.PasswordField, password);
        Submit();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
