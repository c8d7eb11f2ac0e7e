using System.Collections;
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Sprites;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// The play field's zone: a circle that shrinks in steps, drawn by two line renderers, the current circle in
/// white and the announced next one in black. At each interval (set by the radius and the grid size) the zone
/// moves onto the announced circle and announces a smaller one, until its radius is 1 or less. The play field
/// controller holds one and runs its routine on itself, so the routine ends when the field is deactivated.
/// </summary>
public sealed class PlayZone
{
    public const float CircleWidth = 0.1f;

    /// <summary>2π in single precision, as the circle's angles use it.</summary>
    private const float FullTurn = 6.2831855f;

    private static readonly Rgba _currentCircleColour = Rgba.White;
    private static readonly Rgba _nextCircleColour = Rgba.Black;

    public Vector3 Centre;
    public float Radius;

    /// <summary>Each step's next radius is the radius times this (the square root of one half).</summary>
    public float ShrinkFactor = 0.70710677f;

    public Vector3 NextCentre;
    public float NextRadius;

    /// <summary>Which renderer takes the current circle at the next swap: true <see cref="CircleB"/>, false <see cref="CircleA"/>.</summary>
    public bool CircleOnB;

    /// <summary>The game server settings' grid size, copied when the zone is made.</summary>
    public int GridSize = GameServerConfig.GridSize;

    public LineRenderer? CircleA;
    public LineRenderer? CircleB;

    /// <summary>A zone with the same circles and settings, drawn by the copies of its renderers in a copied tree.</summary>
    public PlayZone CopyFor(CopyMap map)
    {
        var copy = (PlayZone)MemberwiseClone();
        copy.CircleA = map.Map(CircleA);
        copy.CircleB = map.Map(CircleB);
        return copy;
    }

    /// <summary>The first interval of a zone of a radius: twice the grid size times the whole part of the first shrink distance scaled back.</summary>
    public static int FirstInterval(float radius, float shrinkFactor, int gridSize) => 2 * gridSize * (int)(radius / shrinkFactor - radius);

    /// <summary>
    /// Draws a closed circle on a renderer: three segments per unit of the current zone radius, plus three,
    /// starting straight above the centre and running clockwise; the last point repeats the first.
    /// </summary>
    public void DrawCircle(LineRenderer line, Vector3 centre, float radius)
    {
        line.Loop = true;
        line.WidthMultiplier = CircleWidth;
        int n = Math.Max(3, (int)((Radius + 1) * 3));
        line.Points.Clear();
        for (int i = 0; i <= n; i++)
        {
            float a = i * FullTurn / n;
            line.Points.Add(new Vector3(centre.X + MathF.Sin(a) * radius, centre.Y + MathF.Cos(a) * radius, centre.Z));
        }
    }

    /// <summary>Draws the current circle in white on <see cref="CircleA"/> and clears <see cref="CircleB"/>.</summary>
    public void Show()
    {
        if (CircleA != null)
        {
            CircleA.Color = _currentCircleColour;
            DrawCircle(CircleA, Centre, Radius);
        }
        CircleB?.Points.Clear();
    }

    /// <summary>
    /// Announces the current circle as the next one, at once, and returns the routine that shrinks the zone,
    /// stepped once per frame with the frame times of a clock; the caller runs it.
    /// </summary>
    public IEnumerator Shrink(FrameClock clock)
    {
        NextCentre = Centre;
        NextRadius = Radius;
        CircleOnB = false;
        return ShrinkRoutine(clock);
    }

    private IEnumerator ShrinkRoutine(FrameClock clock)
    {
        float t = 0;
        int interval = FirstInterval(Radius, ShrinkFactor, GridSize);
        LineRenderer? next = null;
        while (true)
        {
            // Drawing step.
            if (!(Radius > 1)) yield break;
            if (next != null)
            {
                next.Color = _nextCircleColour;
                DrawCircle(next, NextCentre, NextRadius);
            }
            t += clock.DeltaTime;
            yield return null;
            // Waiting.
            while (t < interval)
            {
                t += clock.DeltaTime;
                yield return null;
            }
            // The swap: the zone moves onto the announced circle and the next one is announced.
            t -= interval;
            Centre = NextCentre;
            Radius = NextRadius;
            float radius = Radius, nextRadius = radius * ShrinkFactor;
            NextRadius = nextRadius;
            float d = radius - nextRadius;
            var (x, y) = MathUtil.RandomPointNear((Centre.X, Centre.Y), d);
            NextCentre = new Vector3(x, y, Centre.Z);
            interval = (int)((d + radius - nextRadius) * GridSize);
            var current = CircleOnB ? CircleB : CircleA;
            next = CircleOnB ? CircleA : CircleB;
            if (current != null) current.Color = _currentCircleColour;
            next?.Points.Clear();
            CircleOnB = !CircleOnB;
            yield return null;
        }
    }
}
