using System.Diagnostics;
using Fourfold.Game.Levels;
using Fourfold.Game.Solver;

namespace Fourfold.LevelTool.Source;

/// <summary>A compiled level: its stored form, the solver's answer and how long it took.</summary>
public sealed record CompiledLevel(PackEntry Entry, LevelSource Source, LevelData Data, byte[] Bytes, SolveResult Solve, TimeSpan SolveTime);

/// <summary>Compiles level sources: parse, check against the book, solve, store the shortest solution as the hint list.</summary>
public static class PackBuilder
{
    public static CompiledLevel Compile(PackEntry entry)
    {
        LevelSource src;
        try { src = LevelSource.Parse(LevelFiles.ReadSource(entry.SourcePath)); }
        catch (FormatException e) { throw new FormatException($"{entry.SourcePath}: {e.Message}", e); }
        var problems = PackRules.Problems(entry.Book, src);
        if (problems.Count > 0) throw new FormatException($"{entry.SourcePath}: {string.Join("; ", problems)}");
        var watch = Stopwatch.StartNew();
        var solve = Search.Solve(LevelCompiler.Board(src));
        watch.Stop();
        if (!solve.Solved) throw new FormatException($"{entry.SourcePath}: no solution ({solve.StatesExplored} states explored)");
        var data = LevelCompiler.ToLevelData(src, solve.Solution!);
        return new CompiledLevel(entry, src, data, LevelFileWriter.Encode(data), solve, watch.Elapsed);
    }
}
