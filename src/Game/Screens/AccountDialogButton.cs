using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Screens;

/// <summary>
/// The button that opens the account dialog. A click shows the dialog's panel in its plain form (its two form
/// panels and its e-mail panel hidden, its submit bound to the code submit), records this button as the
/// dialog's reply receiver and opener, has the dialog show the current account, and reports guide step 13
/// until the guide accepts it once. The dialog's reply (after the access code) shows the two form panels.
/// The button's own name label is written by the dialog.
/// </summary>
public sealed class AccountDialogButton : JsonWidget
{
    /// <summary>The guide step reported when the button opens the dialog.</summary>
    public const int GuideStep = 13;

    /// <summary>The panel that holds the account dialog at <see cref="AccountPaths.DialogPath"/>.</summary>
    public UiRect? Panel;

    /// <summary>The element under which the guide lies, at <see cref="ScreensPaths.GuidePath"/>.</summary>
    public SceneObject? GuideRoot;

    private bool _guideStepReported;

    /// <summary>True once the guide has accepted this button's report of step 13.</summary>
    public bool GuideStepReported => _guideStepReported;

    public override string? DescribeJson() => WidgetJson.EmptyObject;

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        var dialog = Dialog();
        if (dialog != null)
        {
            dialog.FormPanelOne.Owner.SetActive(false);
            dialog.FormPanelTwo.Owner.SetActive(false);
            dialog.EmailPanel.Owner.SetActive(false);
            dialog.ResetSubmitButton();
            dialog.ReplyReceiver = OwnElement;
            dialog.Opener = OwnElement;
            dialog.ShowAccountState();
        }
        Panel?.Owner.SetActive(true);
        if (!_guideStepReported) _guideStepReported = TutorialGuide.Find(GuideRoot)?.Step(GuideStep, 0) ?? false;
    }

    public override void OnReply(string message)
    {
        base.OnReply(message);
        var dialog = Dialog();
        if (dialog != null)
        {
            dialog.FormPanelOne.Owner.SetActive(true);
            dialog.FormPanelTwo.Owner.SetActive(true);
            dialog.EmailPanel.Owner.SetActive(false);
            dialog.Opener = OwnElement;
            dialog.ShowAccountState();
        }
        Panel?.Owner.SetActive(true);
    }

    private AccountDialog? Dialog()
    {
        var dialog = Panel?.Owner.Find(AccountPaths.DialogPath)?.GetTrait<AccountDialog>();
        if (dialog == null) Scene?.Log.Error($"{Owner.PathName}: no account dialog at '{AccountPaths.DialogPath}' below its panel.");
        return dialog;
    }
}
