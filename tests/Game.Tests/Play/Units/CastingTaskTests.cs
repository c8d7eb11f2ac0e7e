/*
 * Runs the cast tasks on a small unit and checks energy shares, claims, aim and bullet flight.
 * BlockCaster and Shooter build a rig, a unit with a one-action program and its energy, and hand
 * back the task looked up by name. A test then ticks the unit's tree and reads the outcome from
 * the task's LastResult and from the unit's SpawnPool, EnergyMeter and CastPointRegistry. Aim and
 * flight end can also be asked for directly, without a tick. The helpers pass ownership of the rig
 * to the caller, which disposes it with a using.
 */
using System.Numerics;
using Gridbots.Engine.Behaviour;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Tests.Play.Units;

public class CastingTaskTests
{
    // Three power points in a row and a motor.
    private static readonly string _layout = UnitRig.Points(("0", 0, -1, 0), ("1", 0, 0, 0), ("2", 0, 1, 0), ("3", 2, 0, 1));

    /// <summary>
    /// The tag picks what is cast: with 1 the results land in BlockPool, with 0 in ProjectilePool.
    /// The energy has to be set before the first tick, because the share is worked out from the
    /// meter when the task starts.
    /// </summary>
    private static (UnitRig Rig, Gridbots.Engine.SceneObject Unit, CastBlock Task) BlockCaster(int tag, int energy)
    {
        var rig = new UnitRig();
        var unit = rig.Unit("U", Vector3.Zero, _layout,
            UnitRig.Program(UnitRig.Action(0, "{\"blocks\":[\"0\",\"1\",\"2\"],\"energy\":0,\"tag\":" + tag + "}")));
        unit.GetTrait<EnergyMeter>()!.SetEnergy(energy);
        return (rig, unit, UnitRig.Task<CastBlock>(unit, "CastBlock#0:0"));
    }

    /// <summary>
    /// Ten energy over three casters is a whole share of 3, so 9 is spent and 1 stays in the meter.
    /// A block receives its share as hit points.
    /// </summary>
    [Fact]
    public void CastBlockSharesTheEnergyAmongItsCasters()
    {
        var (rig, unit, task) = BlockCaster(1, 10);
        using var _ = rig;
        UnitRig.TreeOf(unit).Tick();
        Assert.Equal(TaskResult.Success, task.LastResult);
        Assert.Equal(3, task.FractionEnergy);
        var pool = unit.GetTrait<SpawnPool>()!;
        Assert.Equal(3, pool.BlockPool.Count);
        Assert.All(pool.BlockPool, b => Assert.Equal(3, b.GetTrait<Destructible>()!.HitPoints));
        Assert.Equal([-1f, 0f, 1f], pool.BlockPool.Select(b => b.WorldPosition.X));
        Assert.Equal(1, unit.GetTrait<EnergyMeter>()!.GetEnergy());
    }

    /// <summary>
    /// 2 / 3 rounds down to a share of 0, so nothing is cast and no energy is taken, but the points
    /// are claimed by then: a further TryClaim on "0" is refused.
    /// </summary>
    [Fact]
    public void CastBlockWithTooLittleEnergyClaimsButCastsNothing()
    {
        var (rig, unit, task) = BlockCaster(0, 2);
        using var _ = rig;
        var tree = UnitRig.TreeOf(unit);
        tree.Tick();
        Assert.Equal(TaskResult.Failure, task.LastResult);
        Assert.Equal(0, task.FractionEnergy);
        Assert.Empty(unit.GetTrait<SpawnPool>()!.ProjectilePool);
        Assert.Equal(2, unit.GetTrait<EnergyMeter>()!.GetEnergy());
        Assert.False(unit.GetTrait<CastPointRegistry>()!.TryClaim("0"));
        // The next start derives the share again: now three bombs of 2.
        unit.GetTrait<EnergyMeter>()!.SetEnergy(6);
        tree.Tick();
        tree.Tick();
        Assert.Equal(2, task.FractionEnergy);
        Assert.Equal(3, unit.GetTrait<SpawnPool>()!.ProjectilePool.Count);
        Assert.All(unit.GetTrait<SpawnPool>()!.ProjectilePool, b => Assert.Equal(2, b.GetTrait<ProjectileHit>()!.Damage));
    }

