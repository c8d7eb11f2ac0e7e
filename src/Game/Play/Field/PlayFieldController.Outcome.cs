using System.Collections;
using System.Globalization;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Screens;

namespace Gridbots.Game.Play.Field;

/// <summary>How the current match stands for the player.</summary>
public enum MatchOutcome
{
    Undecided = 0,
    Won = 1,
    Lost = 2,
}

public sealed partial class PlayFieldController
{
    /// <summary>Floating texts sit this far above (positive) or below the status anchor.</summary>
    public const float TextOffset = 0.72f;

    public const int MaxGuidePrompts = 2;

    // Counts cleared matches, so that a settlement reply for a match that is gone is known as such.
    private int _matchSerial;

    /// <summary>The first outcome decided since the zone began, from slot 0's side: the screen shows it for a staked match.</summary>
    public MatchOutcome Outcome { get; private set; }

    /// <summary>True when the match on the field began for a stake (slot 0 the player's, slot 1 the server's opponent).</summary>
    public bool PlayedForStake { get; private set; }

    /// <summary>
    /// The name of the unit that was first left alone on the field of a local match, where every unit is the
    /// player's; null while several stand, and in a staked match.
    /// </summary>
    public string? Winner { get; private set; }

    /// <summary>A routine that decides the match after a unit was destroyed; the caller runs it on this controller.</summary>
    public IEnumerator CheckMatchOutcome() => MatchOutcomeRoutine();

    /// <summary>Drops the stake of the match (−1) and makes the start button non-interactable.</summary>
    public void ClearStake()
    {
        Stake = -1;
        _matchSerial++;
        if (StartButton != null) StartButton.Interactable = false;
    }

    private IEnumerator MatchOutcomeRoutine()
    {
        bool playerLost = IsSlotInactive(0);
        bool playerWon = IsOnlyActiveSlot(0);
        if (Slots.Count < 2 || (!playerLost && !playerWon)) yield break;
        if (Outcome == MatchOutcome.Undecided) Outcome = playerLost ? MatchOutcome.Lost : MatchOutcome.Won;
        if (!PlayedForStake && Winner == null && Slots.Count(s => s.ActiveInHierarchy) == 1)
            Winner = Slots.First(s => s.ActiveInHierarchy).GetTrait<LevelMapObject>()?.UnitName;
        if (!StakedMatch)
        {
            if (GuidePromptCount <= MaxGuidePrompts && TutorialGuide.Find(GuideRoot) is { } guide && guide.Step(3, 0)) GuidePromptCount++;
            yield break;
        }
        // A staked match is decided once: later deaths in it do nothing for the stake, even while the
        // balance request below is still on its way.
        StakedMatch = false;
        if (ServiceUser.GetCurrent() is not PlayerAccount account || account.ProfileRecord is not { } profile)
        {
            World.Log.Info("The staked match was decided with no signed-in player with a profile: nothing was settled.");
            yield break;
        }
        var opponent = Slots[1].GetTrait<LevelMapObject>();
        var player = Slots[0].GetTrait<LevelMapObject>();
        int serial = _matchSerial;
        var balanceRequest = new BalanceRequest(World.Log);
        yield return balanceRequest;
        if (balanceRequest.Balance is not int balance)
        {
            if (balanceRequest.Reply is { Unreachable: true } reply && serial == _matchSerial) ShowText(reply.NoticeText!, 0);
            yield break;
        }
        if (serial != _matchSerial)
        {
            World.Log.Info("The balance arrived after its match was cleared: nothing was settled.");
            yield break;
        }
        profile.SetNumber(ServiceInt.Create(balance));
        Stake = (player?.Value ?? 0) / 10;
        if (balance < Stake) yield break;
        var client = new GameApiClient(World.Log);
        if (playerLost)
        {
            var host = RequestHost ?? this;
            host.StartRoutine(PayLossRoutine(client.SubmitNameValue(opponent?.UnitName, Stake), Stake, balance, profile, serial));
        }
        else RequestSettlement(opponent, Stake, serial);
    }

    /// <summary>
    /// Pays a lost stake: the payment is shown and the balance lowered only once the server has taken it, and
    /// not at all for a match that was cleared in the meantime.
    /// </summary>
    private IEnumerator PayLossRoutine(GameServerRequest request, int stake, int balance, PlayerProfileTable profile, int serial)
    {
        yield return request;
        if (serial != _matchSerial) yield break;
        if (!request.Succeeded)
        {
            // A refusal shows nothing; a server out of reach is told, as the stake stays unpaid.
            if (request.Reply is { Unreachable: true } reply) ShowText(reply.NoticeText!, -TextOffset);
            yield break;
        }
        profile.SetNumber(ServiceInt.Create(balance - stake));
        ShowText(FieldTexts.LossPrefix + stake.ToString(CultureInfo.InvariantCulture) + FieldTexts.LossSuffix, -TextOffset);
    }

