/*
 * Plays small hand-written boards through the solver's rules and compares paths, outcomes and
 * flags with expected values. SolverFixture turns the board text and its extra lines into a board,
 * its rules and a current state; Play moves that state on, while Destinations and Describe turn it
 * into text. Three tables feed the theories, and the facts cover rules that show only over several
 * moves. Cells are written as row,column from zero, and texts are compared exactly, so the order
 * of the cells counts too.
 */
using Fourfold.Game.Solver;

namespace Fourfold.Game.Tests.Solver;

using Fourfold.Game.Board;

/// <summary>
/// The solver's reading of each rule, one row per case. Boards are written as in
/// <see cref="SolverFixture"/>: rows split by '/', lower-case letters are lone pieces.
/// </summary>
public class RuleCaseTests
{
    /// <summary>
    /// Destinations run outwards from the piece, one sense after the other, with a god tile's
    /// powered tiles last. Cells that the text does not write are no part of the board, so a path
    /// ends there. The look-ahead rows turn on the lever: in "h.T.J.O" with the lever right, H
    /// crossing 0,2 would switch on the jump at 0,4, so the path stops at 0,3. With the lever left
    /// the same crossing changes nothing, and the path runs on to 0,6.
    /// </summary>
    public static TheoryData<string, string, string[], string> Paths => new()
    {
        // name, board, extra lines, destinations of the first piece in row order
        { "open column, up first then down", ".........|.........|.........|.........|....v....|.........|.........|.........|.........", new string[0], "3,4 2,4 1,4 0,4 5,4 6,4 7,4 8,4" },
        { "diagonal from the corner leaves the board at once", ".........|.........", new[] { "piece 0,0 R" }, "" },
        { "a piece on the line is included and ends the sense", "h.v......", new string[0], "0,1 0,2" },
        { "a hole next to the piece ends the sense with nothing", "h#.......", new string[0], "" },
        { "an All direction tile is passed, never stopped on", "hD..", new[] { "direction 0,1 all" }, "0,2 0,3" },
        { "a tile allowing only up lets a piece below pass", "./D/v", new[] { "direction 1,0 up" }, "0,0" },
        { "a tile allowing only up stops a piece above", "v/D/.", new[] { "direction 1,0 up" }, "" },
        { "a pillar is a stop", "h.P..", new string[0], "0,1 0,2" },
        { "a lone piece passes an active flip", "h.F..", new string[0], "0,1 0,2 0,3 0,4" },
        { "a stack stops on an active flip", "..F..", new[] { "piece 0,0 H V" }, "0,1 0,2" },
        { "a swap tile with a free partner is passed", "h.S.S", new[] { "swap 0,2 0,4" }, "0,1 0,2 0,3 0,4" },
        { "a swap tile whose partner holds a piece is a stop", "h.S.S", new[] { "swap 0,2 0,4", "piece 0,4 V" }, "0,1 0,2" },
        { "an interchange stops its own kinds", "h.I../v", new[] { "interchange 0,2 H V" }, "0,1 0,2" },
        { "an interchange lets other kinds pass", "h.I../v/r", new[] { "interchange 0,2 V R" }, "0,1 0,2 0,3 0,4" },
        { "the end portal is a stop", "h.E..", new string[0], "0,1 0,2" },
        { "a god tile adds its powered tiles after the line", "G../.../...", new[] { "piece 0,0 H", "god 0,0 powers 2,2 1,2" }, "0,1 0,2 2,2 1,2" },
        { "a god tile never powers a pillar", "G.#/..P", new[] { "piece 0,0 H", "god 0,0 powers 1,2 1,1" }, "0,1 1,1" },
        { "look-ahead: a crossing that would switch on a target in the path walls it", "h.T.J.O", new[] { "jump 0,4 0,6", "trigger 0,2 target 0,4 kind H lever right", "off 0,4" }, "0,1 0,2 0,3" },
        { "look-ahead: from the side that does not flip, the path runs through", "h.T.J.O", new[] { "jump 0,4 0,6", "trigger 0,2 target 0,4 kind H lever left", "off 0,4" }, "0,1 0,2 0,3 0,4 0,5 0,6" },
        { "look-ahead ignores pillar targets", "hT.P.", new[] { "trigger 0,1 target 0,3 kind H lever right", "off 0,3" }, "0,1 0,2 0,3 0,4" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Path_of_a_piece(string name, string board, string[] lines, string expected)
    {
        // Some rows separate the board's lines with '|' instead of '/', so both forms are brought
        // to one before parsing.
        var f = new SolverFixture(board.Replace('|', '/').Replace(' ', '.'), lines);
        var sim = new Sim(f.Board);
        sim.Load(f.State);
        // The board has 9 x 9 = 81 cells. The lowest owned cell is the piece under test, so a row
        // with several pieces must put that one first.
        int from = Enumerable.Range(0, 81).First(c => sim.OwnerAt[c] != PlayerType.None);
        Assert.True(expected == f.Destinations(SolverBoard.Text(from)), $"{name}: got '{f.Destinations(SolverBoard.Text(from))}'");
    }

    /// <summary>
    /// A stack's letters run from the top down, and its first letter is the owner, whose line the
    /// stack follows. The state names only what has changed or differs: broken, switched-off and
    /// used tiles, levers standing left, and pieces that are out; a lever standing right is not
    /// written. For example, HVR moving from 0,0 onto the pillar at 0,3 splits: the top piece H
    /// turns back to 0,2 and VR goes on to 0,4. With nothing beyond the pillar, the whole stack
    /// turns back instead.
    /// </summary>
    public static TheoryData<string, string, string[], string, string> Moves => new()
    {
        // name, board, extra lines, steps, state afterwards
        { "stacking puts the mover and its load on top, in order", "...", new[] { "piece 0,0 H V", "piece 0,2 R L" }, "0,0>0,2", "RLHV@0,2" },
        { "a flip reverses a whole stack", "..F", new[] { "piece 0,0 H V R" }, "0,0>0,2", "RVH@0,2" },
        { "a flip leaves a lone piece as it is", "h.F.", new string[0], "0,0>0,2", "H@0,2" },
        { "the new owner of a flipped stack moves along its own line", "..F/.../...", new[] { "piece 0,0 H V" }, "0,0>0,2;0,2>2,2", "VH@2,2" },
        { "a jump lands on its destination", "h.J..O", new[] { "jump 0,2 0,5" }, "0,0>0,2", "H@0,5" },
        { "a jump onto a piece stacks on it", "h.J/.../..O", new[] { "jump 0,2 2,2", "piece 2,2 V" }, "0,0>0,2", "VH@2,2" },
        { "a pillar turns a lone piece back to the tile before it", "h..P.", new string[0], "0,0>0,3", "H@0,2" },
        { "a pillar splits a stack onto the free tile beyond", "...P..", new[] { "piece 0,0 H V R" }, "0,0>0,3", "H@0,2 VR@0,4" },
        { "a pillar splits a stack onto a piece beyond", "...P..", new[] { "piece 0,0 H V", "piece 0,4 R" }, "0,0>0,3", "H@0,2 RV@0,4" },
        { "a pillar at the edge turns the whole stack back", "...P", new[] { "piece 0,0 H V" }, "0,0>0,3", "HV@0,2" },
        { "a pillar with a jumping tile beyond turns the whole stack back", "...PJO", new[] { "piece 0,0 H V", "jump 0,4 0,5" }, "0,0>0,3", "HV@0,2" },
        { "a swap tile exchanges with the piece on its partner", "h.S/.../..S", new[] { "swap 0,2 2,2", "piece 2,2 V" }, "0,0>0,2", "V@0,2 H@2,2" },
        { "a swap tile with a free partner just holds the piece", "h.S/.../..S", new[] { "swap 0,2 2,2" }, "0,0>0,2", "H@0,2" },
        { "each swapped piece keeps its stack", "..S/.../..S", new[] { "swap 0,2 2,2", "piece 0,0 H R", "piece 2,2 V L" }, "0,0>0,2", "VL@0,2 HR@2,2" },
        { "an interchange exchanges the roles of its two kinds", "..I/.../v", new[] { "piece 0,0 H R", "interchange 0,2 H V" }, "0,0>0,2", "VR@0,2 H@2,0 used:0,2" },
        { "an interchange with the other kind carried in the mover's stack", "..I", new[] { "piece 0,0 H V R", "interchange 0,2 H V" }, "0,0>0,2", "VHR@0,2 used:0,2" },
        { "the end portal takes a whole stack", "h.E/v", new string[0], "1,0>0,0;0,0>0,2", "out:HV" },
        { "leaving a broken tile breaks it", "hB..", new string[0], "0,0>0,3", "H@0,3 broken:0,1" },
        { "arriving on a broken tile does not break it", "hB..", new string[0], "0,0>0,1", "H@0,1" },
        { "the piece that stood on a broken tile breaks it on leaving", "hB..", new string[0], "0,0>0,1;0,1>0,3", "H@0,3 broken:0,1" },
        { "stacking breaks a broken approach tile", "hBv", new string[0], "0,0>0,2", "VH@0,2 broken:0,1" },
        { "stacking from a broken tile next to the piece breaks it", "Bv", new[] { "piece 0,0 H" }, "0,0>0,1", "VH@0,1 broken:0,0" },
        { "crossing a trigger from the left switches its target and sets the lever left", "h.T../#/F", new[] { "trigger 0,2 target 2,0 kind H lever right" }, "0,0>0,4", "H@0,4 off:2,0 left:0,2" },
        { "crossing back switches the target back", "h.T../#/F", new[] { "trigger 0,2 target 2,0 kind H lever right" }, "0,0>0,4;0,4>0,0", "H@0,0" },
        { "a crossing towards the side the lever is on does nothing", "h.T../#/F", new[] { "trigger 0,2 target 2,0 kind H lever left" }, "0,0>0,4", "H@0,4 left:0,2" },
        { "ending a move on a trigger operates it", "h.T../#/F", new[] { "trigger 0,2 target 2,0 kind H lever right" }, "0,0>0,2", "H@0,2 off:2,0 left:0,2" },
        { "starting a move on a trigger does not operate it", "T..../#/F", new[] { "piece 0,0 H", "trigger 0,0 target 2,0 kind H lever right" }, "0,0>0,3", "H@0,3" },
        { "a trigger ignores other kinds", "..v/..T/.../F", new[] { "trigger 1,2 target 3,0 kind H lever right" }, "0,2>2,2", "V@2,2" },
        { "a trigger cannot switch an occupied target", "h.T../#/F", new[] { "trigger 0,2 target 2,0 kind H lever right", "piece 2,0 V" }, "0,0>0,4", "H@0,4 V@2,0" },
        { "a vertical piece travelling down sets the lever left", "v/T/./#/F", new[] { "trigger 1,0 target 4,0 kind V lever right" }, "0,0>2,0", "V@2,0 off:4,0 left:1,0" },
        { "a right-diagonal piece travelling up-right sets the lever left", "..../..../.T../r.../#/F", new[] { "trigger 2,1 target 5,0 kind R lever right" }, "3,0>1,2", "R@1,2 off:5,0 left:2,1" },
        { "a left-diagonal piece travelling up-left sets the lever right", "..../..../..T./...l/#/F", new[] { "trigger 2,2 target 5,0 kind L lever left" }, "3,3>1,1", "L@1,1 off:5,0" },
        { "a pillar switched on during the move acts on arrival", "hT.P.", new[] { "trigger 0,1 target 0,3 kind H lever right", "off 0,3" }, "0,0>0,3", "H@0,2 left:0,1" },
        { "a target switched on by a stacking move's crossing", "hT.v/#/F", new[] { "trigger 0,1 target 2,0 kind H lever right", "off 2,0" }, "0,0>0,3", "VH@0,3 left:0,1" },
    };

    /// <summary>
    /// Steps are split by ';' and played in order on one fixture, and only the final state is
    /// compared. A row can therefore check an effect that needs an earlier move, such as a lever
    /// being crossed back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void Move_outcome(string name, string board, string[] lines, string steps, string expected)
    {
        var f = new SolverFixture(board, lines);
        f.Play(steps);
        Assert.True(expected == f.Describe(), $"{name}: got '{f.Describe()}'");
    }

    /// <summary>
    /// An interchange stops a piece of its own kinds only while both kinds are on the board, so
    /// another piece's exit can lengthen a path.
    /// </summary>
    [Fact]
    public void Interchange_is_disarmed_once_one_of_its_kinds_has_left()
    {
        var f = new SolverFixture("v/./I/./.h.E", "interchange 2,0 H V");
        // V stops on the interchange at 2,0, since H is still in play.
        Assert.Equal("1,0 2,0", f.Destinations("0,0"));
        // H goes through the portal at 4,3 and leaves the board; V itself has not moved, yet its
        // path now reaches 4,0.
        f.Play("4,1>4,3");
        Assert.Equal("1,0 2,0 3,0 4,0", f.Destinations("0,0"));
    }

    [Fact]
    public void Level_is_won_only_when_every_piece_is_in()
    {
        // Each piece reaches the portal at 0,2 along its own line: H from the left, R diagonally
        // up from 1,1 and V straight up from 1,2.
        var f = new SolverFixture("h.E/.rv");
        f.Play("0,0>0,2");
        Assert.False(f.Rules.IsWon(f.State));
        f.Play("1,1>0,2");
        Assert.False(f.Rules.IsWon(f.State));
        f.Play("1,2>0,2");
        Assert.True(f.Rules.IsWon(f.State));
        // With every piece in, there is nothing left to move, so a won state has no successors.
        Assert.Empty(f.Rules.Successors(f.State));
    }

    /// <summary>
    /// H on 0,0 can reach 0,1 and the piece on 0,2, so each row breaks one condition: the target
    /// lies past the path, the start tile is empty, or the start and target are the same.
    /// </summary>
    [Theory]
    [InlineData("0,0>0,5", "beyond the path's end")]
    [InlineData("0,1>0,2", "no piece there")]
    [InlineData("0,0>0,0", "the piece's own tile")]
    public void Illegal_steps_are_refused(string step, string why)
    {
        var f = new SolverFixture("h.v..");
        // A refused step gives null instead of a new state, so a caller has to test the result
        // before going on from it.
        Assert.True(f.Rules.Play(f.State, SolverMove.Parse(step)) is null, why);
    }

    /// <summary>
    /// Each flagged row has a near twin that must stay clear, which pins down the condition. A god
    /// flight from 0,0 to 4,4 is flagged with a broken tile on 2,2, midway, and not without it. A
    /// lingering wall needs the crossing at 0,4 to switch on the jump at 0,2 that the piece has
    /// already passed; with the lever left nothing switches. Hopping onto a piece that stands on a
    /// trigger counts only when the trigger is of the mover's kind.
    /// </summary>
    public static TheoryData<string, string[], Anomaly> Oddities => new()
    {
        { "G..../...../..B../...../.....", new[] { "piece 0,0 H", "god 0,0 powers 4,4" }, Anomaly.GodFlight },
        { "G..../...../...../...../.....", new[] { "piece 0,0 H", "god 0,0 powers 4,4" }, Anomaly.None },
        { "h.J.T.O", new[] { "jump 0,2 0,6", "trigger 0,4 target 0,2 kind H lever right", "off 0,2" }, Anomaly.LingeringWall },
        { "h.J.T.O", new[] { "jump 0,2 0,6", "trigger 0,4 target 0,2 kind H lever left", "off 0,2" }, Anomaly.None },
        { "h.T/F", new[] { "trigger 0,2 target 1,0 kind H lever right", "piece 0,2 V" }, Anomaly.HopOntoTrigger },
        { "h.T/F", new[] { "trigger 0,2 target 1,0 kind V lever right", "piece 0,2 V" }, Anomaly.None },
    };

    /// <summary>Situations the game settles by collider geometry are flagged, so the pack can stay clear of them.</summary>
    [Theory]
    [MemberData(nameof(Oddities))]
    public void Geometry_dependent_situations_are_flagged(string board, string[] lines, Anomaly expected)
    {
        var f = new SolverFixture(board, lines);
        // Flags from all legal moves are joined and compared exactly, so a clear row needs every
        // move unflagged and a flagged row allows no second flag.
        var flagged = f.Rules.Successors(f.State).Aggregate(Anomaly.None, (a, s) => a | s.Anomaly);
        Assert.Equal(expected, flagged);
    }
}
