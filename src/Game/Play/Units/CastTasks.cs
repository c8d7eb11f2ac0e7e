using System.Collections;
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Audio;
using Gridbots.Engine.Behaviour;
using Gridbots.Engine.Physics;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// Puts a block or a bomb at each caster it can claim while the energy lasts, each costing a share of the
/// energy; fails when it cast nothing.
/// </summary>
public sealed class CastBlock : ActionTask
{
    private const float BlockingReach = 0.5f;

    public int FractionEnergy;
    public Func<int>? Energy;
    public Action<int>? EnergySave;
    public Func<int, SceneObject>? BlockT;
    public List<(string Name, SceneObject Point)> Casters = new();
    public Func<string, bool>? Occupy;
    public int EnergyValue;

    protected override void OnStart()
    {
        EnergyValue = Energy?.Invoke() ?? 0;
        if (FractionEnergy == 0) FractionEnergy = Casters.Count == 0 ? 0 : EnergyValue / Casters.Count;
    }

    protected override TaskResult OnUpdate()
    {
        int spent = 0;
        var physics = Owner.Scene!.GetOrCreateService<PhysicsWorld>();
        int blocking = physics.Layers.IndexOf(FieldTags.BlockingLayer);
        foreach (var (name, point) in Casters)
        {
            if (EnergyValue < FractionEnergy + spent) continue;
            var p = point.WorldPosition;
            if (blocking >= 0 && physics.CheckCircle(new Vector2(p.X, p.Y), BlockingReach, 1 << blocking)) continue;
            if (Occupy == null || !Occupy(name)) continue;
            if (FractionEnergy < 1 || BlockT == null) continue;
            var obj = BlockT(FractionEnergy);
            obj.WorldPosition = p;
            obj.GetTrait<AudioSource>()?.PlayOneShot(Owner.Scene!.GetOrCreateService<AudioMixer>().Load(UnitPaths.BlockCastSound));
            spent += FractionEnergy;
        }
        if (spent < 1) return TaskResult.Failure;
        EnergySave?.Invoke(EnergyValue - spent);
        return TaskResult.Success;
    }

    protected override void OnReset() => EnergyValue = 0;
}

/// <summary>
/// Launches a bullet from each caster it can claim while the energy lasts, aimed at the target with lead for
/// its motion (or straight out from the unit when the target is the unit itself); the bullet's speed is its
/// energy, and its flight ends beyond the field circle. Fails without a target or when it launched nothing.
/// </summary>
public sealed class CastBullet : ActionTask
{
    public int SpeedEnergy;
    public Func<int>? Energy;
    public Action<int>? EnergySave;
    public Func<float>? FieldRadius;
    public TransformVariable? Target;
    public Func<SceneObject>? BombT;
    public List<(string Name, SceneObject Point)> Casters = new();
    public Func<string, bool>? Occupy;
    public int EnergyValue;
    public float FieldRadiusValue;

    protected override void OnStart()
    {
        EnergyValue = Energy?.Invoke() ?? 0;
        FieldRadiusValue = FieldRadius?.Invoke() ?? 0;
        if (SpeedEnergy == 0) SpeedEnergy = Casters.Count == 0 ? 0 : EnergyValue / Casters.Count;
    }

    protected override TaskResult OnUpdate()
    {
        if (Target?.Value == null) return TaskResult.Failure;
        int spent = 0;
        for (int i = 0; i < Casters.Count; i++)
        {
            var (name, point) = Casters[i];
            if (EnergyValue < SpeedEnergy + spent) continue;
            if (Occupy == null || !Occupy(name) || SpeedEnergy < 1) continue;
            var v = Velocity(i);
            var p = point.WorldPosition;
            float length = v.Length();
            var end = FlightEnd(p, v, FieldRadiusValue);
            if (BombT != null)
            {
                var projectile = BombT();
                projectile.WorldPosition = p;
                var host = (Trait?)projectile.GetTrait<ProjectileHit>() ?? projectile.GetTrait<AudioSource>();
                host?.StartRoutine(MoveTowards(projectile, p, end, length));
                projectile.GetTrait<AudioSource>()?.PlayOneShot(Owner.Scene!.GetOrCreateService<AudioMixer>().Load(UnitPaths.BulletCastSound));
            }
            spent += SpeedEnergy;
        }
        if (spent <= 0) return TaskResult.Failure;
        EnergySave?.Invoke(EnergyValue - spent);
        return TaskResult.Success;
    }

