/*
 * Checks how a playback step over a looping animation is cut into windows, one per cycle touched,
 * each with its start, its covered range and a first flag. One test compares the windows as text,
 * the other just counts them.
 */
using Varn.Engine.Animation;

namespace Varn.Engine.Tests.Animation;

public sealed class LoopCyclesTests
{
    public static TheoryData<float, float, string> Steps => new()
    {
        // within one cycle
        { 0.5f, 0.75f, "0:0.5-0.75 first" },
        // landing exactly on the end: the next cycle's start is covered now, and only now
        { 0.5f, 1f, "0:0.5-1 first | 1:0-0" },
        { 1f, 1.25f, "1:0-0.25 first" },
        // crossing whole cycles
        { 0.75f, 3.25f, "0:0.75-1 first | 1:0-1 | 2:0-1 | 3:0-0.25" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void AStepCoversEveryCycleItCrossesOnce(float from, float to, string expected)
    {
        var windows = new List<string>();
        foreach (var w in new LoopCycles(from, to, 1f))
        {
            windows.Add(Text(w.Start) + ":" + Text(w.From) + "-" + Text(w.To) + (w.First ? " first" : string.Empty));
        }

        Assert.Equal(expected, string.Join(" | ", windows));
    }

    /// <summary>
    /// With a cycle length of 1, a step from 0 to 40 gives 41 windows: forty full ones plus the
    /// zero-width window that opens cycle 40. A step to 1000 stops at MaxCycles.
    /// </summary>
    [Theory]
    [InlineData(40f, 41)]
    [InlineData(1000f, LoopCycles.MaxCycles)]
    public void ALongStepWalksItsCyclesUpToTheCap(float to, int expected)
    {
        int cycles = 0;
        foreach (var _ in new LoopCycles(0f, to, 1f))
        {
            cycles++;
        }

        Assert.Equal(expected, cycles);
    }

    private static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
