using BenchmarkDotNet.Running;
using Gridbots.Bench;

// Runs the benchmarks picked on the command line, e.g. `dotnet run -c Release --project bench -- --filter '*' --job short`.
// They run in process: the project file and the assembly have different names, which the out-of-process build cannot find.
if (args.Contains(FrameCollections.Switch))
{
    FrameCollections.Run();
    return;
}

var arguments = args.Contains("--inProcess", StringComparer.OrdinalIgnoreCase) ? args : args.Append("--inProcess").ToArray();
BenchmarkSwitcher.FromAssembly(typeof(FrameCollections).Assembly).Run(arguments);
