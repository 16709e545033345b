/*
 * Makes random level sources, keeps those whose solver figures pass a shape's limits, and strips
 * elements a puzzle can do without. Try seeds a random generator, lets Propose build a source and
 * hands it to Evaluate, which compiles, solves and explores it and returns a scored Candidate or
 * null. Prune works separately on a given source, removing one element at a time and solving again
 * after each trial. Cells are numbered 0 to 80 as x * 9 + y throughout, and a FormatException on
 * the way to a candidate means that the board is dropped.
 */
using Fourfold.Game.Board;
using Fourfold.Game.Solver;
using Fourfold.LevelTool.Source;

namespace Fourfold.LevelTool.Solver;

/// <summary>What a batch of proposed boards should look like.</summary>
public sealed record CandidateShape
{
    /// <summary>
    /// Both ends of the size ranges are included. The grid is 9 by 9, so the maxima must not exceed
    /// 9.
    /// </summary>
    public int MinRows { get; init; } = 4;
    public int MaxRows { get; init; } = 6;
    public int MinCols { get; init; } = 4;
    public int MaxCols { get; init; } = 6;
    public double HoleRate { get; init; } = 0.2;
    public int MinPieces { get; init; } = 2;
    public int MaxPieces { get; init; } = 3;
    /// <summary>
    /// Each kind is placed at most once per board, so the length of this array also caps the number
    /// of pieces.
    /// </summary>
    public PlayerType[] Kinds { get; init; } = { PlayerType.Horizontal, PlayerType.Vertical, PlayerType.RightDiagonal, PlayerType.LeftDiagonal };
    /// <summary>Chance that a piece starts carried by the one placed before it.</summary>
    public double StartStackRate { get; init; }
    /// <summary>
    /// The pairs from here to Triggers count elements, or pairs of them, with both ends included.
    /// The default (0, 0) places none.
    /// </summary>
    public (int min, int max) Flips { get; init; }
    public (int min, int max) Broken { get; init; }
    public (int min, int max) Directions { get; init; }
    public (int min, int max) JumpPairs { get; init; }
    public (int min, int max) Pillars { get; init; }
    public (int min, int max) SwapPairs { get; init; }
    public (int min, int max) Gods { get; init; }
    public (int min, int max) Interchanges { get; init; }
    public (int min, int max) Triggers { get; init; }
    /// <summary>Element types a trigger may switch.</summary>
    public ElementType[] TriggerTargets { get; init; } = { ElementType.Flip };
    /// <summary>
    /// Chance, per trigger placed, that its target starts switched off.
    /// </summary>
    public double TargetOffRate { get; init; } = 0.5;
    /// <summary>Every one of these events must happen in the shortest solution.</summary>
    public MoveEvent Required { get; init; }
    /// <summary>
    /// Lengths are counted in moves of the shortest solution, and both limits are themselves
    /// allowed.
    /// </summary>
    public int MinLength { get; init; } = 2;
    public int MaxLength { get; init; } = 30;
    public int MaxSolveStates { get; init; } = 300_000;
    public int MaxExploreStates { get; init; } = 800_000;
}

public sealed record Candidate(LevelSource Source, IReadOnlyList<SolverMove> Solution, LevelFigures Figures, MoveEvent Events, double Score);

/// <summary>
/// Proposes random boards with the given elements and keeps those whose solver figures look like a
/// puzzle: the designer then curates and tunes what it finds.
/// </summary>
public static class Generator
{
    /// <summary>
    /// The seed fixes every random choice, so the same shape and seed propose the same board again.
    /// Null means that no board could be built or that it failed a test in Evaluate.
    /// </summary>
    public static Candidate? Try(CandidateShape shape, int seed)
    {
        var rng = new Random(seed);
        LevelSource src;
        try { src = Propose(shape, rng); }
        catch (FormatException) { return null; }
        return Evaluate(src, shape);
    }

    public static Candidate? Evaluate(LevelSource src, CandidateShape shape)
    {
        SolverBoard board;
        try { board = LevelCompiler.Board(src); }
        catch (FormatException) { return null; }
        // The board is solved first, and only one that passes the length and event tests goes on
        // to the exploration, which may visit more states.
        var solved = Search.Solve(board, shape.MaxSolveStates);
        if (!solved.Solved) return null;
        int length = solved.Solution!.Count;
        if (length < shape.MinLength || length > shape.MaxLength) return null;
        var events = EventsOf(board, solved.Solution);
        // All required events must occur: if A and B are required, a solution with A and C is
        // rejected.
        if ((events & shape.Required) != shape.Required) return null;
        var figures = Search.Explore(board, shape.MaxExploreStates);
        // Figures from an exploration that did not complete would not describe the whole board, so
        // they are not scored.
        if (!figures.Complete || figures.AnomalousStates > 0) return null;
        // Example: length 12, dead share 0.5, 2 shortest solutions, 3 solvable first moves and
        // 1000 states give 12 + 2 - 1 - 0.8 + 1.5 = 13.7. Raising counts to at least 1 keeps both
        // logarithms defined.
        double score = Score(length, figures);
        return new Candidate(src, solved.Solution, figures, events, score);
    }

