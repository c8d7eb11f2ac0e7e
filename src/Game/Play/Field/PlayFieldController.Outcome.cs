using System.Collections;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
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

    private MatchSettlement? _settlement;

    // The stake's exchanges with the game server for the match on this field.
    private MatchSettlement Settlement => _settlement ??= new MatchSettlement(this);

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
        Settlement.ForgetMatch();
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
        // The stake's exchanges run inside this routine, step by step, so they end with it.
        var exchange = Settlement.SettleStake(playerLost, profile);
        while (exchange.MoveNext()) yield return exchange.Current;
    }

    /// <summary>Sends the settlement of a won staked match (nothing without a stake or an opponent slot).</summary>
    public void RequestSettlement() => Settlement.RequestSettlement();

    /// <summary>The settlement's reply for the current match: its stake and slot 1's opponent.</summary>
    public void OnSettled(string? name, int value) => Settlement.OnSettled(name, value);

    /// <summary>Seconds a result line of the match stays at full strength before it fades: long enough to read all three.</summary>
    public const float ResultHoldSeconds = 4f;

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
