/*
 * Runs the command line in process on input that is not a usable level, then checks exit code,
 * output and error text. Odd makes the strange paths inside a temporary folder that belongs to one
 * test instance, and Run captures both writers. The common rule is that a refusal exits with 1 and
 * writes exactly one error line, since callers of the tool see nothing else. The last test uses a
 * PlaySession instead, because it has to move a button before it plays a step.
 */
using System.Diagnostics;
using System.Numerics;
using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Tests.Elements;
using Fourfold.LevelTool;
using Fourfold.LevelTool.Play;
using static Fourfold.Game.Board.PlayerType;

namespace Fourfold.Game.Tests.Board;

/// <summary>The level tool given what no level is: devices, FIFOs, folders, huge or hostile sources, cells under buttons, absurd counts.</summary>
public sealed class ToolInputTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so runs at the same time do not
    /// collide.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "fourfold-input-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The subfolder 0 is made as well, because later tests write level1.txt into it.
    /// </summary>
    public ToolInputTests() => Directory.CreateDirectory(Path.Combine(folder, "0"));

    public void Dispose()
    {
        // A folder that cannot be removed is left behind and does not fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = CommandLine.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Returns a path of the given kind. A kind that ends in lvl keeps that extension, so that the
    /// tool sees a level source and not a built level; the others get .txt.
    /// </summary>
    string Odd(string kind)
    {
        var path = Path.Combine(folder, kind + (kind.EndsWith("lvl") ? "" : ".txt"));
        switch (kind)
        {
            case "fifo":
            case "fifo.lvl":
                // Waits for mkfifo to end, so the pipe exists before the tool is given its path.
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
            case "device": return "/dev/zero";
            case "folder": Directory.CreateDirectory(path); break;
        }
        return path;
    }

    // Every verb that reads a level, given a thing that is not a regular file: one line, exit 1, and no hang.
    public static TheoryData<string, string> NotAFile()
    {
        // Three kinds times six verbs, plus two sources, makes 20 cases.
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "fifo", "device", "folder" })
            foreach (var verb in new[] { "dump", "play", "path", "solve", "bench", "verify-file" })
                data.Add(verb, kind);
        data.Add("solve", "fifo.lvl");
        data.Add("verify-file", "fifo.lvl");
        return data;
    }

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void Anything_but_a_regular_file_is_refused_with_one_line(string verb, string kind)
    {
        // The cases rely on mkfifo and /dev/zero, so on Windows the test ends without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var path = Odd(kind);
        if (verb == "verify-file" && kind == "folder") return; // a folder of levels is what verify also takes
        // The path verb needs a cell as well. The name verify-file exists only in these tests and
        // stands for verify with a single path.
        var args = verb switch
        {
            "path" => new[] { "path", path, "1,1" },
            "verify-file" => new[] { "verify", path },
            _ => new[] { verb, path },
        };
        var (code, output, errors) = Run(args);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        var line = Assert.Single(Lines(errors));
        Assert.Contains(path, line);
        // Either wording passes, because a folder gets a message of its own.
        Assert.Matches("not a regular file|a folder, not a file", line);
    }

    [Theory]
    [InlineData("stats", "fifo")]
    [InlineData("stats", "missing")]
    [InlineData("build", "fifo")]
    [InlineData("build", "missing")]
    [InlineData("build-out", "fifo")]
    public void A_folder_argument_that_is_no_folder_gets_one_line(string verb, string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = kind == "missing" ? Path.Combine(folder, "no-such-folder") : Odd(kind);
        // In the build-out case the source folder is real and the pipe is the destination, so the
        // refusal concerns the second argument.
        var args = verb == "build-out" ? new[] { "build", folder, path } : new[] { verb, path };
        var (code, output, errors) = Run(args);
        Assert.Equal(1, code);
        Assert.DoesNotContain("level", output);
        var line = Assert.Single(Lines(errors));
        Assert.Contains(path, line);
    }

    [Fact]
    public void A_hostile_source_gives_one_escaped_and_cut_error_line()
    {
        var escapes = Path.Combine(folder, "escapes.lvl");
        // The title holds terminal control characters, followed by 5000 more. Escaped at six
        // characters each, those alone would take 30,000, so the limit of 600 below holds only if
        // the line is also cut.
        File.WriteAllText(escapes, "title \u001b[31mred\u001b]0;name\u0007" + new string('\u001b', 5000) + "\n");
        var (code, _, errors) = Run("solve", escapes);
        Assert.Equal(1, code);
        var line = Assert.Single(Lines(errors));
        Assert.DoesNotContain('\u001b', line);
        Assert.DoesNotContain('\u0007', line);
        Assert.Contains("\\u001B[31mred", line);
        Assert.InRange(line.Length, 20, 600);

        var huge = Path.Combine(folder, "huge.lvl");
        // SetLength gives the file its 60 MiB without writing any content, which keeps the test
        // quick.
        using (var stream = File.Create(huge)) stream.SetLength(60L * 1024 * 1024);
        (code, _, errors) = Run("solve", huge);
        Assert.Equal(1, code);
        line = Assert.Single(Lines(errors));
        Assert.Contains("larger than", line);
        Assert.InRange(line.Length, 20, 600);
    }

    [Theory]
    [InlineData("bench-engine", "0")]
    [InlineData("bench-engine", "1000000000")]
    [InlineData("bench-engine", "10 999999999")]
    [InlineData("bench-engine", "ten")]
    [InlineData("bench-engine", "-5")]
    [InlineData("bench", "FILE 100000000")]
    public void Bench_counts_are_bounded(string verb, string arguments)
    {
        var file = Path.Combine(folder, "0", "level1.txt");
        // The level is valid, so in the bench case the count is the only thing left to refuse.
        LevelFileWriter.Write(new LevelBuilder().Piece(4, 1, Horizontal).Build(), file);
        // The text is split at spaces, so "10 999999999" becomes two counts of which just the
        // second is out of range. FILE is replaced by the real path.
        var args = new[] { verb }.Concat(arguments.Split(' ').Select(a => a == "FILE" ? file : a)).ToArray();
        var (code, output, errors) = Run(args);
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("whole number from 1 to", Assert.Single(Lines(errors)));
    }

    // No cell lies under a button in today's layout at the tool's screen size; the button is
    // brought over the cell, as another screen shape or layout would.
    [Theory]
    [InlineData("undo")]
    [InlineData("hint")]
    public void A_step_on_a_cell_under_a_button_is_refused_and_nothing_is_pressed(string which)
    {
        var file = Path.Combine(folder, "0", "level1.txt");
        // The level has a hint for the piece, so pressing the hint button would have something to
        // show.
        LevelFileWriter.Write(new Elements.LevelBuilder().Piece(4, 1, Horizontal).Hint(4, 1, 4, 3).Build(), file);
        using var session = new PlaySession(file);
        var driver = session.Driver;
        var target = new Vector2(4, 6);
        var button = (which == "undo" ? driver.Controller.UndoButton : driver.Controller.HintButton)!;
        var point = driver.ScreenPointOfCell(target);
        var rect = button.GetScreenRect();
        // Turns a distance in screen pixels into canvas units. A button 100 units wide that is
        // drawn 50 pixels wide gives a factor of 2, so 30 pixels become 60 units.
        var delta = (point - rect.Center) * (button.SizeDelta.X / rect.Width);
        // Screen y grows downwards, the canvas's may grow either way: take the one that lands.
        var start = button.AnchoredPosition;
        button.AnchoredPosition = start + delta;
        if (!button.ContainsScreenPoint(point)) button.AnchoredPosition = start + new Vector2(delta.X, -delta.Y);
        // Makes sure the button really covers the cell; without that, the refusal below would
        // prove nothing.
        Assert.Equal(which, driver.ButtonAt(point));

        var error = Assert.Throws<PlayException>(() => session.Play(StepScript.Parse("4,1>4,6").Single()));
        Assert.Equal($"step \"4,1>4,6\": cell 4,6 lies under the {which} button, where a tap presses the button", error.Message);
        // The refusal must come before any tap: no move is recorded, hint mode is off and the
        // piece still stands on its first cell.
        Assert.Empty(UndoManager.Instance!.UndoList);
        Assert.False(HintManager.Instance!.HintMode);
        Assert.Equal(new Vector2(4, 1), driver.Levels.PlayersByKind[Horizontal].CurrentGridPosition);
        // Other cells still play.
        Assert.True(session.Play(StepScript.Parse("4,1>4,3").Single()).Recorded);
    }
}
