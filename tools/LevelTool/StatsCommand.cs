/*
 * Explores the full state space of the levels found in a folder and prints one markdown row per
 * level, then one per book. Run walks the pack's expected entries, keeps those with a file, and
 * gathers the shortest lengths by book while printing the first table; the second table is made
 * from those lists. Exit codes are 2 for wrong usage, 1 for an unusable or empty folder and 0
 * otherwise, even when odd states are found.
 */
using Fourfold.Engine.Storage;
using System.Diagnostics;
using System.Globalization;
using Fourfold.Game.Solver;
using Fourfold.LevelTool.Source;

namespace Fourfold.LevelTool;

/// <summary>stats DIR: per level the shortest length, reachable states and dead share; per book the rise of the shortest length.</summary>
public sealed class StatsCommand : ICommand
{
    public string Name => "stats";
    public string Usage => "stats DIR             figures of every level in DIR (sources or compiled files), as markdown tables";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length != 1)
        {
            stderr.WriteLine($"usage: {Usage}");
            return 2;
        }
        var dir = args[0];
        if (LevelFiles.NotAFolder(dir) is { } notAFolder)
        {
            stderr.WriteLine($"stats: {notAFolder}");
            return 1;
        }
        var levels = new List<(PackEntry entry, string path)>();
        foreach (var e in PackRules.Entries(dir))
        {
            // The source wins when both forms exist, and an entry with neither is left out, so a
            // partly filled folder still gives figures.
            var compiled = e.OutputPath(dir);
            if (File.Exists(e.SourcePath)) levels.Add((e, e.SourcePath));
            else if (File.Exists(compiled)) levels.Add((e, compiled));
        }
        if (levels.Count == 0)
        {
            stderr.WriteLine($"stats: no levels under {Printable.Quote(dir)}");
            return 1;
        }
        var inv = CultureInfo.InvariantCulture;
        stdout.WriteLine("| level | shortest | reachable states | dead share | shortest solutions | solvable first moves | explore ms |");
        stdout.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        // Sorted by book number, which sets the row order of the second table.
        var lengths = new SortedDictionary<int, List<int>>();
        int anomalous = 0;
        var total = TimeSpan.Zero;
        foreach (var (entry, path) in levels)
        {
            var board = LevelFiles.LoadBoard(path);
            // Started after loading, so the time covers the exploration only.
            var watch = Stopwatch.StartNew();
            var f = Search.Explore(board);
            watch.Stop();
            total += watch.Elapsed;
            if (f.AnomalousStates > 0) anomalous++;
            var note = (f.Complete ? "" : " (cut)") + (f.AnomalousStates > 0 ? $" ({f.AnomalousStates} odd states)" : "");
            stdout.WriteLine(string.Format(inv, "| {0} | {1} | {2}{3} | {4:0.0}% | {5} | {6}/{7} | {8:0} |",
                entry.Name, f.ShortestLength, f.ReachableStates, note, 100 * f.DeadShare, f.ShortestSolutions,
                f.SolvableFirstMoves, f.FirstMoves, watch.Elapsed.TotalMilliseconds));
            // The closing level is no step in its book's rise, so it appears in the first table
            // only.
            if (!entry.IsGameEnd)
            {
                if (!lengths.TryGetValue(entry.Book, out var list)) lengths[entry.Book] = list = new List<int>();
                list.Add(f.ShortestLength);
            }
        }
        stdout.WriteLine();
        stdout.WriteLine("| book | shortest lengths through the book | first | last | drops |");
        stdout.WriteLine("|---|---|---:|---:|---:|");
        foreach (var (book, list) in lengths)
        {
            // Pairs each length with its successor and counts the falls: 5 7 6 6 4 has two, 7 to 6
            // and 6 to 4. Equal neighbours do not count, and a single level gives 0.
            int drops = list.Zip(list.Skip(1)).Count(p => p.Second < p.First);
            stdout.WriteLine($"| {book} | {string.Join(" ", list)} | {list[0]} | {list[^1]} | {drops} |");
        }
        stdout.WriteLine();
        stdout.WriteLine($"{levels.Count} levels explored in {total.TotalSeconds.ToString("0.0", inv)} s; {anomalous} reach an odd state");
        return 0;
    }
}
