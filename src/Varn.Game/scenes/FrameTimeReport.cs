using System.Diagnostics;
using Varn.Engine;

namespace Varn;

/// <summary>
/// The time of every window frame, from the end of one to the end of the next, with the battle's wave and
/// the creeps on the field at that moment; written to the log when the window closes.
/// </summary>
public sealed class FrameTimeReport
{
    private readonly List<(double Ms, int Wave, int Creeps)> _frames = new();
    private long _last = Stopwatch.GetTimestamp();

    /// <summary>Called at the end of every frame.</summary>
    public void Record()
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        bool battle = SpawnManager.GetInstance() is not null && GameControl.HasGameStarted() && !GameControl.IsGameOver();
        _frames.Add((ms, battle ? SpawnManager.GetCurrentWaveIndex() : -1, battle ? SpawnManager.GetActiveUnitList().Count : 0));
    }

    /// <summary>Logs the frame times over the whole run and over the largest wave played.</summary>
    public void Report()
    {
        // The first frame carries the scene's loading.
        var frames = _frames.Skip(1).ToList();
        if (frames.Count == 0)
        {
            return;
        }

        Log.Info("Frame time over " + frames.Count.ToString(CultureInfo.InvariantCulture) + " frames: " + Summary(frames.Select(f => f.Ms)));
        var spawner = SpawnManager.GetInstance();
        var played = frames.Where(f => f.Wave >= 0).Select(f => f.Wave).Distinct().ToList();
        if (spawner is null || played.Count == 0)
        {
            return;
        }

        int Size(int wave) => wave < spawner.waveList.Count ? spawner.waveList[wave].subWaveList.Sum(s => s.spawnCount) : 0;
        int largest = played.OrderByDescending(Size).ThenByDescending(w => w).First();
        var during = frames.Where(f => f.Wave == largest).ToList();
        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "Frame time during wave {0}, the largest played ({1} creeps, up to {2} on the field), over {3} frames: {4}",
            largest,
            Size(largest),
            during.Max(f => f.Creeps),
            during.Count,
            Summary(during.Select(f => f.Ms))));
    }

    private static string Summary(IEnumerable<double> times)
    {
        var sorted = times.Order().ToArray();
        double Quantile(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        return string.Format(
            CultureInfo.InvariantCulture,
            "mean {0:0.00} ms, median {1:0.00} ms, p95 {2:0.00} ms, max {3:0.00} ms",
            sorted.Average(),
            Quantile(0.5),
            Quantile(0.95),
            sorted[^1]);
    }
}
