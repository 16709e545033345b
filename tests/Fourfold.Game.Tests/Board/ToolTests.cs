/*
 * Runs the level tool's command line inside the test process and checks its exit code, its JSON
 * output and its error text. A test builds a level, stores it with Write, and passes the path to
 * Run, which hands back all three results as strings. The test framework makes a new instance for
 * each test case, so the constructor and Dispose give each one its own temporary folder, and the
 * cases can't see each other's files.
 */
using System.Text.Json;
using Fourfold.LevelTool;
using static Fourfold.Game.Board.PlayerType;

namespace Fourfold.Game.Tests.Board;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

/// <summary>The play and path verbs of the level tool, on level files written for the test.</summary>
public sealed class ToolTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps instances apart, even when a folder from an earlier run
    /// was left behind.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "fourfold-board-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Write saves into the subfolder "0" without creating it, so it has to exist before the first
    /// test line runs.
    /// </summary>
    public ToolTests() => Directory.CreateDirectory(Path.Combine(folder, "0"));

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so an IOException
        // here only leaves the folder behind. Other exceptions still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string Write(LevelData level, string name = "level1.txt")
    {
        var path = Path.Combine(folder, "0", name);
        LevelFileWriter.Write(level, path);
        return path;
    }

    /// <summary>
    /// Passes its own writers instead of the console, so a test can check normal output and error
    /// text separately.
    /// </summary>
    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = CommandLine.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Horizontal carries Vertical at (4,1), and RightDiagonal stands alone at (4,5). The trigger
    /// at (2,2) is set for LeftDiagonal, a kind this level has no piece of, so it only serves to
    /// show how a trigger tile is reported.
    /// </summary>
    static LevelData Sample() => new LevelBuilder()
        .Piece(4, 1, Horizontal, Vertical).Piece(4, 5, RightDiagonal)
        .Trigger(2, 2, LeftDiagonal, 0, 0, ElementType.Flip, isLeft: true).Element(0, 0, ElementType.Flip)
        .Hole(8, 8).Build();

    [Fact]
    public void Play_reports_the_steps_the_pieces_and_the_tiles_after_the_moves()
    {
        var file = Write(Sample());
        // The first step puts Horizontal and Vertical onto RightDiagonal at (4,5). The second
        // takes the whole stack two rows down and two columns left to (6,3), so three pieces end
        // on one cell.
        var (code, output, errors) = Run("play", file, "4,1>4,5; 4,5>6,3");
        Assert.True(code == 0, errors);
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        var steps = root.GetProperty("steps");
        Assert.Equal(2, steps.GetArrayLength());
        Assert.Equal("4,1>4,5", steps[0].GetProperty("step").GetString());
        Assert.True(steps[0].GetProperty("recorded").GetBoolean());
        Assert.True(steps[1].GetProperty("recorded").GetBoolean());

        var pieces = root.GetProperty("pieces");
        var owner = pieces.GetProperty("RightDiagonal");
        Assert.Equal(new[] { 6, 3 }, owner.GetProperty("cell").EnumerateArray().Select(e => e.GetInt32()));
        // The owner is not listed in its own stack; the carried pieces follow from bottom to top.
        Assert.Equal(new[] { "Horizontal", "Vertical" }, owner.GetProperty("stack").EnumerateArray().Select(e => e.GetString()));
        Assert.False(owner.GetProperty("carried").GetBoolean());
        Assert.True(pieces.GetProperty("Vertical").GetProperty("carried").GetBoolean());
        Assert.Empty(pieces.GetProperty("Vertical").GetProperty("stack").EnumerateArray());
        Assert.True(pieces.GetProperty("Horizontal").GetProperty("active").GetBoolean());

        Assert.Equal(0, root.GetProperty("finishedPlayersCount").GetInt32());
        Assert.Empty(root.GetProperty("finished").EnumerateArray());
        Assert.False(root.GetProperty("levelDone").GetBoolean());
        Assert.Equal(2, root.GetProperty("undoCount").GetInt32());

        var tiles = root.GetProperty("tiles");
        // Keys are the row digit followed by the column digit. Three of these tiles hold an
        // element, and "63" appears because a piece stands there; the emptied cells (4,1) and
        // (4,5) are absent. Sorting makes the check independent of output order.
        Assert.Equal(new[] { "00", "22", "63", "88" }, tiles.EnumerateObject().Select(p => p.Name).OrderBy(n => n));
        Assert.Equal("RightDiagonal", tiles.GetProperty("63").GetProperty("occupant").GetString());
        Assert.Equal("None", tiles.GetProperty("63").GetProperty("element").GetString());
        var trigger = tiles.GetProperty("22");
        Assert.True(trigger.GetProperty("isLeft").GetBoolean());
        // The flip tile has no side, so the property is present but null rather than false.
        Assert.Equal(JsonValueKind.Null, tiles.GetProperty("00").GetProperty("isLeft").ValueKind);
        var hole = tiles.GetProperty("88");
        Assert.Equal("Empty", hole.GetProperty("element").GetString());
        Assert.False(hole.GetProperty("stay").GetBoolean());
        Assert.False(hole.GetProperty("next").GetBoolean());
    }

    [Fact]
    public void A_step_that_the_rules_refuse_is_played_but_not_recorded()
    {
        var file = Write(Sample());
        // From (4,5) to (0,0) is four rows but five columns, which is on no diagonal. The refusal
        // shows up in the step's result, while the exit code stays 0.
        var (code, output, _) = Run("play", file, "4,5>0,0");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        Assert.False(doc.RootElement.GetProperty("steps")[0].GetProperty("recorded").GetBoolean());
        Assert.Equal(0, doc.RootElement.GetProperty("undoCount").GetInt32());
    }

    [Fact]
    public void Path_lists_the_reachable_cells_in_order_and_the_god_destinations()
    {
        var level = new LevelBuilder().Piece(4, 4, Vertical).Piece(2, 4, Horizontal)
            .God(4, 4, (0, 0), (8, 8), (1, 7)).Hole(8, 8).Build();
        var file = Write(level);
        var (code, output, errors) = Run("path", file, "4,4");
        Assert.True(code == 0, errors);
        using var doc = JsonDocument.Parse(output);
        var path = doc.RootElement.GetProperty("path").EnumerateArray().Select(c => (c[0].GetInt32(), c[1].GetInt32())).ToList();
        // Cells run outwards from the piece, first towards row 0 and then towards row 8. The upper
        // half ends with (2,4), where Horizontal stands: that cell can be reached, but the ones
        // behind it can't.
        Assert.Equal(new[] { (3, 4), (2, 4), (5, 4), (6, 4), (7, 4), (8, 4) }, path);
        var god = doc.RootElement.GetProperty("god").EnumerateArray().Select(c => (c[0].GetInt32(), c[1].GetInt32())).ToList();
        // Of the three powered cells (8,8) is a hole and drops out; the others keep the order in
        // which the level gives them.
        Assert.Equal(new[] { (0, 0), (1, 7) }, god);

        (code, output, errors) = Run("path", file, "2,4", "4,4>1,7");
        Assert.True(code == 0, errors);
        // Horizontal does not stand on the god tile, so its list is written but empty. This
        // matches raw text, so it also depends on the space after the colon.
        Assert.Contains("\"god\": []", output);
    }

    /// <summary>
    /// The last column is the text the error line must contain. In the second row the first step is
    /// valid, so the message has to name the later one, whose cell 9,9 lies outside rows and
    /// columns 0 to 8.
    /// </summary>
    [Theory]
    [InlineData("play", "MISSING", null, "MISSING")]
    [InlineData("play", "FILE", "4,1>4,5;9,9>1,1", "9,9>1,1")]
    [InlineData("play", "FILE", "4,1-4,5", "4,1-4,5")]
    [InlineData("play", "FILE", "3,3>4,4", "3,3")]
    [InlineData("path", "FILE", "7,7", "7,7")]
    [InlineData("path", "FILE", "x", "x")]
    [InlineData("play", "GARBAGE", null, "GARBAGE")]
    public void Bad_files_cells_without_a_piece_and_malformed_steps_fail_with_one_line(string verb, string which, string? extra, string named)
    {
        var file = Write(Sample());
        var garbage = Path.Combine(folder, "0", "garbage.txt");
        File.WriteAllText(garbage, "not a level");
        // The folder's name is only known at run time, so the rows use placeholder words that
        // become real paths here. The missing file is simply never written.
        string target = which switch { "FILE" => file, "GARBAGE" => garbage, _ => Path.Combine(folder, "missing.txt") };
        named = named.Replace("MISSING", "missing.txt").Replace("GARBAGE", "garbage.txt");
        var args = new List<string> { verb, target };
        // With null the argument is left out altogether, which differs from passing an empty
        // script.
        if (extra is not null) args.Add(extra);
        var (code, output, errors) = Run(args.ToArray());
        Assert.Equal(1, code);
        Assert.Equal("", output);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        // Lines of a .NET stack trace begin this way, so an exception dumped as text fails the
        // test.
        Assert.DoesNotContain("   at ", errors);
    }
}
