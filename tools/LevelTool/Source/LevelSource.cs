
/*
 * Holds one level as plain data and converts it both ways: text to object through Parse, object to
 * text through ToText. Parse fills the grid and the per-element tables line by line and then runs
 * Validate over the whole level, so entries may come in any order, even ahead of the board. Code
 * that fills the public fields itself calls Check for the same rules, once the grid is complete.
 * Cells are numbered 0 to 80 as x * 9 + y, where x is the board row in the text; cell 22 is row 2,
 * column 4. Bad input is reported as a FormatException.
 */
using Fourfold.Game.Board;

namespace Fourfold.LevelTool.Source;

/// <summary>
/// A level as written in its text source under levels/: a 9 x 9 picture of the tiles, one character
/// per tile, then one line per piece and per element setting. See levels/README.md for the format.
/// </summary>
public sealed class LevelSource
{
    /// <summary>
    /// Empty stands for a missing insight, which Validate rejects.
    /// </summary>
    public string Insight = "";
    public readonly char[,] Grid = new char[9, 9];
    /// <summary>
    /// A list, so two stacks on one cell can be read in; Validate is what refuses them. The order
    /// of the kinds within a stack is kept from the text.
    /// </summary>
    public readonly List<(int cell, List<PlayerType> kinds)> Pieces = new();
    public readonly Dictionary<int, (int dest, int color)> Jumps = new();
    /// <summary>
    /// A pair is held in both directions with the same color: a swap between cells 1 and 21 gives
    /// the entries 1 -&gt; 21 and 21 -&gt; 1. ToText relies on this to print the pair once.
    /// </summary>
    public readonly Dictionary<int, (int partner, int color)> Swaps = new();
    /// <summary>
    /// Optional per tile: Validate accepts a pillar tile that has no entry here.
    /// </summary>
    public readonly Dictionary<int, int> PillarColors = new();
    public readonly Dictionary<int, (int target, PlayerType kind, bool isLeft)> Triggers = new();
    /// <summary>
    /// An entry of 0 means no direction at all, which differs from null and from a missing entry;
    /// Validate rejects a direction tile with no entry.
    /// </summary>
    public readonly Dictionary<int, int?> Directions = new(); // null = all, else the flag bits
    public readonly Dictionary<int, List<int>> Gods = new();
    public readonly Dictionary<int, (PlayerType a, PlayerType b)> Interchanges = new();
    /// <summary>
    /// Cells that start switched off. Validate allows only cells that some trigger targets.
    /// </summary>
    public readonly HashSet<int> Off = new();

    /// <summary>
    /// The alphabet of the board picture. Parse refuses other characters, and ElementAt looks tiles
    /// up without a fallback, so a new tile character has to be added here before a grid can use
    /// it.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, ElementType> TileChars = new Dictionary<char, ElementType>
    {
        ['#'] = ElementType.Empty, ['.'] = ElementType.None, ['E'] = ElementType.EndPortal, ['F'] = ElementType.Flip,
        ['B'] = ElementType.BrokenTile, ['D'] = ElementType.DirectionTile, ['J'] = ElementType.JumpingTile,
        ['O'] = ElementType.JumpDestination, ['P'] = ElementType.PillarTile, ['S'] = ElementType.SwapTile,
        ['G'] = ElementType.GodTile, ['I'] = ElementType.InterchangeTile, ['T'] = ElementType.Trigger,
    };

    /// <summary>
    /// The letters must stay one to one with the kinds, because ToText searches this table
    /// backwards, from kind to letter.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, PlayerType> KindChars = new Dictionary<char, PlayerType>
    {
        ['H'] = PlayerType.Horizontal, ['V'] = PlayerType.Vertical, ['R'] = PlayerType.RightDiagonal, ['L'] = PlayerType.LeftDiagonal,
    };

