using Engine;

namespace Glimmoth.Bench;

/// <summary>
/// How the fight's cost grows with the crowd: the combat scene at 100, 300, 1,000 and 3,000 humans at the game's
/// density (one in fifteen limp), one after the other in one run; then the growth from 1,000 to 3,000 humans.
/// Each size is run twice. The frame, its split and its bytes come from the fight alone: a bare world stepped
/// inside the same frames would have the caches to itself between our phases and make every phase of ours slower
/// the more the crowd outgrows them. The physics step against its bare Jitter2 world comes from the second run,
/// with the bare world beside (<see cref="CombatFrameCost.Measure"/>), whose frame mean is printed as well.
/// Run: <c>dotnet run -c Release --project bench -- frames growth [frames]</c>.
/// </summary>
public sealed class GrowthFrameCost : IFrameCostProgram
{
    public string Name => "growth";
    public string Description => "the combat scene at 100, 300, 1,000 and 3,000 humans: simulation cost per frame and its growth";

    private const float Frame = 1f / 60f;

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1200;
        Log.EchoToConsole = false;
        var results = new List<CombatFrameCost.Result>();
        Console.WriteLine($"{frames} frames of 1/60 s each after 600 warm-up frames; simulation = game logic, physics, navigation, animation (no drawing)");
        Console.WriteLine("frame, split and bytes: the fight alone; ratio: our physics step against bare Jitter2 stepped beside it in a second run");
        Console.WriteLine("humans  limp  bodies  frame mean / p99 / max (ms)   physics   navigation  animation  allocated   ratio vs bare Jitter2                     frame with bare beside");
        foreach (int humans in new[] { 100, 300, 1000, 3000 })
        {
            var r = CombatFrameCost.Measure(humans, frames, beside: false);
            var b = CombatFrameCost.Measure(humans, frames);
            var (ours, bare) = (b.Ours!, b.Bare!);
            results.Add(r);
            Console.WriteLine($"{r.Humans,6}  {r.Limp,4}  {r.Bodies,6}  {r.Frame.Mean,7:F3} / {r.Frame.P99,6:F3} / {r.Frame.Max,6:F3}    " +
                              $"{r.PhysicsMs,7:F3}   {r.NavigationMs,7:F3}     {r.AnimationMs,7:F3}    {r.BytesPerFrame,6:F1} B    {ours.Mean / bare.Mean:F2}x " +
                              $"(ours {ours.Mean:F3} ms, bare {bare.Mean:F3} ms a step)   {b.Frame.Mean:F3} ms");
        }
        var k1 = results.First(r => r.Humans == 1000);
        var k3 = results.First(r => r.Humans == 3000);
        Console.WriteLine($"growth 1,000 -> 3,000 humans: {k3.Frame.Mean / k1.Frame.Mean:F2}x the frame for 3x the humans " +
                          $"(physics {k3.PhysicsMs / k1.PhysicsMs:F2}x, navigation {k3.NavigationMs / k1.NavigationMs:F2}x, animation {k3.AnimationMs / k1.AnimationMs:F2}x)");
    }
}
