using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Json;
using Gridbots.Engine.Paths;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Library;
using Gridbots.Game.Model;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Units;
using Gridbots.Game.Storage;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// The widget that starts a match. A click describes the units of the selection list (each unit's layout and
/// program read from its files and cleaned); two or more units, or one that is not of kind 0, make a local
/// match built at once; one unit of kind 0 is played for a stake: it is sent to the game server, which answers
/// with an opponent, and the field is built once that has arrived.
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

    private static readonly JsonDocumentOptions _strictReply = new() { AllowDuplicateProperties = false };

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
        var store = LocalFileStore.Of(World);
        var entries = new JsonArray();
        foreach (var record in records)
        {
            string layoutPath, programPath;
            try
            {
                layoutPath = ItemFiles.LayoutFileName(record.Name);
                programPath = ItemFiles.ProgramFileName(record.Name);
            }
            catch (FileStoreException e)
            {
                World.Log.Warning($"The unit name '{record.Name}' was refused as a file name: {e.Message}");
                ShowText(string.Format(FieldTexts.UnsafeName, record.Name));
                return null;
            }
            string layout, program;
            try
            {
                layout = store.ReadText(layoutPath);
                program = store.ReadText(programPath);
            }
            catch (FileStoreException e)
            {
                World.Log.Warning($"The unit {record.Name} cannot be played: {e.Message}");
                ShowText(string.Format(FieldTexts.UnitUnplayable, record.Name, FieldTexts.ReasonUnreadable));
                return null;
            }
            var fault = PrepareUnit(ref layout, ref program, out string detail);
            if (fault != UnitFault.None)
            {
                World.Log.Warning($"The unit {record.Name} cannot be played: {detail}");
                ShowText(string.Format(FieldTexts.UnitUnplayable, record.Name, Reason(fault)));
                return null;
            }
            entries.Add(new LevelEntry
            {
                Layout = layout,
                Program = program,
                Name = record.Name,
                Kind = record.Kind,
                Value = record.Value,
                Colour = (record.Colour.R / 255f, record.Colour.G / 255f, record.Colour.B / 255f),
                SpriteName = record.IconPath,
            }.ToJson());
        }
        return new JsonObject { [LevelJsonKeys.Entries] = entries }.ToJsonString();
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
        ShowText(FieldTexts.StakeRefused);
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
        FloatingTextService.For(Scene).Show(text, StatusAnchor, FloatingTextSettings.ErrorNotice(36, FloatingTextTemplate, TextOffset));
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
        UnitFault.TooLarge => string.Format(CultureInfo.InvariantCulture, FieldTexts.ReasonTooLarge, UnitLimits.MaxTextKiB),
        UnitFault.DamagedLayout => FieldTexts.ReasonDamagedLayout,
        UnitFault.DamagedProgram => FieldTexts.ReasonDamagedProgram,
        UnitFault.NoBlocks => FieldTexts.ReasonNoBlocks,
        _ => FieldTexts.ReasonUnreadable,
    };

    /// <summary>
    /// The opponent of a level reply (<c>[name, layout, program, [{points}…]]</c>), cleaned and checked so that
    /// it can be put on the field, with the colour opposite to the player's; null for JSON null and for a reply
    /// that cannot be used (logged).
    /// </summary>
    internal LevelEntry? ReadOpponent(string replyText, LevelEntry player)
    {
        JsonNode? root;
        try
        {
            JsonTextCheck.RefuseUnpairedSurrogates(replyText);
            root = JsonNode.Parse(replyText, documentOptions: _strictReply);
        }
        catch (JsonException e)
        {
            World.Log.Warning($"The game server's opponent is not valid JSON: {e.Message}");
            ShowText(FieldTexts.OpponentUnusable);
            return null;
        }
        if (root == null) return null;
        try
        {
            if (root is not JsonArray reply || reply.Count < 4) throw new FormatException("the reply is not an array of four values");
            string name = Text(reply[0], "the opponent's name");
            string layout = Text(reply[1], "the opponent's layout");
            string program = Text(reply[2], "the opponent's program");
            if (reply[3] is not JsonArray amounts) throw new FormatException("the opponent's amounts are not an array");
            long sum = 0;
            foreach (var amount in amounts)
            {
                if (amount is not JsonObject o || o[GameWireKeys.Points] is not JsonValue p || !p.TryGetValue(out int points))
                    throw new FormatException($"an amount is not an object with an int '{GameWireKeys.Points}'");
                sum += points;
            }
            long value = sum * 10;
            if (value < int.MinValue || value > int.MaxValue) throw new FormatException("the opponent's value is out of range");
            // Everything the build reads is checked here, before the field is touched.
            if (PrepareUnit(ref layout, ref program, out string detail) != UnitFault.None) throw new FormatException(detail);
            return new LevelEntry
            {
                Layout = layout,
                Program = program,
                Name = name,
                Value = (int)value,
                Colour = (1 - player.Colour.R, 1 - player.Colour.G, 1 - player.Colour.B),
            };
        }
        catch (Exception e)
        {
            // Whatever the server sent, the player gets the selection back rather than a stuck screen.
            World.Log.Warning($"The game server's opponent cannot be used: {e.Message}");
            ShowText(FieldTexts.OpponentUnusable);
            return null;
        }
    }

    private static string Text(JsonNode? node, string what) =>
        node is JsonValue v && v.TryGetValue(out string? s) ? s : throw new FormatException($"{what} is not a text");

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
            ShowText(staked ? FieldTexts.OpponentUnusable : FieldTexts.MatchUnbuildable);
            return false;
        }
    }

    private void TearDown()
    {
        PlayField?.GetTrait<PlayFieldController>()?.ClearMatch();
        PlayField?.SetActive(false);
    }

    /// <summary>The side of the square of start positions for a number of units: at least 2.</summary>
    public static int Side(int count)
    {
        int s = 2;
        while (s * s < count) s++;
        return s;
    }

    /// <summary>The zone radius for a side and grid size: half the diagonal of the square of start positions.</summary>
    public static float ZoneRadiusFor(int side, int gridSize) => side * MathUtil.PolygonCircumradius(4) * gridSize;

    /// <summary>Half the width of the field for a zone radius: ⌈R + g²⌉.</summary>
    public static int BoundFor(float radius, int gridSize) => (int)MathF.Ceiling(radius + gridSize * gridSize);

    /// <summary>The start positions, row by row from the lowest, spaced by the grid size around the middle.</summary>
    public static List<List<Vector3>> StartRows(int side, int gridSize)
    {
        float b = side * 0.5f - 0.5f;
        var rows = new List<List<Vector3>>(side);
        for (int i = 0; i < side; i++)
        {
            var row = new List<Vector3>(side);
            for (int j = 0; j < side; j++) row.Add(new Vector3((j - b) * gridSize, (i - b) * gridSize, 0));
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Puts the units of a match on the play field: start positions drawn on a square grid, zone, camera,
    /// bounds, background and path grid sized to the number of units, one slot filled per entry, the other
    /// slots deactivated and the path graphs rescanned. Missing slots are added first.
    /// </summary>
    public void BuildPlayField(List<JsonObject> entries, bool staked)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var field = PlayField ?? throw new InvalidOperationException("the level loader has no play field");
        var controller = field.GetTrait<PlayFieldController>() ?? throw new InvalidOperationException("the play field has no controller");
        int n = entries.Count, g = GridSize;
        int s = Side(n);
        float radius = ZoneRadiusFor(s, g);
        int bound = BoundFor(radius, g);
        var positions = MathUtil.DrawFromGroups(StartRows(s, g), (n - 1) / s + 1);

        var p = field.LocalPosition;
        field.LocalPosition = new Vector3(p.X, p.Y, 0.001f);
        field.SetActive(true);
        while (controller.Slots.Count < n) controller.AddSlot();
        controller.ZoneCentre = Vector3.Zero;
        controller.ZoneRadius = radius;
        controller.StakedMatch = staked;
        controller.BeginZone();

        if (ViewCamera.Main(World) is { } camera)
        {
            camera.SetViewSize(radius, 0);
            if (camera.GetTrait<PanZoomControl>() is { } panZoom) panZoom.ReferenceSize = radius;
            camera.Bounds.Set(bound, -bound, -bound, bound);
            camera.Bounds.UseTop = camera.Bounds.UseBottom = camera.Bounds.UseLeft = camera.Bounds.UseRight = true;
            if (camera.Targets.Count > 0 && camera.Targets[0] is { } target)
            {
                var t = target.WorldPosition;
                camera.MoveInstantly(new Vector2(t.X, t.Y));
                target.WorldPosition = new Vector3(0, 0, t.Z);
            }
        }
        field.LocalScale = new Vector3(2 * bound, 2 * bound, field.LocalScale.Z);
        var paths = PathService.Of(World);
        paths?.Grid.SetDimensions(2 * bound, 2 * bound, 1);

        for (int k = 0; k < n; k++)
        {
            var slot = controller.Slots[k];
            var entry = LevelEntry.FromJson(entries[k]);
            if (entry.Layout != null && entry.Program != null)
            {
                if (slot.GetTrait<LevelMapObject>() is { } map)
                {
                    map.UnitName = entry.Name;
                    map.Value = entry.Value;
                    map.LayoutText = entry.Layout;
                    map.ProgramText = entry.Program;
                    map.StartRoutine(map.Reveal());
                }
                var colour = Rgba.FromFloats(entry.Colour.R, entry.Colour.G, entry.Colour.B);
                if (slot.Find(UnitChildNames.Hull)?.GetTrait<RegularPolygonMesh>() is { } hull) hull.Colour = colour;
                if (!string.IsNullOrEmpty(entry.SpriteName) && slot.Find(UnitChildNames.Cover)?.GetTrait<Gridbots.Engine.Sprites.SpriteRenderer>() is { } cover)
                    cover.Sprite = entry.SpriteName;
                string points = entry.Layout, tree = entry.Program;
                ConvertUnitForPlay(ref points, ref tree);
                UnitFactory.Load(slot, points, tree);
            }
            slot.WorldPosition = positions[k];
            if (slot.GetTrait<DriftMover>() is { } drift) drift.Tracking = true;
        }
        for (int k = n; k < controller.Slots.Count; k++) controller.Slots[k].SetActive(false);
        paths?.ScanAll();
    }
}
