using System.Collections;
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Sprites;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// The play field's hit and death markers: a pool of marker objects (a sprite child and a mask child) that are
/// reused once inactive and never destroyed, and the two-second pulse one marker plays where something was hit.
/// </summary>
public sealed class MarkerPool(Scene world, List<SceneObject> markers, Func<SceneObject?> template)
{
    public const float PulseSeconds = 2f;
    public const float StartCutoff = 0.2f;

    private SceneObject? _defaultTemplate;

    public void HideAll()
    {
        foreach (var m in markers) m.SetActive(false);
    }

    /// <summary>The first inactive marker of the pool, activated, or a new one; its mask starts at scale 1 and cutoff 0.2.</summary>
    public SceneObject Take()
    {
        SceneObject? marker = null;
        foreach (var m in markers)
            if (!m.ActiveInHierarchy && !m.IsDestroyed)
            {
                m.SetActive(true);
                marker = m;
                break;
            }
        if (marker == null)
        {
            marker = (template() ?? DefaultTemplate()).Instantiate(null, FieldPaths.Marker);
            marker.SetActive(true);
            world.AddRoot(marker);
            markers.Add(marker);
        }
        var mask = marker.Find(FieldPaths.MarkerMask);
        if (mask != null)
        {
            mask.LocalScale = Vector3.One;
            if (mask.GetTrait<SpriteMask>() is { } m) m.AlphaCutoff = StartCutoff;
        }
        return marker;
    }

    /// <summary>A routine that pulses a marker with a sprite at a position: its mask shrinks and fades, then it goes back to the pool.</summary>
    public IEnumerator Pulse(Vector3 position, string? sprite)
    {
        var marker = Take();
        marker.WorldPosition = position;
        if (marker.Find(FieldPaths.MarkerSprite)?.GetTrait<SpriteRenderer>() is { } picture) picture.Sprite = sprite;
        var mask = marker.Find(FieldPaths.MarkerMask);
        var cutoff = mask?.GetTrait<SpriteMask>();
        var baseScale = mask?.LocalScale ?? Vector3.One;
        float elapsed = 0;
        while (true)
        {
            float r = elapsed / PulseSeconds;
            if (mask != null) mask.LocalScale = new Vector3(baseScale.X - 2 * r, baseScale.Y - 2 * r, baseScale.Z);
            if (cutoff != null) cutoff.AlphaCutoff = Math.Max(cutoff.AlphaCutoff, r);
            elapsed += world.Clock.DeltaTime;
            yield return null;
            if (!(elapsed < PulseSeconds))
            {
                marker.SetActive(false);
                yield return null;
                yield break;
            }
        }
    }

    private SceneObject DefaultTemplate()
    {
        if (_defaultTemplate != null) return _defaultTemplate;
        var marker = new SceneObject(FieldPaths.Marker);
        marker.CreateChild(FieldPaths.MarkerSprite).AddTrait(new SpriteRenderer { SortingLayer = 5, Size = new Vector2(0.8f) });
        marker.CreateChild(FieldPaths.MarkerMask).AddTrait(new SpriteMask { Sprite = UnitPaths.CoverSprite, Size = new Vector2(1.6f), SortingLayer = 5, Order = -1, Color = new Rgba(255, 240, 200, 120) });
        return _defaultTemplate = marker;
    }
}