    protected override void OnReset()
    {
        EnergyValue = 0;
        FieldRadiusValue = 0;
    }

    /// <summary>
    /// Where a bullet launched at <paramref name="p"/> with velocity <paramref name="v"/> ends: about |v|² beyond
    /// its start, beyond the exit of the field circle (centred at the origin) when it starts inside it, and the
    /// chord through the circle further when the circle lies within that reach ahead. The start itself when the
    /// reach ends before the circle or the ray only touches it from inside.
    /// </summary>
    public static Vector3 FlightEnd(Vector3 p, Vector3 v, float fieldRadius)
    {
        float flat = v.X * v.X + v.Y * v.Y;
        float l = MathUtil.FastSqrt(flat);
        float length = v.Length();
        // A zero velocity has no direction: it stays zero rather than turning into NaN.
        var n = length > 0 ? v / length : Vector3.Zero;
        int k = MathUtil.IntersectRayCircle((p.X, p.Y), (n.X, n.Y), (0, 0), fieldRadius, out float t1, out var p1, out float t2, out var p2);
        return k switch
        {
            1 => t1 < t2 ? new Vector3(p2.x + l * v.X, p2.y + l * v.Y, p.Z) : p,
            2 => t1 < flat ? new Vector3(p.X + (p2.x - p1.x) + l * v.X, p.Y + (p2.y - p1.y) + l * v.Y, p.Z) : p,
            _ => new Vector3(p.X + l * v.X, p.Y + l * v.Y, p.Z),
        };
    }

    /// <summary>The launch velocity of caster <paramref name="index"/>: speed <see cref="SpeedEnergy"/>, leading a moving target.</summary>
    public Vector3 Velocity(int index)
    {
        float s = SpeedEnergy;
        var c = Casters[index].Point.WorldPosition;
        Vector3 u, d;
        var target = Target?.Value;
        if (target != null && target != Owner)
        {
            u = target.GetTrait<DriftMover>()?.Velocity ?? Vector3.Zero;
            d = target.WorldPosition - c;
        }
        else
        {
            u = Vector3.Zero;
            d = c - Owner.WorldPosition;
        }
        float a = Vector3.Dot(u, u) - s * s;
        float g = (u.X * d.X + u.Y * d.Y) / a;
        float h = g * g - Vector3.Dot(d, d) / a;
        float t = -g;
        if (h > 0)
        {
            t = -g - MathUtil.FastSqrt(h);
            if (!(t > 0)) t = MathUtil.FastSqrt(h) - g;
        }
        else if (h < 0 || float.IsNaN(h)) t = 0;
        if (t > 0) return new Vector3(u.X + d.X / t, u.Y + d.Y / t, u.Z);
        float length = d.Length();
        return length > 0 ? d * (s / length) : Vector3.Zero;
    }

    /// <summary>The flight of one bullet: straight from <paramref name="current"/> to <paramref name="target"/> at <paramref name="maxDistanceDelta"/> units per second, then it is hidden.</summary>
    public static IEnumerator MoveTowards(SceneObject projectile, Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        float travelled = 0;
        projectile.WorldPosition = current;
        travelled += maxDistanceDelta * (projectile.Scene?.Clock.DeltaTime ?? 0);
        yield return null;
        float distance = Vector3.Distance(current, target);
        while (projectile.ActiveInHierarchy && travelled < distance)
        {
            projectile.WorldPosition = Vector3.Lerp(current, target, Math.Min(1, travelled / distance));
            travelled += maxDistanceDelta * (projectile.Scene?.Clock.DeltaTime ?? 0);
            yield return null;
        }
        projectile.SetActive(false);
        yield return null;
    }
}
