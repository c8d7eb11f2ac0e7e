using System.Numerics;
using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Engine.Audio;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Paths;
using Gridbots.Engine.Physics;
using Gridbots.Engine.Sprites;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// Makes unit objects for a play field: a unit carries its body, hit points, energy, cast points, spawn pool,
/// state records, path mover and behaviour tree, and is drawn as its hull with its cover picture over it (or its
/// cast points, once tapped). <see cref="Load"/> then gives it its cast points and its program.
/// </summary>
public static class UnitFactory
{
    private const int HullSides = 8;
    private const float PointSize = 0.9f;
    private const float BulletRadius = 0.15f;
    private const float BombRadius = 0.3f;
    private const float WallSize = 0.9f;

    /// <summary>
    /// A new unit object at a position in the scene, with its components and templates, not yet loaded. The
    /// play field object must carry an <see cref="IPlayField"/>.
    /// </summary>
    public static SceneObject Create(Scene scene, SceneObject playField, string name, Vector3 position, Rgba colour)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(playField);
        var layers = scene.GetOrCreateService<PhysicsWorld>().Layers;
        int unitLayer = layers.Define(FieldTags.UnitLayer);
        int blockLayer = layers.Define(FieldTags.BlockingLayer);
        int shotLayer = layers.Define(FieldTags.ShotLayer);
        layers.SetCollision(shotLayer, shotLayer, false);
        // Units pass through one another (their sensors must be able to reach the other unit); walls stop them.
        layers.SetCollision(unitLayer, unitLayer, false);

        var unit = new SceneObject(name) { Tag = FieldTags.Unit, Layer = unitLayer, LocalPosition = position };
        var hull = unit.CreateChild(UnitPaths.Hull);
        hull.Layer = unitLayer;
        hull.AddTrait(new PolygonCollider());
        hull.AddTrait(new RegularPolygonMesh { Sides = HullSides, Colour = colour, Order = 0 });
        var cover = unit.CreateChild(UnitPaths.Cover);
        cover.AddTrait(new SpriteRenderer { Sprite = UnitPaths.CoverSprite, Color = colour, Order = 2 });
        var container = unit.CreateChild(UnitPaths.Points);
        AddMarker(unit, UnitPaths.DeathMarkerSprite);

        unit.AddTrait(new PhysicsBody { Kind = BodyKind.Dynamic, FixedRotation = true });
        unit.AddTrait(new AudioSource());
        unit.AddTrait(new Destructible { PlayField = playField });
        unit.AddTrait(new EnergyMeter());
        unit.AddTrait(new CastPointRegistry { PointTemplate = PointTemplate(), PointContainer = container });
        unit.AddTrait(new CastPointToggle());
        unit.AddTrait(new SpawnPool
        {
            PlainTemplate = ShotTemplate("Bullet", "", shotLayer, UnitPaths.BulletSprite, BulletRadius, playField),
            ProjectileTemplate = ShotTemplate("Bomb", FieldTags.Bomb, blockLayer, UnitPaths.BombSprite, BombRadius, playField),
            BlockTemplate = WallTemplate(blockLayer, playField),
        });
        unit.AddTrait(new ActorIntList());
        unit.AddTrait(new ActorStateTag());
        unit.AddTrait(new DriftMover());
        unit.AddTrait(new PathRequester());
        unit.AddTrait(new PathFollowerBody { PickNextWaypointDistance = 1.2f, EndReachedDistance = 0.4f });
        var source = TreeDefinition.Load(scene.Services.Resources, UnitPaths.TreeSource)
            ?? throw new InvalidOperationException($"behaviour {UnitPaths.TreeSource} is missing");
        unit.AddTrait(new BehaviorTree { Registry = UnitTasks.Shared, Source = source, StartWhenEnabled = false });
        unit.AddTrait(new ProgramTreeBuilder { PlayField = playField });
        scene.AddRoot(unit);
        return unit;
    }

    /// <summary>
    /// Gives a unit its cast points (the cast-point list) and its program (the tree-builder program), sizes its
    /// hull to them and starts measuring its drift. Faults in either text throw <see cref="FormatException"/>.
    /// </summary>
    public static void Load(SceneObject unit, string castPointList, string treeProgram)
    {
        var registry = unit.GetTrait<CastPointRegistry>() ?? throw new InvalidOperationException($"{unit.Name} is not a unit");
        registry.LoadFromJson(castPointList);
        float radius = 0.5f;
        foreach (var (point, _) in registry.Points.Values)
        {
            var p = point.LocalPosition;
            radius = MathF.Max(radius, MathF.Sqrt(p.X * p.X + p.Y * p.Y) + 0.5f);
        }
        if (unit.Find(UnitPaths.Hull) is { } hull)
        {
            hull.LocalScale = new Vector3(2 * radius, 2 * radius, 1);
            hull.GetTrait<PolygonCollider>()?.Rebuild();
        }
        if (unit.Find(UnitPaths.Cover)?.GetTrait<SpriteRenderer>() is { } cover) cover.Size = new Vector2(1.6f * radius);
        unit.GetTrait<ProgramTreeBuilder>()!.BuildFromProgramJson(treeProgram);
        if (unit.GetTrait<DriftMover>() is { } drift) drift.Tracking = true;
    }

    /// <summary>A unit made and loaded from an editor layout and program (see <see cref="UnitForms"/>).</summary>
    public static SceneObject Build(Scene scene, SceneObject playField, string name, Vector3 position, Rgba colour, string layoutJson, string programJson)
    {
        var unit = Create(scene, playField, name, position, colour);
        Load(unit, UnitForms.CastPointList(layoutJson), UnitForms.TreeProgram(programJson));
        return unit;
    }

    private static SceneObject PointTemplate()
    {
        var point = new SceneObject("Point");
        point.AddTrait(new SpriteRenderer { Size = new Vector2(PointSize), Order = 3 });
        return point;
    }

    private static SceneObject ShotTemplate(string name, string tag, int layer, string sprite, float radius, SceneObject playField)
    {
        var shot = new SceneObject(name) { Tag = tag, Layer = layer };
        shot.AddTrait(new SpriteRenderer { Sprite = sprite, Size = new Vector2(radius * 2.4f), SortingLayer = 3 });
        shot.AddTrait(new CircleCollider { Radius = radius, IsTrigger = true });
        shot.AddTrait(new ProjectileHit { PlayField = playField });
        shot.AddTrait(new AudioSource());
        AddMarker(shot, UnitPaths.HitMarkerSprite);
        return shot;
    }

    private static SceneObject WallTemplate(int layer, SceneObject playField)
    {
        var wall = new SceneObject("Wall") { Tag = FieldTags.Wall, Layer = layer };
        wall.AddTrait(new SpriteRenderer { Sprite = UnitPaths.WallSprite, Size = new Vector2(WallSize), SortingLayer = 2 });
        wall.AddTrait(new BoxCollider { Size = new Vector2(WallSize) });
        wall.AddTrait(new Destructible { PlayField = playField });
        wall.AddTrait(new AudioSource());
        AddMarker(wall, UnitPaths.DeathMarkerSprite);
        return wall;
    }

    private static void AddMarker(SceneObject obj, string sprite)
    {
        var marker = obj.CreateChild(UnitPaths.Marker);
        marker.AddTrait(new SpriteRenderer { Sprite = sprite });
        marker.SetActive(false);
    }
}

