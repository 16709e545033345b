/*
 * Answers questions about a level by walking its graph of states, with the moves supplied by a
 * Rules object built on the board. Solve stops at the first won state it discovers and follows
 * parent links back to list the moves. Explore numbers the states it reaches, keeps their edges
 * and derives its figures from those arrays in later passes. Replay needs no search and just plays
 * given moves in order. The searches rely on GameState equality to recognise a state met before.
 */
namespace Fourfold.Game.Solver;

/// <summary>
/// Solution is null when the search ended without a win and an empty list when the start was
/// already won. StatesExplored counts states discovered, including those still waiting in the
/// queue.
/// </summary>
public sealed record SolveResult(IReadOnlyList<SolverMove>? Solution, int StatesExplored)
{
    public bool Solved => Solution is not null;
    /// <summary>
    /// An empty text stands both for no solution and for a start already won; Solved tells the two
    /// apart.
    /// </summary>
    public string StepText => Solution is null ? "" : string.Join(";", Solution);
}

/// <summary>Figures of the whole reachable space of a level.</summary>
public sealed record LevelFigures(
    int ShortestLength,
    int ReachableStates,
    int DeadStates,
    long ShortestSolutions,
    int SolvableFirstMoves,
    int FirstMoves,
    int AnomalousStates,
    bool Complete)
{
    public double DeadShare => ReachableStates == 0 ? 0 : (double)DeadStates / ReachableStates;
}

/// <summary>Breadth-first search over board states.</summary>
public static class Search
{
    /// <summary>A shortest solution, found breadth-first; ties go to the move generated first.</summary>
    public static SolveResult Solve(SolverBoard board, int maxStates = 5_000_000) => Solve(board, board.InitialState(), maxStates);

    /// <summary>
    /// A shortest way to finish the level from <paramref name="start"/>. A cancelled search throws
    /// <see cref="OperationCanceledException"/>; one that meets <paramref name="maxStates"/> first
    /// gives no solution with that many states explored.
    /// </summary>
    public static SolveResult Solve(SolverBoard board, GameState start, int maxStates = 5_000_000, CancellationToken cancel = default)
    {
        var rules = new Rules(board);
        if (rules.IsWon(start)) return new SolveResult(Array.Empty<SolverMove>(), 1);
        var parent = new Dictionary<GameState, (GameState from, SolverMove move)>();
        var queue = new Queue<GameState>();
        // The start is its own parent, which marks it as seen; the walk back stops on reaching it
        // and so never follows this entry.
        parent[start] = (start, default);
        queue.Enqueue(start);
        int popped = 0;
        while (queue.Count > 0 && parent.Count < maxStates)
        {
            var s = queue.Dequeue();
            // The low eight bits are zero on every 256th state, so the token is looked at on
            // states 256, 512 and so on.
            if ((++popped & 255) == 0) cancel.ThrowIfCancellationRequested();
            foreach (var next in rules.Successors(s))
            {
                // The first way found to a state is kept. Overwriting it could lengthen the path
                // and would change which of several equal solutions wins.
                if (parent.ContainsKey(next.Next)) continue;
                parent[next.Next] = (s, next.Move);
                if (rules.IsWon(next.Next))
                {
                    var moves = new List<SolverMove>();
                    var cur = next.Next;
                    while (cur != start)
                    {
                        var (from, move) = parent[cur];
                        moves.Add(move);
                        cur = from;
                    }
                    moves.Reverse();
                    return new SolveResult(moves, parent.Count);
                }
                queue.Enqueue(next.Next);
            }
        }
        return new SolveResult(null, parent.Count);
    }

    /// <summary>Explores every reachable state and measures the level.</summary>
    public static LevelFigures Explore(SolverBoard board, int maxStates = 3_000_000)
    {
        var rules = new Rules(board);
        var start = board.InitialState();
        var index = new Dictionary<GameState, int> { [start] = 0 };
        // This list is also the queue: i walks it while new states are appended. Index, depth and
        // edges share its numbering, so depths never fall as i grows.
        var states = new List<GameState> { start };
        var edges = new List<int[]>();
        var anomalous = 0;
        var depth = new List<int> { 0 };
        bool complete = true;
        for (int i = 0; i < states.Count; i++)
        {
            if (states.Count >= maxStates) { complete = false; break; }
            var succ = rules.Successors(states[i]);
            var row = new int[succ.Count];
            bool odd = false;
            for (int j = 0; j < succ.Count; j++)
            {
                if (succ[j].Anomaly != Anomaly.None) odd = true;
                if (!index.TryGetValue(succ[j].Next, out int id))
                {
                    id = states.Count;
                    index[succ[j].Next] = id;
                    states.Add(succ[j].Next);
                    depth.Add(depth[i] + 1);
                }
                row[j] = id;
            }
            if (odd) anomalous++;
            edges.Add(row);
        }
        // After an early stop the unexpanded states get empty rows to keep the arrays aligned;
        // they then count as dead unless won or already shown to lead to a win.
        int n = states.Count;
        while (edges.Count < n) edges.Add(Array.Empty<int>());

        // Backwards from the won states: every state that can reach one is alive.
        var reverse = new List<int>[n];
        for (int i = 0; i < n; i++) reverse[i] = new List<int>();
        for (int i = 0; i < n; i++) foreach (var j in edges[i]) reverse[j].Add(i);
        var alive = new bool[n];
        var q = new Queue<int>();
        for (int i = 0; i < n; i++) if (rules.IsWon(states[i])) { alive[i] = true; q.Enqueue(i); }
        while (q.Count > 0)
        {
            int j = q.Dequeue();
            foreach (var i in reverse[j]) if (!alive[i]) { alive[i] = true; q.Enqueue(i); }
        }
        int dead = alive.Count(a => !a);

        // Shortest length and the number of shortest solutions, counted over the BFS layers.
        int shortest = -1;
        // With no win, shortest stays -1, which matches no depth, so the solution count is 0.
        for (int i = 0; i < n; i++) if (rules.IsWon(states[i]) && (shortest < 0 || depth[i] < shortest)) shortest = depth[i];
        var ways = new long[n];
        ways[0] = 1;
        for (int i = 0; i < n; i++)
        {
            if (ways[i] == 0) continue;
            // Two moves into the same state count as one way. If two states with 1 way each lead
            // to a third in the next layer, it gets 2. The cap keeps the sum from overflowing.
            foreach (var j in edges[i].Distinct())
                if (depth[j] == depth[i] + 1) ways[j] = Math.Min(long.MaxValue / 4, ways[j] + ways[i]);
        }
        long solutions = 0;
        for (int i = 0; i < n; i++) if (depth[i] == shortest && rules.IsWon(states[i])) solutions += ways[i];

        var first = edges[0].Distinct().ToList();
        return new LevelFigures(shortest, n, dead, solutions, first.Count(j => alive[j]), first.Count, anomalous, complete);
    }

    /// <summary>Plays a list of steps from the start; the states met, or the index of the first illegal step.</summary>
    public static (bool won, int failedStep, GameState end) Replay(SolverBoard board, IEnumerable<SolverMove> steps)
    {
        var rules = new Rules(board);
        var s = board.InitialState();
        int i = 0;
        foreach (var step in steps)
        {
            var next = rules.Play(s, step);
            // The failed index counts from 0 and comes with the state before that step; -1 means
            // every step was legal, even if the level is not won.
            if (next is null) return (false, i, s);
            s = next.Value.Next;
            i++;
        }
        return (rules.IsWon(s), -1, s);
    }
}
