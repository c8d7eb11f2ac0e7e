/*
 * Drives the play field controller of a FieldRig directly, without a server: its slots, its pool
 * of markers and its shrinking zone. Tests get the controller through Field, which activates the
 * play field first. Time passes only through Host.Step with a given frame length, so the moments
 * of zone swaps and marker pulses can be worked out from frame counts. The zone has two circles
 * that take turns, one showing the current zone and the other the announced one.
 */
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Sprites;
using Gridbots.Game.Play.Field;

namespace Gridbots.Game.Tests.Play.Field;

public sealed class PlayFieldControllerTests : IDisposable
{
    private readonly FieldRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private PlayFieldController Field()
    {
        _rig.Screen.PlayField.SetActive(true);
        return _rig.Controller;
    }

    /// <summary>
    /// An empty field stays empty on a reset. The first AddSlot makes two slots, later ones add
    /// one, and a reset puts new objects in place of the old ones while keeping the count.
    /// </summary>
    [Fact]
    public void SlotsAreAddedInPairsFirstAndResetInPlace()
    {
        var field = Field();
        field.ResetSlots();
        Assert.Empty(field.Slots);
        field.AddSlot();
        Assert.Equal(2, field.Slots.Count);
        field.AddSlot();
        Assert.Equal(3, field.Slots.Count);
        var old = field.Slots.ToList();
        field.ResetSlots();
        // The old slots are checked for destruction after a frame has run.
        _rig.Host.Step();
        Assert.Equal(3, field.Slots.Count);
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.DoesNotContain(field.Slots, old.Contains);

        // Removes from the back, so index 1 still means the same slot. One slot is left, and the
        // reset fills it up to the minimum of two.
        field.RemoveSlotAt(2);
        field.RemoveSlotAt(1);
        field.ResetSlots();
        Assert.Equal(2, field.Slots.Count);
        Assert.All(field.Slots, s => Assert.NotNull(s.GetTrait<LevelMapObject>()));
    }

    [Fact]
    public void SlotTestsLookAtTheSlotsActivity()
    {
        var field = Field();
        field.AddSlot();
        // An index outside the list, such as 5 or -1, answers false and does not throw.
        Assert.False(field.IsSlotInactive(5));
        Assert.False(field.IsSlotInactive(-1));
        Assert.False(field.IsOnlyActiveSlot(0));
        field.Slots[1].SetActive(false);
        Assert.True(field.IsOnlyActiveSlot(0));
        Assert.True(field.IsSlotInactive(1));
        field.Slots[0].SetActive(false);
        // With both slots inactive, slot 0 is no longer the only active one; the test needs the
        // slot itself to be active.
        Assert.False(field.IsOnlyActiveSlot(0));
        Assert.True(field.IsSlotInactive(0));
        Assert.False(field.IsOnlyActiveSlot(7));
    }

    [Fact]
    public void MarkersAreTakenFromThePoolInOrderAndTheMaskPulses()
    {
        var field = Field();
        var a = field.TakeMarker();
        var b = field.TakeMarker();
        var c = field.TakeMarker();
        // With b and c hidden, the pool gives back the first inactive marker in order. That the
        // next call returns c shows that taking b activated it again.
        b.SetActive(false);
        c.SetActive(false);
        Assert.Same(b, field.TakeMarker());
        Assert.Same(c, field.TakeMarker());
        Assert.Equal(3, field.Markers.Count);
        var d = field.TakeMarker();
        Assert.Equal(4, field.Markers.Count);
        Assert.DoesNotContain(d, new[] { a, b, c });
        field.HideAllMarkers();
        Assert.All(field.Markers, m => Assert.False(m.ActiveSelf));

        // After HideAllMarkers the routine takes marker 0. It runs up to its first wait inside
        // StartRoutine, so position and sprite can be checked without a step.
        field.StartRoutine(field.PulseMarker(new Vector3(3, 4, 0), "Sprites/Units/Hit"));
        var marker = field.Markers[0];
        Assert.True(marker.ActiveSelf);
        Assert.Equal(new Vector3(3, 4, 0), marker.WorldPosition);
        Assert.Equal("Sprites/Units/Hit", marker.Find(FieldPaths.MarkerSprite)!.GetTrait<SpriteRenderer>()!.Sprite);
        var mask = marker.Find(FieldPaths.MarkerMask)!;
        // Sixty frames are one second, the middle of the pulse: the mask is squeezed to about zero
        // width and its cutoff is near 0.5. The marker is still up after 119 frames and gone after
        // 122, so a pulse takes about two seconds.
        _rig.Host.Step(60, 1f / 60);
        Assert.InRange(mask.LocalScale.X, -0.05f, 0.05f);
        Assert.Equal(1f, mask.LocalScale.Z);
        Assert.InRange(mask.GetTrait<SpriteMask>()!.AlphaCutoff, 0.45f, 0.55f);
        _rig.Host.Step(59, 1f / 60);
        Assert.True(marker.ActiveSelf);
        _rig.Host.Step(3, 1f / 60);
        Assert.False(marker.ActiveSelf);
    }

