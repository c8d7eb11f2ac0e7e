using Gridbots.Engine;
using Gridbots.Game.Account;
using Gridbots.Game.App;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;

namespace Gridbots.Desktop.TestScenes;

/// <summary>
/// The game with the account dialog open (`--scene account`), opened by the header's account button once the
/// starting data is copied. `--scene account-signed-in` then signs in with this device and the code "window" on the
/// game server named by `--server`: on a fresh data folder that registers the device's account, signs it in
/// and binds the device, and the dialog shows the player's name and balance.
/// </summary>
public static class AccountTestScene
{
    public const string Code = "window";

    public static void Build(Scene scene) => Build(scene, signIn: false);

    public static void BuildSignedIn(Scene scene) => Build(scene, signIn: true);

    private static void Build(Scene scene, bool signIn)
    {
        GameScenes.Build(scene);
        scene.CreateObject("AccountOpener").AddTrait(new Opener { SignIn = signIn });
    }

    private sealed class Opener : Trait
    {
        public bool SignIn;
        private ContentInstaller? _installer;
        private bool _opened;

        protected internal override void OnLateUpdate()
        {
            if (_opened) return;
            _installer ??= World.FindTrait<ContentInstaller>();
            if (_installer is not { Finished: true }) return;
            if (World.Find(AccountScene.Canvas)?.GetTraitInChildren<AccountDialog>(includeInactive: true) is not { } dialog) return;
            if (World.FindTrait<AccountDialogButton>() is not { } button) return;
            _opened = true;
            // The header's account button opens the dialog, as a click on it does.
            button.OnActivate(button.DescribeJson()!);
            if (!SignIn) return;
            dialog.NameField.Text = Code;
            dialog.SubmitCode();
        }
    }
}
