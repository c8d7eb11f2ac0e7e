using System.Security.Cryptography;
using System.Text;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// Small maths helpers shared by the play field, the editors and the item library, with one process-wide
/// random generator. The geometry works in single precision, step by step, so that results are the same
/// bit for bit wherever they are computed.
/// </summary>
public static class MathUtil
{
    /// <summary>
    /// The one generator of the process, seeded differently on every run. Safe on any thread: the desktop game's
    /// start warm-up plays on a thread of its own while the player's scene runs.
    /// </summary>
    public static Random SharedRandom => Random.Shared;

    // Removed from the hyphenated hex digest so that the result is plain hex digits.
    private const string DigestSeparator = "-";

    public static float SquaredLength((float x, float y, float z) v) => v.x * v.x + v.y * v.y + v.z * v.z;

    /// <summary>True when the point lies strictly inside the sphere; a point on it is outside.</summary>
    public static bool IsInsideSphere((float x, float y, float z) point, (float x, float y, float z) centre, float radius)
    {
        var d = (point.x - centre.x, point.y - centre.y, point.z - centre.z);
        return SquaredLength(d) < radius * radius;
    }

    /// <summary>
    /// The square root through the fast inverse square root with one Newton step, then its reciprocal. It
    /// overestimates by up to about 0.18 % and gives a tiny positive value for 0. Callers pass x ≥ 0.
    /// </summary>
    public static float FastSqrt(float x)
    {
        int i = BitConverter.SingleToInt32Bits(x);
        float y = BitConverter.Int32BitsToSingle(0x5F3759DF - (i >> 1));
        float half = -0.5f * x;
        float t = half * y;
        t *= y;
        t += 1.5f;
        y *= t;
        return 1f / y;
    }

    /// <summary>
    /// Intersects the ray origin + t·direction (direction of unit length) with a circle. Returns 2 when the
    /// circle lies ahead (t1 &gt; 0), 1 when the origin is inside or on it (or the ray touches it), 0 when the ray
    /// misses it; the points and parameters are those of the entry and exit (the origin when there are none).
    /// </summary>
    public static int IntersectRayCircle((float x, float y) origin, (float x, float y) direction, (float x, float y) centre, float radius,
        out float t1, out (float x, float y) point1, out float t2, out (float x, float y) point2)
    {
        t1 = 0;
        point1 = origin;
        t2 = 0;
        point2 = origin;
        float mx = origin.x - centre.x, my = origin.y - centre.y;
        float b = mx * direction.x + my * direction.y;
        float c = mx * mx + my * my - radius * radius;
        if (b > 0 && c > 0) return 0;
        float disc = b * b - c;
        if (disc < 0) return 0;
        if (disc > 0)
        {
            float root = FastSqrt(disc);
            t1 = -b - root;
            point1 = (origin.x + direction.x * t1, origin.y + direction.y * t1);
            t2 = root - b;
            point2 = (origin.x + direction.x * t2, origin.y + direction.y * t2);
            if (t1 > 0) return 2;
            return t2 >= 0 ? 1 : 0;
        }
        t1 = t2 = -b;
        point1 = point2 = (origin.x + direction.x * -b, origin.y + direction.y * -b);
        return 1;
    }

    /// <summary>A random point within the square of half-side <paramref name="distance"/> around the centre (x and y use separate draws).</summary>
    public static (float x, float y) RandomPointNear((float x, float y) centre, float distance)
    {
        double u1 = SharedRandom.NextDouble(), u2 = SharedRandom.NextDouble();
        double u3 = SharedRandom.NextDouble(), u4 = SharedRandom.NextDouble();
        const double tau = 6.283185307179586;
        return ((float)(centre.x + distance * u1 * Math.Cos(tau * u2)), (float)(centre.y + distance * u3 * Math.Sin(tau * u4)));
    }

    /// <summary>The circumradius of a regular n-gon with sides of length 1 (callers pass n ≥ 3).</summary>
    public static float PolygonCircumradius(int n) => (float)(0.5 / Math.Cos((n - 2) * Math.PI / n * 0.5));

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary>The four cells sharing an edge with (a, b): (a−1, b), (a, b−1), (a, b+1), (a+1, b). No bounds are checked.</summary>
    public static (int a, int b)[] Neighbours4((int a, int b) cell)
    {
        var (a, b) = cell;
        return [(a - 1, b), (a, b - 1), (a, b + 1), (a + 1, b)];
    }

    /// <summary>The four cells sharing a corner with (a, b): (a−1, b−1), (a−1, b+1), (a+1, b−1), (a+1, b+1).</summary>
    public static (int a, int b)[] DiagonalNeighbours((int a, int b) cell)
    {
        var (a, b) = cell;
        return [(a - 1, b - 1), (a - 1, b + 1), (a + 1, b - 1), (a + 1, b + 1)];
    }

