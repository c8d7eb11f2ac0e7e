using System.Numerics;
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Input;
using Gridbots.Engine.Physics;
using Gridbots.Engine.Sprites;
using Gridbots.Game.Model;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// The unit's cast points: one small object per block of its layout, kept by name with a claimed flag. Within
/// one pass of the unit's tree a point serves one task: tasks claim points by name and the tree releases them
/// all once per pass. Loading the points also starts the unit's energy charging and zone damage.
/// </summary>
public sealed class CastPointRegistry : Trait
{
    public readonly Dictionary<string, (SceneObject Point, bool Claimed)> Points = new(StringComparer.Ordinal);
    public float SpeedFactor = 1f;

    /// <summary>Template of one point; carries a sprite renderer.</summary>
    public SceneObject? PointTemplate;

    /// <summary>Parent of every point, inside the unit object.</summary>
    public SceneObject? PointContainer;

    public EnergyMeter? EnergyMeter;
    public Destructible? Destructible;
    public PhysicsBody? Body;

    private readonly List<string> _names = new();

    protected override void OnStart() => LookUp();

    private void LookUp()
    {
        EnergyMeter ??= GetTrait<EnergyMeter>();
        Destructible ??= GetTrait<Destructible>();
        Body ??= GetTrait<PhysicsBody>();
    }

    public Dictionary<string, (SceneObject Point, bool Claimed)> GetPoints() => Points;

    /// <summary>
    /// Builds the points of a cast-point list. A text that is not a JSON object, an entry without a name, type
    /// or position of two ints, or a name already held throws <see cref="FormatException"/>; the points made so
    /// far stay and nothing else happens.
    /// </summary>
    public void LoadFromJson(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        LookUp();
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new FormatException($"the cast-point list is not JSON: {e.Message}", e);
        }
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the cast-point list is not a JSON object");
        if (!root.TryGetProperty(UnitJsonKeys.Points, out var list)) return;
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException("the cast points are not an array");
        if (PointTemplate == null || PointContainer == null) throw new InvalidOperationException("the registry has no point template or container");
        int energyBlocks = 0, entries = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) throw new FormatException("a cast point is not an object");
            if (!entry.TryGetProperty(UnitJsonKeys.PointName, out var nameNode) || nameNode.ValueKind != JsonValueKind.String)
                throw new FormatException("a cast point has no name");
            if (!entry.TryGetProperty(UnitJsonKeys.PointType, out var typeNode) || !typeNode.TryGetInt32(out int type))
                throw new FormatException("a cast point has no type");
            if (!entry.TryGetProperty(UnitJsonKeys.PointPosition, out var posNode) || posNode.ValueKind != JsonValueKind.Array
                || posNode.GetArrayLength() < 2 || !posNode[0].TryGetInt32(out int x) || !posNode[1].TryGetInt32(out int y))
                throw new FormatException("a cast point has no position of two ints");
            string name = nameNode.GetString()!;
            if (Points.ContainsKey(name)) throw new FormatException($"the cast point '{name}' is there already");
            var copy = PointTemplate.Instantiate(null, name);
            if (copy.GetTrait<SpriteRenderer>() is { } sprite)
                sprite.Sprite = UnitPaths.PointSpriteFolder + GridBlock.OptionImage((GridBlockType)type);
            copy.LocalPosition = new Vector3(x, y, copy.LocalPosition.Z);
            copy.SetActive(false);
            copy.SetParent(PointContainer);
            Points.Add(name, (copy, false));
            entries++;
            if (type == 0) energyBlocks++;
        }
        SpeedFactor = MathUtil.FastSqrt(8f / entries);
        EnergyMeter?.StartCharging(energyBlocks);
        if (Destructible != null)
        {
            Destructible.HitPoints = entries + 1;
            Destructible.StartZoneDamage();
        }
    }

    /// <summary>Claims a free point: true the first time after a release, false after. An unknown name throws.</summary>
    public bool TryClaim(string name)
    {
        if (!Points.TryGetValue(name, out var entry)) throw new KeyNotFoundException($"the unit has no cast point '{name}'");
        if (entry.Claimed) return false;
        Points[name] = (entry.Point, true);
        return true;
    }

    /// <summary>Frees every point and brings the unit's body to rest.</summary>
    public void ReleaseAll()
    {
        _names.Clear();
        foreach (var name in Points.Keys) _names.Add(name);
        foreach (var name in _names) Points[name] = (Points[name].Point, false);
        if (Body != null) Body.Velocity = Vector2.Zero;
    }

    /// <summary>Destroys every point.</summary>
    public void DestroyAll()
    {
        foreach (var (point, _) in Points.Values) point.Destroy();
        Points.Clear();
    }
}

/// <summary>
/// Shows or hides the unit's cast points when the player taps the unit: a press that began on the unit's hull
/// and its release, wherever that is. While the points are hidden the cover picture shows.
/// </summary>
public sealed class CastPointToggle : Trait, IInputHandler
{
    public bool PointsShown;
    public SceneObject? CoverObject;
    public CastPointRegistry? CastPoints;
    private bool _pressed;
    private bool _registered;

    protected override void OnStart()
    {
        CoverObject = Owner.Find(UnitPaths.Cover);
        CastPoints = GetTrait<CastPointRegistry>();
    }

    protected override void OnEnable()
    {
        if (_registered) return;
        World.AddInputHandler(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        Scene?.RemoveInputHandler(this);
        _registered = false;
        _pressed = false;
    }

    void IInputHandler.HandleInput(Scene scene, InputState input)
    {
        foreach (var e in input.Events)
        {
            if (e.Kind == InputEventKind.PointerDown) _pressed = HitsUnit(scene, e.Position);
            else if (e.Kind == InputEventKind.PointerUp && _pressed)
            {
                _pressed = false;
                Toggle();
            }
        }
    }

    private bool HitsUnit(Scene scene, Vector2 screen)
    {
        if (ViewCamera.Main(scene) is not { } cam) return false;
        var world = cam.ScreenToWorld(screen);
        foreach (var c in scene.GetOrCreateService<PhysicsWorld>().OverlapCircle(world, 0.01f))
            if (c.Owner == Owner || c.AttachedBody?.Owner == Owner) return true;
        return false;
    }

    /// <summary>The tap: shows the points and hides the cover, or the reverse.</summary>
    public void Toggle()
    {
        CastPoints ??= GetTrait<CastPointRegistry>();
        CoverObject ??= Owner.Find(UnitPaths.Cover);
        var points = CastPoints?.Points.Values ?? Enumerable.Empty<(SceneObject Point, bool Claimed)>();
        if (PointsShown)
        {
            CoverObject?.SetActive(true);
            foreach (var (p, _) in points) p.SetActive(false);
            PointsShown = false;
        }
        else
        {
            foreach (var (p, _) in points) p.SetActive(true);
            CoverObject?.SetActive(false);
            PointsShown = true;
        }
    }
}
