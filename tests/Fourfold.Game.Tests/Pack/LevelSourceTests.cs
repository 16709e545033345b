/*
 * Takes level sources through the tool's whole path: parsing text, writing it back, compiling it
 * to level data, encoding and decoding the level file, and solving the result. Full supplies every
 * kind of line for the checks of content, and Board builds small levels with a single fault for
 * the refusals. The last check runs the command line verbs on real files in a temporary folder.
 * Positions are row, then column, both counted from 0.
 */
using Fourfold.LevelTool;
using Fourfold.Game.Solver;
using Fourfold.LevelTool.Source;

namespace Fourfold.Game.Tests.Pack;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

public class LevelSourceTests
{
    /// <summary>
    /// One row of nine holes with its line break, so that rows can be joined directly.
    /// </summary>
    const string Holes = "#########\n";

    /// <summary>A source with one of every kind of line.</summary>
    const string Full = """
        insight: every line kind at once
        board:
        #########
        .T.J..O.#
        .S.F.P.S#
        .D.G.I.E#
        .B.D....#
        #########
        #########
        #########
        #########
        piece 1,0 H
        piece 2,2 V R
        piece 4,4 L
        jump 1,3 1,6 color 1
        swap 2,1 2,7
        pillar 2,5 color 1
        trigger 1,1 target 1,3 kind H lever left
        direction 3,1 all
        direction 4,3 up bottomLeft
        god 3,3 powers 4,5 1,7
        interchange 3,5 V L
        off 1,3
        """;

    /// <summary>
    /// Puts eight rows of holes under the given row to make a full board of nine. The row itself
    /// must be nine tiles wide, or the width is refused before the fault under study is reached.
    /// </summary>
    static string Board(string row1, params string[] lines) =>
        "insight: x\nboard:\n" + row1 + "\n" + string.Concat(Enumerable.Repeat(Holes, 8)) + string.Join("\n", lines) + "\n";

