/*
 * Runs the same headless loop twice, first without tweens and then with the requested number, and
 * prints both results with their difference, so the loop's own cost cancels out. Run picks the
 * count and does the arithmetic. Measure builds one host per call, warms it up and times each step
 * alone; the host is disposed on return, so the two runs do not overlap.
 */
using System.Diagnostics;
using Engine;
using Engine.Tweening;

namespace Glimmoth.Bench;

/// <summary>
/// Frames of the headless loop with and without 1,000 running tweens: the cost per frame of the tweens (mean
/// and 99th percentile of the difference) and the bytes they allocate per frame once running.
/// </summary>
public sealed class TweenFrameCost : IFrameCostProgram
{
    public string Name => "tweens";
    public string Description => "1,000 running tweens: cost and allocation per frame";

    public void Run(string[] args)
    {
        // A missing or non-numeric first argument gives 1000.
        int tweens = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1000;
        const int warm = 3000, frames = 3000;
        Log.EchoToConsole = false;
        var empty = Measure(0, warm, frames);
        var busy = Measure(tweens, warm, frames);
        Console.WriteLine($"frames measured: {frames} after {warm} warm-up frames, 1/60 s each");
        Console.WriteLine($"without tweens:   mean {empty.Mean * 1000:0.000} ms, p99 {empty.P99 * 1000:0.000} ms, {empty.Bytes:0.0} B/frame");
        Console.WriteLine($"with {tweens} tweens: mean {busy.Mean * 1000:0.000} ms, p99 {busy.P99 * 1000:0.000} ms, {busy.Bytes:0.0} B/frame, {busy.Active} active");
        // Math.Max keeps a count of 0 from dividing by zero.
        Console.WriteLine($"tween cost per frame: {(busy.Mean - empty.Mean) * 1000:0.000} ms ({(busy.Mean - empty.Mean) * 1e9 / Math.Max(1, tweens):0} ns per tween); " +
                          $"tween allocation per frame: {busy.Bytes - empty.Bytes:0.0} B");
    }

    private static (double Mean, double P99, double Bytes, int Active) Measure(int tweens, int warm, int frames)
    {
        using var host = new HeadlessHost();
        TweenScene.Build(tweens);
        host.Step(warm);
        var times = new double[frames];
        // Read after the times array is allocated, so the array is not counted; the counter covers
        // this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // In the sorted array 3000 frames give index 2970, with 29 samples after it. ActiveCount
        // is read before the host is disposed.
        return (times.Average(), times[(int)(frames * 0.99)], bytes / (double)frames, Tweens.ActiveCount);
    }
}
