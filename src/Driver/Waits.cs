using Gridbots.Engine.Hosting;

namespace Gridbots.Driver;

/// <summary>What a script waited for did not come about in time.</summary>
public sealed class WaitFailedException(string message) : Exception(message);

public static class Waits
{
    /// <summary>How long a wait lasts by default: real time, for work on other threads and replies over the network.</summary>
    public const double DefaultSeconds = 30;

    /// <summary>
    /// Runs frames until the condition holds: at least <paramref name="frames"/> of them, then on, leaving other
    /// threads a moment between frames, for up to <paramref name="seconds"/> of real time. Throws, saying what did
    /// not come about, when it does not.
    /// </summary>
    public static HeadlessHost Until(this HeadlessHost host, Func<bool> condition, string what, double seconds = DefaultSeconds,
        int frames = 600, float delta = 1f / 60f)
    {
        if (!host.StepUntil(condition, frames, delta, TimeSpan.FromSeconds(seconds)))
            throw new WaitFailedException($"{what} did not come about within {frames} frames and {seconds} s");
        return host;
    }
}