    /// <summary>
    /// The count is three times the zone radius plus three, and at least three: 10 gives 33, while
    /// 0 and -5 give 3. It follows ZoneRadius and not the radius passed to DrawCircle, which is 4
    /// in all three cases.
    /// </summary>
    [Theory]
    [InlineData(10f, 33)]
    [InlineData(0f, 3)]
    [InlineData(-5f, 3)]
    public void ACircleHasThreeSegmentsPerUnitOfTheZoneRadiusAndStartsStraightAbove(float zoneRadius, int segments)
    {
        var field = Field();
        field.ZoneRadius = zoneRadius;
        var line = field.CircleB!;
        field.DrawCircle(line, new Vector3(1, 2, 0.5f), 4);
        // One point more than segments, because the last point repeats the first.
        Assert.Equal(segments + 1, line.Points.Count);
        Assert.True(line.Loop);
        Assert.Equal(0.1f, line.WidthMultiplier);
        // Straight above the centre: y is 2 + 4 = 6, with x and z unchanged.
        Assert.Equal(new Vector3(1, 6, 0.5f), line.Points[0]);
        Assert.Equal(line.Points[0].X, line.Points[^1].X, 3);
        Assert.Equal(line.Points[0].Y, line.Points[^1].Y, 3);
        // Clockwise: the second point lies to the right of the first.
        Assert.True(line.Points[1].X > 1);
    }

    [Fact]
    public void TheZoneShrinksAtIntervalsSetByTheRadiusAndTheGridSizeAndEndsAtRadiusOne()
    {
        var field = Field();
        field.GridSize = 7;
        field.ZoneRadius = 10;
        field.BeginZone();
        Assert.Equal(Rgba.White, field.CircleA!.Color);
        Assert.Empty(field.CircleB!.Points);
        const float delta = 0.25f;
        double time = 0;
        var swaps = new List<(double Time, float Radius, float Next)>();
        // Read after BeginZone, so the starting value does not count as a swap.
        float lastNext = field.NextZoneRadius;
        for (int frame = 0; frame < 4000 && field.RunningRoutines > 0; frame++)
        {
            _rig.Host.Step(1, delta);
            time += delta;
            if (field.NextZoneRadius != lastNext)
            {
                swaps.Add((time, field.ZoneRadius, field.NextZoneRadius));
                lastNext = field.NextZoneRadius;
            }
        }
        Assert.Equal(0, field.RunningRoutines);
        // At a swap the announced radius becomes the current one, and the next is that times
        // 0.7071. The first swap still has radius 10 and announces 7.07. The routine ends once the
        // current radius is no longer above 1, here at 0.88.
        var radii = new[] { 10f, 7.0710678f, 5f, 3.5355339f, 2.5f, 1.7677670f, 1.25f, 0.88388348f };
        Assert.Equal(radii.Length, swaps.Count);
        for (int i = 0; i < radii.Length; i++)
        {
            Assert.Equal(radii[i], swaps[i].Radius, 4);
            Assert.Equal(radii[i] * 0.70710677f, swaps[i].Next, 4);
        }
        // Each swap frame adds no time, so swaps lie an interval plus one frame apart.
        var intervals = new[] { 56, 41, 28, 20, 14, 10, 7, 5 };
        double expected = 0;
        for (int i = 0; i < intervals.Length; i++)
        {
            // The first swap is expected at 56.25 seconds and the second at 97.5; one frame of
            // tolerance is allowed either way.
            expected += intervals[i] + delta;
            Assert.InRange(swaps[i].Time, expected - delta, expected + delta);
        }
        Assert.Equal(56, PlayFieldController.FirstInterval(10, 0.70710677f, 7));
    }

