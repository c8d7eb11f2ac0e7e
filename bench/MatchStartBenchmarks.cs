using BenchmarkDotNet.Attributes;

namespace Gridbots.Bench;

/// <summary>
/// The frame of a match's start, with its code compiled: the start press of a local match of the Hunter and the
/// Guard (the field laid out, both units loaded, the path grid scanned) and the frame that follows it. What the
/// first match of a process costs beyond this is compiling on first use.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(30)]
public class MatchStartBenchmarks
{
    private PickedMatch _match = null!;

    [IterationSetup]
    public void Setup()
    {
        _match = new PickedMatch();
        _match.Host.Step(2);
    }

    [Benchmark]
    public void StartPressAndItsFrame()
    {
        _match.Start();
        _match.Host.Step();
    }

    [IterationCleanup]
    public void Cleanup() => _match.Dispose();
}
