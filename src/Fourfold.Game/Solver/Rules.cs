/*
 * Expands a packed board position into the positions one move can lead to, each with flags for
 * what happened on the way. Successors loads a state into one shared Sim, lists the cells each
 * stack owner can reach, reloads the state for each of them, plays the move and packs the result.
 * Reach comes from walking the owner's line, then adding god-powered cells. Playing splits into
 * landing on a piece, which ends the move there, and landing on a free tile, which then acts. The
 * private steps work on whatever the Sim holds, so a state must be loaded first, and an instance
 * cannot serve overlapping calls.
 */
using Fourfold.Game.Board;

namespace Fourfold.Game.Solver;

/// <summary>One step in play form: the stack owner standing on <see cref="From"/> goes to (or onto the piece on) <see cref="To"/>.</summary>
public readonly record struct SolverMove(int From, int To)
{
    public override string ToString() => $"{SolverBoard.Text(From)}>{SolverBoard.Text(To)}";

    /// <summary>
    /// Spaces around the step, its cells or their numbers are accepted, so " 4,1 &gt; 4,5 " parses.
    /// A wrong shape or an off-board cell throws FormatException.
    /// </summary>
    public static SolverMove Parse(string text)
    {
        var parts = text.Trim().Split('>');
        if (parts.Length != 2) throw new FormatException($"step '{text}' is not of the form x,y>x2,y2");
        return new SolverMove(ParseCell(parts[0]), ParseCell(parts[1]));
    }

    public static int ParseCell(string text)
    {
        var xy = text.Trim().Split(',');
        // The tests run left to right: the length check guards xy[1], and Inside sees numbers only
        // after both have parsed, so CellOf never gets an off-board pair.
        if (xy.Length != 2 || !int.TryParse(xy[0], out int x) || !int.TryParse(xy[1], out int y) || !SolverBoard.Inside(x, y))
            throw new FormatException($"'{text}' is not a cell x,y on the 9 x 9 board");
        return SolverBoard.CellOf(x, y);
    }
}

/// <summary>
/// Situations whose outcome in the game depends on collider geometry rather than on the rules of
/// play. The solver still plays them by its reading, but a shipped level must never reach one.
/// </summary>
[Flags]
public enum Anomaly
{
    None = 0,
    /// <summary>The trigger look-ahead walled a target and the recomputed path no longer starts with that trigger, so the wall would outlive the path.</summary>
    LingeringWall = 1,
    /// <summary>A god-tile move flies over, or onto, a trigger or broken tile.</summary>
    GodFlight = 2,
    /// <summary>A stacking move onto a piece powered by a god tile but off the mover's line.</summary>
    GodStack = 4,
    /// <summary>The stacking hop lands on a piece that stands on a trigger of the mover's kind.</summary>
    HopOntoTrigger = 8,
    /// <summary>Two pieces exchange places by interchange while triggers or broken tiles are on the board.</summary>
    InterchangeFlight = 16,
    /// <summary>A pillar turns a piece back onto a broken-through tile or a direction tile.</summary>
    OddBounce = 32,
}

/// <summary>What a move did, for judging whether a solution uses a level's elements.</summary>
[Flags]
public enum MoveEvent
{
    None = 0,
    /// <summary>
    /// Set when the chosen target cell is occupied. Landing on a piece after a jump or a pillar
    /// split has its own flag instead.
    /// </summary>
    Stack = 1,
    /// <summary>
    /// Needs at least two pieces; a single piece arriving on a flip tile raises nothing.
    /// </summary>
    FlipStack = 2,
    Jump = 4,
    JumpOntoPiece = 8,
    PillarBounce = 16,
    PillarSplit = 32,
    PillarSplitOntoPiece = 64,
    SwapExchange = 128,
    /// <summary>
    /// The piece reached a swap tile whose partner was empty, so nothing moved yet.
    /// </summary>
    SwapArm = 256,
    GodMove = 512,
    Interchange = 1024,
    /// <summary>
    /// Raised when a target really changed state, not for each trigger crossed.
    /// </summary>
    TriggerFlip = 2048,
    /// <summary>
    /// Raised when a tile gives way during this move; one already broken does not count again.
    /// </summary>
    Break = 4096,
    Portal = 8192,
    DirectionPass = 16384,
}

