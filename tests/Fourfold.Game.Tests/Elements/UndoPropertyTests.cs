using System.Numerics;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;

/// <summary>
/// Undo is a set of explicit reversals; here it is held against snapshots. On generated boards that
/// carry every element, random legal moves are played through the board's taps, then undone one by
/// one, and after each undo the board must read exactly as it did before that move.
/// </summary>
public class UndoPropertyTests
{
    static readonly PlayerType[] Kinds = { PlayerType.Horizontal, PlayerType.Vertical, PlayerType.RightDiagonal, PlayerType.LeftDiagonal };

    /// <summary>
    /// A board with every element once or twice, some switched off, and two to four pieces, some
    /// stacked. The pieces are placed first; many elements then go on a piece's line, a few cells
    /// away, or under a piece, so that random moves reach them: flips, pillars, jumping tiles, swap
    /// tiles, portal and triggers on the lines, with a piece sometimes waiting beyond a pillar, on a
    /// jump destination or on a swap partner; pieces also start on triggers, broken and god tiles.
    /// </summary>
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
        bool Chance(double p) => random.NextDouble() < p;

        var kinds = Kinds.OrderBy(_ => random.Next()).Take(random.Next(2, 5)).ToList();
        // Owners with what they carry: each kind either stands alone or rides on an earlier owner.
        var owners = new List<(PlayerType owner, List<PlayerType> carried)>();
        foreach (var kind in kinds)
        {
            if (owners.Count > 0 && Chance(0.35)) owners[random.Next(owners.Count)].carried.Add(kind);
            else owners.Add((kind, new List<PlayerType>()));
        }
        var cells = owners.Select(_ => Take()).ToList();
        // Owner cells still bare, on which an element may go under the piece.
        var bare = Enumerable.Range(0, owners.Count).ToList();

        // A free cell one to three steps along a piece's line (stacks first), or anywhere.
        (int x, int y) OnALine(double p) => OnALineOutwards(p, 0.5).cell;
        ((int x, int y) cell, (int dx, int dy) outwards) OnALineOutwards(double p, double stacksFirst)
        {
            if (!Chance(p)) return (Take(), (0, 0));
            int i = owners.FindIndex(o => o.carried.Count > 0);
            if (i < 0 || !Chance(stacksFirst)) i = random.Next(owners.Count);
            var (dx, dy) = Line(owners[i].owner, Chance(0.5) ? 1 : -1);
            int k = random.Next(1, 4);
            var c = (x: cells[i].x + dx * k, y: cells[i].y + dy * k);
            return free.Remove(c) ? (c, (dx, dy)) : (Take(), (0, 0));
        }
        // Gives a lone piece the cell instead of its own, when there is one to spare.
        void Occupy((int x, int y) c)
        {
            var lone = bare.Where(i => owners[i].carried.Count == 0 && cells[i] != c).ToList();
            if (lone.Count == 0) return;
            int i = lone[random.Next(lone.Count)];
            free.Add(cells[i]);
            free.Remove(c);
            cells[i] = c;
            bare.Remove(i);
        }
        // The cell of a bare piece, so that the element lies under it, or a free one.
        (int x, int y) UnderAPiece(double p)
        {
            if (bare.Count == 0 || !Chance(p)) return Take();
            int i = bare[random.Next(bare.Count)];
            bare.Remove(i);
            return cells[i];
        }

        var b = new LevelBuilder();
        var targets = new List<((int x, int y) cell, ElementType type)>();