    /// <summary>Sends the settlement of a won staked match (nothing without a stake or an opponent slot).</summary>
    public void RequestSettlement()
    {
        if (Slots.Count < 2) return;
        RequestSettlement(Slots[1].GetTrait<LevelMapObject>(), Stake, _matchSerial);
    }

    private void RequestSettlement(LevelMapObject? opponent, int stake, int serial)
    {
        if (stake < 0 || Slots.Count < 2) return;
        BusyIndicator.Of(StatusAnchor)?.Show();
        var player = Slots[0].GetTrait<LevelMapObject>();
        string? opponentName = opponent?.UnitName;
        var request = new GameApiClient(World.Log).SettleMatch(opponentName, stake, player?.LayoutText, player?.ProgramText,
            (name, value) =>
            {
                // A reply for a match already cleared (the field was left or reset) changes nothing.
                if (serial != _matchSerial) return;
                Settle(name, value, stake, opponentName);
            });
        var host = RequestHost ?? this;
        host.StartRoutine(SettlementRoutine(host, request, serial));
    }

    /// <summary>
    /// Waits for the settlement; when it ended without settling the match (no reply, an error, or no answer),
    /// the busy indicator comes down and the player is told, rather than waiting on it for ever.
    /// </summary>
    private IEnumerator SettlementRoutine(Trait host, GameServerRequest request, int serial)
    {
        yield return host.StartRoutine(request);
        if (serial != _matchSerial || Stake == -1) yield break;
        BusyIndicator.Of(StatusAnchor)?.Hide();
        ShowText(request.Reply?.Unreachable == true ? GameServerTexts.Unreachable : FieldTexts.SettlementRefused, 0);
    }

    /// <summary>The settlement's reply for the current match: its stake and slot 1's opponent.</summary>
    public void OnSettled(string? name, int value) =>
        Settle(name, value, Stake, Slots.Count > 1 ? Slots[1].GetTrait<LevelMapObject>()?.UnitName : null);

    private void Settle(string? name, int value, int stake, string? opponentName)
    {
        if (name == GameWireValues.SettlementRefusedName) ShowText(FieldTexts.SettlementRefused, 0);
        else
        {
            StatusAnchor?.GetTrait<ResultReporter>()?.ReportResult(name, value);
            if (LibraryAdapter != null) LibraryAdapter.ServerListLoaded = false;
            ShowText(FieldTexts.SettledUnitPrefix + name + FieldTexts.SettledUnitSuffix, TextOffset);
            ShowText(FieldTexts.BeatenPrefix + opponentName + FieldTexts.BeatenSuffix, 0);
            ShowText(FieldTexts.FeePrefix + stake.ToString(CultureInfo.InvariantCulture) + FieldTexts.FeeSuffix, -TextOffset);
            if (ServiceUser.GetCurrent() is PlayerAccount { ProfileRecord: { } profile })
                profile.SetNumber(ServiceInt.Create((profile.GetNumber()?.GetValue() ?? 0) - stake));
            var preferences = World.Services.Preferences;
            if (!preferences.HasKey(GamePreferenceKeys.BestValue) || preferences.GetInt(GamePreferenceKeys.BestValue) < value)
                preferences.SetInt(GamePreferenceKeys.BestValue, value);
        }
        Stake = -1;
        if (StartButton != null) StartButton.Interactable = false;
        BusyIndicator.Of(StatusAnchor)?.Hide();
    }

    /// <summary>Seconds a result line of the match stays at full strength before it fades: long enough to read all three.</summary>
    public const float ResultHoldSeconds = 4f;

    /// <summary>One floating text over the status anchor, with the play screen's settings, held for reading.</summary>
    private void ShowText(string text, float offset)
    {
        if (StatusAnchor == null) return;
        var settings = FloatingTextSettingsFor(offset, FloatingTextTemplate);
        settings.HoldTime = ResultHoldSeconds;
        FloatingTextService.For(World).Show(text, StatusAnchor, settings);
    }

    internal static FloatingTextSettings FloatingTextSettingsFor(float offset, SceneObject? template) => new()
    {
        Size = 36,
        Delay = 0,
        Side = FloatDirection.Up,
        Animation = FloatAnimation.SmallHorizontal,
        FadeSpeed = 100,
        Template = template,
        VerticalOffset = offset,
    };
}