/// <summary>
/// Next is a packed value, so it stays valid while the Sim goes on to play other moves.
/// </summary>
public readonly record struct Successor(SolverMove Move, GameState Next, Anomaly Anomaly, MoveEvent Events);

/// <summary>
/// The rules of play as pure functions of a <see cref="GameState"/>: the path of a piece, the legal
/// moves, and what a move does (triggers crossed, broken tiles left behind, the arrival tile's effect).
/// </summary>
public sealed class Rules
{
    /// <summary>
    /// Indexed by kind value, with entry 0 as filler for None. Walk takes this sense first and then
    /// its opposite, which fixes the order of the path and so which trigger BuildPath finds first.
    /// </summary>
    static readonly (int dx, int dy)[] FirstSense = { (0, 0), (0, -1), (-1, 0), (-1, 1), (-1, -1) };

    readonly SolverBoard b;
    readonly Sim sim;
    /// <summary>
    /// Entry 0 is the mover's own cell; the reachable cells follow, in walking order.
    /// </summary>
    readonly List<int> path = new(20);
    /// <summary>
    /// Cells treated as impassable while BuildPath runs; empty outside it.
    /// </summary>
    readonly List<int> walls = new(4);
    /// <summary>
    /// Collects the flags of the move being played. Successors resets it for each target, and the
    /// helpers only add to it.
    /// </summary>
    MoveEvent events;

    public Rules(SolverBoard board)
    {
        b = board;
        sim = new Sim(board);
    }

    /// <summary>
    /// Overwrites the shared Sim, so it must not be called in the middle of playing a move.
    /// </summary>
    public bool IsWon(GameState s)
    {
        sim.Load(s);
        return AllFinished();
    }

    /// <summary>
    /// Gone alone cannot tell a finished piece from one the level never had, so PresentMask decides
    /// which kinds count. Kind k is bit k: kinds 1 and 3 give 2 + 8 = 10.
    /// </summary>
    bool AllFinished()
    {
        for (int k = 1; k <= 4; k++)
            if ((b.PresentMask & (1 << k)) != 0 && sim.Cell[k] != Sim.Gone) return false;
        return true;
    }

    bool Entered(PlayerType k) => (b.PresentMask & (1 << (int)k)) != 0 && sim.Cell[(int)k] == Sim.Gone;

    /// <summary>The tile's ElementState.</summary>
    bool IsOn(int cell)
    {
        // A tile with a state bit changes during play and is read from the flags. An interchange
        // tile has its state derived: it goes off once used or once either of its kinds has
        // finished. Other tiles keep their initial state.
        if (b.StateBit[cell] >= 0) return sim.Bit(b.StateBit[cell]);
        if (b.Element[cell] == ElementType.InterchangeTile)
            return b.InitialOn[cell] && !sim.Bit(b.UsedBit[cell]) && !Entered(b.InterchangeKind1[cell]) && !Entered(b.InterchangeKind2[cell]);
        return b.InitialOn[cell];
    }

    bool Broken(int cell) => b.BrokenBit[cell] >= 0 && sim.Bit(b.BrokenBit[cell]);

    /// <summary>The tile's stored status (stay, pass).</summary>
    (bool stay, bool pass) Stored(int cell)
    {
        // Tested before anything else, so a wall put up by the trigger look-ahead overrides the
        // element beneath it.
        if (walls.Contains(cell)) return (false, false);
        var el = b.Element[cell];
        switch (el)
        {
            case ElementType.Empty: return (false, false);
            case ElementType.None: return (true, true);
            case ElementType.BrokenTile: return Broken(cell) ? (false, false) : (true, true);
        }
        // An element that is switched off is plain floor. Empty and broken tiles are settled above
        // because their status does not depend on being on.
        if (!IsOn(cell)) return (true, true);
        return el switch
        {
            ElementType.Flip or ElementType.JumpingTile or ElementType.PillarTile or ElementType.EndPortal or ElementType.InterchangeTile => (true, false),
            ElementType.DirectionTile => (false, true),
            _ => (true, true),
        };
    }

