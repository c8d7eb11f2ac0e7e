/*
 * Checks how hit points are lost to hits, to projectiles and to time spent outside the zone, and
 * what follows when none are left. Thing builds a bare destructible object, while the bullet test
 * uses whole units that shoot. The rig's Field records what the death code reports to it: markers
 * shown, outcome checks and the winner. Zone damage runs as a routine over frames, so those tests
 * call StartZoneDamage first and then step the host.
 */
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Physics;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Tests.Play.Units;

public class DestructibleTests
{
    /// <summary>
    /// The slot flag enters the object in the field's Slots, which makes its death count for the
    /// outcome. Everything is attached before AddRoot puts the object into the scene.
    /// </summary>
    private static Destructible Thing(UnitRig rig, int hitPoints, Vector3 position, bool slot)
    {
        var obj = new SceneObject("Thing") { LocalPosition = position };
        var d = obj.AddTrait(new Destructible { PlayField = rig.Field.Owner, HitPoints = hitPoints });
        obj.AddTrait(new Gridbots.Engine.Audio.AudioSource());
        var marker = obj.CreateChild(UnitPaths.Marker);
        marker.AddTrait(new Gridbots.Engine.Sprites.SpriteRenderer { Sprite = UnitPaths.DeathMarkerSprite });
        if (slot) rig.Field.Slots.Add(obj);
        rig.Scene.AddRoot(obj);
        return d;
    }

    /// <summary>
    /// Hit points are not held at zero: 3 - 5 leaves -2, which destroys just as 0 does. These
    /// objects hold no slot, so their death shows a marker but triggers no outcome check.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, 5, true)]
    [InlineData(3, 0, false)]
    public void AHitThatLeavesNoHitPointsDestroys(int hitPoints, int damage, bool destroyed)
    {
        using var rig = new UnitRig();
        var d = Thing(rig, hitPoints, Vector3.Zero, slot: false);
        d.TakeDamage(damage);
        Assert.Equal(hitPoints - damage, d.HitPoints);
        Assert.Equal(!destroyed, d.Owner.ActiveSelf);
        Assert.Equal(destroyed ? 1 : 0, rig.Field.MarkersShown);
        Assert.Equal(0, rig.Field.OutcomeChecks);
    }

    /// <summary>
    /// Two more frames run after the fatal hit, to show that neither the death nor the check is
    /// repeated. The second unit stays alive so that there is a winner.
    /// </summary>
    [Fact]
    public void AUnitsDeathDeactivatesItOnceAndChecksTheOutcomeOnce()
    {
        using var rig = new UnitRig();
        var a = Thing(rig, 1, Vector3.Zero, slot: true);
        Thing(rig, 5, Vector3.One, slot: true);
        a.TakeDamage(1);
        rig.Host.Step(2);
        Assert.False(a.Owner.ActiveSelf);
        Assert.Equal(1, a.Deaths);
        Assert.Equal(1, rig.Field.OutcomeChecks);
        Assert.Equal(1, rig.Field.Winner);
        Assert.Equal(1, rig.Field.MarkersShown);
    }

    /// <summary>
    /// In 2.5 s outside, two points go, near 1 s and 2 s. The bounds leave room for the extra
    /// frames in which the routine notices the exit and finishes its wait.
    /// </summary>
    [Fact]
    public void OutsideTheZoneAHitPointGoesEverySecondTheFirstOneSecondAfterLeaving()
    {
        using var rig = new UnitRig(zoneRadius: 3);
        var d = Thing(rig, 10, new Vector3(5, 0, 0), slot: false);
        d.StartZoneDamage();
        var lost = new List<float>();
        for (int frame = 1; frame <= 25; frame++)
        {
            int before = d.HitPoints;
            rig.Host.Step(1, 0.1f);
            if (d.HitPoints < before) lost.Add(frame * 0.1f);
        }
        Assert.Equal(2, lost.Count);
        Assert.InRange(lost[0], 0.95f, 1.35f);
        Assert.InRange(lost[1] - lost[0], 0.95f, 1.25f);
    }

