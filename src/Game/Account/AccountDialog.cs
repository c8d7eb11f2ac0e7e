using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Account;

/// <summary>The widget that opened the account dialog and takes its reply.</summary>
public interface IAccountReplyReceiver
{
    void OnReply(string message);
}

/// <summary>The signed-in player as the dialog shows it.</summary>
/// <param name="Nickname">The player's nickname; null or empty when none is set.</param>
/// <param name="UserName">The account's user name.</param>
public sealed record SignedInPlayer(string? Nickname, string UserName);

/// <summary>
/// The account dialog, as far as the account button needs it: its sections, its submit button and the guard that
/// lets one account request run at a time. The submit first takes a code: any text but the access code is the
/// player's code for a device login; the access code, with a reply receiver recorded, opens the name-and-password
/// form (the receiver is told) and binds the submit to the form's request. The requests themselves are plugged
/// in by <see cref="DeviceLogin"/> and <see cref="FormSubmit"/>; each must call <see cref="EndRequest"/> when done.
/// <para>The request-in-flight flag is set when a request starts and cleared only by its end or by its guard time
/// (<see cref="AccountSettings.RequestGuardSeconds"/>); reopening the dialog does not clear it.</para>
/// </summary>
public sealed class AccountDialog : Trait
{
    /// <summary>Child paths below the dialog and the label's path below its owner.</summary>
    public const string ExtraSectionAPath = "SectionA", ExtraSectionBPath = "SectionB", RegisterSectionPath = "Register";
    public const string LabelPath = "Label";

    /// <summary>The widget that takes the dialog's reply; recorded by the button that opens it.</summary>
    public UiRect? ReplyReceiver;

    /// <summary>The element below which the account label is written.</summary>
    public UiRect? LabelOwner;

    public UiButton? SubmitButton;
    public UiInputField? NameField;
    public UiText? StatusText;

    /// <summary>The signed-in player; null while signed out.</summary>
    public SignedInPlayer? SignedIn;

    /// <summary>Starts a device login with the player's code; null: none can start.</summary>
    public Action<AccountDialog, string>? DeviceLogin;

    /// <summary>Starts the sign-in or registration of the form; null: none can start.</summary>
    public Action<AccountDialog>? FormSubmit;

    private bool _inFlight;
    private double _startedAt;

    public UiRect? ExtraSectionA { get; private set; }
    public UiRect? ExtraSectionB { get; private set; }
    public UiRect? RegisterSection { get; private set; }

    /// <summary>True while an account request runs, for at most its guard time.</summary>
    public bool RequestInFlight => _inFlight && Scene != null && World.Clock.UnscaledTime - _startedAt < AccountSettings.RequestGuardSeconds;

    /// <summary>True once the submit has been bound to the form's request (after the access code).</summary>
    public bool SubmitsForm { get; private set; }

    protected override void OnCreate()
    {
        ExtraSectionA = Owner.Find(ExtraSectionAPath)?.GetTrait<UiRect>();
        ExtraSectionB = Owner.Find(ExtraSectionBPath)?.GetTrait<UiRect>();
        RegisterSection = Owner.Find(RegisterSectionPath)?.GetTrait<UiRect>();
    }

    /// <summary>Binds the submit button to the code submit again; a running request keeps running and keeps its guard.</summary>
    public void ResetSubmitButton()
    {
        SubmitsForm = false;
        if (SubmitButton == null) return;
        SubmitButton.Clicked.RemoveAllListeners();
        SubmitButton.Clicked.AddListener(OnSubmit);
    }

    /// <summary>Writes the account label below <see cref="LabelOwner"/> and the status line.</summary>
    public void ShowAccountState()
    {
        var label = LabelOwner?.Owner.Find(LabelPath)?.GetTrait<UiText>();
        if (SignedIn is { } player)
        {
            string name = ShortName(player);
            if (label != null)
            {
                label.Text = name;
                label.Align = TextAlign.Center;
                label.VAlign = TextVAlign.Bottom;
                label.BestFit = false;
            }
            Status(string.Format(AccountTexts.SignedInStatus, string.IsNullOrEmpty(player.Nickname) ? player.UserName : player.Nickname));
        }
        else
        {
            if (label != null) label.Text = AccountTexts.SignedOutLabel;
            Status(AccountTexts.SignedOutStatus);
        }
    }

    /// <summary>The name on the account label: the nickname, else the user name; longer than 4 characters, its first 4.</summary>
    public static string ShortName(SignedInPlayer player)
    {
        string name = string.IsNullOrEmpty(player.Nickname) ? player.UserName : player.Nickname;
        return name.Length < 5 ? name : name[..4];
    }

    /// <summary>The code submit: the access code opens the form for the receiver, any other text starts a device login.</summary>
    public void OnSubmit()
    {
        string text = NameField?.Text ?? "";
        if (!AccountSettings.IsAccessCode(text))
        {
            if (DeviceLogin == null) { Status(AccountTexts.SignInUnavailable); return; }
            if (!TryBeginRequest()) return;
            DeviceLogin(this, text);
            return;
        }
        if (ReplyReceiver == null || ReplyReceiver.IsDestroyed) return;
        if (NameField != null) NameField.Text = "";
        if (SubmitButton != null)
        {
            SubmitButton.Clicked.RemoveListener(OnSubmit);
            SubmitButton.Clicked.AddListener(SubmitFormRequest);
        }
        SubmitsForm = true;
        foreach (var receiver in ReplyReceiver.Owner.GetTraits<IAccountReplyReceiver>())
        {
            receiver.OnReply(AccountTexts.FormOpenedReply);
            break;
        }
    }

    private void SubmitFormRequest()
    {
        if (FormSubmit == null) { Status(AccountTexts.SignInUnavailable); return; }
        if (!TryBeginRequest()) return;
        FormSubmit(this);
    }

    /// <summary>Marks a request as running; false, with a note, while another one runs.</summary>
    public bool TryBeginRequest()
    {
        if (RequestInFlight)
        {
            Status(AccountTexts.RequestRunning);
            return false;
        }
        _inFlight = true;
        _startedAt = World.Clock.UnscaledTime;
        return true;
    }

    /// <summary>The running request has ended; the next one may start.</summary>
    public void EndRequest() => _inFlight = false;

    private void Status(string text)
    {
        if (StatusText != null) StatusText.Text = text;
    }
}
