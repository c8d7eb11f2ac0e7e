using System.Collections;
using Gridbots.Engine;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// A unit's energy: a whole number that grows by itself and that the casting tasks spend. With n energy blocks
/// the unit gains n every 1 + ln n seconds. No bound is enforced.
/// </summary>
public sealed class EnergyMeter : Trait
{
    private const double E = 2.718281828459045;

    public int CurrentEnergy;
    public int ChargeAmount;
    public float ChargeInterval = 1f;

    public void SetEnergy(int value) => CurrentEnergy = value;

    public int GetEnergy() => CurrentEnergy;

    /// <summary>Resets the energy and starts charging n every ln(n·e) seconds.</summary>
    public void StartCharging(int n)
    {
        CurrentEnergy = 0;
        ChargeAmount = n;
        ChargeInterval = (float)Math.Log(n * E);
        StartRoutine(ChargeRoutine());
    }

    /// <summary>
    /// Adds the frame time each frame and, once it reaches the interval, charges once and carries the rest over;
    /// the frame of a charge adds no time. A unit without energy blocks (interval −∞) charges 0 every other frame.
    /// </summary>
    public IEnumerator ChargeRoutine()
    {
        float elapsed = 0;
        while (true)
        {
            elapsed += World.Clock.DeltaTime;
            yield return null;
            if (!(elapsed < ChargeInterval))
            {
                // An infinite interval would make the carried time NaN; with no energy blocks nothing is carried.
                elapsed = float.IsInfinity(ChargeInterval) ? 0 : elapsed - ChargeInterval;
                CurrentEnergy += ChargeAmount;
                yield return null;
            }
        }
    }
}
