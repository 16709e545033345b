/*
 * Drives boards drawn from a seeded Random through taps on pieces and on cells of their own paths,
 * so no rule for legal moves is repeated here. RandomLevel and the test body share one Random,
 * which means that adding, dropping or reordering a single draw changes the boards and moves that
 * follow for a seed. After each settled move the test checks the undo list and the landing cell,
 * then AssertConsistent compares pieces, stacks, tiles and colliders.
 */
using Fourfold.Engine.Physics;

namespace Fourfold.Game.Tests.Board;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

/// <summary>
/// Seeded random boards of floor, holes and direction tiles, played through taps: after every
/// move the bookkeeping agrees with itself and the board takes input again.
/// </summary>
public class RandomPlayTests
{
    static readonly PlayerType[] Kinds = { PlayerType.Horizontal, PlayerType.Vertical, PlayerType.RightDiagonal, PlayerType.LeftDiagonal };

    static LevelData RandomLevel(Random random)
    {
        var level = new LevelBuilder();
        var used = new HashSet<(int, int)>();
        (int, int) FreeCell()
        {
            // Retries until an unused cell turns up. At most 12 of the 81 cells are asked for (4
            // pieces and 8 elements), so a free one remains.
            while (true)
            {
                var c = (random.Next(9), random.Next(9));
                if (used.Add(c)) return c;
            }
        }
        // The upper bound of Next is exclusive, so a board gets two to four different kinds.
        foreach (var kind in Kinds.OrderBy(_ => random.Next()).Take(random.Next(2, 5)))
        {
            var (x, y) = FreeCell();
            level.Piece(x, y, kind);
        }
        for (int i = 0; i < 8; i++)
        {
            var (x, y) = FreeCell();
            // Each arrow is kept on a coin toss, so the list may be empty or hold all eight.
            if (random.Next(2) == 0) level.Hole(x, y);
            else level.Direction(x, y, new[] { "up", "down", "left", "right", "topLeft", "topRight", "bottomLeft", "bottomRight" }.Where(_ => random.Next(2) == 0).ToArray());
        }
        return level.Build();
    }

    static void AssertConsistent(Board board)
    {
        var levels = board.Levels;
        var owners = levels.PlayersByKind.Values.Where(p => !PlayerUtility.IsStacked(p)).ToList();
        var carried = owners.SelectMany(o => o.StackedPlayers).ToList();
        // A piece is either an owner or carried. With four pieces, one of which carries two, that
        // is 2 + 2 = 4; a piece lost from its stack breaks the sum.
        Assert.Equal(levels.PlayersByKind.Count, owners.Count + carried.Count);
        Assert.Equal(carried.Count, carried.Distinct().Count());
        foreach (var o in owners)
        {
            Assert.Equal(o.Type, TileUtility.GetTileForGridPosition(o.CurrentGridPosition)!.StandingPlayerType);
            Assert.True(o.GetComponent<BoxCollider>()!.Enabled);
            // Stacks are flat: the owner lists what it carries, and a carried piece has an empty
            // list of its own.
            foreach (var k in o.StackedPlayers)
            {
                var p = board.Piece(k);
                Assert.Equal(o.CurrentGridPosition, p.CurrentGridPosition);
                Assert.False(p.GetComponent<BoxCollider>()!.Enabled);
                Assert.Empty(p.StackedPlayers);
            }
        }
        int occupied = levels.MapData.SelectMany(r => r).Count(t => t.StandingPlayerType != PlayerType.None);
        Assert.Equal(owners.Count, occupied);
        Assert.All(levels.MapData.SelectMany(r => r), t => Assert.False(TileUtility.TouchCollider(t)!.Enabled));
        Assert.True(InputManager.ClickAllow);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(37)]
    [InlineData(41)]
    public void Random_moves_keep_the_board_consistent(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 3; round++)
        {
            using var board = new Board(RandomLevel(random));
            int moves = 0;
            // Attempts are capped apart from moves, because a piece with nowhere to go uses up an
            // attempt without a move.
            for (int attempt = 0; attempt < 30 && moves < 8; attempt++)
            {
                var owners = board.Levels.PlayersByKind.Values.Where(p => !PlayerUtility.IsStacked(p)).ToList();
                var piece = owners[random.Next(owners.Count)];
                board.Tap(piece);
                Assert.Equal(piece.Type, board.Input.SelectedPlayerType);
                var targets = piece.TraversePath.Skip(1).ToList();
                // The second tap on the same piece clears the selection before the next attempt
                // picks another.
                if (targets.Count == 0) { board.Tap(piece); continue; }
                var target = targets[random.Next(targets.Count)];
                var carriedBefore = piece.StackedPlayers.Count;
                var onto = target.StandingPlayerType;
                int undoBefore = UndoManager.Instance!.UndoList.Count;
                board.Tap((int)target.GridPosition.X, (int)target.GridPosition.Y);
                Assert.True(board.Driver.Settle());
                Assert.Equal(undoBefore + 1, UndoManager.Instance!.UndoList.Count);
                if (onto == PlayerType.None)
                    Assert.Equal(target.GridPosition, piece.CurrentGridPosition);
                else
                {
                    var owner = board.Piece(onto);
                    // The mover lands below the pieces it brought: if it carried two, it is third
                    // from the end, ^3.
                    Assert.Equal(piece.Type, owner.StackedPlayers[^(carriedBefore + 1)]);
                    Assert.Equal(target.GridPosition, piece.CurrentGridPosition);
                }
                AssertConsistent(board);
                moves++;
            }
        }
    }
}