    /// <summary>What piece <paramref name="k"/> standing on <paramref name="from"/> meets on a tile.</summary>
    (bool stay, bool pass) Effective(int cell, PlayerType k, bool hasStack, int from)
    {
        var stored = Stored(cell);
        // A walled target is off when it is walled, so this return is what carries its (false,
        // false) from Stored to Walk.
        if (!IsOn(cell)) return stored;
        switch (b.Element[cell])
        {
            // A single piece may stop here or pass over; a stack has to stop.
            case ElementType.Flip: return (true, !hasStack);
            case ElementType.DirectionTile: return (false, DirectionAllows(cell, k, from));
            // With a piece waiting on the partner tile the mover cannot pass; with the partner
            // empty the stored status applies.
            case ElementType.SwapTile: return sim.OwnerAt[b.SwapPartner[cell]] != PlayerType.None ? (true, false) : stored;
            case ElementType.PillarTile: return (true, false);
            case ElementType.InterchangeTile:
                return k == b.InterchangeKind1[cell] || k == b.InterchangeKind2[cell] ? (true, false) : (true, true);
            default: return stored;
        }
    }

    /// <summary>
    /// Judges the direction of travel by one coordinate: y for Horizontal, x for the other kinds. A
    /// Horizontal piece going from (4,2) to a tile at (4,5) has 2 &lt; 5, so the tile needs the
    /// Right flag.
    /// </summary>
    bool DirectionAllows(int cell, PlayerType k, int from)
    {
        if (b.DirectionType[cell] == DirectionTileType.All) return true;
        int f = b.DirectionFlags[cell];
        int piece, tile;
        if (k == PlayerType.Horizontal) { piece = SolverBoard.Y(from); tile = SolverBoard.Y(cell); }
        else { piece = SolverBoard.X(from); tile = SolverBoard.X(cell); }
        if (piece == tile) return true;
        bool towardsLarger = piece < tile;
        int need = k switch
        {
            PlayerType.Horizontal => towardsLarger ? DirectionFlag.Right : DirectionFlag.Left,
            PlayerType.Vertical => towardsLarger ? DirectionFlag.Down : DirectionFlag.Up,
            PlayerType.RightDiagonal => towardsLarger ? DirectionFlag.BottomLeft : DirectionFlag.TopRight,
            PlayerType.LeftDiagonal => towardsLarger ? DirectionFlag.BottomRight : DirectionFlag.TopLeft,
            _ => 0,
        };
        return need == 0 || (f & need) != 0;
    }

    void Walk(PlayerType k, int from, bool hasStack)
    {
        path.Clear();
        path.Add(from);
        var (dx, dy) = FirstSense[(int)k];
        for (int sense = 0; sense < 2; sense++, dx = -dx, dy = -dy)
        {
            int x = SolverBoard.X(from) + dx, y = SolverBoard.Y(from) + dy;
            while (SolverBoard.Inside(x, y))
            {
                int n = SolverBoard.CellOf(x, y);
                // An occupied cell is listed as a stacking target and ends this sense, whatever
                // tile lies under the occupant.
                if (sim.OwnerAt[n] != PlayerType.None) { path.Add(n); break; }
                var (stay, pass) = Effective(n, k, hasStack, from);
                // Stay and pass are independent: a direction tile that allows the piece gives
                // (false, true), so it is crossed without being listed.
                if (stay) path.Add(n);
                if (!pass) break;
                x += dx; y += dy;
            }
        }
    }

    /// <summary>Side rule of a crossing: true when the piece comes from the side that sets IsLeft false.</summary>
    static bool FromFirstSide(int from, int trigger)
    {
        // For a trigger at (4,4), pieces from (4,6), (6,4), (6,6) and (2,6) give true; those from
        // (4,1), (2,4), (2,2) and (6,2) give false.
        int dx = SolverBoard.X(from) - SolverBoard.X(trigger), dy = SolverBoard.Y(from) - SolverBoard.Y(trigger);
        return (dx >= 0 && dy >= 0) || (dx < 0 && dy > 0);
    }

