/*
 * Replays stored solutions on the real board rules and reports level by level whether they finish
 * the level. Run turns its argument, or the shipped folder, into a list of files and calls Verify
 * on each; Verify opens a play session and Replay feeds it the stored steps one at a time,
 * stopping at the first that cannot be used. An Outcome carries the result back, and Run adds up
 * the counts and game time. A failing level does not stop the run, but makes the exit code 1.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Fourfold.Engine.Storage;
using Fourfold.Game.Board;
using Fourfold.LevelTool.Play;

namespace Fourfold.LevelTool;

/// <summary>
/// verify [FILE|DIR]: plays the stored solution of every level file as taps on the board, through
/// the same driver as play, and says whether it solves the level. Without an argument it checks the
/// shipped levels.
/// </summary>
public sealed partial class VerifyCommand : ICommand
{
    public string Name => "verify";
    public string Usage => "verify [--speed] [FILE|DIR]  play each level's stored solution on the board; without an argument the shipped levels; --speed adds how many times faster than real time the rules ran";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The option is recognised only as the first argument and is then cut off, so the count
        // check below sees just the target.
        bool speed = args.Length > 0 && args[0] == "--speed";
        if (speed) args = args[1..];
        if (args.Length > 1)
        {
            stderr.WriteLine("usage: LevelTool " + Usage);
            return 2;
        }
        var target = args.Length == 1 ? args[0] : ShippedFolder();
        if (target is null)
        {
            stderr.WriteLine("verify: no shipped levels folder was found (looked beside the tool and for assets/levels)");
            return 1;
        }
        List<string> files;
        // A file named directly is taken whatever its extension, while a folder is searched for
        // *.txt only.
        switch (SafeFile.Kind(target))
        {
            case FileKind.Regular: files = new List<string> { target }; break;
            case FileKind.Directory: files = LevelFilesIn(target); break;
            case FileKind.Missing:
                stderr.WriteLine($"verify: {Printable.Quote(target)}: no such file or folder");
                return 1;
            default:
                stderr.WriteLine($"verify: {Printable.Quote(target)} is not a regular file");
                return 1;
        }
        if (files.Count == 0)
        {
            stderr.WriteLine($"verify: {Printable.Quote(target)}: no level files");
            return 1;
        }

        int passed = 0, failed = 0;
        double gameSeconds = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var file in files)
        {
            var outcome = Verify(file);
            gameSeconds += outcome.GameSeconds;
            if (outcome.Solved)
            {
                passed++;
                stdout.WriteLine($"{file}: solved in {outcome.Moves} moves");
            }
            else
            {
                failed++;
                stdout.WriteLine($"{file}: NOT SOLVED ({Printable.Escape(outcome.Why)})");
            }
        }
        // How much faster than a player's clock the rules run: the figure the headless host is held to.
        double wall = clock.Elapsed.TotalSeconds;
        // Wall time includes building the sessions. The lower bound on the divisor avoids dividing
        // by zero, and the invariant culture keeps the decimal point.
        if (speed) stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"played {gameSeconds:0.0} s of game time in {wall:0.00} s ({gameSeconds / Math.Max(wall, 1e-9):0} x real time)"));
        stdout.WriteLine($"{passed} passed, {failed} failed");
        return failed > 0 ? 1 : 0;
    }

    /// <summary>
    /// On failure Moves is the number of steps that were played before the problem, and Why holds
    /// the reason; on success Why is empty.
    /// </summary>
    public readonly record struct Outcome(bool Solved, int Moves, string Why, double GameSeconds = 0);

    /// <summary>Builds the level and plays its stored solution step by step, as a player's taps.</summary>
    public static Outcome Verify(string file)
    {
        // A level that cannot be opened becomes a failed outcome with no game time, so the
        // remaining files are still checked.
        PlaySession session;
        try { session = new PlaySession(file, unseen: true); }
        catch (PlayException e) { return new Outcome(false, 0, Strip(e.Message, file)); }
        using (session)
        {
            var outcome = Replay(session, file);
            // The clock is read before the session is disposed, and for failed replays too, so
            // their time counts in the total.
            return outcome with { GameSeconds = session.Driver.World.Time.Elapsed };
        }
    }

    static Outcome Replay(PlaySession session, string file)
    {
        {
            // Set before the first step so that the whole replay runs with it.
            if (IsClosingLevel(file)) session.Driver.Controller.EndLevel = true;
            var hints = session.Level.HintList;
            if (hints.Count == 0) return new Outcome(false, 0, "it has no stored solution");
            for (int i = 0; i < hints.Count; i++)
            {
                var h = hints[i];
                // Checks the shape before anything is indexed: a step needs a start and an end of
                // two numbers each. The pattern also refuses a null cell.
                if (h is null || h.Length < 2 || h[0] is not { Length: 2 } || h[1] is not { Length: 2 })
                    return new Outcome(false, i, $"step {i + 1} is not a pair of cells");
                var from = new Vector2(h[0][0], h[0][1]);
                var to = new Vector2(h[1][0], h[1][1]);
                var text = $"{h[0][0]},{h[0][1]}>{h[1][0]},{h[1][1]}";
                // Tested before each step, so a solution that is too long fails. With 12 steps and
                // the level done after 10, i is 10 and 2 are reported as left over.
                if (session.LevelDone)
                    return new Outcome(false, i, $"the level was finished after step {i}; {hints.Count - i} stored steps are left over");
                if (!OnBoard(from) || !OnBoard(to)) return new Outcome(false, i, $"step {i + 1} ({text}) names a cell off the board");
                StepResult result;
                try { result = session.Play(new PlayStep(text, PlayStepKind.Move, from, to)); }
                catch (PlayException e) { return new Outcome(false, i, e.Message); }
                // A step can be played without an exception and still not count as a move; that
                // ends the replay here, as later steps assume this one happened.
                if (!result.Recorded)
                    return new Outcome(false, i, $"step {i + 1} ({text}): {GameDriver.Cell(to)} is not on the path of the piece on {GameDriver.Cell(from)}");
            }
            // The loop tests for completion only ahead of a step, so the effect of the last one is
            // examined here.
            if (session.LevelDone) return new Outcome(true, hints.Count, "");
            var levels = session.Driver.Levels;
            return new Outcome(false, hints.Count,
                $"all {hints.Count} steps played; {levels.FinishedPlayersCount} of {levels.PlayersByKind.Count} pieces in the end portal");
        }
    }

    static bool OnBoard(Vector2 c) => c.X is >= 0 and < 9 && c.Y is >= 0 and < 9;

    /// <summary>
    /// Run prints the file name in front of the reason, so a message that already starts with it
    /// would show it twice. The 2 is the length of ": ".
    /// </summary>
    static string Strip(string message, string file) =>
        message.StartsWith(file + ": ", StringComparison.Ordinal) ? message[(file.Length + 2)..] : message;

    /// <summary>
    /// Compares the name without folder or extension and ignores case. The answer decides both the
    /// EndLevel switch in Replay and the place in the sort order.
    /// </summary>
    static bool IsClosingLevel(string file) =>
        string.Equals(Path.GetFileNameWithoutExtension(file), "GameEnd", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Anchored at both ends: "level12" gives 12, while "level12b" does not match.
    /// </summary>
    [GeneratedRegex(@"^level(\d+)$", RegexOptions.IgnoreCase)]
    private static partial Regex LevelName();

    /// <summary>Every level file under the folder, by book, then level number, the closing level last.</summary>
    public static List<string> LevelFilesIn(string folder) =>
        Directory.EnumerateFiles(folder, "*.txt", SearchOption.AllDirectories)
            .Select(f => (file: f, key: SortKey(f)))
            .OrderBy(f => f.key.closing)
            .ThenBy(f => f.key.book)
            .ThenBy(f => f.key.level)
            .ThenBy(f => f.file, StringComparer.Ordinal)
            .Select(f => f.file)
            .ToList();

    /// <summary>
    /// Compares numbers rather than text, so level2 comes before level10. False sorts before true,
    /// which puts closing levels after all books.
    /// </summary>
    static (bool closing, int book, int level) SortKey(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var m = LevelName().Match(name);
        // Names without a usable number, including one too large for an int, get the highest value
        // and follow the numbered levels of their book.
        int level = m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
        return (IsClosingLevel(file), GameDriver.BookOf(file), level);
    }

    /// <summary>The levels folder the game ships beside its executable, or else assets/levels of the source tree.</summary>
    public static string? ShippedFolder()
    {
        // An empty levels folder beside the tool is passed over, so the search goes on to the
        // source tree.
        var beside = Path.Combine(AppContext.BaseDirectory, "levels");
        if (Directory.Exists(beside) && Directory.EnumerateFiles(beside, "*.txt", SearchOption.AllDirectories).Any()) return beside;
        // Climbs from the working directory to the root first, then from the tool's own folder,
        // and the nearest match wins. Here the folder only has to exist; Run reports one without
        // level files.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "levels");
                if (Directory.Exists(candidate)) return candidate;
            }
        return null;
    }
}