    /// <summary>
    /// Built from the same name table that ToText prints from, so reading and writing agree on the
    /// words. Two equal names there would make ToDictionary throw while this class initialises.
    /// </summary>
    static readonly Dictionary<string, int> DirectionNames = Fourfold.Game.Solver.DirectionFlag.Names.ToDictionary(n => n.Name, n => n.Bit);

    /// <summary>The source text of this level, in the form <see cref="Parse"/> reads.</summary>
    public string ToText()
    {
        // Pieces keep their list order, while the element tables are sorted by cell, so the order
        // in which entries were added to those tables does not change the text. Lines end in a
        // bare \n on every platform.
        var w = new System.Text.StringBuilder();
        w.Append("insight: ").Append(Insight).Append('\n');
        w.Append("board:\n");
        for (int x = 0; x < 9; x++)
        {
            for (int y = 0; y < 9; y++) w.Append(Grid[x, y]);
            w.Append('\n');
        }
        // First throws when a kind has no letter in KindChars.
        string K(PlayerType k) => KindChars.First(p => p.Value == k).Key.ToString();
        foreach (var (cell, kinds) in Pieces) w.Append($"piece {T(cell)} {string.Join(' ', kinds.Select(K))}\n");
        // Color 0 is left out because Color reads a missing suffix as 0.
        foreach (var (cell, (dest, color)) in Jumps.OrderBy(j => j.Key)) w.Append($"jump {T(cell)} {T(dest)}{(color != 0 ? " color 1" : "")}\n");
        // Of the two stored directions only the one with the lower key is written, since reading
        // one swap line adds both. With 1 -> 21 and 21 -> 1, only the first is printed.
        foreach (var (cell, (partner, color)) in Swaps.Where(s => s.Key < s.Value.partner).OrderBy(s => s.Key))
            w.Append($"swap {T(cell)} {T(partner)}{(color != 0 ? " color 1" : "")}\n");
        foreach (var (cell, color) in PillarColors.OrderBy(p => p.Key)) w.Append($"pillar {T(cell)} color {color}\n");
        foreach (var (cell, (target, kind, left)) in Triggers.OrderBy(t => t.Key))
            w.Append($"trigger {T(cell)} target {T(target)} kind {K(kind)} lever {(left ? "left" : "right")}\n");
        // Three cases mirror ParseLine: null prints "all", 0 prints "none", and other values print
        // the names whose bit is set. A value with every bit set prints all the names rather than
        // "all", so it is read back as a number and not as null.
        foreach (var (cell, flags) in Directions.OrderBy(d => d.Key))
            w.Append($"direction {T(cell)} {(flags is int f ? (f == 0 ? "none" : string.Join(' ', Fourfold.Game.Solver.DirectionFlag.Names.Where(n => (f & n.Bit) != 0).Select(n => n.Name))) : "all")}\n");
        foreach (var (cell, powered) in Gods.OrderBy(g => g.Key)) w.Append($"god {T(cell)} powers {string.Join(' ', powered.Select(T))}\n");
        foreach (var (cell, (a, b)) in Interchanges.OrderBy(i => i.Key)) w.Append($"interchange {T(cell)} {K(a)} {K(b)}\n");
        foreach (var cell in Off.Order()) w.Append($"off {T(cell)}\n");
        return w.ToString();
    }

    /// <summary>Checks a level put together in code, as <see cref="Parse"/> checks a text.</summary>
    public void Check() => Validate();

    /// <summary>
    /// Splits the cell number into row and column: cell 22 gives 22 / 9 = 2 and 22 % 9 = 4. The
    /// grid must be filled first, because an unset character is not a key of TileChars and the
    /// lookup throws.
    /// </summary>
    public ElementType ElementAt(int cell) => TileChars[Grid[cell / 9, cell % 9]];