    /// <summary>
    /// Once the exit is noticed, the pending loss is carried out even though the object is back at
    /// the centre. The 3 s that follow cost just that one point.
    /// </summary>
    [Fact]
    public void OneFrameOutsideStillCostsAHitPointASecondLater()
    {
        using var rig = new UnitRig(zoneRadius: 3);
        var d = Thing(rig, 10, new Vector3(5, 0, 0), slot: false);
        d.StartZoneDamage();
        rig.Host.Step(1, 0.1f);
        d.Owner.LocalPosition = Vector3.Zero;
        rig.Host.Step(30, 0.1f);
        Assert.Equal(9, d.HitPoints);
    }

    /// <summary>
    /// The routines do not merge: each takes 2 points in 2.5 s, so 10 - 4 = 6 remain.
    /// </summary>
    [Fact]
    public void TwoZoneRoutinesTakeTwoHitPointsASecond()
    {
        using var rig = new UnitRig(zoneRadius: 3);
        var d = Thing(rig, 10, new Vector3(5, 0, 0), slot: false);
        d.StartZoneDamage();
        d.StartZoneDamage();
        rig.Host.Step(25, 0.1f);
        Assert.Equal(6, d.HitPoints);
    }

    /// <summary>
    /// The bullet starts at the shooter's own block at x = 1 and flies towards the other unit at
    /// 2.2. One energy pays for one bullet of damage 1, and Source is what ties it to its shooter.
    /// </summary>
    [Fact]
    public void AUnitsOwnBulletDoesNotHitItButTheOtherUnitIsHit()
    {
        using var rig = new UnitRig(zoneRadius: 100);
        var shot = UnitRig.Program(UnitRig.Action(1, "{\"blocks\":[\"0\"],\"energy\":1,\"coordinate\":0}"));
        var shooter = rig.Unit("Shooter", Vector3.Zero, UnitRig.Points(("0", 0, 1, 0), ("1", 2, 0, 0)), shot);
        var other = rig.Unit("Other", new Vector3(2.2f, 0, 0), UnitRig.Points(("0", 2, 0, 0)), UnitRig.Program());
        // Read before stepping, because a unit's hit points come from how it was built.
        int shooterHp = shooter.GetTrait<Destructible>()!.HitPoints, otherHp = other.GetTrait<Destructible>()!.HitPoints;
        shooter.GetTrait<EnergyMeter>()!.SetEnergy(1);
        rig.Host.Step(30, 1f / 30);
        Assert.Equal(shooterHp, shooter.GetTrait<Destructible>()!.HitPoints);
        Assert.Equal(otherHp - 1, other.GetTrait<Destructible>()!.HitPoints);
        var bullet = shooter.GetTrait<SpawnPool>()!.PlainPool.Single();
        Assert.False(bullet.ActiveSelf);
        Assert.Same(shooter, bullet.GetTrait<ProjectileHit>()!.Source);
        Assert.True(rig.Field.MarkersShown >= 1);
    }

    /// <summary>
    /// Bullet and post overlap at the origin from the start. With no Destructible to damage, the
    /// contact neither hides the bullet nor ends its live state.
    /// </summary>
    [Fact]
    public void AProjectileFliesOnThroughSomethingWithoutHitPoints()
    {
        using var rig = new UnitRig();
        var layers = rig.Scene.GetOrCreateService<PhysicsWorld>().Layers;
        var bullet = new SceneObject("Bullet");
        bullet.AddTrait(new CircleCollider { Radius = 0.2f, IsTrigger = true });
        var hit = bullet.AddTrait(new ProjectileHit { PlayField = rig.Field.Owner });
        rig.Scene.AddRoot(bullet);
        var post = rig.Scene.CreateObject("Post");
        post.AddTrait(new BoxCollider());
        rig.Host.Step(3);
        Assert.True(bullet.ActiveSelf);
        Assert.Equal(0, rig.Field.MarkersShown);
        Assert.NotNull(layers);
        Assert.True(hit.IsLive);
    }
}
