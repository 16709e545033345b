/*
 * Plays moves on small boards, undoes them and checks that the earlier state is back. The main
 * theory takes a text snapshot before each move, then undoes from the last move to the first and
 * compares the board with the matching snapshot. The other tests cover what needs a closer look:
 * the swap highlight, the order and transforms of a stack, the undo button and its pulse. Moves
 * and fades take board time, so several checks first run the board for a while; shortening those
 * runs can make them read a half-finished state.
 */
using System.Numerics;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;

/// <summary>Every reversal of undo brings the board back exactly to where it stood before the move.</summary>
public class UndoTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal, L = PlayerType.LeftDiagonal;

    /// <summary>
    /// Holds no expected result: the main theory compares with its own snapshots, and the swap
    /// theory works out the expected highlight from the board after undo.
    /// </summary>
    public sealed record Case(string Name, Func<LevelBuilder> Level, string Script)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The portal sits in the far corner, away from the scripted moves. Cases about entering a
    /// portal start from a bare LevelBuilder and place their own.
    /// </summary>
    static LevelBuilder Lv() => new LevelBuilder().Portal(8, 8);

    /// <summary>
    /// The last case shows how moves build on each other. H arrives at (4,4) carrying V, and the
    /// flip makes V the owner, so 4,4&gt;7,4 is a vertical move. The pillar at (7,4) then splits
    /// the stack and H lands on (8,4), from where it moves to (8,0); R moves last. Four moves give
    /// four snapshots, undone in reverse. The pillar at (4,8) turns a whole stack back because the
    /// cell beyond it would be off the board.
    /// </summary>
    public static readonly TheoryData<Case> Cases = new()
    {
        new("plain move", () => Lv().Piece(4, 0, H), "4,0>4,6"),
        new("stacking onto a piece", () => Lv().Piece(4, 0, H, R).Piece(4, 5, V, L), "4,0>4,5"),
        new("stacking onto a piece standing on a flip", () => Lv().Piece(4, 0, H).Piece(4, 5, V, R).Flip(4, 5), "4,0>4,5"),
        new("flip of a stack", () => Lv().Piece(4, 0, H, V, R).Flip(4, 4), "4,0>4,4"),
        new("flip of a lone piece", () => Lv().Piece(4, 0, H).Flip(4, 4), "4,0>4,4"),
        new("ending on a broken tile", () => Lv().Piece(4, 0, H).Broken(4, 4), "4,0>4,4"),
        new("leaving a broken tile", () => Lv().Piece(4, 4, H).Broken(4, 4), "4,4>4,0"),
        new("passing a broken tile", () => Lv().Piece(4, 0, H).Broken(4, 2), "4,0>4,6"),
        new("stacking over a broken approach", () => Lv().Piece(4, 0, H).Piece(4, 5, V).Broken(4, 4), "4,0>4,5"),
        new("jump to a free destination", () => Lv().Piece(4, 0, H, V).Jump(4, 4, 1, 1), "4,0>4,4"),
        new("jumping tile whose destination is off the board", () => Lv().Piece(4, 0, H).Element(4, 4, ElementType.JumpingTile, true, 0, new() { ["jumpDestinationGridPosition"] = new[] { 9, 9 } }), "4,0>4,4"),
        new("jump onto a piece", () => Lv().Piece(4, 0, H, R).Jump(4, 4, 1, 1).Piece(1, 1, V, L), "4,0>4,4"),
        new("pillar turning a lone piece back", () => Lv().Piece(4, 0, H).Pillar(4, 4), "4,0>4,4"),
        new("pillar turning a whole stack back", () => Lv().Piece(4, 0, H, V).Pillar(4, 8), "4,0>4,8"),
        new("pillar splitting onto a free tile", () => Lv().Piece(4, 0, H, V, R).Pillar(4, 4), "4,0>4,4"),
        new("pillar splitting onto a piece", () => Lv().Piece(4, 0, H, V, R).Pillar(4, 4).Piece(4, 5, L), "4,0>4,4"),
        new("swap with a free partner", () => Lv().Piece(4, 0, H).Swap(4, 4, 1, 1), "4,0>4,4"),
        new("swap with an occupied partner", () => Lv().Piece(4, 0, H, L).Swap(4, 4, 1, 1).Piece(1, 1, V, R), "4,0>4,4"),
        new("leaving a swap tile", () => Lv().Piece(4, 4, H).Swap(4, 4, 1, 1).Piece(1, 1, V), "4,4>4,0"),
        new("interchange of an owner and a carried piece", () => Lv().Piece(4, 0, H).Interchange(4, 4, H, V).Piece(1, 1, R, V), "4,0>4,4"),
        new("interchange within the mover's own stack", () => Lv().Piece(4, 0, H, V, R).Interchange(4, 4, H, V), "4,0>4,4"),
        new("trigger switching its target off", () => Lv().Piece(4, 0, H).Trigger(4, 3, H, 1, 1, ElementType.PillarTile, false).Pillar(1, 1), "4,0>4,6"),
        new("trigger switching its target on", () => Lv().Piece(4, 0, H).Trigger(4, 3, H, 1, 1, ElementType.PillarTile, false).Pillar(1, 1, on: false), "4,0>4,6"),
        new("trigger switching off a tile that lets paths through", () => Lv().Piece(4, 0, H).Trigger(4, 3, H, 1, 1, ElementType.GodTile, false).God(1, 1, true, (1, 2)), "4,0>4,6"),
        new("trigger then broken tile in one move", () => Lv().Piece(4, 0, H).Trigger(4, 2, H, 1, 1, ElementType.Flip, false).Flip(1, 1).Broken(4, 4), "4,0>4,6"),
        new("two triggers switching one target", () => Lv().Piece(4, 0, H).Trigger(4, 2, H, 1, 1, ElementType.SwapTile, false).Trigger(4, 4, H, 1, 1, ElementType.SwapTile, false).Swap(1, 1, 7, 7), "4,0>4,6"),
        new("trigger switching off the pillar the move ends on", () => Lv().Piece(4, 0, H).Trigger(4, 2, H, 4, 4, ElementType.PillarTile, false).Pillar(4, 4), "4,0>4,4"),
        new("trigger switching off the flip a stack ends on", () => Lv().Piece(4, 0, H, V).Trigger(4, 2, H, 4, 4, ElementType.Flip, false).Flip(4, 4), "4,0>4,4"),
        new("trigger switching off the portal a piece ends on", () => new LevelBuilder().Piece(0, 4, V).Piece(4, 0, H).Portal(4, 4).Trigger(4, 2, H, 4, 4, ElementType.EndPortal, false).Piece(7, 1, R), "0,4>4,4;4,0>4,4"),
        new("second trigger switching on the pillar the move ends on", () => Lv().Piece(4, 0, H).Trigger(4, 1, H, 0, 0, ElementType.Flip, false).Flip(0, 0).Trigger(4, 2, H, 4, 4, ElementType.PillarTile, false).Pillar(4, 4, on: false), "4,0>4,4"),
        new("start on a trigger", () => Lv().Piece(4, 3, H).Trigger(4, 3, H, 1, 1, ElementType.Flip, false).Flip(1, 1), "4,3>4,6;4,6>4,0"),
        new("non-final portal entry", () => new LevelBuilder().Piece(4, 0, H, V).Piece(7, 1, R).Portal(4, 4).Interchange(2, 2, V, R), "4,0>4,4"),
        new("portal entry after the other kind of an interchange left", () => new LevelBuilder().Piece(4, 0, H).Piece(0, 4, V).Piece(7, 1, R).Portal(4, 4).Interchange(2, 7, H, V), "0,4>4,4;4,0>4,4"),
        new("final portal entry", () => new LevelBuilder().Piece(4, 0, H, V).Portal(4, 4), "4,0>4,4"),
        new("a sequence of several moves", () => Lv().Piece(4, 0, H, V).Flip(4, 4).Pillar(7, 4).Piece(1, 1, R), "4,0>4,4;4,4>7,4;8,4>8,0;1,1>2,0"),
    };

    [Theory, MemberData(nameof(Cases))]
    public void Undoing_every_move_restores_the_board(Case c)
    {
        using var board = new ElementBoard(c.Level());
        var snapshots = new List<string>();
        foreach (var step in Fourfold.LevelTool.Play.StepScript.Parse(c.Script))
        {
            // Taken before the move is played, so snapshot i is what the board must show once move
            // i has been undone.
            snapshots.Add(board.Snapshot());
            board.Session.Play(step);
        }
        // Each step must have recorded exactly one move. Otherwise the undos below would be held
        // against the wrong snapshots.
        Assert.Equal(snapshots.Count, board.Undo.UndoList.Count);
        for (int i = snapshots.Count - 1; i >= 0; i--)
        {
            // Some portal cases finish the level. While it counts as done, undo is called directly
            // instead of through the script's "u" step, and this is decided anew for each undo.
            if (board.Driver.Controller.LevelDoneCount > 0) board.Undo.Undo();
            else board.Play("u");
            AssertSame(snapshots[i], board.Snapshot());
        }
        Assert.Empty(board.Undo.UndoList);
    }

    /// <summary>
    /// Compares line by line, so that a failure lists just the lines that differ. Zip stops at the
    /// shorter text, hence the separate check of the lengths: three lines against the same three
    /// plus a fourth give no differences but must still fail. The random undo tests pass their seed
    /// and moves as context.
    /// </summary>
    internal static void AssertSame(string expected, string actual, string context = "")
    {
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        var differences = a.Zip(b).Where(p => p.First != p.Second).Select(p => $"{p.First}  ->  {p.Second}").ToList();
        Assert.True(differences.Count == 0 && a.Length == b.Length, $"board differs after undo {context}:\n" + string.Join("\n", differences));
    }

    /// <summary>The swap tiles that show the armed highlight, once every fade is over.</summary>
    static string Armed(ElementBoard board)
    {
        // A highlight that is fading out may still be active, so the board runs on before the
        // active flags are read.
        board.Driver.Run(0.6f);
        return string.Join(" ", board.Levels.MapData.SelectMany(r => r)
            .Where(t => t.Transform.Find("s") is { } s && s.GameObject.ActiveSelf)
            .Select(t => $"{(int)t.GridPosition.X},{(int)t.GridPosition.Y}"));
    }

    /// <summary>
    /// With the partner held on arrival, undo puts H back on (4,0) and V on (1,1), so (4,4) is free
    /// with a held partner and "4,4" is expected. When H left the swap tile instead, undo returns
    /// it to (4,4); both tiles are then held and the expected text is empty.
    /// </summary>
    public static readonly TheoryData<Case> SwapCases = new()
    {
        new("arriving with the partner free", () => Lv().Piece(4, 0, H).Swap(4, 4, 1, 1), "4,0>4,4"),
        new("arriving with the partner held: the exchange", () => Lv().Piece(4, 0, H).Swap(4, 4, 1, 1).Piece(1, 1, V), "4,0>4,4"),
        new("leaving a swap tile whose partner holds a piece", () => Lv().Piece(4, 4, H).Swap(4, 4, 1, 1).Piece(1, 1, V), "4,4>4,0"),
        new("leaving a swap tile whose partner is free", () => Lv().Piece(4, 4, H).Swap(4, 4, 1, 1), "4,4>4,0"),
        new("stacking from a swap tile whose partner holds a piece", () => Lv().Piece(4, 4, H).Swap(4, 4, 1, 1).Piece(1, 1, V).Piece(4, 7, R), "4,4>4,7"),
    };

    /// <summary>
    /// After undo the armed highlight is where a piece arriving would be exchanged: on each free swap
    /// tile whose partner holds a piece, and nowhere else. (A new level arms nothing, so the board
    /// before the first move may show less.)
    /// </summary>
    [Theory, MemberData(nameof(SwapCases))]
    public void Undo_leaves_the_armed_highlight_on_the_free_swap_tiles_whose_partner_is_held(Case c)
    {
        using var board = new ElementBoard(c.Level());
        board.Play(c.Script);
        board.Play("u");
        // Worked out from the pieces on the board, not from the highlight itself. It walks the map
        // in the same order as Armed, so the two texts can be compared directly.
        var expected = string.Join(" ", board.Levels.MapData.SelectMany(r => r)
            .Where(t => t.TileElementType == ElementType.SwapTile && t.StandingPlayerType == PlayerType.None &&
                        board.Driver.TileAt(t.SwapPairGridPosition)!.StandingPlayerType != PlayerType.None)
            .Select(t => $"{(int)t.GridPosition.X},{(int)t.GridPosition.Y}"));
        Assert.Equal(expected, Armed(board));
    }

    [Fact]
    public void Undo_of_a_stacking_move_takes_exactly_the_moved_pieces_off_the_top()
    {
        using var board = new ElementBoard(Lv().Piece(4, 0, H, R).Piece(4, 5, V, L));
        board.Play("4,0>4,5");
        // The text lists a stack from its owner upwards: the arriving H and R go on top of V and L
        // in their own order, and undo must take off those two and no more.
        Assert.Equal("V L H R", board.StackAt(4, 5));
        board.Play("u");
        Assert.Equal("V L", board.StackAt(4, 5));
        Assert.Equal("H R", board.StackAt(4, 0));
        // Beyond the stack order, the pieces must also look right: H stands where an owner stands
        // on (4,0), and R, fourth in the joint stack, has the scale of the first carried place
        // again.
        var owner = PlayerUtility.GetPlayerTransformPosition(new Vector2(4, 0));
        Assert.True(Vector3.Distance(owner, board[H].Transform.Position) < 1e-4f);
        Assert.Equal(PlayerUtility.GetPlayerScale(1), board[R].Transform.LocalScale);
    }

    [Fact]
    public void Undo_button_follows_the_list_and_ignores_presses_while_a_move_runs()
    {
        using var board = new ElementBoard(Lv().Piece(4, 0, H));
        var button = board.Driver.Controller.UndoButton!;
        var press = button.GameObject.GetComponent<Fourfold.Engine.UI.Button>()!;
        Assert.False(press.Interactable);
        board.Play("u");
        Assert.Empty(board.Undo.UndoList);

        board.Start(4, 0, 4, 6);
        // Stops in the middle of the move. Input is locked, yet the button is already enabled,
        // because the move enters the undo list before it has ended.
        board.Driver.Run(0.2f);
        Assert.False(InputManager.ClickAllow);
        Assert.True(press.Interactable);
        // Pressed while input is locked, this must neither remove the entry nor disturb the move,
        // which still ends on (4,6).
        board.Undo.StartUndo();
        Assert.Single(board.Undo.UndoList);
        Assert.True(board.RunUntilUnlocked());
        Assert.Equal("H", board.StackAt(4, 6));

        board.Play("u");
        Assert.Equal("H", board.StackAt(4, 0));
        Assert.False(press.Interactable);
        // The button is disabled at once, but its alpha needs this time to fade down to 0.25.
        board.Driver.Run(0.3f);
        Assert.Equal(0.25f, button.GameObject.GetComponent<Fourfold.Engine.UI.CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void Undo_with_an_empty_list_does_nothing()
    {
        using var board = new ElementBoard(Lv().Piece(4, 0, H));
        var before = board.Snapshot();
        // Calls Undo itself rather than StartUndo, so it is the undo step that has to cope with
        // the empty list.
        board.Undo.Undo();
        Assert.Equal(before, board.Snapshot());
    }

    [Fact]
    public void In_the_level_that_teaches_undo_a_lone_piece_entering_the_portal_makes_the_button_pulse_until_pressed()
    {
        // R stays on the board, so H entering the portal alone does not finish the level.
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, H).Piece(7, 1, R).Portal(4, 4));
        board.Undo.HighlightUndoThisLevel = true;
        board.Play("4,0>4,4");
        var button = board.Driver.Controller.UndoButton!.Transform;
        // Samples the pulse at one moment, when the scale must differ from 1 in the first three
        // decimals. A change to the pulse's timing could bring it through 1 just here.
        board.Driver.Run(1.2f);
        Assert.NotEqual(1f, button.LocalScale.X, 3);
        board.Play("u");
        // Undo must both drop the loop and put the scale back; a loop merely stopped halfway would
        // leave the button at an odd size.
        Assert.Null(board.Undo.HighlightLoop);
        Assert.Equal(1f, button.LocalScale.X, 3);
        Assert.Equal("H", board.StackAt(4, 0));
    }
}