/// <summary>
/// The two forms a play field hands to a unit, made from the editor's files: the cast-point list (every block
/// with its position relative to the layout's middle, x to the right and y upwards) and the tree-builder program
/// (every step's conditions and actions as kind and parameters).
/// </summary>
public static class UnitForms
{
    /// <summary>
    /// The cast-point list of a layout; a layout without cells gives an empty list. A cell without a text id or
    /// without whole-number type, row and column throws <see cref="FormatException"/>.
    /// </summary>
    public static string CastPointList(string layoutJson)
    {
        var layout = JsonNode.Parse(layoutJson) as JsonObject ?? throw new FormatException("the layout is not a JSON object");
        var points = new JsonArray();
        if (layout[UnitJsonKeys.LayoutCells] is JsonArray cells && cells.Count > 0)
        {
            var read = new List<(string Id, int Type, int Row, int Column)>(cells.Count);
            long rows = 0, columns = 0;
            foreach (var c in cells)
            {
                if (c is not JsonObject cell) throw new FormatException("a cell of the layout is not an object");
                string id = cell[UnitJsonKeys.CellId] is JsonValue v && v.TryGetValue(out string? text)
                    ? text : throw new FormatException("a cell of the layout has no text id");
                var entry = (id, CellInt(cell, UnitJsonKeys.CellType), CellInt(cell, UnitJsonKeys.CellRow), CellInt(cell, UnitJsonKeys.CellColumn));
                read.Add(entry);
                rows += entry.Item3;
                columns += entry.Item4;
            }
            int n = read.Count;
            foreach (var (id, type, row, column) in read)
                points.Add(new JsonObject
                {
                    [UnitJsonKeys.PointName] = id,
                    [UnitJsonKeys.PointType] = type,
                    [UnitJsonKeys.PointPosition] = new JsonArray((int)(column - columns / n), (int)(rows / n - row)),
                });
        }
        return new JsonObject { [UnitJsonKeys.Points] = points }.ToJsonString();
    }

    private static int CellInt(JsonObject cell, string key)
    {
        if (cell[key] is JsonValue v)
        {
            if (v.TryGetValue(out int i)) return i;
            if (v.TryGetValue(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        throw new FormatException($"a cell of the layout has no whole-number '{key}'");
    }

    /// <summary>The tree-builder program of an editor program; a program without steps gives an empty list.</summary>
    public static string TreeProgram(string programJson)
    {
        var program = JsonNode.Parse(programJson) as JsonObject ?? throw new FormatException("the program is not a JSON object");
        var steps = new JsonArray();
        if (program[UnitJsonKeys.Steps] is JsonArray source)
            foreach (var s in source)
            {
                steps.Add(new JsonObject
                {
                    [UnitJsonKeys.Conditions] = Entries(s?[UnitJsonKeys.Conditions]),
                    [UnitJsonKeys.Actions] = Entries(s?[UnitJsonKeys.Actions]),
                });
            }
        return new JsonObject { [UnitJsonKeys.Steps] = steps }.ToJsonString();
    }

    private static JsonArray Entries(JsonNode? list)
    {
        var result = new JsonArray();
        if (list is not JsonArray entries) throw new FormatException("a step lacks its conditions or actions");
        foreach (var e in entries)
            result.Add(new JsonObject
            {
                [UnitJsonKeys.Kind] = e?[UnitJsonKeys.Kind]?.DeepClone(),
                [UnitJsonKeys.Parameters] = e?[UnitJsonKeys.Parameters]?.DeepClone(),
            });
        return result;
    }
}
