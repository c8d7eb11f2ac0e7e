namespace Gridbots.Engine;

/// <summary>Game time. Values are fixed for the whole of a frame.</summary>
public sealed class FrameClock
{
    /// <summary>Scaled seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the previous frame, ignoring <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the scene started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Multiplier applied to real time to give game time; 0 pauses game time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Number of frames begun so far (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * TimeScale;
        UnscaledTime += realDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
