using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fourfold.Engine.Core;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Benchmarks;

/// <summary>
/// The engine's share of a replayed level outside the tweens: a board of 81 tiles (a trigger box, a
/// mesh and a few parts each, a third of them breathing by a tween of their own) taken down at once, as every level
/// is at its end; and one frame of the trigger sweep while a single piece crosses the still board.
/// </summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    const int Tiles = 81;

    static GameObject Board(GameWorld world, bool breathing)
    {
        var board = new GameObject("board", world);
        for (int i = 0; i < Tiles; i++)
        {
            var tile = new GameObject($"tile {i}", world);
            tile.Transform.SetParent(board.Transform);
            tile.Transform.Position = new Vector3(i % 9, 0f, i / 9);
            var box = tile.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.9f, 0.2f, 0.9f);
            tile.AddComponent<MeshRenderer>().Material = new Material("slab");
            for (int p = 0; p < 4; p++)
            {
                var part = new GameObject($"part {p}", world);
                part.Transform.SetParent(tile.Transform, worldPositionStays: false);
                part.AddComponent<MeshRenderer>();
            }
            if (breathing && i % 3 == 0) tile.Transform.ScaleTo(1.1f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        return board;
    }

    GameWorld downWorld = null!;
    GameObject downBoard = null!;

    [IterationSetup(Target = nameof(TakeDownABoard))]
    public void BuildForTakeDown()
    {
        downWorld = new GameWorld();
        downBoard = Board(downWorld, breathing: true);
        downWorld.Step(1f / 60f);
    }

    [Benchmark]
    public void TakeDownABoard()
    {
        GameObject.Destroy(downBoard);
        downWorld.Step(1f / 60f);
    }

    GameWorld sweepWorld = null!;
    Transform piece = null!;
    int frame;

    [GlobalSetup(Target = nameof(OnePieceCrossesTheBoard))]
    public void BuildForSweep()
    {
        sweepWorld = new GameWorld();
        Board(sweepWorld, breathing: false);
        var p = new GameObject("piece", sweepWorld);
        p.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        piece = p.Transform;
        sweepWorld.Step(1f / 60f);
    }

    /// <summary>The piece moves a tenth of a cell along the board's rows each frame, back and forth.</summary>
    [Benchmark]
    public void OnePieceCrossesTheBoard()
    {
        frame = (frame + 1) % 180;
        float x = frame < 90 ? frame * 0.1f : (180 - frame) * 0.1f;
        piece.Position = new Vector3(x, 0f, 4f);
        sweepWorld.Step(1f / 60f);
    }
}
