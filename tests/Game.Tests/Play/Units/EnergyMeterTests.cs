/*
 * Checks how an EnergyMeter gains energy over time by stepping a headless host with chosen frame
 * times. StartCharging sets the amount per charge and the interval; after that the steps alone
 * raise the energy.
 */
using Gridbots.Engine.Hosting;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Tests.Play.Units;

public class EnergyMeterTests
{
    /// <summary>
    /// The interval is 1 + ln(n), so 8 blocks wait 1 + 2.0794 s. The 7 set beforehand shows that
    /// StartCharging resets the energy to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.6931472f)]
    [InlineData(3, 2.0986123f)]
    [InlineData(8, 3.0794415f)]
    public void TheIntervalIsOnePlusTheLogOfTheBlocks(int n, float interval)
    {
        using var host = new HeadlessHost();
        var meter = host.Scene.CreateObject("Unit").AddTrait<EnergyMeter>();
        meter.SetEnergy(7);
        meter.StartCharging(n);
        Assert.Equal(0, meter.GetEnergy());
        Assert.Equal(n, meter.ChargeAmount);
        Assert.Equal(interval, meter.ChargeInterval);
    }

    [Fact]
    public void ChargesComeWhenTheFrameTimeReachesTheIntervalAndTheChargingFrameCountsNothing()
    {
        using var host = new HeadlessHost();
        var meter = host.Scene.CreateObject("Unit").AddTrait<EnergyMeter>();
        meter.StartCharging(1);
        var energy = new List<int>();
        for (int frame = 1; frame <= 15; frame++)
        {
            host.Step(1, 0.25f);
            energy.Add(meter.GetEnergy());
        }
        // Four frames of 0.25 s reach 1 s; the fifth charges; the charging frame adds no time.
        Assert.Equal([0, 0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 3], energy);
    }

    /// <summary>
    /// Time beyond the interval is kept and spent one interval at a time. After 5 s a charge comes
    /// in every second frame, because the frame between them only adds time.
    /// </summary>
    [Fact]
    public void ALongFrameChargesOnceEveryOtherFrame()
    {
        using var host = new HeadlessHost();
        var meter = host.Scene.CreateObject("Unit").AddTrait<EnergyMeter>();
        meter.StartCharging(1);
        host.Step(1, 5f);
        var energy = new List<int>();
        for (int frame = 0; frame < 8; frame++)
        {
            host.Step(1, 0.01f);
            energy.Add(meter.GetEnergy());
        }
        Assert.Equal([1, 1, 2, 2, 3, 3, 4, 4], energy);
    }

    /// <summary>
    /// ln(0) is minus infinity, so zero blocks must not reach the charging loop. The energy is set
    /// after StartCharging, which would reset it, and a negative value is kept as given.
    /// </summary>
    [Fact]
    public void NoEnergyBlocksChargeNothingAndBreakNothing()
    {
        using var host = new HeadlessHost();
        var meter = host.Scene.CreateObject("Unit").AddTrait<EnergyMeter>();
        meter.StartCharging(0);
        meter.SetEnergy(-3);
        host.Step(10, 0.1f);
        Assert.Equal(-3, meter.GetEnergy());
        Assert.DoesNotContain(host.Log.Lines, e => e.Level == Gridbots.Engine.LogLevel.Error);
    }
}
