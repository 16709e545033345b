using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fourfold.Game.Levels;
using Fourfold.LevelTool;
using Fourfold.LevelTool.Play;

namespace Fourfold.Benchmarks;

/// <summary>
/// The paths a headless replay of the shipped levels runs through, on the first level of the last
/// book (the one the frame figures are taken on): reading a level file, building its board in a
/// fresh game scene, and one stored move played as two taps until the board is at rest.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    string file = "";
    byte[] bytes = [];
    LevelData level = null!;

    [GlobalSetup]
    public void Setup()
    {
        var folder = VerifyCommand.ShippedFolder() ?? throw new InvalidOperationException("no shipped levels folder");
        file = VerifyCommand.LevelFilesIn(folder).Last(f => GameDriver.BookOf(f) == 7 && Path.GetFileNameWithoutExtension(f) == "level1");
        bytes = LevelFileReader.ReadBytes(file);
        level = LevelFileReader.Decode(bytes) ?? throw new InvalidOperationException($"{file} is not a level file");
    }

    [Benchmark]
    public LevelData? Decode() => LevelFileReader.Decode(bytes);

    /// <summary>A game scene built and a level laid on it, as each replayed level starts; then taken down.</summary>
    [Benchmark]
    public int BuildBoard()
    {
        using var session = new PlaySession(level, GameDriver.BookOf(file));
        return session.Driver.Levels.PlayersByKind.Count;
    }

    /// <summary>The level's first stored move, played headless with nothing drawn.</summary>
    [Benchmark]
    public bool FirstMove()
    {
        using var session = new PlaySession(file, unseen: true);
        var h = session.Level.HintList[0];
        var text = $"{h[0][0]},{h[0][1]}>{h[1][0]},{h[1][1]}";
        return session.Play(new PlayStep(text, PlayStepKind.Move, new Vector2(h[0][0], h[0][1]), new Vector2(h[1][0], h[1][1]))).Recorded;
    }

    /// <summary>The whole stored solution of the level, headless with nothing drawn.</summary>
    [Benchmark]
    public bool Replay() => VerifyCommand.Verify(file).Solved;
}
