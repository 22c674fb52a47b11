using BenchmarkDotNet.Attributes;
using Engine;

namespace Glimmoth.Bench;

/// <summary>
/// One whole frame of the headless loop with 0 and with 1,000 running tweens: the difference is what the
/// tweens cost per frame, and the allocation column shows they allocate nothing once running.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(0, 1000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost();
        TweenScene.Build(Tweens);
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
