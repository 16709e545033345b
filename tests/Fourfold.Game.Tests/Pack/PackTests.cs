/*
 * Checks the shipped levels as a pack, without building a scene. The per-level theories take their
 * names from ShippedPack.Names and compare each output file with its recompiled source, its hint
 * list and its book's rules. The facts look across the pack at sizes, difficulty and a few special
 * levels. Solutions and figures come from ShippedPack's shared results, while the undo lesson and
 * the closing level search their own state graphs with Rules.
 */
using Fourfold.Game.Solver;
using Fourfold.LevelTool.Source;

namespace Fourfold.Game.Tests.Pack;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

public class PackTests
{
    public static TheoryData<string> AllLevels => ShippedPack.Names();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Compiled_file_matches_its_source(string name)
    {
        var level = ShippedPack.Level(name);
        var path = level.Entry.OutputPath(ShippedPack.OutputDir);
        Assert.True(File.Exists(path), $"{path} is missing: run the level tool's build");
        Assert.True(level.Bytes.AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{path} differs from levels/{name}.lvl: run the level tool's build");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Shipped_file_read_and_written_again_is_the_same_bytes(string name)
    {
        var path = ShippedPack.Level(name).Entry.OutputPath(ShippedPack.OutputDir);
        var bytes = File.ReadAllBytes(path);
        var level = LevelFileReader.Decode(bytes) ?? throw new InvalidOperationException($"{path} holds no level");
        Assert.True(LevelFileWriter.Encode(level).AsSpan().SequenceEqual(bytes), $"{path} changes when it is written again");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Shipped_file_decodes_and_its_hint_list_is_a_shortest_solution(string name)
    {
        var level = ShippedPack.Level(name);
        var data = LevelFileReader.Read(level.Entry.OutputPath(ShippedPack.OutputDir));
        Assert.NotNull(data);
        var board = SolverBoard.FromLevelData(data!);
        // A hint step is a pair of coordinates, from and then to; CellOf turns each into the cell
        // number that solver moves use.
        var hint = data!.HintList.Select(s => new SolverMove(SolverBoard.CellOf(s[0][0], s[0][1]), SolverBoard.CellOf(s[1][0], s[1][1]))).ToList();
        var (won, failedStep, _) = Search.Replay(board, hint);
        // The failed step counts from zero and is negative when no step failed, hence the added
        // one in the message.
        Assert.True(failedStep < 0, $"{name}: hint step {failedStep + 1} is not legal");
        Assert.True(won, $"{name}: the hint list does not finish the level");
        // Only the lengths are compared, so a hint list that differs from the solver's own answer
        // passes if it is equally short.
        Assert.Equal(Search.Solve(board).Solution!.Count, hint.Count);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_stays_clear_of_geometry_dependent_situations(string name)
    {
        var f = ShippedPack.Figures(ShippedPack.Level(name));
        // Completeness comes first, because a count of zero from an exploration that was cut short
        // would prove nothing.
        Assert.True(f.Complete, $"{name}: too many states to explore");
        Assert.Equal(0, f.AnomalousStates);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_uses_only_its_book_s_elements_and_theme_colours(string name)
    {
        var level = ShippedPack.Level(name);
        Assert.Empty(PackRules.Problems(level.Entry.Book, level.Source));
        Assert.All(level.Source.Pieces, p => Assert.InRange(p.kinds.Count, 1, 4));
    }

    [Fact]
    public void Pack_has_every_book_at_its_size_and_the_closing_level()
    {
        Assert.Equal(new[] { 10, 15, 10, 12, 13, 12, 11, 13 }, PackRules.BookSizes);
        var names = ShippedPack.Levels.Select(l => l.Entry.Name).ToList();
        // The eight book sizes add up to 96, and the closing level makes 97.
        Assert.Equal(97, names.Count);
        Assert.Contains("7/GameEnd", names);
        Assert.Contains("1/level15", names);
        Assert.DoesNotContain("1/level16", names);
    }

    [Fact]
    public void Shortest_lengths_rise_through_every_book()
    {
        foreach (var book in ShippedPack.Levels.Where(l => !l.Entry.IsGameEnd).GroupBy(l => l.Entry.Book))
        {
            // Ordered by number so that the position in the list follows play order; the closing
            // level was filtered out above.
            var lengths = book.OrderBy(l => l.Entry.Number).Select(l => l.Solve.Solution!.Count).ToList();
            int best = 0;
            foreach (var (len, i) in lengths.Select((l, i) => (l, i)))
            {
                // A level may be up to two moves shorter than the longest before it: after 3, 5 a
                // level of 3 passes and one of 2 fails.
                Assert.True(len >= best - 2, $"book {book.Key} level {i + 1} ({len} moves) drops too far below {best}: {string.Join(" ", lengths)}");
                best = Math.Max(best, len);
            }
            // The last level may share the book's greatest length with an earlier one, but must be
            // longer than the first: 3, 6, 6 passes and 6, 5, 6 does not.
            Assert.True(lengths[^1] == lengths.Max() && lengths[^1] > lengths[0], $"book {book.Key} does not end on its longest level: {string.Join(" ", lengths)}");
            if (book.Key >= 1) Assert.True(lengths[^1] >= 8, $"book {book.Key} ends with a {lengths[^1]}-move level");
        }
    }

    [Fact]
    public void No_level_after_the_undo_lesson_falls_in_one_move()
    {
        foreach (var level in ShippedPack.Levels)
        {
            // Only the first three levels of book 0 may be solved in one move; the closing level
            // is held to the rule as well.
            if (level.Entry.Book == 0 && level.Entry.Number <= 3) continue;
            Assert.True(level.Solve.Solution!.Count >= 2, $"{level.Entry.Name} is solved in one move");
        }
    }

    [Fact]
    public void Levels_past_each_book_s_introduction_have_tempting_wrong_moves()
    {
        foreach (var level in ShippedPack.Levels.Where(l => !l.Entry.IsGameEnd && l.Entry.Number >= 3))
            Assert.True(ShippedPack.Figures(level).DeadStates > 0, $"{level.Entry.Name} has no state from which it cannot be solved");
    }

    [Fact]
    public void First_level_follows_the_tap_tutorial()
    {
        var hint = ShippedPack.Level("0/level1").Data.HintList;
        Assert.Single(hint);
        Assert.Equal(new[] { 4, 2 }, hint[0][0]);
        Assert.Equal(new[] { 4, 7 }, hint[0][1]);
    }

    /// <summary>The undo lesson: stacking the Vertical piece, or sending a lone piece into the portal before the end, always strands the level.</summary>
    [Fact]
    public void Third_level_punishes_the_moves_that_light_the_undo_button()
    {
        var level = ShippedPack.Level("0/level3");
        var board = LevelCompiler.Board(level.Source);
        var rules = new Rules(board);
        var graph = new Dictionary<GameState, List<Successor>>();
        var queue = new Queue<GameState>();
        var start = board.InitialState();
        graph[start] = rules.Successors(start);
        queue.Enqueue(start);
        // Builds the graph of reachable states breadth first. The dictionary doubles as the
        // visited set, and a state's successors are stored before it is queued, so the lookup on
        // dequeuing finds them.
        while (queue.Count > 0)
            foreach (var n in graph[queue.Dequeue()])
                if (!graph.ContainsKey(n.Next)) { graph[n.Next] = rules.Successors(n.Next); queue.Enqueue(n.Next); }
        var alive = graph.Keys.Where(rules.IsWon).ToHashSet();
        // Works backwards from the won states: a state becomes alive once one of its successors
        // is. Passes repeat until one adds nothing, and whatever is left outside the set cannot
        // reach a win.
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var (s, next) in graph)
                if (!alive.Contains(s) && next.Any(n => alive.Contains(n.Next))) { alive.Add(s); grew = true; }
        }
        var sim = new Sim(board);
        int temptingAtStart = 0;
        // Only solvable states are examined, since from a lost one every move leads to another
        // lost state and the assertion would say nothing.
        foreach (var (s, next) in graph.Where(g => alive.Contains(g.Key)))
            foreach (var n in next)
            {
                sim.Load(s);
                // The stack is read from the state before the move, so a count of one means the
                // piece was alone when it set off.
                var stack = sim.StackOf(sim.OwnerAt[n.Move.From]);
                bool stacksVertical = stack.Contains(PlayerType.Vertical) && (n.Events & MoveEvent.Stack) != 0;
                // The winning entry into the portal is excluded, as it ends the level instead of
                // stranding it.
                bool loneIntoPortal = stack.Count == 1 && (n.Events & MoveEvent.Portal) != 0 && !rules.IsWon(n.Next);
                if (!stacksVertical && !loneIntoPortal) continue;
                Assert.False(alive.Contains(n.Next), $"{n.Move} lights the undo button but keeps the level solvable");
                if (s == start) temptingAtStart++;
            }
        // Without this the loop above could pass by finding nothing to punish at the start.
        Assert.True(temptingAtStart >= 1, "no tempting move at the start");
    }

    [Fact]
    public void Closing_level_spells_all_three_words_on_existing_tiles()
    {
        var level = ShippedPack.Level("7/GameEnd");
        var src = level.Source;
        // Single throws unless exactly one cell fits, so each word is tied to one tile.
        int Tile(Func<int, bool> pick) => Enumerable.Range(0, 81).Single(pick);
        int thanks = Tile(c => src.ElementAt(c) == ElementType.JumpingTile && src.Jumps[c].color == 0);
        int forWord = Tile(c => src.ElementAt(c) == ElementType.JumpingTile && src.Jumps[c].color == 1);
        int playing = Tile(c => src.ElementAt(c) == ElementType.EndPortal);
        // A word's letters take the cells numbered just before its tile: six letters before cell
        // 40 need cells 34 to 39. The lower bound is tested first so that a negative cell is not
        // looked up.
        foreach (var (tile, letters) in new[] { (thanks, 6), (forWord, 3), (playing, 7) })
            for (int i = tile - letters; i < tile; i++)
                Assert.True(i >= 0 && src.ElementAt(i) != ElementType.Empty, $"letter tile {SolverBoard.Text(i)} before {SolverBoard.Text(tile)} does not exist");

        // Every way to finish must move onto both jumping tiles and into the portal.
        var board = LevelCompiler.Board(src);
        var rules = new Rules(board);
        // Searches once per jumping tile with moves ending on it left out. If a win were still
        // reachable, the level could be finished without that tile.
        foreach (var avoided in new[] { thanks, forWord })
        {
            var seen = new HashSet<GameState> { board.InitialState() };
            var queue = new Queue<GameState>(seen);
            while (queue.Count > 0)
                foreach (var n in rules.Successors(queue.Dequeue()))
                    if (n.Move.To != avoided && seen.Add(n.Next)) queue.Enqueue(n.Next);
            Assert.DoesNotContain(seen, rules.IsWon);
        }
        var hint = level.Solve.Solution!;
        Assert.Equal(playing, hint[^1].To);
        Assert.Contains(hint, m => m.To == thanks);
        Assert.Contains(hint, m => m.To == forWord);
    }
}
