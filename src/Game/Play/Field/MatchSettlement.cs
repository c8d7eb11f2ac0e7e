using System.Collections;
using System.Globalization;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// The stake of a decided staked match, settled with the game server: the player's balance asked first, then
/// the lost stake paid or the won match settled, and the result shown over the field's status anchor and
/// reported. A reply for a match that the field has cleared since changes nothing.
/// </summary>
internal sealed class MatchSettlement(PlayFieldController playField)
{
    // Counts cleared matches, so that a settlement reply for a match that is gone is known as such.
    private int _serial;

    private Scene World => playField.Scene ?? throw new InvalidOperationException("the play field is not in a scene");

    /// <summary>The match on the field is gone: replies still on their way for it change nothing.</summary>
    public void ForgetMatch() => _serial++;

    /// <summary>
    /// The steps of settling a decided staked match for the signed-in player's profile: the balance request,
    /// then the stake (a tenth of the player's unit value) paid or the win settled when the balance covers it.
    /// </summary>
    public IEnumerator SettleStake(bool playerLost, PlayerProfileTable profile)
    {
        var opponent = playField.Slots[1].GetTrait<LevelMapObject>();
        var player = playField.Slots[0].GetTrait<LevelMapObject>();
        int serial = _serial;
        var balanceRequest = new BalanceRequest(World.Log);
        yield return balanceRequest;
        if (balanceRequest.Balance is not int balance)
        {
            if (balanceRequest.Reply is { Unreachable: true } reply && serial == _serial) ShowError(reply.NoticeText!, 0);
            yield break;
        }
        if (serial != _serial)
        {
            World.Log.Info("The balance arrived after its match was cleared: nothing was settled.");
            yield break;
        }
        profile.SetNumber(ServiceInt.Create(balance));
        playField.Stake = (player?.Value ?? 0) / 10;
        if (balance < playField.Stake) yield break;
        var client = new GameApiClient(World.Log);
        if (playerLost)
        {
            var host = playField.RequestHost ?? (Trait)playField;
            host.StartRoutine(PayLossRoutine(client.SubmitNameValue(opponent?.UnitName, playField.Stake), playField.Stake, balance, profile, serial));
        }
        else RequestSettlement(opponent, playField.Stake, serial);
    }

    /// <summary>
    /// Pays a lost stake: the payment is shown and the balance lowered only once the server has taken it, and
    /// not at all for a match that was cleared in the meantime.
    /// </summary>
    private IEnumerator PayLossRoutine(GameServerRequest request, int stake, int balance, PlayerProfileTable profile, int serial)
    {
        yield return request;
        if (serial != _serial) yield break;
        if (!request.Succeeded)
        {
            // A refusal shows nothing; a server out of reach is told, as the stake stays unpaid.
            if (request.Reply is { Unreachable: true } reply) ShowError(reply.NoticeText!, -PlayFieldController.TextOffset);
            yield break;
        }
        profile.SetNumber(ServiceInt.Create(balance - stake));
        ShowText(FieldStrings.LossPrefix + stake.ToString(CultureInfo.InvariantCulture) + FieldStrings.LossSuffix, -PlayFieldController.TextOffset);
    }

    /// <summary>Sends the settlement of a won staked match (nothing without a stake or an opponent slot).</summary>
    public void RequestSettlement()
    {
        if (playField.Slots.Count < 2) return;
        RequestSettlement(playField.Slots[1].GetTrait<LevelMapObject>(), playField.Stake, _serial);
    }

    private void RequestSettlement(LevelMapObject? opponent, int stake, int serial)
    {
        if (stake < 0 || playField.Slots.Count < 2) return;
        BusyIndicator.Of(playField.StatusAnchor)?.Show();
        var player = playField.Slots[0].GetTrait<LevelMapObject>();
        string? opponentName = opponent?.UnitName;
        var request = new GameApiClient(World.Log).SettleMatch(opponentName, stake, player?.LayoutText, player?.ProgramText,
            (name, value) =>
            {
                // A reply for a match already cleared (the field was left or reset) changes nothing.
                if (serial != _serial) return;
                Settle(name, value, stake, opponentName);
            });
        var host = playField.RequestHost ?? (Trait)playField;
        host.StartRoutine(SettlementRoutine(host, request, serial));
    }

    /// <summary>
    /// Waits for the settlement; when it ended without settling the match (no reply, an error, or no answer),
    /// the busy indicator comes down and the player is told, rather than waiting on it for ever.
    /// </summary>
    private IEnumerator SettlementRoutine(Trait host, GameServerRequest request, int serial)
    {
        yield return host.StartRoutine(request);
        if (serial != _serial || playField.Stake == -1) yield break;
        BusyIndicator.Of(playField.StatusAnchor)?.Hide();
        ShowError(request.Reply?.Unreachable == true ? GameServerStrings.Unreachable : FieldStrings.SettlementRefused, 0);
    }

    /// <summary>The settlement's reply for the current match: its stake and slot 1's opponent.</summary>
    public void OnSettled(string? name, int value) =>
        Settle(name, value, playField.Stake, playField.Slots.Count > 1 ? playField.Slots[1].GetTrait<LevelMapObject>()?.UnitName : null);

    private void Settle(string? name, int value, int stake, string? opponentName)
    {
        if (name == GameWireValues.SettlementRefusedName) ShowError(FieldStrings.SettlementRefused, 0);
        else
        {
            playField.StatusAnchor?.GetTrait<ResultReporter>()?.ReportResult(name, value);
            if (playField.LibraryAdapter != null) playField.LibraryAdapter.ServerListLoaded = false;
            ShowText(FieldStrings.SettledUnitPrefix + name + FieldStrings.SettledUnitSuffix, PlayFieldController.TextOffset);
            ShowText(FieldStrings.BeatenPrefix + opponentName + FieldStrings.BeatenSuffix, 0);
            ShowText(FieldStrings.FeePrefix + stake.ToString(CultureInfo.InvariantCulture) + FieldStrings.FeeSuffix, -PlayFieldController.TextOffset);
            if (ServiceUser.GetCurrent() is PlayerAccount { ProfileRecord: { } profile })
                profile.SetNumber(ServiceInt.Create((profile.GetNumber()?.GetValue() ?? 0) - stake));
            var preferences = World.Services.Preferences;
            if (!preferences.HasKey(GamePreferenceKeys.BestValue) || preferences.GetInt(GamePreferenceKeys.BestValue) < value)
                preferences.SetInt(GamePreferenceKeys.BestValue, value);
        }
        playField.Stake = -1;
        if (playField.StartButton != null) playField.StartButton.Interactable = false;
        BusyIndicator.Of(playField.StatusAnchor)?.Hide();
    }

    /// <summary>One floating text over the status anchor, with the play screen's settings, held for reading.</summary>
    private void ShowText(string text, float offset)
    {
        if (playField.StatusAnchor == null) return;
        var settings = PlayFieldController.FloatingTextSettingsFor(offset, playField.FloatingTextTemplate);
        settings.HoldTime = PlayFieldController.ResultHoldSeconds;
        World.GetOrCreateService<FloatingTextService>().Show(text, playField.StatusAnchor, settings);
    }

    /// <summary>An error notice over the status anchor: it stays until the player dismisses it, or six seconds.</summary>
    private void ShowError(string text, float offset)
    {
        if (playField.StatusAnchor == null) return;
        World.GetOrCreateService<FloatingTextService>().Show(text, playField.StatusAnchor, FloatingTextSettings.ErrorNotice(36, playField.FloatingTextTemplate, offset));
    }
}
