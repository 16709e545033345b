using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fourfold.Engine.Storage;
using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.LevelTool.Play;

namespace Fourfold.LevelTool;

/// <summary>
/// Speed of the game scene, headless: frames per second while a piece travels back and forth
/// through the touch path, and the time to build a level (decoding the file, then constructing
/// the board and its element set-up).
/// </summary>
public sealed class BenchCommand : ICommand
{
    public string Name => "bench";
    public string Usage => "bench FILE [RUNS]     frames per second while a piece travels, and the time to decode and build FILE (default 20 runs)";

    public const int MaxRuns = 10_000;

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length is < 1 or > 2)
        {
            stderr.WriteLine("usage: LevelTool " + Usage);
            return 2;
        }
        int runs = 20;
        if (args.Length > 1 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out runs) || runs < 1 || runs > MaxRuns))
        {
            stderr.WriteLine($"bench: RUNS must be a whole number from 1 to {MaxRuns}");
            return 1;
        }
        var path = args[0];
        LevelData? level;
        try { level = LevelFileReader.Read(path); }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"bench: {Printable.Escape($"{path}: {e.Message}")}");
            return 1;
        }
        if (level is null || level.PlayerDetails.Count == 0)
        {
            stderr.WriteLine($"bench: {Printable.Quote(path)}: no piece to move");
            return 1;
        }

        // Decoding alone.
        var decode = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            LevelFileReader.Read(path);
            decode.Add(sw.Elapsed.TotalMilliseconds);
        }

        using var driver = new GameDriver();
        int book = GameDriver.BookOf(path);
        // Construction: CreateLevel and the frame whose end runs the element set-up. The first build
        // also makes the 81 tiles and four pieces; later ones reuse them, as the game does.
        var build = new List<double>();
        for (int i = 0; i <= runs; i++)
        {
            var sw = Stopwatch.StartNew();
            driver.Load(level, book);
            if (i == 0) stdout.WriteLine($"first build (makes tiles and pieces): {sw.Elapsed.TotalMilliseconds:0.00} ms");
            else build.Add(sw.Elapsed.TotalMilliseconds);
        }

        // Travel: the first piece goes to the far end of its path and back, frames timed one by one.
        var frameTimes = new List<double>();
        int moves = 0;
        for (int i = 0; i < runs; i++)
        {
            // A plain floor tile as far away as possible: no element acts, and the level does not end.
            Player? piece = null;
            Tile? target = null;
            foreach (var candidate in driver.Levels.PlayersByKind.Values.Where(p => !PlayerUtility.IsStacked(p) && p.GameObject.ActiveSelf))
            {
                driver.TapPiece(candidate);
                target = candidate.TraversePath.Skip(1)
                    .Where(t => t.StandingPlayerType == PlayerType.None && t.TileElementType == ElementType.None)
                    .OrderByDescending(t => Vector2.Distance(t.GridPosition, candidate.CurrentGridPosition)).FirstOrDefault();
                if (target is not null) { piece = candidate; break; }
                InputManager.Instance!.ClearPath();
            }
            if (piece is null || target is null) { stderr.WriteLine("bench: no piece has a plain floor tile to travel to"); return 1; }
            driver.TapCell(target.GridPosition);
            moves++;
            var limit = driver.World.Time.Elapsed + GameDriver.StepTimeout;
            while (!InputManager.ClickAllow && driver.World.Time.Elapsed < limit)
            {
                var sw = Stopwatch.StartNew();
                driver.Host.Step();
                frameTimes.Add(sw.Elapsed.TotalMilliseconds);
            }
            if (!InputManager.ClickAllow) { stderr.WriteLine("bench: a move did not end"); return 1; }
            driver.Run(0.1f);
        }

        double meanFrame = frameTimes.Average();
        stdout.WriteLine($"decode: {Summary(decode)}");
        stdout.WriteLine($"build: {Summary(build)}");
        stdout.WriteLine($"travel: {moves} moves, {frameTimes.Count} frames, mean frame {meanFrame:0.000} ms ({1000.0 / meanFrame:0} frames per second), slowest {frameTimes.Max():0.000} ms");
        return 0;
    }

    static string Summary(List<double> ms)
    {
        var sorted = ms.OrderBy(x => x).ToList();
        return $"median {sorted[sorted.Count / 2]:0.000} ms, mean {ms.Average():0.000} ms, slowest {sorted[^1]:0.000} ms over {ms.Count} runs";
    }
}
