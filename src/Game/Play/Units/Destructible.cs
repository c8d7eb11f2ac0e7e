using System.Collections;
using Gridbots.Engine;
using Gridbots.Engine.Audio;
using Gridbots.Engine.Physics;
using Gridbots.Engine.Sprites;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// Hit points of a unit or a cast block. Projectiles and the zone take them; at zero or below the object is
/// deactivated, leaves a death marker, plays a death sound and, for a unit, has the field check the outcome.
/// </summary>
public sealed class Destructible : Trait
{
    public int HitPoints;

    /// <summary>The object that carries the play field.</summary>
    public SceneObject? PlayField;

    public IPlayField? Controller;
    public AudioSource? AudioSource;

    /// <summary>Deaths so far (a direct call on a dead object dies again).</summary>
    public int Deaths { get; private set; }

    protected override void OnCreate()
    {
        Controller = PlayField?.GetTrait<IPlayField>();
        AudioSource = GetTrait<AudioSource>();
    }

    public void TakeDamage(int amount)
    {
        HitPoints -= amount;
        bool unit = Controller?.IsSlot(Owner) == true;
        var mixer = Scene != null ? Scene.GetOrCreateService<AudioMixer>() : null;
        AudioSource?.PlayOneShot(mixer?.Load(unit ? UnitPaths.UnitHitSound : UnitPaths.OtherHitSound));
        if (HitPoints > 0) return;
        Deaths++;
        var position = Owner.WorldPosition;
        Owner.SetActive(false);
        if (Controller != null)
        {
            Controller.RoutineHost.StartRoutine(Controller.PulseMarker(position, MarkerSprite(Owner)));
            if (Controller.IsSlot(Owner))
            {
                unit = true;
                Controller.RoutineHost.StartRoutine(Controller.CheckMatchOutcome());
            }
            else unit = false;
        }
        mixer?.PlayOneShotAt(mixer.Load(unit ? UnitPaths.UnitDeathSound : UnitPaths.OtherDeathSound), position);
    }

    /// <summary>Starts one more zone routine: one hit point per second spent outside the zone.</summary>
    public void StartZoneDamage() => StartRoutine(ZoneDamageRoutine());

    public IEnumerator ZoneDamageRoutine()
    {
        float elapsed = 0;
        while (true)
        {
            // Checking: nothing happens while inside.
            while (Controller == null || IsInside())
                yield return null;
            elapsed += World.Clock.DeltaTime;
            yield return null;
            // Counting: the full second runs out even if the object is back inside.
            while (elapsed < 1)
            {
                elapsed += World.Clock.DeltaTime;
                yield return null;
            }
            elapsed -= 1;
            TakeDamage(1);
            yield return null;
        }
    }

    private bool IsInside()
    {
        var p = Owner.WorldPosition;
        var c = Controller!.GetZoneCentre();
        return MathUtil.IsInsideSphere((p.X, p.Y, p.Z), (c.X, c.Y, c.Z), Controller.GetZoneRadius());
    }

    /// <summary>The sprite of the object's marker descendant (a direct child of that name first).</summary>
    internal static string? MarkerSprite(SceneObject obj)
    {
        var marker = obj.Find(UnitPaths.Marker) ?? obj.FindDescendant(UnitPaths.Marker);
        return marker?.GetTrait<SpriteRenderer>()?.Sprite;
    }
}

/// <summary>
/// A projectile: when its trigger touches an object with hit points it deals its damage, deactivates itself
/// (ending its flight) and leaves an impact marker. It never hurts the unit that cast it.
/// </summary>
public sealed class ProjectileHit : Trait, ITriggerHandler
{
    public int Damage = 1;
    public SceneObject? PlayField;
    public IPlayField? Controller;

    /// <summary>The unit that cast this projectile; its own hull starts around a bullet and is never hit.</summary>
    public SceneObject? Source;

    protected override void OnCreate() => Controller = PlayField?.GetTrait<IPlayField>();

    public void OnTriggerEnter(Collider self, Collider other)
    {
        if (!IsLive || self.Owner != Owner) return;
        var target = other.Owner.GetTrait<Destructible>() ?? other.AttachedBody?.Owner.GetTrait<Destructible>();
        if (target == null || !target.IsLive || target.Owner == Source) return;
        target.TakeDamage(Damage);
        var position = Owner.WorldPosition;
        Owner.SetActive(false);
        if (Controller != null) Controller.RoutineHost.StartRoutine(Controller.PulseMarker(position, Destructible.MarkerSprite(Owner)));
    }
}
