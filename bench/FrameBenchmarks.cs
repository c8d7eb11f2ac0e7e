using BenchmarkDotNet.Attributes;
using Gridbots.Engine.Hosting;
using Gridbots.Game.App;
using Gridbots.Game.Scenes;

namespace Gridbots.Bench;

/// <summary>
/// Unchanged frames of the game's first screen after its start-up (library, unit editor with the first unit's grid
/// and program) and of a screen of 500 widgets: nothing moves, nothing is typed, so each frame only runs the loop,
/// the layout and the draw list.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _unitEditor = null!;
    private HeadlessHost _widgets = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _unitEditor = FrameScreens.UnitEditor();
        _widgets = FrameScreens.Widgets();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _unitEditor.Dispose();
        _widgets.Dispose();
    }

    [Benchmark(Description = "Unit editor screen: one unchanged frame")]
    public int UnitEditorFrame() => _unitEditor.Scene.RunFrame(1f / 60f).Count;

    [Benchmark(Description = "Widget screen of 500: one unchanged frame")]
    public int WidgetScreenFrame() => _widgets.Scene.RunFrame(1f / 60f).Count;
}

/// <summary>The screens the frame benchmarks and the collection count run.</summary>
public static class FrameScreens
{
    /// <summary>The game's scene after its start-up has finished, over a fresh data folder.</summary>
    public static HeadlessHost UnitEditor()
    {
        var host = new HeadlessHost();
        host.Scene.Log.Enabled = false;
        GameScenes.Build(host.Scene);
        var installer = host.Scene.FindTrait<ContentInstaller>()!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!installer.Finished)
        {
            if (installer.Failure != null || clock.Elapsed.TotalSeconds > 60)
                throw new InvalidOperationException("the start-up did not finish: " + installer.Failure);
            host.Step();
            Thread.Sleep(1);
        }
        host.Step(10);
        return host;
    }

    /// <summary>The 500 widgets of <see cref="WidgetBenchmarks"/>, laid out.</summary>
    public static HeadlessHost Widgets()
    {
        var host = new HeadlessHost(new HeadlessOptions { Resources = new Gridbots.Engine.Platform.MemoryResourceStore() });
        WidgetBenchmarks.BuildScreen(host.Scene);
        host.Step(10);
        return host;
    }
}

/// <summary>
/// Runs 10,000 unchanged frames of each screen and prints the bytes allocated and the collections of each
/// generation they caused (`dotnet run -c Release --project bench -- --frame-collections`).
/// </summary>
public static class FrameCollections
{
    public const string Switch = "--frame-collections";
    private const int Frames = 10_000;

    public static void Run()
    {
        Report("Unit editor screen", FrameScreens.UnitEditor());
        Report("Widget screen of 500", FrameScreens.Widgets());
    }

    private static void Report(string name, HeadlessHost host)
    {
        using (host)
        {
            for (int i = 0; i < 100; i++) host.Scene.RunFrame(1f / 60f);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double worst = 0;
            for (int i = 0; i < Frames; i++)
            {
                long start = clock.ElapsedTicks;
                host.Scene.RunFrame(1f / 60f);
                worst = Math.Max(worst, (clock.ElapsedTicks - start) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            }
            double total = clock.Elapsed.TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"{name}: {Frames} frames, mean {total / Frames:F3} ms, worst {worst:F2} ms, " +
                $"{bytes / (double)Frames:F0} bytes a frame; collections gen0 {GC.CollectionCount(0) - gen0}, " +
                $"gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}");
        }
    }
}
