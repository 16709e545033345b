/*
 * Supplies the level tests with sample levels, with both directions of conversion between the
 * game's classes and the global ones that BinaryFormatter handles, and with a text form for
 * comparing graphs. A typical path is All, ToFormatter, FormatterBytes, then decoding and Canon on
 * both levels. ToFormatter preserves list capacities and shared objects because the formatter's
 * bytes depend on them, whereas FromFormatter needs to keep only what Canon prints. Each sample
 * call builds a new graph, so tests may change what they receive.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text;
using GameElement = Fourfold.Game.Board.ElementType;
using GamePlayer = Fourfold.Game.Board.PlayerType;
using GameDirection = Fourfold.Game.Board.DirectionTileType;

namespace Fourfold.Game.Tests.Levels;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

/// <summary>Realistic levels, converters to the formatter's stand-in classes, and a canonical text form.</summary>
public static class LevelSamples
{
    /// <summary>
    /// The global LevelData is compiled into the test assembly, so this is that assembly's full
    /// name, the one BinaryFormatter writes for it.
    /// </summary>
    public static string FormatterLibrary => typeof(global::LevelData).Assembly.FullName!;

    /// <summary>Every element kind, every setting kind, a stack, a shared god list and a null colour.</summary>
    public static Fourfold.Game.Levels.LevelData AllElements()
    {
        // One list object is used for both god tiles, "35" and "36"; tests rely on this to see
        // whether sharing survives a round trip.
        var powered = new List<int[]> { new[] { 3, 6 }, new[] { 3, 7 }, new[] { 2, 5 } };
        // A key is the cell's two coordinates as digits, and position settings use the same pair
        // as ints. The trigger at "02" targets { 1, 0 }, the jumping tile at "10", which in turn
        // leads to { 5, 5 }, the destination at "55". Keep both ends of such a pair in step when
        // changing a cell.
        var elements = new Dictionary<string, Dictionary<string, object?>>
        {
            ["00"] = new() { ["ElementType"] = GameElement.Empty, ["ElementState"] = true, ["colorIndex"] = null },
            ["01"] = new() { ["ElementType"] = GameElement.Flip, ["ElementState"] = true, ["colorIndex"] = null },
            ["02"] = new()
            {
                ["ElementType"] = GameElement.Trigger, ["ElementState"] = true, ["colorIndex"] = 1,
                ["triggerTargetType"] = GameElement.JumpingTile, ["triggerTargetGridPosition"] = new[] { 1, 0 },
                ["triggerPlayer"] = GamePlayer.Horizontal, ["isLeft"] = true,
            },
            ["10"] = new() { ["ElementType"] = GameElement.JumpingTile, ["ElementState"] = false, ["colorIndex"] = 1, ["jumpDestinationGridPosition"] = new[] { 5, 5 } },
            ["55"] = new() { ["ElementType"] = GameElement.JumpDestination, ["ElementState"] = true, ["colorIndex"] = 1, ["jumpTileGridPosition"] = new[] { 1, 0 } },
            ["03"] = new() { ["ElementType"] = GameElement.BrokenTile, ["ElementState"] = true, ["colorIndex"] = null },
            ["04"] = new() { ["ElementType"] = GameElement.DirectionTile, ["ElementState"] = true, ["colorIndex"] = null, ["directionTileType"] = GameDirection.All },
            ["05"] = new()
            {
                ["ElementType"] = GameElement.DirectionTile, ["ElementState"] = true, ["colorIndex"] = null, ["directionTileType"] = GameDirection.Specific,
                ["up"] = true, ["down"] = false, ["left"] = false, ["right"] = true, ["topLeft"] = false, ["topRight"] = true, ["bottomLeft"] = false, ["bottomRight"] = false,
            },
            ["07"] = new() { ["ElementType"] = GameElement.PillarTile, ["ElementState"] = true, ["colorIndex"] = 0 },
            ["80"] = new() { ["ElementType"] = GameElement.SwapTile, ["ElementState"] = true, ["colorIndex"] = 0, ["swapPairGridPosition"] = new[] { 8, 8 } },
            ["88"] = new() { ["ElementType"] = GameElement.SwapTile, ["ElementState"] = true, ["colorIndex"] = 0, ["swapPairGridPosition"] = new[] { 8, 0 } },
            ["35"] = new() { ["ElementType"] = GameElement.GodTile, ["ElementState"] = true, ["colorIndex"] = null, ["godPoweredTiles"] = powered },
            ["36"] = new() { ["ElementType"] = GameElement.GodTile, ["ElementState"] = false, ["colorIndex"] = null, ["godPoweredTiles"] = powered },
            ["44"] = new()
            {
                ["ElementType"] = GameElement.InterchangeTile, ["ElementState"] = true, ["colorIndex"] = null,
                ["interchangePortalType1"] = GamePlayer.Horizontal, ["interchangePortalType2"] = GamePlayer.Vertical,
            },
            ["86"] = new() { ["ElementType"] = GameElement.EndPortal, ["ElementState"] = true, ["colorIndex"] = null },
        };
        var players = new List<List<object?>>
        {
            new() { new[] { 6, 0 }, GamePlayer.Horizontal, new List<GamePlayer> { GamePlayer.Vertical } },
            new() { new[] { 7, 1 }, GamePlayer.RightDiagonal, new List<GamePlayer>() },
            new() { new[] { 2, 2 }, GamePlayer.LeftDiagonal, new List<GamePlayer>() },
        };
        // Each step is a start cell and a target cell. The first goes from { 6, 0 }, where the
        // first player row stands, to { 6, 6 }; the fourth continues from there to { 8, 6 }, the
        // end portal at "86".
        var hints = new List<int[][]>
        {
            new[] { new[] { 6, 0 }, new[] { 6, 6 } },
            new[] { new[] { 7, 1 }, new[] { 6, 2 } },
            new[] { new[] { 2, 2 }, new[] { 8, 8 } },
            new[] { new[] { 6, 6 }, new[] { 8, 6 } },
            new[] { new[] { 8, 8 }, new[] { 8, 6 } },
        };
        return new Fourfold.Game.Levels.LevelData(elements, players, hints);
    }

    /// <summary>A first-book level: one end portal, one piece, a one-step solution.</summary>
    public static Fourfold.Game.Levels.LevelData Small() => new(
        new Dictionary<string, Dictionary<string, object?>>
        {
            ["48"] = new() { ["ElementType"] = GameElement.EndPortal, ["ElementState"] = true, ["colorIndex"] = null },
        },
        new List<List<object?>> { new() { new[] { 4, 0 }, GamePlayer.Horizontal, new List<GamePlayer>() } },
        new List<int[][]> { new[] { new[] { 4, 0 }, new[] { 4, 8 } } });

    /// <summary>The whole stack of four on one cell, no hints, and interchange cells present.</summary>
    public static Fourfold.Game.Levels.LevelData FullStack()
    {
        // One row carries all four pieces: Vertical itself and three stacked with it. This is the
        // fullest legal case, as a piece may occur only once in a level.
        var level = new Fourfold.Game.Levels.LevelData(
            new Dictionary<string, Dictionary<string, object?>>
            {
                ["81"] = new() { ["ElementType"] = GameElement.InterchangeTile, ["ElementState"] = true, ["colorIndex"] = null, ["interchangePortalType1"] = GamePlayer.RightDiagonal, ["interchangePortalType2"] = GamePlayer.LeftDiagonal },
                ["18"] = new() { ["ElementType"] = GameElement.EndPortal, ["ElementState"] = true, ["colorIndex"] = null },
            },
            new List<List<object?>>
            {
                new() { new[] { 0, 0 }, GamePlayer.Vertical, new List<GamePlayer> { GamePlayer.Horizontal, GamePlayer.LeftDiagonal, GamePlayer.RightDiagonal } },
            },
            new List<int[][]>());
        // The constructor call does not cover the interchange cells, so they are set afterwards; {
        // 8, 1 } is the interchange tile at "81".
        level.InterChangeTiles = new List<int[]> { new[] { 8, 1 } };
        return level;
    }

    /// <summary>
    /// The names double as fixture file names, so renaming a sample means renaming its files. Being
    /// an iterator, this builds the levels again on every enumeration.
    /// </summary>
    public static IEnumerable<(string name, Fourfold.Game.Levels.LevelData level)> All()
    {
        yield return ("all-elements", AllElements());
        yield return ("small", Small());
        yield return ("full-stack", FullStack());
    }

    // ---- the formatter's side ----

    public static byte[] FormatterBytes(global::LevelData level)
    {
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, level);
        return stream.ToArray();
    }

    /// <summary>
    /// Takes roots that are not levels. The overload is chosen by static type, but the formatter
    /// writes the runtime type, so a level passed as object gives the same bytes.
    /// </summary>
    public static byte[] FormatterBytes(object root)
    {
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, root);
        return stream.ToArray();
    }

    public static object FormatterRead(byte[] bytes) => new BinaryFormatter().Deserialize(new MemoryStream(bytes));

    /// <summary>The same graph in the stand-in classes: same capacities, same sharing, same strings.</summary>
    public static global::LevelData ToFormatter(Fourfold.Game.Levels.LevelData level)
    {
        // Maps each original to its copy by identity, not by content: two separate empty lists
        // stay two objects, while a list used twice becomes one copy used twice. A single table
        // serves the whole conversion, so sharing between elements and rows is kept as well.
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var result = new global::LevelData
        {
            // The lists below take over the source's Capacity, because the formatter stores a
            // list's whole backing array, unused slots included.
            elementDetail = new Dictionary<string, Dictionary<string, object?>>(),
            playerDetails = new List<List<object?>>(level.PlayerDetails.Capacity),
            hintList = new List<int[][]>(level.HintList.Capacity),
            interChangeTiles = level.InterChangeTiles is null ? null : CopyList(level.InterChangeTiles, c => c),
        };
        foreach (var (key, settings) in level.ElementDetail)
        {
            // Settings maps can be shared too, so they go through the same table. A null map would
            // throw here, as a dictionary does not accept a null key.
            var copy = (Dictionary<string, object?>)Shared(copies, settings, () =>
            {
                // A dictionary is stored with its bucket count, which depends on how it grew, so
                // the copy starts empty and adds entries in the original order; presizing it could
                // change the bytes.
                var map = new Dictionary<string, object?>();
                foreach (var (name, value) in settings) map.Add(name, ToFormatterValue(copies, value));
                return map;
            });
            result.elementDetail.Add(key, copy);
        }
        // The rows themselves are copied one by one without the table, so only the values inside
        // them keep their sharing.
        foreach (var row in level.PlayerDetails)
            result.playerDetails.Add(CopyList(row, v => ToFormatterValue(copies, v)));
        // Hint steps consist of int arrays, which have the same type on both sides, so they are
        // passed on uncopied and remain common to both graphs.
        foreach (var step in level.HintList) result.hintList.Add(step);
        return result;
    }

    /// <summary>
    /// Enums convert through their number, so JumpingTile stays 5, and an undefined value would
    /// pass unchanged. Lists of pieces need a new list because their item type differs. Null, bool,
    /// int and int arrays fall through as they are, which also keeps a shared array shared.
    /// </summary>
    static object? ToFormatterValue(Dictionary<object, object> copies, object? value) => value switch
    {
        GameElement e => (global::ElementType)(int)e,
        GamePlayer p => (global::PlayerType)(int)p,
        GameDirection d => (global::DirectionTileType)(int)d,
        List<GamePlayer> stacked => Shared(copies, stacked, () => CopyList(stacked, p => (global::PlayerType)(int)p)),
        List<int[]> cells => Shared(copies, cells, () => CopyList(cells, c => c)),
        _ => value,
    };

    /// <summary>Back from the stand-in classes to the game's.</summary>
    public static Fourfold.Game.Levels.LevelData FromFormatter(global::LevelData level)
    {
        var result = new Fourfold.Game.Levels.LevelData();
        // ToDictionary makes a separate map for each key, so a shared settings map is not kept as
        // one; Canon would not show the difference.
        foreach (var (key, settings) in level.elementDetail)
            result.ElementDetail.Add(key, settings.ToDictionary(p => p.Key, p => FromFormatterValue(p.Value)));
        foreach (var row in level.playerDetails) result.PlayerDetails.Add(row.Select(FromFormatterValue).ToList());
        // AddRange fails on a null hint list, whereas the interchange tiles are assigned directly
        // because null is a legal value for them.
        result.HintList.AddRange(level.hintList);
        result.InterChangeTiles = level.interChangeTiles;
        return result;
    }

    static object? FromFormatterValue(object? value) => value switch
    {
        global::ElementType e => (GameElement)(int)e,
        global::PlayerType p => (GamePlayer)(int)p,
        global::DirectionTileType d => (GameDirection)(int)d,
        List<global::PlayerType> stacked => stacked.Select(p => (GamePlayer)(int)p).ToList(),
        _ => value,
    };

    static object Shared(Dictionary<object, object> copies, object original, Func<object> copy)
    {
        // The delegate runs before Add does, and for a settings map it adds the lists inside it to
        // the same table first. The assignment within the call sets the result for the path where
        // no copy existed yet.
        if (!copies.TryGetValue(original, out var made)) copies.Add(original, made = copy());
        return made;
    }

    static List<TOut> CopyList<TIn, TOut>(List<TIn> list, Func<TIn, TOut> convert)
    {
        // Adding five items one at a time to a new list grows it from 4 to 8 slots, and the
        // formatter writes all 8. Allocating by Count would give 5 and different bytes.
        var copy = new List<TOut>(list.Capacity);
        foreach (var item in list) copy.Add(convert(item));
        return copy;
    }

    // ---- a canonical text of any level graph, independent of the tool's JSON ----

    /// <summary>Types and values of the whole graph, in order; enumerations as Type.Name, so both sides compare.</summary>
    public static string Canon(object? value)
    {
        // The player row of the small level becomes
        // list[array[Int32:4,Int32:0,],PlayerType.Horizontal,list[],]. Maps are printed in
        // enumeration order, so order counts in a comparison. Shared objects are printed in full
        // each time, so sharing has to be tested with Assert.Same.
        var text = new StringBuilder();
        Canon(text, value);
        return text.ToString();
    }

    static void Canon(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null: text.Append("null"); break;
            // Only the game's LevelData matches; the global class would reach the default case and
            // throw, so it must go through FromFormatter first.
            case Fourfold.Game.Levels.LevelData level:
                text.Append("Level(");
                Canon(text, level.ElementDetail); text.Append(';');
                Canon(text, level.PlayerDetails); text.Append(';');
                Canon(text, level.HintList); text.Append(';');
                Canon(text, level.InterChangeTiles);
                text.Append(')');
                break;
            // The type name is printed with the value, so an int 1 can never equal an enum member
            // numbered 1.
            case bool or int: text.Append(value.GetType().Name).Append(':').Append(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            case Enum e: text.Append(e.GetType().Name).Append('.').Append(e); break;
            // Strings and dictionaries are enumerable as well, so both cases must stay above the
            // IEnumerable case or they would be printed as lists.
            case string s: text.Append('"').Append(s).Append('"'); break;
            case IDictionary map:
                text.Append('{');
                foreach (DictionaryEntry entry in map) { Canon(text, entry.Key); text.Append('='); Canon(text, entry.Value); text.Append(','); }
                text.Append('}');
                break;
            case IEnumerable items:
                // Arrays and lists get different prefixes, so a reader that returned a list where
                // the level has an array would be noticed.
                text.Append(value is Array ? "array[" : "list[");
                foreach (var item in items) { Canon(text, item); text.Append(','); }
                text.Append(']');
                break;
            // An unexpected type throws instead of being printed, so a stray value cannot slip
            // through a comparison unnoticed.
            default: throw new ArgumentException($"no level value has type {value.GetType()}");
        }
    }

    /// <summary>The test project's Fixtures folder in the source tree.</summary>
    public static string FixturesFolder() => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "Fixtures"));

    /// <summary>
    /// The compiler fills in the path of the calling source file, here this one, since
    /// FixturesFolder passes no argument. The fixtures are therefore found only while the source
    /// tree is still where it was built, and moving this file to another depth changes the folder
    /// that ".." reaches.
    /// </summary>
    static string ThisFile([CallerFilePath] string path = "") => path;
}
