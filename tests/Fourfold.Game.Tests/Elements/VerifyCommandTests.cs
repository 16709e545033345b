/*
 * Runs the tool's verify command in-process on level files and checks its exit code and printed
 * lines. Levels are put together with LevelBuilder, saved by Write into a temporary folder, and
 * passed by path to Run, which returns the code with the output split into lines. Two tables feed
 * the single-file tests, one with solutions that work and one with solutions that fail for a
 * stated reason. The remaining tests cover a whole folder, a file that is no level and a path that
 * does not exist.
 */
using Fourfold.LevelTool;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

/// <summary>The verify verb plays each level file's stored solution on the board and reports whether it solves it.</summary>
public sealed class VerifyCommandTests : IDisposable
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal;

    /// <summary>
    /// xUnit makes a new instance of the class per test case, so a case starts with an empty folder
    /// and the folder test sees only the files it wrote itself.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("verify-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Returns the full path because the command starts a result line with the path it was given,
    /// and the tests compare that text. The level is built on each call, so one builder can be
    /// written to several files.
    /// </summary>
    string Write(string relative, LevelBuilder level)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        LevelFileWriter.Write(level.Build(), path);
        return path;
    }

    (int code, string[] lines) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandLine.Run(new[] { "verify" }.Concat(args).ToArray(), stdout, stderr);
        // Error output is put after normal output whatever order they were written in. Blank lines
        // and a trailing carriage return are dropped, so the comparisons hold on any platform.
        return (code, (stdout.ToString() + stderr.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    /// <summary>Hand-made levels, each solved by a stored solution that uses its element.</summary>
    public static readonly TheoryData<string, Func<LevelBuilder>, int> Solvable = new()
    {
        { "flip", () => new LevelBuilder().Piece(4, 0, H, V).Flip(4, 4).Portal(8, 4).Hint(4, 0, 4, 4).Hint(4, 4, 8, 4), 2 },
        {
            "pillar and jump", () => new LevelBuilder().Piece(4, 1, H, V).Pillar(4, 4).Jump(4, 0, 8, 4).Portal(8, 5)
                .Hint(4, 1, 4, 4).Hint(4, 5, 8, 5).Hint(4, 3, 4, 0).Hint(8, 4, 8, 5), 4
        },
        { "swap", () => new LevelBuilder().Piece(4, 0, H).Swap(4, 3, 7, 7).Piece(7, 7, V).Portal(7, 3).Hint(4, 0, 4, 3).Hint(4, 3, 7, 3).Hint(7, 7, 7, 3), 3 },
        {
            "trigger", () => new LevelBuilder().Piece(4, 0, H).Trigger(4, 2, H, 4, 6, ElementType.EndPortal, false).Portal(4, 6, on: false)
                .Hint(4, 0, 4, 4).Hint(4, 4, 4, 6), 2
        },
        {
            "interchange", () => new LevelBuilder().Piece(4, 0, H).Interchange(4, 3, H, V).Piece(1, 1, V).Portal(1, 3)
                .Hint(4, 0, 4, 3).Hint(1, 1, 1, 3).Hint(4, 3, 1, 3), 3
        },
        { "broken tile", () => new LevelBuilder().Piece(4, 0, H).Broken(4, 2).Piece(2, 4, V).Portal(4, 4).Hint(4, 0, 4, 4).Hint(2, 4, 4, 4), 2 },
        { "god tile", () => new LevelBuilder().Piece(4, 0, H).God(4, 4, true, (6, 6)).Portal(6, 8).Hint(4, 0, 4, 4).Hint(4, 4, 6, 6).Hint(6, 6, 6, 8), 3 },
        { "stacking and a diagonal", () => new LevelBuilder().Piece(6, 0, R).Piece(4, 2, H).Portal(4, 6).Hint(6, 0, 4, 2).Hint(4, 2, 4, 6), 2 },
    };

    [Theory, MemberData(nameof(Solvable))]
    public void A_stored_solution_that_solves_its_level(string name, Func<LevelBuilder> level, int moves)
    {
        var path = Write($"0/level1.txt", level());
        var (code, lines) = Run(path);
        // Checked before the exact text so that a failure shows the case name and all the output,
        // including the reason the command gave.
        Assert.True(code == 0, name + ": " + string.Join("\n", lines));
        // The move count equals the number of hints: "flip" has 4,0>4,4 and 4,4>8,4, so it prints
        // "solved in 2 moves". Comparing the whole array also rules out extra lines.
        Assert.Equal(new[] { $"{path}: solved in {moves} moves", "1 passed, 0 failed" }, lines);
    }

    /// <summary>
    /// The last value is the exact reason expected between the brackets. The cases share the Flip
    /// level, whose working solution is 4,0&gt;4,4 then 4,4&gt;8,4, and differ only in the stored
    /// steps.
    /// </summary>
    public static readonly TheoryData<string, Func<LevelBuilder>, string> Wrong = new()
    {
        { "a target off the piece's path", () => Flip().Hint(4, 0, 4, 4).Hint(4, 4, 4, 8), "step 2 (4,4>4,8): 4,8 is not on the path of the piece on 4,4" },
        { "a start with no piece", () => Flip().Hint(5, 5, 5, 6), "step \"5,5>5,6\": no piece stands on 5,5" },
        { "too few steps", () => Flip().Hint(4, 0, 4, 4), "all 1 steps played; 0 of 2 pieces in the end portal" },
        { "no steps at all", Flip, "it has no stored solution" },
        { "steps left after the finish", () => Flip().Hint(4, 0, 4, 4).Hint(4, 4, 8, 4).Hint(4, 4, 5, 4), "the level was finished after step 2; 1 stored steps are left over" },
    };

    /// <summary>
    /// Gives a new builder without hints on each call, so hints added for one case do not reach
    /// another. It holds two pieces, which is where "0 of 2 pieces" comes from.
    /// </summary>
    static LevelBuilder Flip() => new LevelBuilder().Piece(4, 0, H, V).Flip(4, 4).Portal(8, 4);

    [Theory, MemberData(nameof(Wrong))]
    public void A_wrong_stored_solution_is_not_solved(string name, Func<LevelBuilder> level, string why)
    {
        var path = Write("2/level3.txt", level());
        var (code, lines) = Run(path);
        Assert.Equal(1, code);
        Assert.True(lines.Length == 2, name + ": " + string.Join("\n", lines));
        Assert.Equal($"{path}: NOT SOLVED ({why})", lines[0]);
        Assert.Equal("0 passed, 1 failed", lines[1]);
    }

    [Fact]
    public void A_folder_is_verified_by_book_then_level_with_the_closing_level_last()
    {
        var good = Flip().Hint(4, 0, 4, 4).Hint(4, 4, 8, 4);
        // Sorting these names as text would put level10 before level2 and GameEnd before level1,
        // so the expected order can only come from comparing level numbers and placing the closing
        // level last.
        var files = new[] { "7/GameEnd.txt", "1/level10.txt", "7/level1.txt", "1/level2.txt", "0/level3.txt" };
        foreach (var f in files) Write(f, good);
        // The only step ends on 4,5, away from the portal on 8,4, so this is the one failing file.
        // It comes fourth in the expected order, at lines[3].
        Write("1/level11.txt", Flip().Hint(4, 0, 4, 5));
        // If this were taken for a level, it would add a result line and a second failure.
        File.WriteAllText(Path.Combine(folder, "1", "notes.md"), "not a level");

        var (code, lines) = Run(folder);
        Assert.Equal(1, code);
        var order = new[] { "0/level3.txt", "1/level2.txt", "1/level10.txt", "1/level11.txt", "7/level1.txt", "7/GameEnd.txt" };
        // The last line is the summary and is left out. The path ends at the first colon followed
        // by a space, so the colon of a Windows drive letter does not cut it short.
        Assert.Equal(order.Select(f => Path.Combine(folder, f)), lines[..^1].Select(l => l[..l.IndexOf(": ", StringComparison.Ordinal)]));
        Assert.Contains("NOT SOLVED", lines[3]);
        // The line before the summary belongs to GameEnd, which shows that the earlier failure did
        // not stop the run.
        Assert.EndsWith("solved in 2 moves", lines[^2]);
        Assert.Equal("5 passed, 1 failed", lines[^1]);
    }

    [Fact]
    public void A_file_that_is_not_a_level_is_not_solved()
    {
        var path = Path.Combine(folder, "level1.txt");
        File.WriteAllText(path, "not a level file");
        var (code, lines) = Run(path);
        Assert.Equal(1, code);
        // Only the start is compared, which leaves the wording of the reason open.
        Assert.StartsWith($"{path}: NOT SOLVED (", lines[0]);
    }

    [Fact]
    public void A_missing_path_is_an_error()
    {
        var (code, lines) = Run(Path.Combine(folder, "nowhere"));
        Assert.Equal(1, code);
        // Single also requires that no summary or other line is printed beside the error.
        Assert.Contains("no such file or folder", lines.Single());
    }
}
