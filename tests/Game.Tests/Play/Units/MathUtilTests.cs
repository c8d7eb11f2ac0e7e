/*
 * Pins down the results of the MathUtil helpers, including edge cases that callers may depend on.
 * Where the exact float matters, the bits are compared instead of using a tolerance. Random
 * helpers are run repeatedly and their results sorted, so the tests check which elements come back
 * and not their order.
 */
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Tests.Play.Units;

public class MathUtilTests
{
    /// <summary>
    /// The approximation is part of the contract: 4 gives 2.0033915, so swapping in an exact square
    /// root would fail here and shift the flight ends expected by the casting tests.
    /// </summary>
    [Theory]
    [InlineData(4f, 2.0033915f)]
    [InlineData(1f, 1.0016958f)]
    [InlineData(25f, 5.0077682f)]
    [InlineData(8f, 2.8291342f)]
    [InlineData(0.5f, 0.70728356f)]
    public void FastSqrtGivesTheBitTrickResultExactly(float x, float expected) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(MathUtil.FastSqrt(x)));

    /// <summary>
    /// A zero input does not give zero, so comparing the result with 0 will not detect it.
    /// </summary>
    [Fact]
    public void FastSqrtOfZeroIsTinyButPositive()
    {
        float r = MathUtil.FastSqrt(0);
        Assert.True(r > 0 && r < 1e-19f, $"got {r}");
    }

    /// <summary>
    /// For sides of length 1 the radius is 1 / (2 * sin(pi / n)), which is 1 for a hexagon.
    /// </summary>
    [Theory]
    [InlineData(3, 0.57735026f)]
    [InlineData(4, 0.70710677f)]
    [InlineData(6, 1.0f)]
    public void PolygonCircumradiusIsExact(int n, float expected) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(MathUtil.PolygonCircumradius(n)));

    /// <summary>
    /// The count covers hits ahead of the origin. From the centre it is 1, yet the hit behind is
    /// still returned as t = -1. A tangent counts once with both times equal. Without a hit both
    /// times are 0, so both points fall on the ray's origin.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0f, 1f, 0f, 2, 1f, 3f)]
    [InlineData(-2f, 0f, -1f, 0f, 0, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 1, -1f, 1f)]
    [InlineData(-2f, 1f, 1f, 0f, 1, 2f, 2f)]
    [InlineData(-2f, 3f, 1f, 0f, 0, 0f, 0f)]
    public void ARayMeetsACircleNoneOnceOrTwice(float ox, float oy, float dx, float dy, int count, float t1, float t2)
    {
        int k = MathUtil.IntersectRayCircle((ox, oy), (dx, dy), (0, 0), 1, out float a, out var p1, out float b, out var p2);
        Assert.Equal(count, k);
        Assert.Equal(t1, a, 0.01f);
        Assert.Equal(t2, b, 0.01f);
        Assert.Equal(ox + dx * a, p1.x, 0.001f);
        Assert.Equal(ox + dx * b, p2.x, 0.001f);
    }

    /// <summary>
    /// The comparison is strict, so a sphere of radius 0 does not even contain its own centre.
    /// </summary>
    [Fact]
    public void APointOnTheSphereIsOutside()
    {
        Assert.False(MathUtil.IsInsideSphere((3, 4, 0), (0, 0, 0), 5));
        Assert.True(MathUtil.IsInsideSphere((3, 3.99f, 0), (0, 0, 0), 5));
        Assert.False(MathUtil.IsInsideSphere((0, 0, 0), (0, 0, 0), 0));
    }

    /// <summary>
    /// For n = 3 to 5 there are n groups with n * (n - 1) / 2 colours in all, and the channels of a
    /// colour add up to 255. With n = 4 the step is 127.5, so one channel becomes 127 and the other
    /// 128 to keep that sum.
    /// </summary>
    public static TheoryData<int, int[][][]> PaletteCases => new()
    {
        { 3, [[[255, 0, 0]], [[0, 255, 0]], [[0, 0, 255]]] },
        { 4, [[[255, 0, 0], [127, 128, 0]], [[128, 0, 127]], [[0, 255, 0], [0, 128, 127]], [[0, 0, 255]]] },
        {
            5, [[[255, 0, 0], [170, 85, 0]], [[170, 0, 85], [85, 170, 0]], [[85, 85, 85], [85, 0, 170]],
                [[0, 255, 0], [0, 170, 85]], [[0, 85, 170], [0, 0, 255]]]
        },
    };

    [Theory]
    [MemberData(nameof(PaletteCases))]
    public void PaletteGroupsSplitTheColourTriangle(int n, int[][][] expected)
    {
        var groups = MathUtil.MakePaletteGroups(n);
        Assert.Equal(expected.Length, groups.Count);
        for (int g = 0; g < expected.Length; g++)
            Assert.Equal(expected[g].Select(c => string.Join(",", c)), groups[g].Select(c => string.Join(",", c)));
    }

    [Fact]
    public void PaletteGroupsOfOneOrNoneAreEmpty()
    {
        Assert.Single(MathUtil.MakePaletteGroups(1));
        Assert.Empty(MathUtil.MakePaletteGroups(1)[0]);
        Assert.Empty(MathUtil.MakePaletteGroups(0));
    }

    /// <summary>
    /// A count of 0 means the whole list, not an empty result. The source list keeps its order.
    /// </summary>
    [Fact]
    public void ShuffleTakesOnlyTheFirstKElements()
    {
        var list = Enumerable.Range(0, 10).ToList();
        for (int run = 0; run < 20; run++)
        {
            Assert.Equal([0, 1, 2], MathUtil.Shuffle(list, 3).Order());
            Assert.Equal(list, MathUtil.Shuffle(list, 0).Order());
            Assert.Equal(list, MathUtil.Shuffle(list, 10).Order());
        }
        Assert.Equal(Enumerable.Range(0, 10), list);
    }

    /// <summary>
    /// The 2 counts groups, not elements: both are taken whole, and the groups passed in are not
    /// used up.
    /// </summary>
    [Fact]
    public void DrawFromGroupsTakesEveryElementOfTheFirstGroupsOnce()
    {
        var groups = new List<List<string>> { new() { "a", "b", "c" }, new() { "d", "e" }, new() { "f" } };
        for (int run = 0; run < 20; run++) Assert.Equal(["a", "b", "c", "d", "e"], MathUtil.DrawFromGroups(groups, 2).Order());
        Assert.Equal(3, groups[0].Count);
    }

    /// <summary>
    /// The eight neighbours begin with the same four, followed by the diagonals. Negative cells are
    /// returned too, so a caller must check its own bounds.
    /// </summary>
    [Fact]
    public void NeighboursComeInTheirFixedOrderWithoutBounds()
    {
        Assert.Equal([(-1, 0), (0, -1), (0, 1), (1, 0)], MathUtil.Neighbours4((0, 0)));
        Assert.Equal([(-1, 0), (0, -1), (0, 1), (1, 0), (-1, -1), (-1, 1), (1, -1), (1, 1)], MathUtil.Neighbours8((0, 0)));
        Assert.Equal(5, MathUtil.Clamp(9, 0, 5));
        // With the bounds reversed, a value below the lower bound still gives the lower bound,
        // without an exception.
        Assert.Equal(3, MathUtil.Clamp(1, 3, 2));
    }

    /// <summary>
    /// The 16 bytes become 32 upper-case digits without separators.
    /// </summary>
    [Fact]
    public void Md5HexIsThePlainUpperCaseDigest() =>
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", MathUtil.Md5Hex("abc"));
}