    /// <summary>Long, with many dead ends, one clear answer and a space too big to stumble through.</summary>
    public static double Score(int length, LevelFigures f) =>
        length + 4 * f.DeadShare - 1.0 * Math.Log2(Math.Max(1, f.ShortestSolutions)) - 0.4 * (f.SolvableFirstMoves - 1)
        + 0.5 * Math.Log10(Math.Max(1, f.ReachableStates));

    /// <summary>
    /// Replays the moves from the initial state and unites the events of each. The solution must
    /// belong to this board, since an illegal move throws.
    /// </summary>
    public static MoveEvent EventsOf(SolverBoard board, IEnumerable<SolverMove> solution)
    {
        var rules = new Rules(board);
        var s = board.InitialState();
        var events = MoveEvent.None;
        foreach (var m in solution)
        {
            var next = rules.Play(s, m) ?? throw new InvalidOperationException($"step {m} is not legal");
            events |= next.Events;
            s = next.Next;
        }
        return events;
    }

    /// <summary>
    /// Turns into floor every element the puzzle does not need: the shortest length and the use of
    /// <paramref name="required"/> stay, there are no more shortest solutions, and the share of dead
    /// states drops by at most five points. A trigger's target is kept while the trigger is.
    /// </summary>
    public static LevelSource Prune(LevelSource src, MoveEvent required)
    {
        // Every trial is measured against the source as given, not against the last accepted one,
        // so small losses cannot add up: from a dead share of 0.40, no number of removals may go
        // below 0.35.
        var before = Search.Explore(LevelCompiler.Board(src));
        var current = src;
        // After each removal the scan starts again at cell 0, because a removal can free an
        // earlier cell. A target on cell 10 is refused while the trigger on cell 40 exists and may
        // go once that is gone. The loop ends because each accepted trial has fewer elements.
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int cell = 0; cell < 81 && !changed; cell++)
            {
                var trial = WithoutElement(current, cell);
                if (trial is null) continue;
                var board = LevelCompiler.Board(trial);
                var solved = Search.Solve(board);
                if (!solved.Solved || solved.Solution!.Count != before.ShortestLength) continue;
                if (required != MoveEvent.None && (EventsOf(board, solved.Solution) & required) == 0) continue;
                var f = Search.Explore(board);
                if (f.AnomalousStates > 0 || f.ShortestSolutions > before.ShortestSolutions || f.DeadShare < before.DeadShare - 0.05) continue;
                current = trial;
                changed = true;
            }
        }
        return current;
    }

    /// <summary>The level with the element on <paramref name="cell"/> (and its pair) made floor; null when there is none to take away.</summary>
    static LevelSource? WithoutElement(LevelSource src, int cell)
    {
        char ch = src.Grid[cell / 9, cell % 9];
        // Floor and holes have nothing to remove, the end tile must stay, and a jump destination
        // goes only together with its jump tile.
        if (ch is '.' or '#' or 'E' or 'O' || src.Triggers.Values.Any(t => t.target == cell)) return null;
        // The round trip through text makes a separate copy, so the caller's source stays
        // unchanged when the trial is rejected.
        var c = LevelSource.Parse(src.ToText());
        void Floor(int x) => c.Grid[x / 9, x % 9] = '.';
        Floor(cell);
        switch (ch)
        {
            case 'J': Floor(c.Jumps[cell].dest); c.Jumps.Remove(cell); break;
            // A swap pair is stored once under each cell, so both entries must go; the partner is
            // read before its entry is removed.
            case 'S': int partner = c.Swaps[cell].partner; Floor(partner); c.Swaps.Remove(cell); c.Swaps.Remove(partner); break;
            case 'P': c.PillarColors.Remove(cell); break;
            case 'D': c.Directions.Remove(cell); break;
            case 'G': c.Gods.Remove(cell); break;
            case 'I': c.Interchanges.Remove(cell); break;
            case 'T': c.Triggers.Remove(cell); break;
        }
        // Only cells that some trigger still targets may stay switched off. Removing a trigger
        // thus leaves its former target on. ToList is needed because the loop changes the set it
        // reads.
        foreach (var o in c.Off.Where(o => !c.Triggers.Values.Any(t => t.target == o)).ToList()) c.Off.Remove(o);
        // Parsing again checks the edited level; one that no longer parses counts as having
        // nothing to take away.
        try { return LevelSource.Parse(c.ToText()); }
        catch (FormatException) { return null; }
    }

    /// <summary>
    /// The order of placement matters: gods choose among cells already laid out, interchanges need
    /// the pieces, and triggers need both pieces and targets.
    /// </summary>
    static LevelSource Propose(CandidateShape shape, Random rng)
    {
        var src = new LevelSource();
        src.Insight = "generated";
        // The upper bound of Next is exclusive, hence the + 1.
        int h = rng.Next(shape.MinRows, shape.MaxRows + 1), w = rng.Next(shape.MinCols, shape.MaxCols + 1);
        // Centres the area on the grid: 4 rows give x0 = 2 and use rows 2 to 5.
        int x0 = (9 - h) / 2, y0 = (9 - w) / 2;
        var free = new List<int>();
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
            {
                bool inside = x >= x0 && x < x0 + h && y >= y0 && y < y0 + w;
                bool hole = !inside || rng.NextDouble() < shape.HoleRate;
                src.Grid[x, y] = hole ? '#' : '.';
                if (!hole) free.Add(x * 9 + y);
            }
        // A cell leaves the free list once drawn, so pieces, the end tile and elements never share
        // a starting cell. Running out throws the exception that Try turns into null.
        int Take()
        {
            if (free.Count == 0) throw new FormatException("board too small");
            int i = rng.Next(free.Count);
            int c = free[i];
            free.RemoveAt(i);
            return c;
        }
        void Put(int cell, char ch) => src.Grid[cell / 9, cell % 9] = ch;
        int Count((int min, int max) r) => r.max <= 0 ? 0 : rng.Next(r.min, r.max + 1);

        Put(Take(), 'E');
        // Shuffling before taking gives distinct kinds; asking for more than there are yields them
        // all.
        var kinds = shape.Kinds.OrderBy(_ => rng.Next()).Take(rng.Next(shape.MinPieces, shape.MaxPieces + 1)).ToList();
        var pieceCells = new List<int>();
        foreach (var k in kinds)
        {
            // The first piece always gets its own cell. Later ones may join the stack placed last,
            // whose first kind stays at the bottom.
            if (src.Pieces.Count > 0 && rng.NextDouble() < shape.StartStackRate)
                src.Pieces[^1].kinds.Add(k);
            else
            {
                int c = Take();
                pieceCells.Add(c);
                src.Pieces.Add((c, new List<PlayerType> { k }));
            }
        }
        for (int i = Count(shape.Flips); i > 0; i--) Put(Take(), 'F');
        for (int i = Count(shape.Broken); i > 0; i--) Put(Take(), 'B');
        for (int i = Count(shape.Pillars); i > 0; i--) Put(Take(), 'P');
        for (int i = Count(shape.JumpPairs); i > 0; i--)
        {
            int j = Take(), o = Take();
            Put(j, 'J'); Put(o, 'O');
            // Colours alternate between pairs: 0, 1, 0 and so on.
            src.Jumps[j] = (o, src.Jumps.Count % 2);
        }
        for (int i = Count(shape.SwapPairs); i > 0; i--)
        {
            int a = Take(), b = Take();
            Put(a, 'S'); Put(b, 'S');
            // Each pair adds two entries, so the count is halved first: 0, 2, 4 entries give
            // colours 0, 1, 0.
            int color = src.Swaps.Count / 2 % 2;
            src.Swaps[a] = (b, color);
            src.Swaps[b] = (a, color);
        }
        for (int i = Count(shape.Directions); i > 0; i--)
        {
            int d = Take();
            Put(d, 'D');
            // Null stands for all directions, which about three in ten tiles get. The others draw
            // each direction separately, so they may end up with several or none.
            if (rng.NextDouble() < 0.3) src.Directions[d] = null;
            else
            {
                int flags = 0;
                foreach (var (_, bit) in DirectionFlag.Names) if (rng.NextDouble() < 0.4) flags |= bit;
                src.Directions[d] = flags;
            }
        }
        for (int i = Count(shape.Gods); i > 0; i--)
        {
            int g = Take();
            Put(g, 'G');
            // Picks one to three powered cells, fewer if fewer qualify. They are not taken from
            // the free list, so an element placed later can still land on one.
            var open = Enumerable.Range(0, 81).Where(c => c != g && src.Grid[c / 9, c % 9] is not ('#' or 'D' or 'P')).OrderBy(_ => rng.Next()).Take(rng.Next(1, 4)).ToList();
            src.Gods[g] = open;
        }
        var present = src.Pieces.SelectMany(p => p.kinds).ToList();
        // An interchange names two different pieces, so none is placed on a board with fewer than
        // two.
        for (int i = Count(shape.Interchanges); i > 0 && present.Count >= 2; i--)
        {
            int c = Take();
            Put(c, 'I');
            var pair = present.OrderBy(_ => rng.Next()).Take(2).ToList();
            src.Interchanges[c] = (pair[0], pair[1]);
        }
        for (int i = Count(shape.Triggers); i > 0; i--)
        {
            // Targets are collected anew for each trigger, and several triggers may share one.
            // Without a target no further trigger could be placed either, so the loop stops.
            var targets = Enumerable.Range(0, 81).Where(c => shape.TriggerTargets.Contains(src.ElementAt(c))).ToList();
            if (targets.Count == 0) break;
            int t = Take();
            Put(t, 'T');
            int target = targets[rng.Next(targets.Count)];
            src.Triggers[t] = (target, present[rng.Next(present.Count)], rng.Next(2) == 0);
            if (rng.NextDouble() < shape.TargetOffRate) src.Off.Add(target);
        }
        src.Check();
        return src;
    }
}
