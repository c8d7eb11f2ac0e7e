using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Library;
using Gridbots.Game.Model;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// The widget that starts a match. A click describes the units of the selection list (each unit's layout and
/// program read from its files and cleaned); two or more units, or one that is not of kind 0, make a local
/// match built at once; one unit of kind 0 is played for a stake: it is sent to the game server, which answers
/// with an opponent, and the field is built once that has arrived.
/// <para>The loader decides which match a click starts; <see cref="SelectionDescriber"/> reads and cleans the units,
/// <see cref="LevelFetchRoutine"/> and <see cref="OpponentReply"/> ask for and read the opponent, and
/// <see cref="PlayFieldBuilder"/> puts the units on the field.</para>
/// </summary>
public sealed class LevelLoader : JsonWidget, ICooldownControl
{
    public SceneObject? SelectionPanel;
    public SceneObject? NextPanel;

    /// <summary>Carries the <see cref="SelectionListAdapter"/> whose entries are described.</summary>
    public SceneObject? SelectionList;

    /// <summary>Carries the busy indicator; the loader's texts appear over it.</summary>
    public SceneObject? StatusAnchor;

    /// <summary>Carries the <see cref="PlayFieldController"/>.</summary>
    public SceneObject? PlayField;

    /// <summary>Carries the transport host on which the level request runs.</summary>
    public SceneObject? TransportObject;

    public SceneObject? FloatingTextTemplate;

    /// <summary>The game server settings' grid size, copied when the loader is made.</summary>
    public int GridSize = GameServerConfig.GridSize;

    /// <summary>Vertical offset of the loader's texts below the status anchor.</summary>
    public const float TextOffset = -0.72f;

    // With no unit picked a click starts nothing: the button on this element shows it greyed. While the cooldown
    // gate holds the loader, this trait is off and the gate greys the button itself.
    protected override void OnLateUpdate()
    {
        if (Owner.GetTrait<UiButton>() is not { } button) return;
        bool any = SelectionList?.GetTrait<SelectionListAdapter>()?.GetEntries().Count > 0;
        if (button.Interactable != any) button.Interactable = any;
    }

    // ----- describe and activate -----

