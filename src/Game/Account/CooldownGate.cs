using System.Collections;
using System.Globalization;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Account;

/// <summary>
/// Locks the screen's game-server controls while the shared countdown (<see cref="GameServerConfig.CountdownSeconds"/>)
/// is above 0 and shows the seconds left on them, lowering the countdown by 1 after each locked second. While
/// the countdown is 0 or less it checks once a frame that every control is on again. The controls are the
/// account dialog and the <see cref="ICooldownControl"/> traits on the other hosts; a host the scene does not give
/// is left out, and a host without its control is left out with a warning.
/// </summary>
public sealed class CooldownGate : Trait
{
    public UiRect? AccountDialogHost;
    public UiRect? LevelLoaderHost;
    public UiRect? ItemButtonsParent;
    public UiRect? NameCheckHost;
    public UiRect? RefreshButtonHost;

    private readonly List<Control> _single = new();
    private readonly List<Control> _pair = new();
    private Control? _account;
    private UiText? _accountNotice;
    private string _noticePrefix = "";
    private Trait? _refresh;

    /// <summary>The countdown's value as last shown, in decimal digits.</summary>
    public string SecondsText { get; private set; } = "";

    /// <summary>The account notice's text when the gate started.</summary>
    public string NoticePrefix => _noticePrefix;

    protected override void OnCreate()
    {
        if (AccountDialogHost?.Owner.GetTrait<AccountDialog>() is { } dialog)
        {
            _account = new Control(dialog, dialog.SubmitButton, null);
            _accountNotice = AccountDialogHost.Owner.FindDescendant(AccountPaths.CountdownNotice)?.GetTrait<UiText>();
        }
        else if (AccountDialogHost != null) Missing("account dialog");
        AddControl(_single, LevelLoaderHost?.Owner, "level loader");
        AddControl(_pair, ItemButtonsParent?.Owner.FindDescendant(AccountPaths.SellButton), "sell button");
        AddControl(_pair, ItemButtonsParent?.Owner.FindDescendant(AccountPaths.BuyButton), "buy button");
        AddControl(_single, NameCheckHost?.Owner, "name check");
        _refresh = RefreshButtonHost == null ? null : ControlOn(RefreshButtonHost.Owner);
        if (_refresh == null && RefreshButtonHost != null) Missing("refresh button");
    }

    protected override void OnStart()
    {
        _noticePrefix = _accountNotice?.Text ?? "";
        StartRoutine(CountdownRoutine());
    }

    private static Trait? ControlOn(SceneObject host) => host.Traits.FirstOrDefault(t => t is ICooldownControl);

    private void AddControl(List<Control> list, SceneObject? host, string what)
    {
        if (host == null) return;
        var control = ControlOn(host);
        if (control == null)
        {
            Missing(what);
            return;
        }
        list.Add(new Control(control, host.GetTrait<UiButton>(), host.FindDescendant(AccountPaths.CountdownLabel)?.GetTrait<UiText>()));
    }

    private void Missing(string what) => World.Log.Warning($"{Owner.PathName}: the cooldown gate has no {what}");

    /// <summary>One step a second while locked, one a frame while released; it never ends by itself.</summary>
    private IEnumerator CountdownRoutine()
    {
        bool afterSecond = false;
        while (true)
        {
            if (afterSecond) GameServerConfig.CountdownSeconds--;
            int n = GameServerConfig.CountdownSeconds;
            if (n <= 0)
            {
                Release();
                afterSecond = false;
                yield return null;
            }
            else
            {
                Lock();
                afterSecond = true;
                yield return Wait.Seconds(1f);
            }
        }
    }

    private void Release()
    {
        if (_account is { } account && !account.Trait.Enabled)
        {
            account.Set(true, null);
            if (_accountNotice != null) _accountNotice.Text = "";
        }
        foreach (var control in _single)
            if (!control.Trait.Enabled) control.Set(true, "");
        if (_pair.Any(c => !c.Trait.Enabled))
            foreach (var control in _pair) control.Set(true, "");
        if (_refresh != null && !_refresh.Enabled) _refresh.Enabled = true;
    }

    private void Lock()
    {
        if (_account is { } account && account.Trait.Enabled) account.Set(false, null);
        foreach (var control in _single)
            if (control.Trait.Enabled) control.Set(false, null);
        if (_pair.Any(c => c.Trait.Enabled))
            foreach (var control in _pair) control.Set(false, null);
        if (_refresh != null && _refresh.Enabled) _refresh.Enabled = false;
        SecondsText = GameServerConfig.CountdownSeconds.ToString(CultureInfo.InvariantCulture);
        if (_accountNotice != null)
            _accountNotice.Text = _noticePrefix + AccountStrings.CountdownOpening + SecondsText + AccountStrings.CountdownClosing;
        foreach (var control in _single.Concat(_pair))
            if (control.Label != null) control.Label.Text = SecondsText;
    }

    /// <summary>A locked control: its trait, the button on its object and its countdown label.</summary>
    private sealed record Control(Trait Trait, UiButton? Button, UiText? Label)
    {
        public void Set(bool on, string? label)
        {
            Trait.Enabled = on;
            if (Button != null) Button.Interactable = on;
            if (label != null && Label != null) Label.Text = label;
        }
    }
}
