/*
 * Times whole process launches, from starting dotnet to seeing an agreed line on the child's
 * standard output. Setup runs the game once against a temporary data folder, so that the
 * returning-player benchmark finds what an earlier start left there, while the first-start
 * benchmark makes a new folder for each operation. The benchmarks go through Launch and WaitFor,
 * which also ends the child before returning, so a launch does not overlap the next. Two custom
 * columns then take the splash wait off the medians and compare the rest with the bare window,
 * which is the baseline.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Varn.Benchmarks.Startup;

/// <summary>
/// From a process start to the menu's first frame in the game's window, side by side with a bare window that
/// shows one frame: each operation launches a process and waits for its first-frame line. The game's figure
/// beyond the splash's own wait is what its start-up work costs. Needs a display (run under Xvfb) and the
/// Release builds of the game and of these benchmarks.
/// </summary>
[Config(typeof(Config))]
public class StartupBenchmarks
{
    /// <summary>
    /// WaitFor looks for these texts in the child's output, so they must stay equal to what the
    /// launched program prints; the bare window prints BareLine from this constant.
    /// </summary>
    public const string MenuLine = "Menu first frame";
    public const string BareLine = "Bare window first frame";

    private string _returning = string.Empty;

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // One invocation per iteration without unrolling makes each iteration a single launch,
            // with Settle's pause before it. Monitoring suits operations this long, and the seven
            // measured iterations supply the median that the columns use.
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(7).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new BeyondSplashColumn(), new RatioToBareColumn());
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _returning = Directory.CreateTempSubdirectory("varn-bench-start-").FullName;
        // Attempts one and two may fail with InvalidOperationException, which WaitFor throws when
        // the child ends without its line. The filter lets a third failure through, so the loop
        // cannot run forever.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                WaitFor(Game(_returning), MenuLine);
                return;
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                // A display that was busy with the last window refuses a new one for a moment.
                Thread.Sleep(1000);
            }
        }
    }

    /// <summary>Lets the display finish with the last window, outside the measured time.</summary>
    [IterationSetup]
    public void Settle() => Thread.Sleep(500);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_returning, recursive: true);

    [Benchmark(Baseline = true, Description = "bare Raylib-cs window")]
    public void BareWindow() => WaitFor(Launch(System.IO.Path.Combine(RepoRoot, "bench/Varn.Benchmarks/bin/Release/net10.0/Varn.Benchmarks.dll"), BareWindowProgram.Argument), BareLine);

    [Benchmark(Description = "game to menu, returning player")]
    public void GameReturningPlayer() => WaitFor(Game(_returning), MenuLine);

    [Benchmark(Description = "game to menu, first start")]
    public void GameFirstStart()
    {
        // Creating and deleting the folder are part of the measured operation. The deletion comes
        // after WaitFor has seen the process exit, so the game no longer holds files in it.
        var folder = Directory.CreateTempSubdirectory("varn-bench-first-").FullName;
        try
        {
            WaitFor(Game(folder), MenuLine);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string RepoRoot
    {
        get
        {
            // Climbs from the running assembly's folder to the first parent that holds the
            // solution file, so it works at whatever depth the benchmark runs. Past the drive's
            // root, Parent is null and the loop ends in the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "Varn.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException("the benchmarks run outside the repository");
        }
    }

    private static Process Game(string dataDir) =>
        Launch(System.IO.Path.Combine(RepoRoot, "src/Varn.Desktop/bin/Release/net10.0/Varn.dll"), "--data-dir", dataDir);

    private static Process Launch(string dll, params string[] args)
    {
        // Redirecting output requires UseShellExecute to be false. Both streams are redirected, so
        // both must be drained, which WaitFor does.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so a path with spaces needs no quoting.
        info.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // The child inherits this process's environment, so the variable is dropped to keep a
        // value set by the caller from reaching it.
        info.Environment.Remove("VARN_DATA_DIR");
        return Process.Start(info) ?? throw new InvalidOperationException("could not start " + dll);
    }

    /// <summary>Reads the process's output until the line shows, then ends the process.</summary>
    private static void WaitFor(Process process, string line)
    {
        using (process)
        {
            // Filled from two threads, the error handler's and the loop's below, hence a
            // concurrent queue. It serves only the failure message, which quotes the last eight
            // entries.
            var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
            process.ErrorDataReceived += (_, e) => said.Enqueue(e.Data ?? string.Empty);
            // Standard error is read in the background while the loop blocks on standard output.
            // Left unread, a full error pipe would stall the child, and its line would never come.
            process.BeginErrorReadLine();
            try
            {
                // ReadLine gives null once the child closes its output, which leads to the
                // exception below.
                while (process.StandardOutput.ReadLine() is { } text)
                {
                    if (text.Contains(line, StringComparison.Ordinal))
                    {
                        return;
                    }

                    said.Enqueue(text);
                }

                throw new InvalidOperationException("the process ended without \"" + line + "\": " + string.Join(" | ", said.TakeLast(8)));
            }
            finally
            {
                // Runs on success as well, because the child may still be going when its line
                // appears. Killing the tree takes its own children too, and waiting for the exit
                // keeps the next launch or folder deletion from meeting a live process. This time
                // counts towards the operation.
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }

                process.WaitForExit();
            }
        }
    }

    /// <summary>The time a launch takes beyond the splash's own wait (the whole time for the bare window).</summary>
    private sealed class BeyondSplashColumn : IColumn
    {
        public string Id => nameof(BeyondSplashColumn);

        public string ColumnName => "Beyond splash wait";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Time;

        public string Legend => "Mean minus the splash's " + SplashScene.TitleWait.ToString(CultureInfo.InvariantCulture) + " s wait (the bare window waits for nothing)";

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
            Beyond(summary, benchmarkCase) is { } ms ? ms.ToString("0", CultureInfo.InvariantCulture) + " ms" : "-";

        /// <summary>
        /// Shared by both columns. Statistics are in nanoseconds, so a median of 3.2e9 becomes 3200
        /// ms; with a splash wait of 2 s, for example, a game row would give 1200 ms, while the
        /// baseline keeps its full time. Null means the case has no results, and the columns then
        /// show a dash.
        /// </summary>
        internal static double? Beyond(Summary summary, BenchmarkCase benchmarkCase)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats is null)
            {
                return null;
            }

            double ms = stats.Median / 1e6;
            return benchmarkCase.Descriptor.Baseline ? ms : ms - (SplashScene.TitleWait * 1000.0);
        }
    }

    /// <summary>The start-up work beyond the splash's wait, in bare windows.</summary>
    private sealed class RatioToBareColumn : IColumn
    {
        public string Id => nameof(RatioToBareColumn);

        public string ColumnName => "Beyond wait / bare";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 1;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Median beyond the splash's wait over the bare window's median";

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var bare = summary.BenchmarksCases.FirstOrDefault(c => c.Descriptor.Baseline);
            // A dash appears when the baseline was not part of the run, when either case lacks
            // results, or when the bare time is not positive and cannot divide. Otherwise 1200 ms
            // against a bare 400 ms gives 3.00, and the baseline's own row gives 1.00.
            if (bare is null || BeyondSplashColumn.Beyond(summary, bare) is not { } b || BeyondSplashColumn.Beyond(summary, benchmarkCase) is not { } ms || b <= 0)
            {
                return "-";
            }

            return (ms / b).ToString("0.00", CultureInfo.InvariantCulture);
        }
    }
}
