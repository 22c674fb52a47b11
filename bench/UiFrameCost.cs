using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Glimmoth.Bench;

/// <summary>
/// Frames of the headless loop with 2,000 live UI elements: the pointer hovering (a hit test each frame) and
/// dragging the list, a counter text and a radial fill changing every frame, and the window's share of
/// drawing (draw list, triangles, text layout). Prints the cost per frame over an empty loop and the bytes
/// allocated per frame once steady.
/// </summary>
public sealed class UiFrameCost : IFrameCostProgram
{
    public string Name => "ui";
    public string Description => "2,000 live UI elements: layout + hit-test + draw submission per frame";

    public void Run(string[] args)
    {
        int elements = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 2000;
        const int warm = 600, frames = 3000;
        Log.EchoToConsole = false;
        var empty = Measure(0, warm, frames);
        var busy = Measure(elements, warm, frames);
        Console.WriteLine($"frames measured: {frames} after {warm} warm-up frames, 1/60 s each");
        Console.WriteLine($"empty loop:        mean {empty.Mean * 1000:0.000} ms, p99 {empty.P99 * 1000:0.000} ms, {empty.Bytes:0.0} B/frame");
        Console.WriteLine($"{busy.Elements} UI elements: mean {busy.Mean * 1000:0.000} ms, p99 {busy.P99 * 1000:0.000} ms, {busy.Bytes:0.0} B/frame, {busy.Items} drawn graphics");
        Console.WriteLine($"UI cost per frame: {(busy.Mean - empty.Mean) * 1000:0.000} ms (of it the draw list and triangles: {busy.Submit * 1000:0.000} ms); " +
                          $"UI allocation per frame: {busy.Bytes - empty.Bytes:0.0} B");
    }

    private static (double Mean, double P99, double Bytes, int Elements, int Items, double Submit) Measure(int elements, int warm, int frames)
    {
        using var host = new HeadlessHost();
        UiScene? scene = elements > 0 ? UiScene.Build(elements) : null;
        var centre = new Vector2(360, 600);
        // The counter's texts are made up front: the figure is the UI's allocation, not the number formatting's.
        var counts = Enumerable.Range(0, 100).Select(i => (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        int frame = 0;
        long submitTicks = 0;
        void Frame()
        {
            frame++;
            // Hover across the list, and every few seconds drag it a little (a hit test and pointer routing each frame).
            int phase = frame % 240;
            float direction = frame / 240 % 2 == 0 ? 1f : -1f;
            if (phase == 0) host.Input.Press(centre);
            else if (phase < 30) host.Input.MoveTo(centre + new Vector2(0, phase * 6 * direction));
            else if (phase == 30) host.Input.Release();
            else host.Input.MoveTo(new Vector2(100 + phase * 2, 300 + phase));
            if (scene != null)
            {
                scene.Money.Text = counts[frame % counts.Length];
                scene.Timer.FillAmount = frame % 120 / 120f;
            }
            host.Step();
            long s0 = Stopwatch.GetTimestamp();
            if (scene != null) UiScene.Submit();
            submitTicks += Stopwatch.GetTimestamp() - s0;
        }
        for (int i = 0; i < warm; i++) Frame();
        var times = new double[frames];
        submitTicks = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int items = scene != null ? UiSystem.Current.BuildDrawList().Items.Count : 0;
        Array.Sort(times);
        double submit = submitTicks / (double)Stopwatch.Frequency / frames;
        return (times.Average(), times[(int)(frames * 0.99)], bytes / (double)frames, scene?.Elements ?? 0, items, submit);
    }
}
