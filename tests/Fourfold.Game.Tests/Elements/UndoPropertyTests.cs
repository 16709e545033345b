using System.Numerics;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Elements;

/// <summary>
/// Undo is a set of explicit reversals; here it is held against snapshots. On generated boards that
/// carry every element, random legal moves are played through the board's taps, then undone one by
/// one, and after each undo the board must read exactly as it did before that move.
/// </summary>
public class UndoPropertyTests
{
    static readonly PlayerType[] Kinds = { PlayerType.Horizontal, PlayerType.Vertical, PlayerType.RightDiagonal, PlayerType.LeftDiagonal };

    /// <summary>A board with every element once or twice, some switched off, and two to four pieces, some stacked.</summary>
    internal static LevelBuilder Generate(Random random)
    {
        var free = Enumerable.Range(0, 81).Select(i => (x: i / 9, y: i % 9)).OrderBy(_ => random.Next()).ToList();
        (int x, int y) Take()
        {
            var c = free[^1];
            free.RemoveAt(free.Count - 1);
            return c;
        }
        bool On() => random.NextDouble() > 0.2;

        var b = new LevelBuilder();
        var kinds = Kinds.OrderBy(_ => random.Next()).Take(random.Next(2, 5)).ToList();
        var targets = new List<((int x, int y) cell, ElementType type)>();
        // Cells a piece may start on besides plain floor: swap, trigger, broken and god tiles.
        var standable = new List<(int x, int y)>();

        var portal = Take();
        b.Portal(portal.x, portal.y, random.NextDouble() > 0.1);
        targets.Add((portal, ElementType.EndPortal));
        for (int i = random.Next(1, 3); i > 0; i--) { var c = Take(); b.Flip(c.x, c.y, On()); targets.Add((c, ElementType.Flip)); }
        for (int i = random.Next(1, 3); i > 0; i--) { var c = Take(); b.Pillar(c.x, c.y, On()); targets.Add((c, ElementType.PillarTile)); }
        for (int i = random.Next(1, 3); i > 0; i--) { var c = Take(); b.Broken(c.x, c.y); standable.Add(c); }
        {
            var j = Take(); var d = Take();
            b.Jump(j.x, j.y, d.x, d.y, On());
            targets.Add((j, ElementType.JumpingTile));
        }
        {
            var s1 = Take(); var s2 = Take();
            b.Swap(s1.x, s1.y, s2.x, s2.y, On());
            targets.Add((s1, ElementType.SwapTile));
            standable.Add(s2);
        }
        {
            var g = Take();
            var powered = Enumerable.Range(0, random.Next(1, 4)).Select(_ => (random.Next(9), random.Next(9))).Distinct().ToArray();
            b.God(g.x, g.y, On(), powered);
            targets.Add((g, ElementType.GodTile));
            standable.Add(g);
        }
        {
            var c = Take();
            var pair = kinds.OrderBy(_ => random.Next()).Take(2).ToList();
            b.Interchange(c.x, c.y, pair[0], pair[1]);
        }
        {
            var c = Take();
            var flags = new[] { "up", "down", "right", "left", "topLeft", "topRight", "bottomLeft", "bottomRight" };
            var settings = new Dictionary<string, object?> { ["directionTileType"] = random.Next(2) == 0 ? DirectionTileType.All : DirectionTileType.Specific };
            foreach (var f in flags) settings[f] = random.Next(2) == 0;
            b.Element(c.x, c.y, ElementType.DirectionTile, true, 0, settings);
        }
        for (int i = random.Next(0, 3); i > 0; i--) { var c = Take(); b.Hole(c.x, c.y); }
        for (int i = random.Next(1, 3); i > 0; i--)
        {
            var c = Take();
            var target = targets[random.Next(targets.Count)];
            b.Trigger(c.x, c.y, kinds[random.Next(kinds.Count)], target.cell.x, target.cell.y, target.type, random.Next(2) == 0);
            standable.Add(c);
        }

        // Owners with what they carry: each kind either stands alone or rides on an earlier owner.
        var owners = new List<(PlayerType owner, List<PlayerType> carried)>();
        foreach (var kind in kinds)
        {
            if (owners.Count > 0 && random.NextDouble() < 0.35) owners[random.Next(owners.Count)].carried.Add(kind);
            else owners.Add((kind, new List<PlayerType>()));
        }
        foreach (var (owner, carried) in owners)
        {
            (int x, int y) c;
            if (standable.Count > 0 && random.NextDouble() < 0.3)
            {
                c = standable[random.Next(standable.Count)];
                standable.Remove(c);
            }
            else c = Take();
            b.Piece(c.x, c.y, owner, carried.ToArray());
        }
        return b;
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 8)]
    [InlineData(3, 8)]
    [InlineData(4, 8)]
    public void Undoing_random_moves_restores_every_earlier_board(int seedGroup, int boards)
    {
        for (int n = 0; n < boards; n++)
        {
            int seed = seedGroup * 1000 + n;
            var random = new Random(seed);
            using var board = new ElementBoard(Generate(random));
            var played = new List<string>();
            var snapshots = new List<string>();
            for (int move = 0; move < 8 && board.driver.controller.levelDoneCount == 0; move++)
            {
                var step = RandomMove(board, random);
                if (step is null) break;
                var before = board.Snapshot();
                // A god tile's reach may name a tile that cannot take the piece: such a tap moves nothing.
                if (!board.session.Play(step.Value).recorded) continue;
                snapshots.Add(before);
                played.Add(step.Value.text);
            }
            for (int i = snapshots.Count - 1; i >= 0; i--)
            {
                if (board.driver.controller.levelDoneCount > 0) board.undo.undo();
                else board.Play("u");
                UndoTests.AssertSame(snapshots[i], board.Snapshot(), $"seed {seed}, moves {string.Join(";", played)}, undo back to before move {i + 1}");
            }
            Assert.Empty(board.undo.undoList);
        }
    }

    /// <summary>A legal move of a random piece: selected by a tap, its target drawn from the path (or the god tile's reach) shown.</summary>
    static PlayStep? RandomMove(ElementBoard board, Random random)
    {
        var owners = board.levels.playersDict.Values
            .Where(p => p.gameObject.activeSelf && board.driver.TileAt(p.currentGridPosition)?.standingPlayerType == p.type)
            .OrderBy(_ => random.Next()).ToList();
        foreach (var piece in owners)
        {
            var from = piece.currentGridPosition;
            var (path, god) = board.session.PathOf(from);
            InputManager.instance!.clearPath();
            board.driver.Run(0.3f);
            var targets = path.Concat(god).Distinct().ToList();
            if (targets.Count == 0) continue;
            var to = targets[random.Next(targets.Count)];
            return new PlayStep($"{(int)from.X},{(int)from.Y}>{(int)to.X},{(int)to.Y}", PlayStepKind.Move, from, to);
        }
        return null;
    }
}
