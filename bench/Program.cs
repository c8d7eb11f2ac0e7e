using BenchmarkDotNet.Running;

// Runs the benchmarks picked on the command line, e.g. `dotnet run -c Release --project bench -- --filter '*'`.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