    /// <summary>Builds the path of owner <paramref name="k"/> into <see cref="path"/>, with the trigger look-ahead.</summary>
    Anomaly BuildPath(PlayerType k, int from, bool hasStack)
    {
        walls.Clear();
        // Each round walks the line with the current walls and looks at the first trigger on it.
        // If crossing it would switch on a target that is also on the path, the target is walled
        // and the line walked again. The cap of six rounds keeps the search finite.
        for (int pass = 0; pass < 6; pass++)
        {
            Walk(k, from, hasStack);
            int trigger = -1;
            foreach (var c in path) if (b.Element[c] == ElementType.Trigger) { trigger = c; break; }
            if (trigger < 0) break;
            int target = b.TriggerTarget[trigger];
            if (IsOn(target)) break;
            // In the round after walling, the path was already walked without the target. Removing
            // the wall here and failing the Contains test below ends the loop with the shortened
            // path and no anomaly.
            walls.Remove(target);
            bool counts = path.Contains(target)
                && b.Element[target] is not (ElementType.Flip or ElementType.PillarTile)
                && k == b.TriggerPlayer[trigger] && from != trigger && sim.OwnerAt[target] == PlayerType.None;
            if (!counts) break;
            bool lever = sim.Bit(b.LeverBit[trigger]);
            // Mirrors the lever test in Enter: from the first side the trigger acts when the lever
            // is set, from the other side when it is clear. The two must stay in step, or the path
            // and the played move disagree.
            bool flips = FromFirstSide(from, trigger) ? lever : !lever;
            if (!flips) break;
            walls.Add(target);
        }
        var result = walls.Count > 0 ? Anomaly.LingeringWall : Anomaly.None;
        // Stored reads this list, and later calls such as the god-tile check must see the real
        // tiles. Reloading the Sim does not clear it.
        walls.Clear();
        return result;
    }

    /// <summary>The cells piece <paramref name="owner"/> may be sent to (its path, then god-powered tiles), in the game's order.</summary>
    public List<int> Destinations(GameState s, PlayerType owner)
    {
        sim.Load(s);
        return Targets(owner, out _).Select(t => t.cell).ToList();
    }

    /// <summary>
    /// The line flag is true for cells on the walked path and false for cells reached by god power.
    /// It decides whether the move crosses the tiles between or flies over them.
    /// </summary>
    List<(int cell, bool line)> Targets(PlayerType k, out Anomaly anomaly)
    {
        int from = sim.Cell[(int)k];
        anomaly = BuildPath(k, from, sim.HasStack(k));
        var list = new List<(int, bool)>(path.Count + 4);
        for (int i = 1; i < path.Count; i++) list.Add((path[i], true));
        if (b.Element[from] == ElementType.GodTile && IsOn(from))
        {
            foreach (var p in b.GodPowered[from])
            {
                if (p == from || b.Element[p] is ElementType.Empty or ElementType.DirectionTile or ElementType.PillarTile) continue;
                // A cell both on the line and powered stays a line move, and a cell powered twice
                // is listed once.
                if (path.Contains(p) || list.Exists(t => t.Item1 == p)) continue;
                if (sim.OwnerAt[p] != PlayerType.None || Stored(p).stay) list.Add((p, false));
            }
        }
        return list;
    }

    /// <summary>Every legal move from <paramref name="s"/> with the state it leads to.</summary>
    public List<Successor> Successors(GameState s)
    {
        var result = new List<Successor>(24);
        sim.Load(s);
        if (AllFinished()) return result;
        for (int k = 1; k <= 4; k++)
        {
            // A carried piece has no moves of its own; its stack's owner moves it.
            if (sim.Cell[k] == Sim.Gone || sim.Level[k] != 0) continue;
            var kind = (PlayerType)k;
            int from = sim.Cell[k];
            var targets = Targets(kind, out var pathAnomaly);
            foreach (var (to, line) in targets)
            {
                // The previous target's move changed the Sim, so each one starts again from the
                // state. The target list is a separate copy and survives the reload.
                sim.Load(s);
                events = line ? MoveEvent.None : MoveEvent.GodMove;
                var anomaly = pathAnomaly | (sim.OwnerAt[to] != PlayerType.None ? StackMove(kind, from, to, line) : FreeMove(kind, from, to, line));
                result.Add(new Successor(new SolverMove(from, to), sim.Save(), anomaly, events));
            }
            // The loop header and Targets for the next kind read the Sim, which still holds the
            // last move played.
            sim.Load(s);
        }
        return result;
    }