    /// <summary>
    /// The first pass spends 3 * 3 energy and fills the three points. The meter is refilled so that
    /// a lack of energy cannot explain the later failure. A skipped point is neither claimed nor
    /// charged for.
    /// </summary>
    [Fact]
    public void CastBlockSkipsAPointWhereABlockStands()
    {
        var (rig, unit, task) = BlockCaster(1, 9);
        using var _ = rig;
        var tree = UnitRig.TreeOf(unit);
        tree.Tick();
        Assert.Equal(3, unit.GetTrait<SpawnPool>()!.BlockPool.Count);
        unit.GetTrait<EnergyMeter>()!.SetEnergy(9);
        tree.Tick();
        tree.Tick();
        Assert.Equal(TaskResult.Failure, task.LastResult);
        Assert.Equal(3, unit.GetTrait<SpawnPool>()!.BlockPool.Count);
        Assert.True(unit.GetTrait<CastPointRegistry>()!.TryClaim("1"));
        Assert.Equal(9, unit.GetTrait<EnergyMeter>()!.GetEnergy());
    }

    /// <summary>
    /// The coordinate picks the target: 0 gives the unit itself, while 1 gives a variable that
    /// stays empty until a test fills it.
    /// </summary>
    private static (UnitRig Rig, Gridbots.Engine.SceneObject Unit, CastBullet Task) Shooter(string parameters, int energy, float zone = 100)
    {
        var rig = new UnitRig(zoneRadius: zone);
        var unit = rig.Unit("U", Vector3.Zero, _layout, UnitRig.Program(UnitRig.Action(1, parameters)));
        unit.GetTrait<EnergyMeter>()!.SetEnergy(energy);
        return (rig, unit, UnitRig.Task<CastBullet>(unit, "CastBullet#0:1"));
    }

    /// <summary>
    /// The bullet's speed follows the energy of 4. It comes out as 3.994 because the length is only
    /// approximated, so the checks need a tolerance.
    /// </summary>
    [Fact]
    public void CastBulletLeadsATargetAtRestStraightOn()
    {
        var (rig, unit, task) = Shooter("{\"blocks\":[\"1\"],\"energy\":4,\"coordinate\":1,\"tag\":0}", 4);
        using var _ = rig;
        var target = rig.Scene.CreateObject("Target");
        target.LocalPosition = new Vector3(10, 0, 0);
        target.AddTrait<DriftMover>();
        task.Target!.Value = target;
        var v = task.Velocity(0);
        Assert.Equal(3.994f, v.X, 0.002f);
        Assert.Equal(0f, v.Y);
        // A caster outside the field circle, aiming away from it: the ray misses the circle.
        var end = CastBullet.FlightEnd(new Vector3(20, 0, 0), v, 5);
        // Without a circle to leave, the flight covers four times the velocity: 4 * 3.994 is about
        // 15.98.
        Assert.Equal(15.98f, end.X - 20, 0.02f);
    }

    /// <summary>
    /// An exact lead matches the target's sideways speed of 2 and leaves sqrt(16 - 4) = 3.46 for X.
    /// Aiming at the present position would give Y = 0, which the bound of 1.5 rules out.
    /// </summary>
    [Fact]
    public void CastBulletLeadsAMovingTarget()
    {
        var (rig, unit, task) = Shooter("{\"blocks\":[\"1\"],\"energy\":4,\"coordinate\":1}", 4);
        using var _ = rig;
        var target = rig.Scene.CreateObject("Target");
        target.LocalPosition = new Vector3(10, 0, 0);
        target.AddTrait<DriftMover>().Velocity = new Vector3(0, 2, 0);
        task.Target!.Value = target;
        var v = task.Velocity(0);
        Assert.Equal(4f, v.Length(), 0.05f);
        Assert.True(v.Y > 1.5f, $"aimed at {v}");
    }

    /// <summary>
    /// With the unit as its own target the aim is reversed: it runs from the unit's centre through
    /// the caster. Caster "0" at x = -1 therefore shoots along (-2, 0).
    /// </summary>
    [Fact]
    public void CastBulletAtTheUnitItselfFliesOutThroughTheCaster()
    {
        var (rig, unit, task) = Shooter("{\"blocks\":[\"0\",\"2\",\"3\"],\"energy\":2,\"coordinate\":0,\"tag\":1}", 6);
        using var _ = rig;
        Assert.Same(unit, task.Target!.Value);
        var outward = task.Velocity(0);
        Assert.Equal(-2f, outward.X, 0.01f);
        Assert.Equal(0f, outward.Y);
        // The argument is an index into blocks, not a block's name: 2 means the third entry, "3",
        // which sits at (0, 1).
        var up = task.Velocity(2);
        Assert.Equal(0f, up.X);
        Assert.Equal(2f, up.Y, 0.01f);
        UnitRig.TreeOf(unit).Tick();
        Assert.Equal(TaskResult.Success, task.LastResult);
        Assert.Equal(3, unit.GetTrait<SpawnPool>()!.PlainPool.Count);
        // Three bullets of 2 use up the 6.
        Assert.Equal(0, unit.GetTrait<EnergyMeter>()!.GetEnergy());
    }

