using System.Collections;
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Sprites;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// A play field with a zone that stays where it is set: enough to run units outside a match (a headless scene,
/// a benchmark). It shows hit and death markers, draws the zone's rim and, when a slot's unit is destroyed,
/// records which slot is the last one standing.
/// </summary>
public sealed class FixedPlayField : Trait, IPlayField, IDrawSource
{
    private const float MarkerSeconds = 0.4f;
    private const float MarkerSize = 0.8f;
    private const int RimCorners = 64;
    private static readonly Rgba _rimColour = new(255, 80, 80, 200);

    // The rim's corners on the unit circle, worked out once.
    private static readonly Vector2[] _unitRim = MakeUnitRim();
    private readonly List<SceneObject> _markers = new();

    public Vector3 ZoneCentre;
    public float ZoneRadius = 10f;
    public Vector3 NextZoneCentre;

    /// <summary>The unit objects of the match, one per side.</summary>
    public readonly List<SceneObject> Slots = new();

    /// <summary>Outcome checks run so far.</summary>
    public int OutcomeChecks { get; private set; }

    /// <summary>The slot whose unit is the last one standing once the others are destroyed; −1 while undecided.</summary>
    public int Winner { get; private set; } = -1;

    public Trait RoutineHost => this;

    public Vector3 GetZoneCentre() => ZoneCentre;

    public float GetZoneRadius() => ZoneRadius;

    public Vector3 GetNextZoneCentre() => NextZoneCentre;

    public bool IsSlot(SceneObject obj) => Slots.Contains(obj);

    /// <summary>Markers shown so far.</summary>
    public int MarkersShown { get; private set; }

    public IEnumerator PulseMarker(Vector3 position, string? sprite)
    {
        MarkersShown++;
        var marker = TakeMarker();
        marker.WorldPosition = new Vector3(position.X, position.Y, 0);
        var renderer = marker.GetTrait<SpriteRenderer>()!;
        renderer.Sprite = sprite;
        float t = 0;
        while (t < MarkerSeconds)
        {
            float k = t / MarkerSeconds;
            renderer.Size = new Vector2(MarkerSize * (0.5f + k));
            renderer.Color = new Rgba(255, 255, 255, (byte)(255 * (1 - k)));
            yield return null;
            t += World.Clock.DeltaTime;
        }
        marker.SetActive(false);
    }

    public IEnumerator CheckMatchOutcome()
    {
        OutcomeChecks++;
        int alive = 0, last = -1;
        for (int i = 0; i < Slots.Count; i++)
        {
            if (!Slots[i].ActiveInHierarchy) continue;
            alive++;
            last = i;
        }
        if (alive <= 1 && Winner < 0)
        {
            Winner = last;
            World.Log.Info($"match decided: slot {last} is the last one standing");
        }
        yield break;
    }

    // Markers are pooled: an inactive one is free.
    private SceneObject TakeMarker()
    {
        foreach (var m in _markers)
            if (!m.ActiveSelf)
            {
                m.SetActive(true);
                return m;
            }
        var marker = World.CreateObject("Marker");
        marker.AddTrait(new SpriteRenderer { SortingLayer = 5, Size = new Vector2(MarkerSize) });
        _markers.Add(marker);
        return marker;
    }

    public void Draw(DrawContext context)
    {
        if (ViewCamera.Main(World) is not { } cam || ZoneRadius <= 0) return;
        var rim = context.RentPoints(RimCorners);
        var mapping = cam.Mapping;
        for (int i = 0; i < RimCorners; i++)
        {
            var u = _unitRim[i];
            rim[i] = mapping.ToScreen(new Vector2(ZoneCentre.X + ZoneRadius * u.X, ZoneCentre.Y + ZoneRadius * u.Y));
        }
        context.Line(rim, 3f, _rimColour, closed: true, WorldLayers.SortKey(-1, 0));
    }

    private static Vector2[] MakeUnitRim()
    {
        var rim = new Vector2[RimCorners];
        for (int i = 0; i < RimCorners; i++)
        {
            float a = i * MathF.Tau / RimCorners;
            rim[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return rim;
    }
}
