using System.Diagnostics;
using System.Globalization;

namespace Glimmoth.Bench;

/// <summary>Per-frame times of one measured run, and the figures every frame-cost program prints from them.</summary>
internal sealed class FrameTimes
{
    private double[] _ms;
    private int _count;
    private bool _sorted;

    public FrameTimes(int capacity) => _ms = new double[Math.Max(1, capacity)];

    public int Count => _count;

    /// <summary>Adds a frame measured from <paramref name="startTimestamp"/> (a <see cref="Stopwatch"/> timestamp) to now, less <paramref name="excludedTicks"/>.</summary>
    public void AddSince(long startTimestamp, double excludedTicks = 0) =>
        Add((Stopwatch.GetTimestamp() - startTimestamp - excludedTicks) * 1000.0 / Stopwatch.Frequency);

    public void Add(double ms)
    {
        if (_count == _ms.Length) Array.Resize(ref _ms, _ms.Length * 2);
        _ms[_count++] = ms;
        _sorted = false;
    }

    public double Mean => _count == 0 ? 0 : Sum() / _count;
    public double Median => Quantile(0.5);
    public double P99 => Quantile(0.99);
    public double Max => Quantile(1.0);

    /// <summary>Frames that took longer than <paramref name="ms"/>.</summary>
    public int Over(double ms)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (_ms[i] > ms) n++;
        return n;
    }

    public double Quantile(double q)
    {
        if (_count == 0) return 0;
        if (!_sorted)
        {
            Array.Sort(_ms, 0, _count);
            _sorted = true;
        }
        return _ms[Math.Clamp((int)(q * _count), 0, _count - 1)];
    }

    private double Sum()
    {
        double s = 0;
        for (int i = 0; i < _count; i++) s += _ms[i];
        return s;
    }

    /// <summary>"mean 0.123 ms, p99 0.456 ms, max 1.234 ms".</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture, $"mean {Mean:F3} ms, p99 {P99:F3} ms, max {Max:F3} ms");

    public static double Milliseconds(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
