using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Benchmarks;

/// <summary>
/// One world frame whose work is the tween engine: a board's worth of endless loops running,
/// sequences of moves, intervals and callbacks on 81 objects, the kind the decorations and blinks
/// keep alive.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    GameWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        int calls = 0;
        for (int i = 0; i < 81; i++)
        {
            var obj = new GameObject($"slab {i}");
            var seq = Tweens.Sequence();
            seq.Append(obj.Transform.MoveTo(new Vector3(i % 9, 1f, i / 9), 0.4f + i % 5 * 0.1f));
            seq.AppendInterval(0.1f * (i % 3));
            seq.AppendCallback(() => calls++);
            seq.Append(obj.Transform.MoveTo(new Vector3(i % 9, 0f, i / 9), 0.3f));
            seq.SetLoops(-1, LoopType.Yoyo);
        }
        world.Step(1f / 60f);
    }

    [Benchmark]
    public void Step() => world.Step(1f / 60f);
}
