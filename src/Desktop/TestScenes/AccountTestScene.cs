using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Game.Account;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;

namespace Gridbots.Desktop.TestScenes;

/// <summary>
/// The game with the account dialog open (`--scene account`), opened by the header's account button once the game
/// has started. `--scene account-signed-in` then signs in with this device and the code "window" on the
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
        private bool _opened;

        protected internal override void OnLateUpdate()
        {
            if (_opened) return;
            if (!World.Started() || World.FindTrait<AccountDialogButton>() is not { } button) return;
            var dialog = World.AccountDialog();
            _opened = true;
            // The header's account button opens the dialog, as a click on it does.
            button.OnActivate(button.DescribeJson()!);
            if (!SignIn) return;
            dialog.NameField.Text = Code;
            dialog.SubmitCode();
        }
    }
}
