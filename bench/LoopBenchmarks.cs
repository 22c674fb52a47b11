using BenchmarkDotNet.Attributes;
using Engine;

namespace Glimmoth.Bench;

/// <summary>
/// The frame loop's own overhead: one frame with 1,000 behaviours that each do a trivial update, against the
/// same work done by a plain loop over the same objects.
/// </summary>
[MemoryDiagnoser]
public class LoopBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<Ticker> _tickers = new();

    public sealed class Ticker : Component
    {
        public int Count;
        protected override void OnUpdate() => Count++;
        protected override void OnLateUpdate() => Count++;
        protected override void OnFixedUpdate() => Count++;
        public void Direct() => Count += 3;
    }

    [Params(1000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost(frameTime: 0.02f);
        for (int i = 0; i < Behaviours; i++)
        {
            var o = new SceneObject("t" + i);
            _tickers.Add(o.AddComponent<Ticker>());
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One whole frame: one fixed step, update and late update on every behaviour.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>The same three calls per object without the loop, for the overhead ratio.</summary>
    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        foreach (var t in _tickers) t.Direct();
    }
}
