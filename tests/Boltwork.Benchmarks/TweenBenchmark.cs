using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Tweening;

namespace Boltwork.Benchmarks;

/// <summary>
/// One frame of 1,000 running tweens: 600 node tweens (moves, scales, rotations both ways, a few
/// shakes) and 400 small sequences of two steps, a callback and an update action, all looping.
/// Goal: no allocation per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private HeadlessHost m_Host = null!;
    private int m_Ticks;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        for (int i = 0; i < 600; i++)
        {
            var node = new Node($"n{i}") { LocalPosition = new Vector3(i, 0, 0) };
            Tween t = (i % 6) switch
            {
                0 => node.TweenLocalPosition(new Vector3(i, 3, 0), 1.5f),
                1 => node.TweenScale(2f, 0.7f).WithEase(Ease.InOutBack),
                2 => node.TweenLocalRotation(new Vector3(0, 0, -360), 1.5f, RotationPath.FullTurns).WithEase(Ease.Linear),
                3 => node.TweenLocalRotation(new Vector3(0, 90, 0), 0.9f),
                4 => node.TweenPosition(new Vector3(0, i, 5), 2f).WithEase(Ease.InOutSine),
                _ => node.TweenShakePosition(0.5f, 0.1f),
            };
            t.WithLoops(-1);
        }
        for (int i = 0; i < 400; i++)
        {
            var node = new Node($"s{i}");
            Tweens.Sequence()
                .Then(node.TweenLocalPosition(new Vector3(0, 1, 0), 0.4f))
                .With(node.TweenScale(1.2f, 0.2f))
                .Then(() => m_Ticks++)
                .Then(node.TweenLocalPosition(Vector3.Zero, 0.3f).WithEase(Ease.InCubic))
                .WhenUpdated(() => m_Ticks++)
                .WithLoops(-1);
        }
        // Warm up: every tween started, looped at least once, lists settled.
        m_Host.StepFrames(240, 1f / 60f);
        if (Tweens.Runner.Count != 1000) throw new InvalidOperationException($"{Tweens.Runner.Count} tweens running");
    }

    [Benchmark]
    public void StepOneFrame() => m_Host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