    /// <summary>
    /// The target is checked before a point is claimed, so the failure leaves point "1" free and
    /// the energy at 5.
    /// </summary>
    [Fact]
    public void CastBulletWithoutATargetFailsAndClaimsNothing()
    {
        var (rig, unit, task) = Shooter("{\"blocks\":[\"1\"],\"energy\":1,\"coordinate\":1,\"tag\":0}", 5);
        using var _ = rig;
        var tree = UnitRig.TreeOf(unit);
        tree.Tick();
        // The program frame empties the targets at the start of every pass.
        Assert.Null(task.Target!.Value);
        Assert.Equal(TaskResult.Failure, task.LastResult);
        Assert.True(unit.GetTrait<CastPointRegistry>()!.TryClaim("1"));
        Assert.Empty(unit.GetTrait<SpawnPool>()!.PlainPool);
        Assert.Equal(5, unit.GetTrait<EnergyMeter>()!.GetEnergy());
    }

    /// <summary>
    /// The flight runs to the exit at FastSqrt(25) = 5.0077682 and then twice FastSqrt(4) =
    /// 2.0033915 further, to about 9.01. A zero velocity ends where it starts.
    /// </summary>
    [Fact]
    public void ABulletFromInsideTheCircleEndsBeyondItsExit()
    {
        var end = CastBullet.FlightEnd(Vector3.Zero, new Vector3(2, 0, 0), 5);
        Assert.Equal(5.0077682f + 2.0033915f * 2, end.X, 0.0001f);
        Assert.Equal(0f, end.Y);
        Assert.Equal(Vector3.Zero, CastBullet.FlightEnd(Vector3.Zero, Vector3.Zero, 5));
    }

    [Fact]
    public void ABulletFliesToItsEndAndIsHidden()
    {
        var (rig, unit, task) = Shooter("{\"blocks\":[\"2\"],\"energy\":2,\"coordinate\":0}", 2, zone: 0);
        using var _ = rig;
        var tree = UnitRig.TreeOf(unit);
        tree.Tick();
        // With the tree disabled, the steps below move the bullet without running the program
        // again.
        tree.Disable();
        var bullet = unit.GetTrait<SpawnPool>()!.PlainPool.Single();
        rig.Host.Step(10, 0.05f);
        Assert.True(bullet.ActiveSelf);
        // Half a second has passed with the bullet still in flight; these steps bring the total to
        // 3 s, by which time it has arrived and been hidden.
        rig.Host.Step(50, 0.05f);
        Assert.True(bullet.WorldPosition.X > 3.5f, $"at {bullet.WorldPosition}");
        Assert.False(bullet.ActiveSelf);
    }

    /// <summary>
    /// Caster and unit share one position, so the aim is a zero vector, which must not be divided
    /// by its own length. The cast still succeeds, and the bullet, having nowhere to go, is hidden
    /// within three frames.
    /// </summary>
    [Fact]
    public void ACasterAtTheUnitsCentreShootingOutwardHasNoDirectionAndNothingTurnsNaN()
    {
        var (rig, unit, task) = Shooter("{\"blocks\":[\"1\"],\"energy\":2,\"coordinate\":0}", 2);
        using var _ = rig;
        Assert.Equal(Vector3.Zero, task.Velocity(0));
        var tree = UnitRig.TreeOf(unit);
        tree.Tick();
        tree.Disable();
        Assert.Equal(TaskResult.Success, task.LastResult);
        var bullet = unit.GetTrait<SpawnPool>()!.PlainPool.Single();
        rig.Host.Step(3);
        Assert.False(bullet.ActiveSelf);
        Assert.True(float.IsFinite(bullet.WorldPosition.X) && float.IsFinite(bullet.WorldPosition.Y));
    }
}
