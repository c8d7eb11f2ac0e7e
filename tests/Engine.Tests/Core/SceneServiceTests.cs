/*
 * Checks how a scene holds its services: at most one per type, made on first request and connected
 * to the frame loop when it is added. Probe is such a service and counts the input and late update
 * calls it gets, so the counters show whether a scene has hooked it in. A service arrives either
 * through GetOrCreateService, which uses the static Create, or through TryAddService with a ready
 * instance.
 */
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Input;

namespace Gridbots.Engine.Tests.Core;

public class SceneServiceTests
{
    // A service that takes input and runs at frame points, counting what it was handed.
    private sealed class Probe : ISceneService<Probe>, IInputHandler, IFrameHook
    {
        /// <summary>
        /// Static, so it counts over all scenes and tests; a test has to compare it with a value
        /// read beforehand. Only Create raises it, not a plain new Probe.
        /// </summary>
        public static int Made;
        public int Inputs, LateUpdates;
        public Scene? Scene;

        public static Probe Create(Scene scene)
        {
            Interlocked.Increment(ref Made);
            return new Probe { Scene = scene };
        }

        public void HandleInput(Scene scene, InputState input) => Inputs++;

        public void OnFramePoint(Scene scene, FramePoint point)
        {
            // A frame has several points, so the filter is what makes this counter rise by one per
            // frame.
            if (point == FramePoint.LateUpdate) LateUpdates++;
        }
    }

    [Fact]
    public void AServiceIsMadeOncePerSceneAndHookedIntoItsFrames()
    {
        using var host = new HeadlessHost();
        using var other = new HeadlessHost();
        int before = Probe.Made;

        var probe = host.Scene.GetOrCreateService<Probe>();
        Assert.Same(probe, host.Scene.GetOrCreateService<Probe>());
        Assert.Same(probe, host.Scene.FindService<Probe>());
        Assert.Same(host.Scene, probe.Scene);
        Assert.NotSame(probe, other.Scene.GetOrCreateService<Probe>());
        // Two scenes have made one probe each, and the repeated requests made none.
        Assert.Equal(before + 2, Probe.Made);

        host.Step(3);
        // Input is handed over once in each frame, even when no key or pointer event took place.
        Assert.Equal(3, probe.Inputs);
        Assert.Equal(3, probe.LateUpdates);
    }

    [Fact]
    public void ASecondServiceOfATypeIsRefusedAndNeverHooked()
    {
        using var host = new HeadlessHost();
        Assert.Null(host.Scene.FindService<Probe>());
        var first = new Probe();
        var second = new Probe();

        Assert.True(host.Scene.TryAddService(first));
        // The refusal is reported as false, not by an exception, and the first service stays in
        // place. The zero counters below show that the refused one was not hooked in either.
        Assert.False(host.Scene.TryAddService(second));
        Assert.Same(first, host.Scene.GetOrCreateService<Probe>());

        host.Step(2);
        Assert.Equal(2, first.Inputs);
        Assert.Equal(0, second.Inputs);
        Assert.Equal(0, second.LateUpdates);
    }

    [Fact]
    public void ServicesAreFoundFromManyThreadsAtOnce()
    {
        using var host = new HeadlessHost();
        var probe = host.Scene.GetOrCreateService<Probe>();
        var seen = new Probe?[200];
        // The service exists before the threads start, so this exercises lookup alone. Each
        // iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = host.Scene.FindService<Probe>());
        Assert.All(seen, s => Assert.Same(probe, s));
    }
}
