/*
 * Converts a level source into the forms the game and the solver read. ElementSettings writes one
 * settings map per element, and ToLevel adds the pieces and the hint moves to build an authoring
 * Level. ToLevelData passes that through the game's own FileGenerator, and Board builds the
 * solver's board from the result with an empty hint. The solver therefore sees a source through
 * the same conversion as the stored level. The source's tables must agree with its grid, since
 * most lookups here throw on a missing entry.
 */
using System.Numerics;
using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Solver;

namespace Fourfold.LevelTool.Source;

/// <summary>Turns a <see cref="LevelSource"/> into the element settings and piece rows the game reads.</summary>
public static class LevelCompiler
{
    static Vector2 V(int cell) => new(SolverBoard.X(cell), SolverBoard.Y(cell));

    /// <summary>The settings map of every element tile, keyed by cell, with grid positions as float pairs (the authoring form).</summary>
    public static SortedDictionary<int, Dictionary<string, object?>> ElementSettings(LevelSource src)
    {
        // Sorted by cell, so the elements come out in the same order whatever the order in the
        // source.
        var result = new SortedDictionary<int, Dictionary<string, object?>>();
        for (int cell = 0; cell < 81; cell++)
        {
            var el = src.ElementAt(cell);
            if (el == ElementType.None) continue;
            // An element is on unless its cell is listed in Off. The null colour stays for kinds
            // that have none and is overwritten below for the others.
            var s = new Dictionary<string, object?>
            {
                ["ElementType"] = el,
                ["ElementState"] = !src.Off.Contains(cell),
                ["colorIndex"] = null,
            };
            switch (el)
            {
                case ElementType.Trigger:
                {
                    var t = src.Triggers[cell];
                    var targetType = src.ElementAt(t.target);
                    s["triggerTargetType"] = targetType;
                    s["triggerTargetGridPosition"] = V(t.target);
                    s["triggerPlayer"] = t.kind;
                    s["isLeft"] = t.isLeft;
                    // A trigger on a jumping tile takes that tile's colour; for other targets its
                    // colour stays null.
                    if (targetType == ElementType.JumpingTile) s["colorIndex"] = src.Jumps[t.target].color;
                    break;
                }
                case ElementType.DirectionTile:
                {
                    var flags = src.Directions[cell];
                    s["directionTileType"] = flags is null ? DirectionTileType.All : DirectionTileType.Specific;
                    // The single direction keys are written only for a specific tile, and then all
                    // of them, true or false. A flags value of 0 is still specific, with every
                    // direction false; only null means all.
                    if (flags is int f)
                        foreach (var (name, bit) in DirectionFlag.Names) s[name] = (f & bit) != 0;
                    break;
                }
                case ElementType.JumpingTile:
                    s["colorIndex"] = src.Jumps[cell].color;
                    s["jumpDestinationGridPosition"] = V(src.Jumps[cell].dest);
                    break;
                case ElementType.JumpDestination:
                {
                    // A destination has no entry of its own, so the jump leading to it is searched
                    // by value. First throws if no jump ends here.
                    var from = src.Jumps.First(j => j.Value.dest == cell);
                    s["colorIndex"] = from.Value.color;
                    s["jumpTileGridPosition"] = V(from.Key);
                    break;
                }
                case ElementType.PillarTile:
                    // Colour is optional for pillars: one without an entry gets 0.
                    s["colorIndex"] = src.PillarColors.TryGetValue(cell, out var pc) ? pc : 0;
                    break;
                case ElementType.SwapTile:
                    s["colorIndex"] = src.Swaps[cell].color;
                    s["swapPairGridPosition"] = V(src.Swaps[cell].partner);
                    break;
                case ElementType.GodTile:
                    s["godPoweredTiles"] = src.Gods[cell].Select(V).ToList();
                    break;
                case ElementType.InterchangeTile:
                    s["interchangePortalType1"] = src.Interchanges[cell].a;
                    s["interchangePortalType2"] = src.Interchanges[cell].b;
                    break;
            }
            result[cell] = s;
        }
        return result;
    }

    /// <summary>The authoring-side level of a source, with <paramref name="hint"/> as its stored solution.</summary>
    public static Level ToLevel(LevelSource src, IReadOnlyList<SolverMove> hint)
    {
        // Only the authoring fields are used, so the level needs no scene object (and no running world).
        var level = new Level();
        level.MapSizeX = SolverBoard.Size;
        level.MapSizeY = SolverBoard.Size;
        foreach (var (cell, settings) in ElementSettings(src)) level.ElementDetail[V(cell)] = settings;
        // The first kind stands on the cell and the rest are carried in order: kinds A, B, C
        // become A with the list B, C. An empty list of kinds would throw.
        foreach (var (cell, kinds) in src.Pieces)
            level.PlayerDetails.Add(new List<object?> { V(cell), kinds[0], kinds.Skip(1).ToList() });
        // Each move is stored as a pair of positions, from and to; an empty solution gives an
        // empty hint list.
        level.HintList = hint.Select(m => new[] { V(m.From), V(m.To) }).ToList();
        return level;
    }

    /// <summary>The stored form of a level, made by the game's own authoring conversion.</summary>
    public static LevelData ToLevelData(LevelSource src, IReadOnlyList<SolverMove> hint) =>
        FileGenerator.IterateLevelData(ToLevel(src, hint));

    /// <summary>The solver's board for a source.</summary>
    public static SolverBoard Board(LevelSource src) => SolverBoard.FromLevelData(ToLevelData(src, Array.Empty<SolverMove>()));
}
