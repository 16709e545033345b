/*
 * Compiles the levels that PackRules lists for a source folder and saves them below the output
 * folder. Both folders are checked before any level is compiled. A level that throws
 * FormatException is reported and counted while the others go on, and absent sources are listed at
 * the end. The exit code is 0 only if nothing failed or was missing.
 */
using Fourfold.Engine.Storage;
using Fourfold.Game.Levels;
using Fourfold.LevelTool.Source;

namespace Fourfold.LevelTool;

/// <summary>build [SRC_DIR] [OUT_DIR]: compiles every level source of the pack into level files.</summary>
public sealed class BuildCommand : ICommand
{
    public string Name => "build";
    public string Usage => "build [SRC_DIR] [OUT_DIR]  compile level sources (default levels/) into level files (default assets/levels/)";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 2)
        {
            stderr.WriteLine($"usage: {Usage}");
            return 2;
        }
        var srcDir = args.Length > 0 ? args[0] : "levels";
        var outDir = args.Length > 1 ? args[1] : Path.Combine("assets", "levels");
        // One line for a folder that is not there, not a line for each level it would have held.
        if (LevelFiles.NotAFolder(srcDir) is { } badSource)
        {
            stderr.WriteLine($"build: the source folder {badSource}");
            return 1;
        }
        // A missing folder passes, since it is created on the first save.
        if (SafeFile.Kind(outDir) is not (FileKind.Directory or FileKind.Missing))
        {
            stderr.WriteLine($"build: the output folder {Printable.Quote(outDir)} is not a folder");
            return 1;
        }
        var entries = PackRules.Entries(srcDir);
        // The list is fixed here, so the loop, the report and the totals agree even if files
        // appear meanwhile.
        var missing = entries.Where(e => !File.Exists(e.SourcePath)).ToList();
        int failed = 0;
        var total = TimeSpan.Zero;
        foreach (var entry in entries.Except(missing))
        {
            try
            {
                var level = PackBuilder.Compile(entry);
                var path = entry.OutputPath(outDir);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                FileManager.SaveFile(level.Data, path);
                // Added after the save, so the time spent on failed levels is left out of the
                // total.
                total += level.SolveTime;
                stdout.WriteLine($"{entry.Name}: {level.Solve.Solution!.Count} moves, {level.Solve.StatesExplored} states, {level.SolveTime.TotalMilliseconds:0} ms");
            }
            catch (FormatException e)
            {
                // Other exceptions, such as a failed write, end the whole run without a summary
                // and reach CommandLine.Run.
                failed++;
                stderr.WriteLine(e.Message);
            }
        }
        foreach (var m in missing) stderr.WriteLine($"{m.Name}: no source at {m.SourcePath}");
        // With 10 entries, 1 missing and 2 failed, this says 7 of 10 and the exit code is 1.
        stdout.WriteLine($"built {entries.Count - missing.Count - failed} of {entries.Count} levels, {failed} failed, {missing.Count} missing; solving took {total.TotalMilliseconds:0} ms");
        return failed > 0 || missing.Count > 0 ? 1 : 0;
    }
}