    /// <summary>Plays one move; null when it is not legal in <paramref name="s"/>.</summary>
    public Successor? Play(GameState s, SolverMove move)
    {
        sim.Load(s);
        if (AllFinished()) return null;
        // From is used directly as an index, so it must be a cell on the board.
        var owner = sim.OwnerAt[move.From];
        if (owner == PlayerType.None) return null;
        foreach (var next in Successors(s))
            if (next.Move == move) return next;
        return null;
    }

    static int Sign(int v) => v > 0 ? 1 : v < 0 ? -1 : 0;

    void Leave(int cell)
    {
        if (b.BrokenBit[cell] >= 0 && !sim.Bit(b.BrokenBit[cell]))
        {
            sim.SetBit(b.BrokenBit[cell], true);
            events |= MoveEvent.Break;
        }
    }

    /// <summary>A piece of kind <paramref name="k"/> that started on <paramref name="start"/> enters a tile while travelling.</summary>
    void Enter(int cell, PlayerType k, int start)
    {
        // The start cell is excluded, so a piece that begins its move on a trigger does not set it
        // off.
        if (b.Element[cell] != ElementType.Trigger || b.TriggerPlayer[cell] != k || cell == start) return;
        int target = b.TriggerTarget[cell];
        if (sim.OwnerAt[target] != PlayerType.None) return; // the occupant shakes; nothing switches
        int lever = b.LeverBit[cell];
        // The lever remembers the side last crossed from, so a second crossing from the same side
        // does nothing. Lever and target change together.
        if (FromFirstSide(start, cell))
        {
            if (!sim.Bit(lever)) return;
            sim.SetBit(lever, false);
        }
        else
        {
            if (sim.Bit(lever)) return;
            sim.SetBit(lever, true);
        }
        // The target needs a state bit: SetBit, unlike Bit, does not test for a negative number.
        int bit = b.StateBit[target];
        sim.SetBit(bit, !sim.Bit(bit));
        events |= MoveEvent.TriggerFlip;
    }

    /// <summary>Straight travel along the mover's line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    void Travel(PlayerType k, int start, int end)
    {
        // The end must lie on a row, column or diagonal through the start, otherwise the loop
        // never meets it. Going from (4,1) to (4,4) leaves (4,1), (4,2) and (4,3) and enters
        // (4,2), (4,3) and (4,4); the end cell is not left.
        int dx = Sign(SolverBoard.X(end) - SolverBoard.X(start)), dy = Sign(SolverBoard.Y(end) - SolverBoard.Y(start));
        int cur = start;
        while (cur != end)
        {
            int next = SolverBoard.CellOf(SolverBoard.X(cur) + dx, SolverBoard.Y(cur) + dy);
            if (b.Element[next] == ElementType.DirectionTile && IsOn(next)) events |= MoveEvent.DirectionPass;
            Leave(cur);
            Enter(next, k, start);
            cur = next;
        }
    }

    /// <summary>
    /// Samples 40 points of the straight line, the end included, and rounds each to a cell. On a 9
    /// x 9 board a step is at most 8/40 = 0.2 of a cell per axis.
    /// </summary>
    Anomaly FlightOverElements(int start, int end)
    {
        float x0 = SolverBoard.X(start), y0 = SolverBoard.Y(start), x1 = SolverBoard.X(end), y1 = SolverBoard.Y(end);
        for (int i = 1; i <= 40; i++)
        {
            float t = i / 40f;
            int x = (int)MathF.Round(x0 + (x1 - x0) * t), y = (int)MathF.Round(y0 + (y1 - y0) * t);
            int c = SolverBoard.CellOf(x, y);
            if (c != start && b.Element[c] is ElementType.Trigger or ElementType.BrokenTile) return Anomaly.GodFlight;
        }
        return Anomaly.None;
    }