    /// <summary>
    /// The description message of the selection list's units, or null when it holds none. A name that cannot
    /// name a file, or a unit whose files cannot be read or are not valid, is said so on screen and gives null.
    /// </summary>
    public override string? DescribeJson()
    {
        var records = SelectionList?.GetTrait<SelectionListAdapter>()?.GetEntries();
        if (records == null || records.Count == 0) return null;
        return SelectionDescriber.Describe(records, LocalFileStore.Of(World), GridSize, World.Log, ShowText);
    }

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        List<JsonObject> entries;
        try
        {
            if (JsonNode.Parse(message) is not JsonObject root || root[LevelJsonKeys.Entries] is not JsonArray list) return;
            if (list.Any(e => e is not JsonObject)) return;
            entries = list.Select(e => (JsonObject)e!.DeepClone()).ToList();
        }
        catch (JsonException)
        {
            return;
        }
        SelectionPanel?.SetActive(false);
        var first = entries.Count == 1 ? LevelEntry.FromJson(entries[0]) : null;
        if (first == null || first.Kind != (int)LibraryItemKind.Local)
        {
            Finish(TryBuildPlayField(entries, staked: false) ? NextPanel : SelectionPanel);
            return;
        }
        if (ServiceUser.GetCurrent() is PlayerAccount { ProfileRecord: { } profile })
        {
            int balance = profile.GetNumber()?.GetValue() ?? -1;
            if (balance == -1 || first.Value / 10 < (long)balance + 1)
            {
                // The busy text shows only while the server is asked; a local match or a refusal asks nothing.
                BusyIndicator.Of(StatusAnchor)?.Show();
                Trait host = TransportObject?.GetTrait<WwwServiceTransport>() ?? (Trait)this;
                host.StartRoutine(StartLevelFetch(first.Value, first.Layout ?? "", first.Program ?? "", entries));
                return;
            }
        }
        // No player signed in, an account without a profile, or a stake the balance does not cover.
        ShowText(FieldStrings.StakeRefused);
        Finish(SelectionPanel);
    }

    /// <summary>A routine that asks the game server for an opponent and builds the staked match; nothing is sent until it runs.</summary>
    public LevelFetchRoutine StartLevelFetch(int value, string layout, string program, List<JsonObject> entries) =>
        new(value, layout, program, entries, this);

    /// <summary>
    /// Shows a panel and takes down the busy indicator if it shows: the end of every click and fetch. A hide with
    /// nothing showing would swallow the next show.
    /// </summary>
    internal void Finish(SceneObject? panel)
    {
        panel?.SetActive(true);
        if (BusyIndicator.Of(StatusAnchor) is { IsShowing: true } busy) busy.Hide();
    }

    /// <summary>Tells the player why the match cannot go on: an error notice that stays until dismissed, or six seconds.</summary>
    internal void ShowText(string text)
    {
        if (StatusAnchor == null || Scene == null) return;
        Scene.GetOrCreateService<FloatingTextService>().Show(text, StatusAnchor, FloatingTextSettings.ErrorNotice(36, FloatingTextTemplate, TextOffset));
    }

    // ----- normalisation -----

    public void NormaliseUnit(ref string layout, ref string program) => UnitNormalisation.NormaliseUnit(ref layout, ref program, GridSize);

    public static void ConvertUnitForPlay(ref string layout, ref string program) => UnitNormalisation.ConvertUnitForPlay(ref layout, ref program);

    /// <summary>Cleans a unit and checks that the field can take it (see <see cref="UnitNormalisation.Prepare"/>).</summary>
    public UnitFault PrepareUnit(ref string layout, ref string program, out string detail) =>
        UnitNormalisation.Prepare(ref layout, ref program, GridSize, out detail);

    /// <summary>What the player reads of a fault of their own unit.</summary>
    public static string Reason(UnitFault fault) => fault switch
    {
        UnitFault.TooLarge => string.Format(CultureInfo.InvariantCulture, FieldStrings.ReasonTooLarge, UnitLimits.MaxTextKiB),
        UnitFault.DamagedLayout => FieldStrings.ReasonDamagedLayout,
        UnitFault.DamagedProgram => FieldStrings.ReasonDamagedProgram,
        UnitFault.NoBlocks => FieldStrings.ReasonNoBlocks,
        _ => FieldStrings.ReasonUnreadable,
    };

    /// <summary>
    /// The opponent of a level reply (<c>[name, layout, program, [{points}…]]</c>), cleaned and checked so that
    /// it can be put on the field, with the colour opposite to the player's; null for JSON null and for a reply
    /// that cannot be used (logged).
    /// </summary>
    internal LevelEntry? ReadOpponent(string replyText, LevelEntry player) =>
        OpponentReply.Read(replyText, player, GridSize, World.Log, ShowText);

    // ----- building the field -----

    /// <summary>
    /// Builds the field; when that fails (a unit that cannot be loaded) it takes down what was built, logs
    /// and says so, and returns false.
    /// </summary>
    internal bool TryBuildPlayField(List<JsonObject> entries, bool staked)
    {
        try
        {
            BuildPlayField(entries, staked);
            return true;
        }
        catch (Exception e)
        {
            // Whatever went wrong, the player gets the selection back with a word of it, never a stuck screen.
            World.Log.Error("The play field could not be built.", e);
            TearDown();
            ShowText(staked ? FieldStrings.OpponentUnusable : FieldStrings.MatchUnbuildable);
            return false;
        }
    }

    private void TearDown()
    {
        PlayField?.GetTrait<PlayFieldController>()?.ClearMatch();
        PlayField?.SetActive(false);
    }

    /// <summary>
    /// Puts the units of a match on the play field (see <see cref="PlayFieldBuilder.Build"/>): zone, camera, bounds
    /// and path grid sized to the number of units, one slot filled per entry.
    /// </summary>
    public void BuildPlayField(List<JsonObject> entries, bool staked)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var field = PlayField ?? throw new InvalidOperationException("the level loader has no play field");
        PlayFieldBuilder.Build(World, field, entries, staked, GridSize);
    }
}
