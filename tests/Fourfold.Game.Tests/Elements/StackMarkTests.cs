using System.Numerics;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;
using Fourfold.Game.Presentation;

/// <summary>The still mark on a stack's top: it shows the owner's line, and follows every change of the stack.</summary>
public class StackMarkTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal, L = PlayerType.LeftDiagonal;

    /// <summary>One step along a kind's line, in cells (row, column).</summary>
    static (int dx, int dy) Step(PlayerType kind) => kind switch
    {
        H => (0, 1),
        V => (1, 0),
        R => (1, -1),
        _ => (1, 1),
    };

    static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    /// <summary>The kinds whose pieces show the mark, with the owner whose line each mark lies along.</summary>
    static string Marks(ElementBoard board)
    {
        // A move's last step may come after the marks' update in its frame: they follow in the next.
        board.Driver.Host.Step();
        var shown = new List<string>();
        foreach (var (kind, piece) in board.Levels.PlayersByKind.OrderBy(kv => kv.Key))
        {
            var mark = StackMarks.Mark(piece)!;
            if (!mark.GameObject.ActiveInHierarchy) continue;
            // The mark's arrows lie along its Y; which owner's line is that, on the board?
            var along = Flat(mark.TransformDirection(Vector3.UnitY));
            var cell = piece.CurrentGridPosition;
            var line = new[] { H, V, R, L }.Single(k =>
            {
                var (dx, dy) = Step(k);
                var d = Flat(TileUtility.TileWorldPosition(cell + new Vector2(dx, dy)) - TileUtility.TileWorldPosition(cell));
                return MathF.Abs(Vector2.Dot(d, along)) > 0.99f;
            });
            shown.Add($"{ElementBoard.Short(kind)}:{ElementBoard.Short(line)}");
        }
        return string.Join(" ", shown);
    }

    public static readonly TheoryData<PlayerType, PlayerType> Owners = new() { { H, V }, { V, R }, { R, L }, { L, H } };

    [Theory, MemberData(nameof(Owners))]
    public void The_top_of_a_stack_shows_its_owner_s_line(PlayerType owner, PlayerType carried)
    {
        var third = new[] { H, V, R, L }.First(k => k != owner && k != carried);
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, owner, carried).Piece(0, 0, third).Portal(8, 8));
        board.Driver.Run(0.1f);
        Assert.Equal($"{ElementBoard.Short(carried)}:{ElementBoard.Short(owner)}", Marks(board));
    }

    [Fact]
    public void Three_high_only_the_top_shows_the_mark()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, R, H, V).Portal(8, 8));
        board.Driver.Run(0.1f);
        Assert.Equal("V:R", Marks(board));
    }

    [Fact]
    public void The_mark_comes_with_stacking_and_goes_with_undo()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, H).Piece(4, 6, V).Portal(8, 8));
        Assert.Equal("", Marks(board));
        board.Play("4,0>4,6");
        Assert.Equal("V H", board.StackAt(4, 6));
        Assert.Equal("H:V", Marks(board));
        board.Play("u");
        Assert.Equal("", Marks(board));
    }

    [Fact]
    public void A_flip_hands_the_mark_to_the_new_top_with_the_new_owner_s_line()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, H, V).Flip(4, 4).Portal(8, 4).Piece(4, 8, R));
        Assert.Equal("V:H", Marks(board));
        board.Play("4,0>4,4");
        Assert.Equal("V H", board.StackAt(4, 4));
        Assert.Equal("H:V", Marks(board));
        board.Play("u");
        Assert.Equal("V:H", Marks(board));
        // Through the portal the stack leaves the board and its mark with it.
        board.Play("4,0>4,4;4,4>8,4");
        Assert.Equal("", Marks(board));
    }

    [Fact]
    public void A_pillar_splitting_the_stack_takes_the_mark_away_and_undo_brings_it_back()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, H, V).Pillar(4, 4).Portal(8, 8));
        Assert.Equal("V:H", Marks(board));
        board.Play("4,0>4,4");
        Assert.Equal("H", board.StackAt(4, 3));
        Assert.Equal("V", board.StackAt(4, 5));
        Assert.Equal("", Marks(board));
        board.Play("u");
        Assert.Equal("V:H", Marks(board));
    }
}