    Anomaly FreeMove(PlayerType k, int from, int to, bool line)
    {
        var stack = sim.StackOf(k);
        var anomaly = Anomaly.None;
        // Cleared before travelling, because Enter refuses to switch a target that is occupied,
        // and the start cell may be the target of a trigger on the way.
        sim.OwnerAt[from] = PlayerType.None;
        if (line) Travel(k, from, to);
        else anomaly |= FlightOverElements(from, to);
        sim.Place(to, stack);
        return anomaly | Arrive(k, from, to, stack);
    }

    /// <summary>
    /// The mover travels to the cell beside the target and hops from there. Neither Enter nor
    /// Arrive runs for the target cell, so the tile under the piece does not act.
    /// </summary>
    Anomaly StackMove(PlayerType k, int from, int onto, bool line)
    {
        var stack = sim.StackOf(k);
        var anomaly = Anomaly.None;
        int approach = SolverBoard.CellOf(
            SolverBoard.X(onto) - Sign(SolverBoard.X(onto) - SolverBoard.X(from)),
            SolverBoard.Y(onto) - Sign(SolverBoard.Y(onto) - SolverBoard.Y(from)));
        // From (4,1) onto (4,5) the approach cell is (4,4). Travel does not leave its last cell,
        // and is skipped when the mover is already adjacent, so the hop has to break this tile
        // itself.
        if (b.Element[approach] == ElementType.BrokenTile) Leave(approach);
        sim.OwnerAt[from] = PlayerType.None;
        if (!line) anomaly |= Anomaly.GodStack;
        else if (approach != from) Travel(k, from, approach);
        if (b.Element[onto] == ElementType.Trigger && b.TriggerPlayer[onto] == k) anomaly |= Anomaly.HopOntoTrigger;
        var target = sim.StackOf(sim.OwnerAt[onto]);
        // The standing stack stays at the bottom and keeps its owner; the mover's stack goes on
        // top in its own order.
        target.AddRange(stack);
        events |= MoveEvent.Stack;
        sim.Place(onto, target);
        return anomaly;
    }