        var portal = OnALine(0.5);
        b.Portal(portal.x, portal.y, random.NextDouble() > 0.1);
        targets.Add((portal, ElementType.EndPortal));
        for (int i = random.Next(1, 3); i > 0; i--) { var c = OnALine(0.6); b.Flip(c.x, c.y, On()); targets.Add((c, ElementType.Flip)); }
        for (int i = random.Next(1, 3); i > 0; i--)
        {
            var (c, outwards) = OnALineOutwards(0.8, 0.8);
            b.Pillar(c.x, c.y, On());
            targets.Add((c, ElementType.PillarTile));
            // Something for a split to land on, now and then: a piece on the cell beyond the pillar.
            var beyond = (x: c.x + outwards.dx, y: c.y + outwards.dy);
            if (outwards != (0, 0) && free.Contains(beyond) && Chance(0.5)) Occupy(beyond);
        }
        for (int i = random.Next(1, 3); i > 0; i--) { var c = UnderAPiece(0.3); b.Broken(c.x, c.y); }
        {
            var j = OnALine(0.6); var d = Take();
            b.Jump(j.x, j.y, d.x, d.y, On());
            targets.Add((j, ElementType.JumpingTile));
            if (Chance(0.6)) Occupy(d);
        }
        {
            var s1 = OnALine(0.6); var s2 = Take();
            b.Swap(s1.x, s1.y, s2.x, s2.y, On());
            targets.Add((s1, ElementType.SwapTile));
            if (Chance(0.7)) Occupy(s2);
        }
        {
            var g = UnderAPiece(0.3);
            var powered = Enumerable.Range(0, random.Next(1, 4)).Select(_ => (random.Next(9), random.Next(9))).Distinct().ToArray();
            b.God(g.x, g.y, On(), powered);
            targets.Add((g, ElementType.GodTile));
        }
        {
            var c = OnALine(0.4);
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
            var c = Chance(0.25) ? UnderAPiece(1) : OnALine(0.7);
            var target = targets[random.Next(targets.Count)];
            b.Trigger(c.x, c.y, kinds[random.Next(kinds.Count)], target.cell.x, target.cell.y, target.type, random.Next(2) == 0);
        }

