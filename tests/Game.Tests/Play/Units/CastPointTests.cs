/*
 * Checks how a unit's cast points are loaded from a JSON list and what the registry then does with
 * them. UnitRig builds a unit from tuples of name, type, x and y; loading makes the hidden child
 * objects and sets charge, hit points and the speed factor. Later tests call the registry directly
 * to claim and release points or to load a further list, and the last one clicks the unit through
 * the camera.
 */
using System.Numerics;
using Gridbots.Engine.Physics;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Tests.Play.Units;

public class CastPointTests
{
    private static readonly string _empty = UnitRig.Program();

    [Fact]
    public void LoadingMakesHiddenPointsAndStartsChargingAndHitPoints()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit("U", Vector3.Zero, UnitRig.Points(("0", 0, 0, 0), ("1", 2, 1, 0), ("2", 0, 0, 1)), _empty);
        var registry = unit.GetTrait<CastPointRegistry>()!;
        Assert.Equal(["0", "1", "2"], registry.GetPoints().Keys);
        Assert.All(registry.Points.Values, p => Assert.False(p.Point.ActiveSelf));
        // The tuple's last two numbers become the local position, so (\"1\", 2, 1, 0) lies at x 1,
        // y 0.
        Assert.Equal(new Vector3(1, 0, 0), registry.Points["1"].Point.LocalPosition);
        Assert.Equal("Icons/Blocks/Motor", registry.Points["1"].Point.GetTrait<Gridbots.Engine.Sprites.SpriteRenderer>()!.Sprite);
        Assert.Equal(2, unit.GetTrait<EnergyMeter>()!.ChargeAmount);
        Assert.Equal(4, unit.GetTrait<Destructible>()!.HitPoints);
        Assert.Equal(1.6357762f, registry.SpeedFactor);
    }

    /// <summary>
    /// The factor falls about with the square root of the count, near 2.83 / sqrt(count): from 2 to
    /// 8 points it halves, and from 1 to 16 it drops to a quarter. The floats are compared exactly,
    /// so a change in the arithmetic shows up even in the last digits.
    /// </summary>
    [Theory]
    [InlineData(1, 2.8291342f)]
    [InlineData(2, 2.0033915f)]
    [InlineData(8, 1.0016958f)]
    [InlineData(16, 0.70728356f)]
    public void TheSpeedFactorFallsWithTheNumberOfPoints(int count, float factor)
    {
        using var rig = new UnitRig();
        var points = Enumerable.Range(0, count).Select(i => (i.ToString(), 2, i, 0)).ToArray();
        var unit = rig.Unit("U", Vector3.Zero, UnitRig.Points(points), _empty);
        Assert.Equal(factor, unit.GetTrait<CastPointRegistry>()!.SpeedFactor);
    }

    [Fact]
    public void APointIsClaimedOncePerPassAndTheReleaseStopsTheUnit()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit("U", Vector3.Zero, UnitRig.Points(("0", 2, 0, 0)), _empty);
        var registry = unit.GetTrait<CastPointRegistry>()!;
        var body = unit.GetTrait<PhysicsBody>()!;
        Assert.True(registry.TryClaim("0"));
        Assert.False(registry.TryClaim("0"));
        body.Velocity = new Vector2(3, 1);
        // Releasing frees the claimed names for the next pass and also sets the body's velocity to
        // zero.
        registry.ReleaseAll();
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.True(registry.TryClaim("0"));
        // An unknown name throws, which keeps it apart from the false of a point already claimed.
        Assert.Throws<KeyNotFoundException>(() => registry.TryClaim("9"));
    }

    [Fact]
    public void ADuplicateNameIsRefusedAndTheEarlierPointsStay()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit("U", Vector3.Zero, UnitRig.Points(("0", 0, 0, 0)), _empty);
        var registry = unit.GetTrait<CastPointRegistry>()!;
        int hitPoints = unit.GetTrait<Destructible>()!.HitPoints;
        // Points are added while the list is read, so \"1\" is in the registry before the repeated
        // \"0\" throws, and it stays there. The hit points keep their value from the first load.
        Assert.Throws<FormatException>(() => registry.LoadFromJson(UnitRig.Points(("1", 0, 1, 0), ("0", 2, 2, 0))));
        Assert.Equal(["0", "1"], registry.Points.Keys);
        Assert.Equal(hitPoints, unit.GetTrait<Destructible>()!.HitPoints);
    }

    /// <summary>
    /// Covers text that is no JSON, a root that is no object, and a point with no position, with
    /// too short a position or with no name; they all end in the same FormatException.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"points\":[{\"name\":\"0\",\"type\":0}]}")]
    [InlineData("{\"points\":[{\"name\":\"0\",\"type\":0,\"position\":[1]}]}")]
    [InlineData("{\"points\":[{\"type\":0,\"position\":[1,2]}]}")]
    public void ABadListIsAnError(string text)
    {
        using var rig = new UnitRig();
        // The existing point is called \"a\", so a clash with the name \"0\" in the bad lists
        // cannot be what throws.
        var unit = rig.Unit("U", Vector3.Zero, UnitRig.Points(("a", 2, 0, 0)), _empty);
        Assert.Throws<FormatException>(() => unit.GetTrait<CastPointRegistry>()!.LoadFromJson(text));
    }

    [Fact]
    public void TappingTheUnitShowsThePointsAndThenTheCoverAgain()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit("U", Vector3.Zero, UnitRig.Points(("0", 2, 0, 0), ("1", 0, 1, 0)), _empty);
        rig.Host.Step(2);
        var cover = unit.Find(UnitPaths.Cover)!;
        var points = unit.GetTrait<CastPointRegistry>()!.Points.Values.Select(p => p.Point).ToList();
        // Clicks are given in screen coordinates, so the unit's world position goes through the
        // main camera first.
        var centre = Gridbots.Engine.Camera.ViewCamera.Main(rig.Scene)!.WorldToScreen(unit.WorldPosition);
        rig.Host.Click(centre);
        Assert.False(cover.ActiveSelf);
        Assert.All(points, p => Assert.True(p.ActiveSelf));
        rig.Host.Click(centre);
        Assert.True(cover.ActiveSelf);
        Assert.All(points, p => Assert.False(p.ActiveSelf));
        // A click 400 units to the side misses the unit, so the cover stays up.
        rig.Host.Click(centre + new Vector2(400, 0));
        Assert.True(cover.ActiveSelf);
    }
}