    Anomaly Arrive(PlayerType k, int from, int tile, List<PlayerType> stack)
    {
        // Read after the journey, so a trigger crossed on the way may already have switched this
        // tile.
        if (!IsOn(tile)) return Anomaly.None;
        switch (b.Element[tile])
        {
            case ElementType.Flip:
                if (stack.Count > 1)
                {
                    // A stack of kinds 1, 3, 2 becomes 2, 3, 1. Place renumbers the levels, and
                    // kind 2 is now the owner.
                    stack.Reverse();
                    sim.Place(tile, stack);
                    events |= MoveEvent.FlipStack;
                }
                return Anomaly.None;
            case ElementType.JumpingTile:
            {
                int dest = b.JumpDestination[tile];
                // Place does not clear the cell a stack came from, so it is done here. The
                // destination tile's own effect is not played.
                sim.OwnerAt[tile] = PlayerType.None;
                var there = sim.OwnerAt[dest];
                events |= there != PlayerType.None ? MoveEvent.JumpOntoPiece : MoveEvent.Jump;
                if (there != PlayerType.None)
                {
                    var landing = sim.StackOf(there);
                    landing.AddRange(stack);
                    sim.Place(dest, landing);
                }
                else sim.Place(dest, stack);
                return Anomaly.None;
            }
            case ElementType.PillarTile:
            {
                sim.OwnerAt[tile] = PlayerType.None;
                int dx = Sign(SolverBoard.X(tile) - SolverBoard.X(from)), dy = Sign(SolverBoard.Y(tile) - SolverBoard.Y(from));
                // Coming from (4,1) to a pillar at (4,4), back is (4,3) and the far side is (4,5).
                // From an adjacent cell, back is the start itself.
                int back = SolverBoard.CellOf(SolverBoard.X(tile) - dx, SolverBoard.Y(tile) - dy);
                int nx = SolverBoard.X(tile) + dx, ny = SolverBoard.Y(tile) + dy;
                var anomaly = (b.Element[back] == ElementType.BrokenTile && Broken(back)) || (b.Element[back] == ElementType.DirectionTile && IsOn(back))
                    ? Anomaly.OddBounce : Anomaly.None;
                events |= MoveEvent.PillarBounce;
                if (stack.Count == 1) { sim.Place(back, stack); return anomaly; }
                int next = SolverBoard.Inside(nx, ny) ? SolverBoard.CellOf(nx, ny) : -1;
                // The carried pieces need a far cell that is on the board, can be stood on and has
                // one of these elements; otherwise the whole stack bounces back together.
                bool usable = next >= 0 && Stored(next).stay
                    && b.Element[next] is ElementType.None or ElementType.BrokenTile or ElementType.GodTile or ElementType.Flip;
                if (!usable) { sim.Place(back, stack); return anomaly; }
                var carried = stack.GetRange(1, stack.Count - 1);
                var n = sim.OwnerAt[next];
                events |= n != PlayerType.None ? MoveEvent.PillarSplitOntoPiece : MoveEvent.PillarSplit;
                if (n != PlayerType.None)
                {
                    var landing = sim.StackOf(n);
                    landing.AddRange(carried);
                    sim.Place(next, landing);
                }
                else sim.Place(next, carried);
                // The owner returns alone at level 0, while the lowest carried piece now owns the
                // rest, or they ride on the piece already there.
                sim.Place(back, new[] { k });
                return anomaly;
            }
            case ElementType.SwapTile:
            {
                int partner = b.SwapPartner[tile];
                var other = sim.OwnerAt[partner];
                if (other == PlayerType.None) { events |= MoveEvent.SwapArm; return Anomaly.None; }
                events |= MoveEvent.SwapExchange;
                // Must be read before the first Place: StackOf gathers pieces by cell, and both
                // stacks would then share the partner's cell.
                var otherStack = sim.StackOf(other);
                sim.Place(partner, stack);
                sim.Place(tile, otherStack);
                return Anomaly.None;
            }
            case ElementType.InterchangeTile:
            {
                var k1 = b.InterchangeKind1[tile];
                var k2 = b.InterchangeKind2[tile];
                if (k != k1 && k != k2) return Anomaly.None;
                // Set before the presence test below, so the tile is used up even when the level
                // lacks one of the two kinds and nothing is exchanged.
                sim.SetBit(b.UsedBit[tile], true);
                events |= MoveEvent.Interchange;
                if (Entered(k1) || Entered(k2) || (b.PresentMask & (1 << (int)k1)) == 0 || (b.PresentMask & (1 << (int)k2)) == 0)
                    return Anomaly.None;
                // Only the two pieces trade cell and level, not their stacks. If k1 owns a stack
                // at one cell and k2 is at level 2 in another, k2 becomes the owner of k1's riders
                // and k1 takes level 2.
                int c1 = sim.Cell[(int)k1], c2 = sim.Cell[(int)k2];
                (sim.Level[(int)k1], sim.Level[(int)k2]) = (sim.Level[(int)k2], sim.Level[(int)k1]);
                sim.Cell[(int)k1] = c2;
                sim.Cell[(int)k2] = c1;
                // The trade may have put a different kind at level 0, so the owner of both cells
                // is looked up again.
                foreach (var c in new[] { c1, c2 })
                    for (int j = 1; j <= 4; j++)
                        if (sim.Cell[j] == c && sim.Level[j] == 0) sim.OwnerAt[c] = (PlayerType)j;
                return b.HasTriggerOrBroken ? Anomaly.InterchangeFlight : Anomaly.None;
            }
            case ElementType.EndPortal:
                // The whole stack finishes at once. Remove leaves OwnerAt alone, so the portal
                // cell is freed separately; otherwise it would still count as occupied.
                sim.Remove(stack);
                sim.OwnerAt[tile] = PlayerType.None;
                events |= MoveEvent.Portal;
                return Anomaly.None;
            default:
                return Anomaly.None;
        }
    }
}
