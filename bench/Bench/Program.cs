using BenchmarkDotNet.Running;
using Match3.Bench.Profile;

if (args.Length > 0 && args[0] == "--allocation-profile")
    return AllocationProfile.Run(args);

var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

// A benchmark that throws, does not build or is refused by the validators fails the run, so the
// continuous integration's one-iteration pass catches benchmarks that no longer work.
bool failed = summaries.Any(summary => summary.HasCriticalValidationErrors || summary.Reports.Any(report => !report.Success));
return failed ? 1 : 0;