    /// <summary>
    /// Texts starting with B: are shorthand for Board: the first row, then the setting lines,
    /// parted by |. The others are parsed as they stand, because their fault lies in the header or
    /// in the board itself. In the interchange case the level has H and V pieces but none of kind
    /// R, hence the refusal.
    /// </summary>
    [Theory]
    [InlineData("board:\n" + Holes + Holes + Holes + Holes + Holes + Holes + Holes + Holes + Holes + "piece 0,0 H\n", "no 'insight:'")]
    [InlineData("insight: x\n", "no board")]
    [InlineData("insight: x\nboard:\n....\n", "not 9 tiles wide")]
    [InlineData("insight: x\nboard:\n" + "....X....\n", "unknown tile 'X'")]
    [InlineData("B:J.O######|piece 0,1 H", "has no 'jump' line")]
    [InlineData("B:JO.######|piece 0,2 H|jump 0,0 0,2", "does not land on an O tile")]
    [InlineData("B:T.F######|piece 0,1 H|trigger 0,0 target 0,1 kind H lever left", "must switch a flip")]
    [InlineData("B:...######|piece 0,0 H|piece 0,1 H", "two Horizontal pieces")]
    [InlineData("B:#..######|piece 0,0 H", "piece on the hole")]
    [InlineData("B:F..######|piece 0,1 H|off 0,0", "only a trigger's target")]
    [InlineData("B:S.S######|piece 0,1 H", "has no partner")]
    [InlineData("B:...######|piece 0,1 H|teleport 0,0", "unknown line")]
    [InlineData("B:...######|piece 0,9 H", "not a cell")]
    [InlineData("B:I..######|piece 0,1 H|piece 0,2 V|interchange 0,0 H R", "two different kinds of the level")]
    [InlineData("B:...######", "no piece")]
    public void Malformed_sources_are_refused_with_the_reason(string text, string reason)
    {
        if (text.StartsWith("B:", StringComparison.Ordinal))
        {
            // "B:J.O######|piece 0,1 H" gives the row J.O###### and the one line "piece 0,1 H".
            var parts = text[2..].Split('|');
            text = Board(parts[0], parts[1..]);
        }
        var e = Assert.Throws<FormatException>(() => LevelSource.Parse(text));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Written_source_reads_back_the_same()
    {
        var src = LevelSource.Parse(Full);
        var text = src.ToText();
        // Compares written text with written text, not with Full, whose layout need not match the
        // writer's.
        Assert.Equal(text, LevelSource.Parse(text).ToText());
        // A line lost in the first writing would be missing from both texts and go unnoticed
        // above, so two lines are looked up by themselves.
        Assert.Contains("direction 4,3 up bottomLeft", text);
        Assert.Contains("jump 1,3 1,6 color 1", text);
    }

    [Fact]
    public void Compiled_settings_are_what_the_level_file_lists()
    {
        var data = LevelCompiler.ToLevelData(LevelSource.Parse(Full), new[] { SolverMove.Parse("1,0>1,2") });
        var e = data.ElementDetail;
        // Entries are keyed by row and column digits: "13" is row 1, column 3.
        Assert.DoesNotContain("12", e.Keys); // a floor tile has no entry
        Assert.Equal(ElementType.Trigger, e["11"]["ElementType"]);
        // The trigger line names only a position; the target's type is taken from the J tile
        // standing there.
        Assert.Equal(ElementType.JumpingTile, e["11"]["triggerTargetType"]);
        Assert.Equal(new[] { 1, 3 }, e["11"]["triggerTargetGridPosition"]);
        Assert.Equal(1, e["11"]["colorIndex"]); // a trigger of a jumping tile takes the jump's colour
        Assert.Equal(true, e["11"]["isLeft"]);
        Assert.Equal(PlayerType.Horizontal, e["11"]["triggerPlayer"]);
        // The line "off 1,3" is what makes this state false.
        Assert.Equal(false, e["13"]["ElementState"]);
        Assert.Equal(new[] { 1, 6 }, e["13"]["jumpDestinationGridPosition"]);
        Assert.Equal(new[] { 1, 3 }, e["16"]["jumpTileGridPosition"]);
        Assert.Equal(new[] { 2, 7 }, e["21"]["swapPairGridPosition"]);
        // The source has one swap line, and each of the two tiles points to the other.
        Assert.Equal(new[] { 2, 1 }, e["27"]["swapPairGridPosition"]);
        Assert.Equal(1, e["25"]["colorIndex"]);
        // No line gives this tile a colour: the key is present and its value null.
        Assert.Null(e["23"]["colorIndex"]);
        Assert.Equal(DirectionTileType.All, e["31"]["directionTileType"]);
        // A tile for all directions carries no flags, while a specific one lists them, with false
        // for a direction the source leaves out, such as down.
        Assert.False(e["31"].ContainsKey("up"));
        Assert.Equal(DirectionTileType.Specific, e["43"]["directionTileType"]);
        Assert.Equal(true, e["43"]["up"]);
        Assert.Equal(true, e["43"]["bottomLeft"]);
        Assert.Equal(false, e["43"]["down"]);
        var powered = Assert.IsType<List<int[]>>(e["33"]["godPoweredTiles"]);
        Assert.Equal(new[] { new[] { 4, 5 }, new[] { 1, 7 } }, powered);
        Assert.Equal(PlayerType.Vertical, e["35"]["interchangePortalType1"]);
        // A hole does have an entry, of type Empty, unlike a floor tile.
        Assert.Equal(ElementType.Empty, e["00"]["ElementType"]);
        // The second piece line, "piece 2,2 V R": position, first kind, then a list of the further
        // kinds.
        var row = data.PlayerDetails[1];
        Assert.Equal(new[] { 2, 2 }, row[0]);
        Assert.Equal(PlayerType.Vertical, row[1]);
        Assert.Equal(new List<PlayerType> { PlayerType.RightDiagonal }, row[2]);
        // The move "1,0>1,2" passed to the compiler becomes a pair of positions, from and to.
        Assert.Equal(new[] { new[] { 1, 0 }, new[] { 1, 2 } }, data.HintList[0]);
    }

    [Fact]
    public void Compiled_level_survives_the_file_round_trip_unchanged_for_the_solver()
    {
        var src = LevelSource.Parse(Full);
        // No hint moves are needed, as only the board is compared.
        var data = LevelCompiler.ToLevelData(src, Array.Empty<SolverMove>());
        var decoded = LevelFileReader.Decode(LevelFileWriter.Encode(data));
        Assert.NotNull(decoded);
        var direct = SolverBoard.FromLevelData(data);
        var read = SolverBoard.FromLevelData(decoded!);
        Assert.Equal(direct.Element, read.Element);
        // The level's one G tile is at 3,3, so this cell covers the powers it hands out.
        Assert.Equal(direct.GodPowered[SolverBoard.CellOf(3, 3)], read.GodPowered[SolverBoard.CellOf(3, 3)]);
        Assert.Equal(direct.InitialState(), read.InitialState());
        // Equal boards must also lead the search to the same steps.
        Assert.Equal(Search.Solve(direct).StepText, Search.Solve(read).StepText);
    }

    [Fact]
    public void Solve_and_build_verbs_work_on_files()
    {
        var dir = Directory.CreateTempSubdirectory("fourfold-levels-");
        try
        {
            // The folder name is the book and the file name the level, which gives 0/level1 in the
            // messages and 0/level1.txt in the output.
            var book = Directory.CreateDirectory(Path.Combine(dir.FullName, "src", "0"));
            // The Vertical piece has to ride on the Horizontal one: three moves, one way.
            File.WriteAllText(Path.Combine(book.FullName, "level1.lvl"),
                "insight: x\nboard:\n....E####\n..#######\n" + string.Concat(Enumerable.Repeat(Holes, 7)) + "piece 0,0 H\npiece 1,1 V\n");
            // Only a path: the build has to create the folder itself.
            var outDir = Path.Combine(dir.FullName, "out");
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The pack is incomplete, so build reports the missing levels and fails, but writes what it has.
            Assert.Equal(1, CommandLine.Run(new[] { "build", Path.Combine(dir.FullName, "src"), outDir }, stdout, stderr));
            Assert.Contains("0/level2: no source", stderr.ToString());
            var compiled = Path.Combine(outDir, "0", "level1.txt");
            Assert.True(File.Exists(compiled));

            // A fresh writer, so that the first line read below belongs to solve and not to build.
            stdout = new StringWriter();
            Assert.Equal(0, CommandLine.Run(new[] { "solve", compiled }, stdout, stderr));
            var lines = stdout.ToString().Split('\n');
            // The H piece moves to 0,1, the V piece steps up from 1,1 onto it, and together they
            // slide along row 0 to the E tile at 0,4.
            Assert.Equal("0,0>0,1;1,1>0,1;0,1>0,4", lines[0].Trim());
            Assert.StartsWith("states explored: ", lines.Single(l => l.StartsWith("states", StringComparison.Ordinal)));

            stdout = new StringWriter();
            Assert.Equal(0, CommandLine.Run(new[] { "stats", Path.Combine(dir.FullName, "src") }, stdout, stderr));
            Assert.Contains("| 0/level1 | 3 |", stdout.ToString());
        }
        finally
        {
            // Runs after a failed assertion too, so no level files stay behind in the temporary
            // folder.
            dir.Delete(true);
        }
    }
}
