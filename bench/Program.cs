using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Nimbrel.Bench;

public static class Program
{
    /// <summary>
    /// Runs BenchmarkDotNet with the given arguments. With "--ci" first, every benchmark of every class runs once,
    /// in process with the dry job (the build CI made, optimised or not; further arguments pick classes by name), and the exit code counts the benchmarks
    /// that gave no result, so a benchmark ending in NA fails the run.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "--ci")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
            return 0;
        }
        var dry = Job.Dry.WithToolchain(InProcessEmitToolchain.Instance).WithId("ci");
        var config = ManualConfig.CreateMinimumViable()
            .WithOptions(ConfigOptions.DisableOptimizationsValidator | ConfigOptions.DisableLogFile)
            .AddJob(dry);
        // The classes' own jobs (cold, warm, monitoring) are left out: each case runs once, with the dry job only.
        var runs = typeof(Program).Assembly.GetTypes()
            .Where(t => t.IsPublic && !t.IsAbstract && t.GetMethods().Any(m => m.IsDefined(typeof(BenchmarkDotNet.Attributes.BenchmarkAttribute), false)))
            .Where(t => args.Length < 2 || args[1..].Any(name => t.Name.Contains(name, StringComparison.Ordinal)))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => BenchmarkConverter.TypeToBenchmarks(t, config))
            .Select(info => new BenchmarkRunInfo(info.BenchmarksCases.Where(c => c.Job.Id == "ci").ToArray(), info.Type, info.Config))
            .ToArray();
        var summaries = BenchmarkRunner.Run(runs).ToList();
        int passed = 0, failed = 0;
        foreach (var summary in summaries)
        {
            foreach (var error in summary.ValidationErrors.Where(e => e.IsCritical))
            {
                Console.WriteLine($"bench: invalid: {error.Message}");
                failed++;
            }
            foreach (var report in summary.Reports)
            {
                bool ok = report.Success && report.ResultStatistics is not null;
                if (ok) passed++;
                else
                {
                    failed++;
                    Console.WriteLine($"bench: NA: {report.BenchmarkCase.DisplayInfo}");
                }
            }
        }
        if (passed + failed == 0) failed = 1;
        Console.WriteLine($"bench: {passed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }
}
