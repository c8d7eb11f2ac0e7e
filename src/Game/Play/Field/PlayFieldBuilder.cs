using System.Numerics;
using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Paths;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Play.Field;

/// <summary>Lays out the play field for a match's units: the square of start positions, the zone and the camera, and one slot per unit.</summary>
public static class PlayFieldBuilder
{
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
    public static void Build(Scene world, SceneObject field, List<JsonObject> entries, bool staked, int gridSize)
    {
        var controller = field.GetTrait<PlayFieldController>() ?? throw new InvalidOperationException("the play field has no controller");
        int n = entries.Count, g = gridSize;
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

        if (ViewCamera.Main(world) is { } camera)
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
        var paths = world.FirstLiveTrait<PathService>();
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
                if (slot.Find(UnitPaths.Hull)?.GetTrait<RegularPolygonMesh>() is { } hull) hull.Colour = colour;
                if (!string.IsNullOrEmpty(entry.SpriteName) && slot.Find(UnitPaths.Cover)?.GetTrait<Gridbots.Engine.Sprites.SpriteRenderer>() is { } cover)
                    cover.Sprite = entry.SpriteName;
                string points = entry.Layout, tree = entry.Program;
                UnitNormalisation.ConvertUnitForPlay(ref points, ref tree);
                UnitFactory.Load(slot, points, tree);
            }
            slot.WorldPosition = positions[k];
            if (slot.GetTrait<DriftMover>() is { } drift) drift.Tracking = true;
        }
        for (int k = n; k < controller.Slots.Count; k++) controller.Slots[k].SetActive(false);
        paths?.ScanAll();
    }
}