    /// <summary>
    /// The eight cells around (a, b): first the four sharing an edge, then the four sharing a corner. No bounds
    /// are checked; callers drop cells outside their grid.
    /// </summary>
    public static (int a, int b)[] Neighbours8((int a, int b) cell)
    {
        var (a, b) = cell;
        return
        [
            (a - 1, b), (a, b - 1), (a, b + 1), (a + 1, b),
            (a - 1, b - 1), (a - 1, b + 1), (a + 1, b - 1), (a + 1, b + 1),
        ];
    }

    /// <summary>
    /// The MD5 digest of the text's UTF-8 bytes in upper-case hex. It names a device, nothing more: MD5 is no
    /// protection, and nothing made from it may be used as a secret.
    /// </summary>
    public static string Md5Hex(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
        return BitConverter.ToString(digest).Replace(DigestSeparator, "", StringComparison.Ordinal);
    }

    /// <summary>Orders two (channel, residue) pairs by residue.</summary>
    public static int CompareResidues((int index, double residue) x, (int index, double residue) y) => x.residue.CompareTo(y.residue);

    /// <summary>
    /// Colours whose channels sum to 255, spread evenly over the colour triangle, cut into n groups of about
    /// (n − 1)/2 colours each (callers pass n ≥ 3; n = 1 gives one empty group, n ≤ 0 none).
    /// </summary>
    public static List<List<List<int>>> MakePaletteGroups(int n)
    {
        var groups = new List<List<List<int>>>();
        if (n <= 0) return groups;
        if (n == 1)
        {
            groups.Add(new List<List<int>>());
            return groups;
        }
        int m = n - 2;
        double step = 255.0 / m;
        var colours = new List<List<int>>();
        for (int i = 0; i <= m; i++)
        {
            for (int j = 0; j <= i; j++)
            {
                double[] raw = [step * (m - i) + 0.5, step * (i - j) + 0.5, step * j + 0.5];
                int[] c = [(int)raw[0], (int)raw[1], (int)raw[2]];
                int e = 255 - (c[0] + c[1] + c[2]);
                var order = new (int index, double residue)[3];
                for (int k = 0; k < 3; k++) order[k] = (k, c[k] - raw[k]);
                CompareExchange(order, 0, 1);
                CompareExchange(order, 0, 2);
                CompareExchange(order, 1, 2);
                int front = 0, back = 2;
                for (int t = 0; t < 3 && e != 0; t++)
                {
                    if (e > 0)
                    {
                        c[order[front++].index]++;
                        e--;
                    }
                    else
                    {
                        c[order[back--].index]--;
                        e++;
                    }
                }
                colours.Add([c[0], c[1], c[2]]);
            }
        }
        int start = 0;
        for (int g = 1; g <= n; g++)
        {
            int end = (int)((n - 1) * g / 2.0 + 0.5);
            end = Math.Min(end, colours.Count);
            groups.Add(colours.GetRange(start, Math.Max(0, end - start)));
            start = Math.Max(start, end);
        }
        return groups;
    }

    private static void CompareExchange((int index, double residue)[] order, int a, int b)
    {
        if (CompareResidues(order[a], order[b]) > 0) (order[a], order[b]) = (order[b], order[a]);
    }

    /// <summary>
    /// A random ordering of the list's first k elements (all of them when k &lt; 1 or k ≥ the length), drawn
    /// from <see cref="SharedRandom"/>. The list is not changed.
    /// </summary>
    public static List<T> Shuffle<T>(List<T> list, int k)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (k < 1 || k >= list.Count) k = list.Count;
        var left = list.GetRange(0, k);
        var result = new List<T>(k);
        while (k > 0)
        {
            int r = SharedRandom.Next(0, k);
            result.Add(left[r]);
            left.RemoveAt(r);
            k--;
        }
        return result;
    }

    /// <summary>
    /// Every element of the first k groups (all groups when k &lt; 1 or k ≥ their number) once, in random order:
    /// each draw picks a group uniformly among those not yet exhausted, then an element uniformly within it.
    /// </summary>
    public static List<T> DrawFromGroups<T>(List<List<T>> groups, int k)
    {
        ArgumentNullException.ThrowIfNull(groups);
        if (k < 1 || k >= groups.Count) k = groups.Count;
        var left = new List<List<T>>(k);
        for (int g = 0; g < k; g++) left.Add(new List<T>(groups[g]));
        var result = new List<T>();
        while (k > 0)
        {
            int g = SharedRandom.Next(0, k);
            var group = left[g];
            if (group.Count == 0)
            {
                // An empty group has nothing to give: drop it rather than draw from nothing.
                left.RemoveAt(g);
                k--;
                continue;
            }
            int e = SharedRandom.Next(0, group.Count);
            result.Add(group[e]);
            group.RemoveAt(e);
            if (group.Count == 0)
            {
                left.RemoveAt(g);
                k--;
            }
        }
        return result;
    }
}
