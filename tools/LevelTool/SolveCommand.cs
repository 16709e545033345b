/*
 * Loads a board from a source or compiled file, searches it for a solution and prints the steps,
 * move count, explored states and search time. It returns 0 when solved, 1 when not and 2 for
 * wrong usage; loading errors are left to the caller.
 */
using System.Diagnostics;
using Fourfold.LevelTool.Source;
using Fourfold.Game.Solver;

namespace Fourfold.LevelTool;

/// <summary>solve FILE: a shortest solution of a level file or level source, in play step form.</summary>
public sealed class SolveCommand : ICommand
{
    public string Name => "solve";
    public string Usage => "solve FILE            shortest solution of a level file (.txt) or source (.lvl)";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length != 1)
        {
            stderr.WriteLine($"usage: {Usage}");
            return 2;
        }
        var board = LevelFiles.LoadBoard(args[0]);
        // Started after loading, so the printed time covers the search alone.
        var watch = Stopwatch.StartNew();
        var result = Search.Solve(board);
        watch.Stop();
        if (!result.Solved)
        {
            stdout.WriteLine("no solution");
            stdout.WriteLine($"states explored: {result.StatesExplored}");
            return 1;
        }
        stdout.WriteLine(result.StepText);
        stdout.WriteLine($"moves: {result.Solution!.Count}");
        stdout.WriteLine($"states explored: {result.StatesExplored}");
        stdout.WriteLine($"time: {watch.Elapsed.TotalMilliseconds:0} ms");
        return 0;
    }
}