        for (int i = 0; i < owners.Count; i++) b.Piece(cells[i].x, cells[i].y, owners[i].owner, owners[i].carried.ToArray());
        return b;
    }

    static (int dx, int dy) Line(PlayerType kind, int sign) => kind switch
    {
        PlayerType.Horizontal => (0, sign),
        PlayerType.Vertical => (sign, 0),
        PlayerType.RightDiagonal => (-sign, sign),
        _ => (sign, sign),
    };

    static readonly int[] SeedGroups = { 1, 2, 3, 4 };
    const int BoardsPerGroup = 16;
    const int MovesPerBoard = 12;

    static int Seed(int group, int n) => group * 1000 + n;

    /// <summary>
    /// Plays the random moves of one seeded board, calling <paramref name="before"/> with the board
    /// ahead of each recorded move and <paramref name="after"/> once it has ended; returns the moves played.
    /// </summary>
    static List<string> PlayRandomMoves(ElementBoard board, Random random, Action<string> before, Action after)
    {
        var played = new List<string>();
        for (int move = 0; move < MovesPerBoard && board.Driver.Controller.LevelDoneCount == 0; move++)
        {
            var step = RandomMove(board, random);
            if (step is null) break;
            var snapshot = board.Snapshot();
            // A god tile's reach may name a tile that cannot take the piece: such a tap moves nothing.
            if (!board.Session.Play(step.Value).Recorded) continue;
            before(snapshot);
            after();
            played.Add(step.Value.Text);
        }
        return played;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Undoing_random_moves_restores_every_earlier_board(int seedGroup)
    {
        for (int n = 0; n < BoardsPerGroup; n++)
        {
            int seed = Seed(seedGroup, n);
            var random = new Random(seed);
            using var board = new ElementBoard(Generate(random));
            var snapshots = new List<string>();
            var played = PlayRandomMoves(board, random, snapshots.Add, () => { });
            for (int i = snapshots.Count - 1; i >= 0; i--)
            {
                if (board.Driver.Controller.LevelDoneCount > 0) board.Undo.Undo();
                else board.Play("u");
                UndoTests.AssertSame(snapshots[i], board.Snapshot(), $"seed {seed}, moves {string.Join(";", played)}, undo back to before move {i + 1}");
            }
            Assert.Empty(board.Undo.UndoList);
        }
    }

    /// <summary>
    /// The boards and moves above are worth only what they reach: replaying the same seeds forwards,
    /// every reversal that undo knows must come up, and every kind of recorded action.
    /// </summary>
    [Fact]
    public void The_random_moves_reach_every_reversal()
    {
        var reached = new HashSet<string>();
        foreach (int group in SeedGroups)
            for (int n = 0; n < BoardsPerGroup; n++)
            {
                var random = new Random(Seed(group, n));
                using var board = new ElementBoard(Generate(random));
                PlayRandomMoves(board, random, _ => { }, () => reached.UnionWith(ReversalsOf(board)));
            }
        var every = new[]
        {
            "plain", "stacking", "trigger", "broken tile", "flip of a stack", "jump", "jump onto a piece",
            "pillar turning back", "pillar split", "pillar split onto a piece", "swap", "interchange", "portal",
        };
        Assert.Empty(every.Except(reached));
    }

    /// <summary>
    /// A legal move of a random piece, its target drawn from the paths (or a god tile's reach) shown
    /// when the pieces are tapped. Most moves are drawn from those that do something beyond a plain
    /// step: ending on an element or a piece, or crossing a trigger or a broken tile on the way.
    /// </summary>
    static PlayStep? RandomMove(ElementBoard board, Random random)
    {
        var owners = board.Levels.PlayersByKind.Values
            .Where(p => p.GameObject.ActiveSelf && board.Driver.TileAt(p.CurrentGridPosition)?.StandingPlayerType == p.Type)
            .OrderBy(_ => random.Next()).ToList();
        var all = new List<(Vector2 from, Vector2 to)>();
        foreach (var piece in owners)
        {
            var from = piece.CurrentGridPosition;
            var (path, god) = board.Session.PathOf(from);
            InputManager.Instance!.ClearPath();
            board.Driver.Run(0.3f);
            foreach (var to in path.Concat(god).Distinct()) all.Add((from, to));
        }
        if (all.Count == 0) return null;
        var telling = all.Where(m => DoesMore(board, m.from, m.to)).ToList();
        // Arrivals on an element with an effect are rarer than stackings and crossings: they get a fair share.
        var effects = telling.Where(m => board.Driver.TileAt(m.to) is { ElementState: true } t && t.TileElementType is
            ElementType.Flip or ElementType.JumpingTile or ElementType.PillarTile or ElementType.SwapTile or ElementType.InterchangeTile or ElementType.EndPortal).ToList();
        if (effects.Count > 0 && random.NextDouble() < 0.5) telling = effects;
        // Stacks are what flips, pillars and jumps onto pieces take apart: they get a fair share of the moves.
        var byStacks = telling.Where(m => board.Driver.PieceOn(m.from)!.StackedPlayers.Count > 0).ToList();
        if (byStacks.Count > 0 && random.NextDouble() < 0.5) telling = byStacks;
        var (f, t) = telling.Count > 0 && random.NextDouble() < 0.8 ? telling[random.Next(telling.Count)] : all[random.Next(all.Count)];
        return new PlayStep($"{(int)f.X},{(int)f.Y}>{(int)t.X},{(int)t.Y}", PlayStepKind.Move, f, t);
    }

    /// <summary>Whether a move ends on an element or a piece, or passes a trigger or a broken tile on its line.</summary>
    static bool DoesMore(ElementBoard board, Vector2 from, Vector2 to)
    {
        var end = board.Driver.TileAt(to)!;
        if (end.TileElementType != ElementType.None || end.StandingPlayerType != PlayerType.None) return true;
        var step = new Vector2(MathF.Sign(to.X - from.X), MathF.Sign(to.Y - from.Y));
        for (var c = from + step; c != to && board.Driver.TileAt(c) is { } t; c += step)
            if (t.TileElementType is ElementType.Trigger or ElementType.BrokenTile) return true;
        return false;
    }

    /// <summary>What undo will have to take back for the move just played, read off its record and the board after it.</summary>
    static IEnumerable<string> ReversalsOf(ElementBoard board)
    {
        var m = board.Undo.CurrentMove;
        foreach (var a in m.ListOfActions)
            yield return board.Driver.TileAt(a)!.TileElementType == ElementType.BrokenTile ? "broken tile" : "trigger";
        var e = board.Driver.TileAt(m.EndGridPosition)!;
        var partner = board.Driver.TileAt(e.SwapPairGridPosition);
        yield return (e.TileElementType, e.ElementState) switch
        {
            (ElementType.JumpingTile, true) => m.StackCount != 0 ? "jump onto a piece" : "jump",
            (ElementType.PillarTile, true) => !m.Action ? "pillar turning back" : m.StackCount != 0 ? "pillar split onto a piece" : "pillar split",
            (ElementType.InterchangeTile, false) when m.Action => "interchange",
            (ElementType.EndPortal, true) => "portal",
            (_, _) when m.StackCount != 0 => "stacking",
            (ElementType.Flip, true) => board.StackAt((int)e.GridPosition.X, (int)e.GridPosition.Y).Contains(' ') ? "flip of a stack" : "plain",
            (ElementType.SwapTile, true) => partner?.StandingPlayerType is not (null or PlayerType.None) ? "swap" : "plain",
            _ => "plain",
        };
    }
}