    public static LevelSource Parse(string text)
    {
        var src = new LevelSource();
        // Dropping \r first lets Windows and Unix line endings give the same lines.
        var lines = text.Replace("\r", "").Split('\n');
        int i = 0;
        bool sawBoard = false;
        while (i < lines.Length)
        {
            var raw = lines[i];
            var line = StripComment(raw).Trim();
            // Advancing before the line is handled makes i the 1-based number of a single-line
            // entry for the catch below, and leaves i on the first row when this line is "board:".
            i++;
            if (line.Length == 0) continue;
            try
            {
                if (line.StartsWith("insight:", StringComparison.Ordinal))
                {
                    src.Insight = line["insight:".Length..].Trim();
                    continue;
                }
                if (line == "board:")
                {
                    if (sawBoard) throw new FormatException("a second board");
                    sawBoard = true;
                    // Rows are taken straight from the text, moving i along with x, so the outer
                    // loop resumes after the ninth row. Comments are not stripped and blank lines
                    // are not skipped here: either one within the nine rows fails the width check.
                    for (int x = 0; x < 9; x++, i++)
                    {
                        if (i >= lines.Length) throw new FormatException("the board needs 9 rows");
                        var row = lines[i].Trim();
                        if (row.Length != 9) throw new FormatException($"board row {x} '{row}' is not 9 tiles wide");
                        for (int y = 0; y < 9; y++)
                        {
                            if (!TileChars.ContainsKey(row[y])) throw new FormatException($"unknown tile '{row[y]}' at {x},{y}");
                            src.Grid[x, y] = row[y];
                        }
                    }
                    continue;
                }
                // Removing empty entries lets words be separated by several spaces. The line is
                // trimmed and not empty, so there is a first word.
                src.ParseLine(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            }
            catch (FormatException e)
            {
                // Helpers throw with the bare reason, and the position is added here in one place.
                // Errors from Validate arise outside this try and name cells instead of lines.
                throw new FormatException($"line {i}: {e.Message}", e);
            }
        }
        // Must come before Validate, which looks up tiles in a grid that only the board section
        // fills.
        if (!sawBoard) throw new FormatException("no board: section");
        src.Validate();
        return src;
    }

    /// <summary>
    /// Cuts at the first "//" wherever it stands, so an insight text cannot contain one.
    /// </summary>
    static string StripComment(string line)
    {
        int at = line.IndexOf("//", StringComparison.Ordinal);
        return at < 0 ? line : line[..at];
    }

    static int Cell(string text) => Fourfold.Game.Solver.SolverMove.ParseCell(text);

    /// <summary>
    /// Accepts exactly one upper-case letter: "H" passes, while "h" and "HV" are refused.
    /// </summary>
    static PlayerType Kind(string text) =>
        text.Length == 1 && KindChars.TryGetValue(text[0], out var k) ? k : throw new FormatException($"'{text}' is not a piece kind (H, V, R, L)");

    /// <summary>
    /// Reads the optional color suffix, where at is the index at which it would begin. A jump line
    /// with two cells has 3 words, so at = 3 gives 0; with "color 1" it has 5 = 3 + 2 words and
    /// gives 1. A lone "color" or any extra word is refused.
    /// </summary>
    static int Color(string[] w, int at)
    {
        if (w.Length <= at) return 0;
        if (w.Length != at + 2 || w[at] != "color" || w[at + 1] is not ("0" or "1"))
            throw new FormatException($"expected 'color 0' or 'color 1' after the cells");
        return w[at + 1][0] - '0';
    }

    /// <summary>
    /// Checks only the form of one line and stores it. Whether the named cells hold the right tiles
    /// is left to Validate, because the board may not have been read yet.
    /// </summary>
    void ParseLine(string[] w)
    {
        switch (w[0])
        {
            case "piece":
                if (w.Length < 3) throw new FormatException("piece needs a cell and at least one kind");
                Pieces.Add((Cell(w[1]), w.Skip(2).Select(Kind).ToList()));
                break;
            case "jump":
                if (w.Length < 3) throw new FormatException("jump needs the jumping tile and its landing");
                Jumps.Add(Cell(w[1]), (Cell(w[2]), Color(w, 3)));
                break;
            case "swap":
                if (w.Length < 3) throw new FormatException("swap needs two tiles");
                // Parsed once so that both directions of the pair carry the same color.
                int c = Color(w, 3);
                Swaps.Add(Cell(w[1]), (Cell(w[2]), c));
                Swaps.Add(Cell(w[2]), (Cell(w[1]), c));
                break;
            case "pillar":
                if (w.Length < 2) throw new FormatException("pillar needs a tile");
                PillarColors.Add(Cell(w[1]), Color(w, 2));
                break;
            case "trigger":
                // trigger A target B kind V lever left|right
                if (w.Length != 8 || w[2] != "target" || w[4] != "kind" || w[6] != "lever" || w[7] is not ("left" or "right"))
                    throw new FormatException("expected 'trigger x,y target x,y kind K lever left|right'");
                Triggers.Add(Cell(w[1]), (Cell(w[3]), Kind(w[5]), w[7] == "left"));
                break;
            case "direction":
                if (w.Length < 3) throw new FormatException("direction needs a tile and 'all' or directions");
                // "all" and "none" have their special meaning only as the sole word; beside other
                // words they are looked up as direction names.
                if (w.Length == 3 && w[2] == "all") Directions.Add(Cell(w[1]), null);
                else if (w.Length == 3 && w[2] == "none") Directions.Add(Cell(w[1]), 0);
                else
                {
                    // Bits are combined with OR, so the order of the names and a repeated name
                    // make no difference.
                    int flags = 0;
                    foreach (var d in w.Skip(2))
                        flags |= DirectionNames.TryGetValue(d, out var bit) ? bit : throw new FormatException($"unknown direction '{d}'");
                    Directions.Add(Cell(w[1]), flags);
                }
                break;
            case "god":
                // Four words is the least that names one powered cell, so the stored list is not
                // empty.
                if (w.Length < 4 || w[2] != "powers") throw new FormatException("expected 'god x,y powers x,y ...'");
                Gods.Add(Cell(w[1]), w.Skip(3).Select(Cell).ToList());
                break;
            case "interchange":
                if (w.Length != 4) throw new FormatException("expected 'interchange x,y K K'");
                Interchanges.Add(Cell(w[1]), (Kind(w[2]), Kind(w[3])));
                break;
            case "off":
                if (w.Length != 2) throw new FormatException("expected 'off x,y'");
                // Add returns false for a cell already in the set, which turns a repeated line
                // into an error.
                if (!Off.Add(Cell(w[1]))) throw new FormatException("tile switched off twice");
                break;
            default:
                throw new FormatException($"unknown line '{string.Join(' ', w)}'");
        }
    }

    /// <summary>
    /// Throws at the first broken rule, so statements after a call can rely on its condition, such
    /// as a value found by TryGetValue. The message is built before the call even when the check
    /// passes.
    /// </summary>
    void Require(bool ok, string message) { if (!ok) throw new FormatException(message); }

    static string T(int cell) => Fourfold.Game.Solver.SolverBoard.Text(cell);

    /// <summary>
    /// Checks both directions: first that tiles have the settings they need, then that settings
    /// belong to a tile of the right type. It stops at the first problem found.
    /// </summary>
    void Validate()
    {
        Require(Insight.Length > 0, "the level has no 'insight:' line");
        Require(Pieces.Count > 0, "the level has no piece");
        // Shared by all stacks, so a kind may occur once in the whole level, not once per stack.
        // The interchange check below reads it too and needs this loop to have finished.
        var seen = new HashSet<PlayerType>();
        var occupied = new HashSet<int>();
        foreach (var (cell, kinds) in Pieces)
        {
            Require(ElementAt(cell) != ElementType.Empty, $"piece on the hole at {T(cell)}");
            Require(occupied.Add(cell), $"two stacks on {T(cell)}");
            foreach (var k in kinds) Require(seen.Add(k), $"two {k} pieces");
        }
        // Collects the distinct O tiles that jumps land on, for the count after the scan.
        var landings = new HashSet<int>();
        for (int cell = 0; cell < 81; cell++)
        {
            var el = ElementAt(cell);
            switch (el)
            {
                case ElementType.JumpingTile:
                    Require(Jumps.TryGetValue(cell, out var j), $"jumping tile {T(cell)} has no 'jump' line");
                    Require(ElementAt(j.dest) == ElementType.JumpDestination, $"jump from {T(cell)} does not land on an O tile");
                    Require(landings.Add(j.dest), $"two jumps land on {T(j.dest)}");
                    break;
                case ElementType.SwapTile:
                    Require(Swaps.TryGetValue(cell, out var s), $"swap tile {T(cell)} has no partner");
                    // The tile is itself an S tile, so the first test alone would accept a tile
                    // paired with itself.
                    Require(ElementAt(s.partner) == ElementType.SwapTile && s.partner != cell, $"swap partner of {T(cell)} is not another S tile");
                    break;
                case ElementType.Trigger:
                    Require(Triggers.TryGetValue(cell, out var t), $"trigger {T(cell)} has no 'trigger' line");
                    Require(ElementAt(t.target) is ElementType.Flip or ElementType.JumpingTile or ElementType.PillarTile or ElementType.EndPortal,
                        $"trigger {T(cell)} must switch a flip, jumping, pillar or end-portal tile");
                    break;
                case ElementType.DirectionTile:
                    // Presence is enough, since null (all) and 0 (none) are both valid values.
                    Require(Directions.ContainsKey(cell), $"direction tile {T(cell)} has no 'direction' line");
                    break;
                case ElementType.GodTile:
                    Require(Gods.TryGetValue(cell, out var g) && g.Count > 0, $"god tile {T(cell)} has no 'god' line");
                    break;
                case ElementType.InterchangeTile:
                    Require(Interchanges.TryGetValue(cell, out var ic), $"interchange tile {T(cell)} has no 'interchange' line");
                    Require(ic.a != ic.b && seen.Contains(ic.a) && seen.Contains(ic.b), $"interchange {T(cell)} must name two different kinds of the level");
                    break;
            }
        }
        foreach (var j in Jumps) Require(ElementAt(j.Key) == ElementType.JumpingTile, $"'jump' line for {T(j.Key)}, which is no J tile");
        // The landings are distinct and known to be O tiles, so equal counts mean that every O
        // tile is used. Two jumps on a board with three O tiles give 2 against 3 and fail.
        Require(landings.Count == Enumerable.Range(0, 81).Count(c => ElementAt(c) == ElementType.JumpDestination), "an O tile no jump lands on");
        foreach (var s in Swaps) Require(ElementAt(s.Key) == ElementType.SwapTile, $"'swap' line for {T(s.Key)}, which is no S tile");
        // Only this direction is checked for pillars: a line needs a P tile, but a P tile needs no
        // line.
        foreach (var p in PillarColors) Require(ElementAt(p.Key) == ElementType.PillarTile, $"'pillar' line for {T(p.Key)}, which is no P tile");
        foreach (var t in Triggers) Require(ElementAt(t.Key) == ElementType.Trigger, $"'trigger' line for {T(t.Key)}, which is no T tile");
        foreach (var d in Directions) Require(ElementAt(d.Key) == ElementType.DirectionTile, $"'direction' line for {T(d.Key)}, which is no D tile");
        foreach (var g in Gods) Require(ElementAt(g.Key) == ElementType.GodTile, $"'god' line for {T(g.Key)}, which is no G tile");
        foreach (var i in Interchanges) Require(ElementAt(i.Key) == ElementType.InterchangeTile, $"'interchange' line for {T(i.Key)}, which is no I tile");
        var targets = Triggers.Values.Select(t => t.target).ToHashSet();
        foreach (var o in Off) Require(targets.Contains(o), $"only a trigger's target may start switched off ({T(o)})");
    }
}