    [Fact]
    public void TheAnnouncedCircleIsBlackAndTurnsWhiteInPlaceAtTheNextSwap()
    {
        var field = Field();
        field.GridSize = 7;
        field.ZoneRadius = 10;
        field.BeginZone();
        // 230 frames of a quarter second are 57.5 seconds, after the first swap at 56.25 and
        // before the second at 97.5.
        _rig.Host.Step(57 * 4 + 2, 0.25f);
        // After the first swap: A still shows the current circle in white, B the announced one in black.
        Assert.Equal(Rgba.White, field.CircleA!.Color);
        Assert.Equal(Rgba.Black, field.CircleB!.Color);
        var announced = field.CircleB.Points.ToList();
        // 3 * 10 + 3 segments and the closing point: the count uses the current radius 10,
        // although the circle is drawn with radius 7.07.
        Assert.Equal(34, announced.Count);
        Assert.InRange(announced[0].Y - field.NextZoneCentre.Y, 7.07f, 7.08f);
        // Another 42 seconds lead to 99.5, just past the second swap. Circle B keeps its points
        // and only changes colour, while A is redrawn as the next announced circle.
        _rig.Host.Step(42 * 4, 0.25f);
        Assert.Equal(Rgba.White, field.CircleB.Color);
        Assert.Equal(announced, field.CircleB.Points);
        Assert.Equal(Rgba.Black, field.CircleA.Color);
        Assert.Equal(7.0710678f, field.ZoneRadius, 4);
    }

    [Fact]
    public void ACopiedFieldKeepsTheZoneAndDrawsItOnItsOwnCircles()
    {
        var field = Field();
        field.ZoneRadius = 10;
        field.GridSize = 3;
        var before = field.CircleA!.Points.ToList();
        float nextBefore = field.NextZoneRadius;
        var template = _rig.Screen.PlayField;
        var copy = template.Instantiate(template.Parent, "FieldCopy").GetTrait<PlayFieldController>()!;
        Assert.Equal(10, copy.ZoneRadius);
        Assert.Equal(3, copy.GridSize);
        // The copy must refer to the line renderers among its own children; otherwise its
        // BeginZone would draw on the original's circles.
        Assert.Same(copy.Owner.Find(FieldPaths.CircleA)!.GetTrait<LineRenderer>(), copy.CircleA);
        Assert.Same(copy.Owner.Find(FieldPaths.CircleB)!.GetTrait<LineRenderer>(), copy.CircleB);

        copy.ZoneRadius = 4;
        copy.BeginZone();
        Assert.Equal(16, copy.CircleA!.Points.Count);
        Assert.Equal(10, field.ZoneRadius);
        // Until the first swap the next radius equals the current one.
        Assert.Equal(4, copy.NextZoneRadius);
        Assert.Equal(nextBefore, field.NextZoneRadius);
        Assert.Equal(before, field.CircleA.Points);
    }

    [Fact]
    public void AZoneOfRadiusOneOrLessNeverMoves()
    {
        var field = Field();
        field.ZoneRadius = 1;
        field.BeginZone();
        _rig.Host.Step(10, 1);
        Assert.Equal(0, field.RunningRoutines);
        // The circle is still drawn, with 3 * 1 + 3 segments and the closing point, but no routine
        // is left running to shrink it.
        Assert.Equal(7, field.CircleA!.Points.Count);
    }
}
