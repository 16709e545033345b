/*
 * Turns the bytes of a level file into checked dictionaries, lists and int arrays in three stages.
 * ReadBytes fetches the bytes under a size limit, Decode has ObjectGraph parse them into generic
 * nodes, and a new Mapper walks those nodes from the root and builds the LevelData. The Mapper
 * unwraps stored lists and dictionaries with ListItems and Pairs, then checks every cell position
 * and piece before it is kept. Its tables of mapped records last for one decode, so a record the
 * file refers to twice can become one shared object in the result.
 */
using Fourfold.Engine.Storage;
using Fourfold.Game.Board;
using ArrayNode = Fourfold.Game.Levels.ObjectGraph.ArrayNode;
using ClassNode = Fourfold.Game.Levels.ObjectGraph.ClassNode;

namespace Fourfold.Game.Levels;

/// <summary>
/// Decodes a level file (an MS-NRBF object graph rooted at a LevelData, read by <see cref="ObjectGraph"/>) into a <see cref="LevelData"/>.
/// Level files are outside input: the decoder never creates types named by the file, every count is
/// bounded before anything is allocated, and every fault becomes a <see cref="LevelFileException"/>.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Shipped levels are a few kilobytes; anything far larger is not a level.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>
    /// One entry for each cell of the 9 by 9 board; it also bounds the interChangeTiles list.
    /// </summary>
    public const int MaxElements = 81;
    public const int MaxSettings = 32;
    /// <summary>
    /// Together with the rule in Players that a piece occurs once in a level, this bounds the
    /// pieces on the board.
    /// </summary>
    public const int MaxPlayerRows = 4;
    public const int MaxStacked = 3;
    public const int MaxHintSteps = 1024;
    public const int MaxGodPoweredTiles = 81;
    /// <summary>
    /// Limits int arrays held by ordinary settings. Positions pass this limit too, and
    /// RequirePosition then demands exactly two ints.
    /// </summary>
    public const int MaxIntArrayLength = 16;
    /// <summary>A list's backing array may be longer than its count, but not without bound.</summary>
    public const int MaxBackingLength = 4096;
    /// <summary>
    /// RequirePosition is the one check that uses this. IsBoardKey spells its range as '0' to '8',
    /// MaxElements is 81 and two messages say "0 to 8", so a different board size has to change
    /// them all together.
    /// </summary>
    public const int BoardSize = 9;

    /// <summary>
    /// Settings whose value must be a cell on the board. FileGenerator keeps a list of the same
    /// names for its conversion, so a new position setting belongs in both; a name absent here is
    /// accepted as any value SettingValue allows, without a range check.
    /// </summary>
    static readonly string[] PositionSettings =
        { "triggerTargetGridPosition", "jumpDestinationGridPosition", "jumpTileGridPosition", "swapPairGridPosition" };

    /// <summary>Reads and decodes the file; null when its root is not a LevelData.</summary>
    /// <exception cref="LevelFileException">The file cannot be read or is not a well-formed level.</exception>
    public static LevelData? Read(string path) => Decode(ReadBytes(path));

    /// <summary>Reads a whole regular file, refusing anything larger than <see cref="MaxFileBytes"/>.</summary>
    /// <exception cref="LevelFileException">The file is missing, unreadable, too large or not a regular file (a FIFO would hang the read, a device never end).</exception>
    public static byte[] ReadBytes(string path)
    {
        try
        {
            return SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The order of the arms matters: the size case must stand before the general
            // UnsafeFileException arm. It recognises the case by the start of the message, so if
            // that wording changed, the next arm would still report it as "the file " plus the
            // message.
            throw new LevelFileException(e switch
            {
                FileNotFoundException or DirectoryNotFoundException => "the file does not exist",
                UnauthorizedAccessException => "the file may not be read",
                UnsafeFileException when e.Message.StartsWith("is larger", StringComparison.Ordinal) => $"the file is more than a level can be ({MaxFileBytes} bytes)",
                UnsafeFileException => "the file " + e.Message,
                _ => "the file cannot be read: " + OneLine(e.Message),
            }, e);
        }
    }

    /// <summary>Decodes one object graph; null when its root is not a LevelData.</summary>
    /// <exception cref="LevelFileException">The bytes are not a well-formed level.</exception>
    public static LevelData? Decode(ReadOnlySpan<byte> bytes)
    {
        // Gives an empty file its own message instead of whatever the graph parser would say about
        // missing data.
        if (bytes.IsEmpty) throw new LevelFileException("the file is empty");
        // ReadBytes has already applied this limit for Read, but Decode is public and may be
        // handed bytes from elsewhere.
        if (bytes.Length > MaxFileBytes) throw new LevelFileException($"the data is {bytes.Length} bytes, more than a level can be ({MaxFileBytes})");

        object root;
        // Callers such as FileManager.LoadFile catch LevelFileException and not FormatException,
        // so a parse fault has to be translated here to end as a log line and a null level.
        try
        {
            root = ObjectGraph.Read(bytes);
        }
        catch (FormatException e)
        {
            throw new LevelFileException("not a readable object graph: " + OneLine(e.Message), e);
        }
        // A new Mapper for each call keeps the records and shared objects of one file out of the
        // next.
        return new Mapper().Root(root);
    }

    /// <summary>
    /// Keeps a message to a single log line. A carriage return and line feed pair counts as one
    /// ending, so "a\r\nb" becomes "a b".
    /// </summary>
    internal static string OneLine(string text) => text.ReplaceLineEndings(" ");

    /// <summary>
    /// The ranges are U+0000 to U+001F and U+007F to U+009F (0x21 values from 0x7F), which is what
    /// char.IsControl accepts, plus the two Unicode line separators. The set must cover whatever
    /// the loop in Quote escapes, or the short path there would let such a character through
    /// unescaped.
    /// </summary>
    static readonly System.Buffers.SearchValues<char> Unprintable = System.Buffers.SearchValues.Create(
        Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7F, 0x21)).Select(c => (char)c).Append('\u2028').Append('\u2029').ToArray());

    /// <summary>Text from the file, quoted for a message: control characters escaped, long texts cut.</summary>
    internal static string Quote(string text)
    {
        // Every setting of every tile is named this way while a level is read: the plain short
        // names a level holds are quoted without building them up a character at a time.
        if (text.Length <= 40 && !text.AsSpan().ContainsAny(Unprintable)) return string.Concat("\"", text, "\"");
        var shown = new System.Text.StringBuilder("\"");
        // The cut comes before the escaping, so 40 control characters can still grow to 240
        // characters of output.
        foreach (var c in text.Length > 40 ? text[..40] : text)
            shown.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? $"\\u{(int)c:x4}" : c.ToString());
        if (text.Length > 40) shown.Append("…");
        return shown.Append('"').ToString();
    }

    /// <summary>Walks the records along the one shape a level has; shared records map to shared objects.</summary>
    sealed class Mapper
    {
        /// <summary>
        /// The values index the seen array, so a new kind needs another table there. Kinds are kept
        /// apart because one record may be read in two roles: an empty list can serve as both a
        /// PlayerList and a PositionList, and with a single table the second cast would fail.
        /// </summary>
        enum Kind { IntArray, PositionList, PlayerList, Settings }

        // The records already mapped, one table a kind, keyed by the record itself: a key of record
        // and kind together cost the first level read several milliseconds of compiling and setting
        // up comparers, for the same lookups.
        readonly Dictionary<ObjectGraph.Node, object>[] seen = { new(), new(), new(), new() };

        /// <summary>
        /// When this returns false, known is null despite its type, so callers use it only after
        /// true.
        /// </summary>
        bool Seen(ObjectGraph.Node record, Kind kind, out object known) => seen[(int)kind].TryGetValue(record, out known!);

        void Remember(ObjectGraph.Node record, Kind kind, object mapped) => seen[(int)kind][record] = mapped;

        public LevelData? Root(object root)
        {
            // A root of another class gives null, which FileManager.LoadFile logs in its own
            // words; a LevelData with bad content throws instead.
            if (root is not ClassNode record || record.TypeName != "LevelData")
                return null;
            // Tells an absent member apart from one that is present but null, which Required
            // reports later.
            foreach (var member in new[] { "elementDetail", "playerDetails", "hintList" })
                if (!record.HasMember(member))
                    throw new LevelFileException($"the LevelData has no member {member}");

            // The arguments are evaluated in order, so with several faults in a file the one in
            // the elements is reported before those in the players or the hints.
            var data = new LevelData(
                Elements(Required(record, "elementDetail")),
                Players(Required(record, "playerDetails")),
                Hints(Required(record, "hintList")));
            // This member is optional: if it is absent or null, InterChangeTiles stays null rather
            // than becoming an empty list.
            if (record.HasMember("interChangeTiles"))
            {
                var tiles = record.Get("interChangeTiles");
                if (tiles is not null)
                    data.InterChangeTiles = PositionList(AsRecord(tiles, "interChangeTiles"), "interChangeTiles", MaxElements);
            }
            return data;
        }

        Dictionary<string, Dictionary<string, object?>> Elements(ObjectGraph.Node record)
        {
            var result = new Dictionary<string, Dictionary<string, object?>>();
            foreach (var (key, value) in Pairs(record, "elementDetail", MaxElements))
            {
                // Only two-character keys pass: "35" is row 3, column 5, while "90" and "035" are
                // refused.
                if (!IsBoardKey(key)) throw new LevelFileException($"elementDetail key {Quote(key)} is not a board cell (row digit then column digit, 0 to 8)");
                // Checked by hand because Dictionary.Add would throw an ArgumentException on a
                // duplicate, not the LevelFileException that Decode promises.
                if (result.ContainsKey(key)) throw new LevelFileException($"elementDetail has the key {Quote(key)} twice");
                if (value is null) throw new LevelFileException($"elementDetail {Quote(key)} has no settings");
                result.Add(key, Settings(AsRecord(value, $"elementDetail {Quote(key)}"), key));
            }
            return result;
        }

        Dictionary<string, object?> Settings(ObjectGraph.Node record, string tileKey)
        {
            // Two cells whose settings are the same record in the file get the same dictionary, so
            // a later change through one cell shows in the other. Messages name the cell that
            // reached the record first.
            if (Seen(record, Kind.Settings, out var known)) return (Dictionary<string, object?>)known;
            var where = $"elementDetail {Quote(tileKey)}";
            var result = new Dictionary<string, object?>();
            Remember(record, Kind.Settings, result);
            foreach (var (name, value) in Pairs(record, where, MaxSettings))
            {
                if (result.ContainsKey(name)) throw new LevelFileException($"{where} has the setting {Quote(name)} twice");
                var what = $"setting {Quote(name)} of {where}";
                // This setting holds a list of cells, a shape SettingValue refuses, so it is
                // mapped separately. A null value goes through SettingValue and stays null.
                var mapped = name == "godPoweredTiles" && value is not null
                    ? PositionList(AsRecord(value, what), what, MaxGodPoweredTiles)
                    : SettingValue(value, what);
                // A position setting may be null, meaning the null is kept; anything else must be
                // two ints from 0 to 8.
                if (Array.IndexOf(PositionSettings, name) >= 0 && mapped is not null)
                    mapped = RequirePosition(mapped, what);
                result.Add(name, mapped);
            }
            return result;
        }

        /// <summary>A value of an object slot: null, a boxed int or bool, a game enumeration, an int array.</summary>
        object? SettingValue(object? value, string what) => value switch
        {
            null => null,
            int or bool or string => value,
            ClassNode record when EnumName(record) is { } => Enumeration(record, what),
            ArrayNode { Primitives: int[] } array => IntArray(array, what),
            ObjectGraph.Node record => throw new LevelFileException($"{what} holds an unsupported {Describe(record)}"),
            _ => throw new LevelFileException($"{what} holds an unsupported {value.GetType().Name}"),
        };

        List<List<object?>> Players(ObjectGraph.Node record)
        {
            var rows = new List<List<object?>>();
            // Spans all rows and covers owners and stacked pieces alike, so a piece that owns one
            // row cannot also lie in the stack of another, or in its own.
            var used = new HashSet<PlayerType>();
            var items = ListItems(record, "playerDetails", MaxPlayerRows, out var capacity);
            // The list takes over the length of the stored backing array, not just the item count;
            // the other lists mapped here do the same.
            rows.Capacity = capacity;
            for (var i = 0; i < items.Length; i++)
            {
                var where = $"playerDetails row {i}";
                var rowRecord = AsRecord(items[i] ?? throw new LevelFileException($"{where} is missing"), where);
                var cells = ListItems(rowRecord, where, 3, out var rowCapacity);
                if (cells.Length != 3) throw new LevelFileException($"{where} has {cells.Length} items, not 3 (position, piece, stacked pieces)");

                var position = RequirePosition(SettingValue(cells[0], $"{where} position"), $"{where} position");
                // The cast accepts only a boxed PlayerType. A plain int or a value of another
                // enumeration gives null and is refused, even if its number would fit.
                var owner = SettingValue(cells[1], $"{where} piece") as PlayerType?
                    ?? throw new LevelFileException($"{where} piece is not a PlayerType");
                var stacked = StackList(AsRecord(cells[2] ?? throw new LevelFileException($"{where} has no stacked-piece list"), $"{where} stacked pieces"), $"{where} stacked pieces");
                foreach (var kind in stacked.Prepend(owner))
                {
                    // None is ruled out explicitly, since Enumeration accepts any defined value.
                    if (kind == PlayerType.None) throw new LevelFileException($"{where} names the piece None");
                    if (!used.Add(kind)) throw new LevelFileException($"{where}: the piece {kind} occurs more than once in the level");
                }
                var row = new List<object?>(rowCapacity) { position, owner, stacked };
                rows.Add(row);
            }
            return rows;
        }

        List<PlayerType> StackList(ObjectGraph.Node record, string where)
        {
            // Rows that refer to the same empty list record share one List object. A shared list
            // with pieces in it fails the duplicate check in Players.
            if (Seen(record, Kind.PlayerList, out var known)) return (List<PlayerType>)known;
            var items = ListItems(record, where, MaxStacked, out var capacity);
            var result = new List<PlayerType>(capacity);
            Remember(record, Kind.PlayerList, result);
            foreach (var item in items)
                result.Add(SettingValue(item, where) as PlayerType? ?? throw new LevelFileException($"{where} holds something that is not a PlayerType"));
            return result;
        }

        List<int[][]> Hints(ObjectGraph.Node record)
        {
            var items = ListItems(record, "hintList", MaxHintSteps, out var capacity);
            var result = new List<int[][]>(capacity);
            for (var i = 0; i < items.Length; i++)
            {
                var where = $"hintList step {i}";
                var step = AsArray(items[i] ?? throw new LevelFileException($"{where} is missing"), where);
                // The limit of 2 refuses longer steps here; the length check that follows catches
                // steps with no cell or one.
                var ends = Elements(step, where, 2);
                if (ends.Length != 2) throw new LevelFileException($"{where} has {ends.Length} cells, not 2 (piece and target)");
                result.Add(new[]
                {
                    RequirePosition(IntArray(AsArray(ends[0] ?? throw new LevelFileException($"{where} has no piece cell"), where), where), where),
                    RequirePosition(IntArray(AsArray(ends[1] ?? throw new LevelFileException($"{where} has no target cell"), where), where), where),
                });
            }
            return result;
        }

        List<int[]> PositionList(ObjectGraph.Node record, string where, int maxCount)
        {
            // A list found in the table is returned without checking maxCount again. That holds
            // because both callers pass a limit of 81.
            if (Seen(record, Kind.PositionList, out var known)) return (List<int[]>)known;
            var items = ListItems(record, where, maxCount, out var capacity);
            var result = new List<int[]>(capacity);
            Remember(record, Kind.PositionList, result);
            foreach (var item in items)
                result.Add(RequirePosition(IntArray(AsArray(item ?? throw new LevelFileException($"{where} holds a missing cell"), where), where), where));
            return result;
        }

        int[] IntArray(ArrayNode record, string where)
        {
            if (Seen(record, Kind.IntArray, out var known)) return (int[])known;
            // Rank and element type are tested here because hint and list cells arrive as any kind
            // of array, unlike settings, which SettingValue has already matched as int arrays.
            if (record is not { Rank: 1, Primitives: int[] ints }) throw new LevelFileException($"{where} is not an array of ints");
            if (ints.Length > MaxIntArrayLength) throw new LevelFileException($"{where} is an array of {ints.Length} ints, too long");
            // The graph's array is the reader's own: handed over as it is, shared where the file shares it.
            Remember(record, Kind.IntArray, ints);
            return ints;
        }

        /// <summary>The valid leading items of a generic list record ("_items" cut to "_size").</summary>
        object?[] ListItems(ObjectGraph.Node record, string where, int maxCount, out int capacity)
        {
            if (record is not ClassNode list || !list.HasMember("_items") || !list.HasMember("_size"))
                throw new LevelFileException($"{where} is not a list");
            // The stored size decides how many items count. With a size of 3 and a backing array
            // of 4, the first 3 items are returned, capacity is 4 and the last slot is not looked
            // at.
            var size = list.Get("_size") as int? ?? throw new LevelFileException($"{where}: its size is not an int");
            var itemsValue = list.Get("_items");
            if (itemsValue is null)
            {
                if (size != 0) throw new LevelFileException($"{where} counts {size} items but has none");
                capacity = 0;
                return Array.Empty<object?>();
            }
            var items = AsArray(itemsValue, where);
            var all = Elements(items, where, MaxBackingLength);
            // This must come before the slice below, which would throw an
            // ArgumentOutOfRangeException for a size outside the array.
            if (size < 0 || size > all.Length) throw new LevelFileException($"{where} counts {size} items but holds {all.Length}");
            if (size > maxCount) throw new LevelFileException($"{where} has {size} items, more than {maxCount}");
            capacity = all.Length;
            return all[..size];
        }

        /// <summary>Pairs of a generic dictionary record with string keys, in the file's order.</summary>
        static List<(string key, object? value)> Pairs(ObjectGraph.Node record, string where, int maxCount)
        {
            // HashSize serves as the mark of a dictionary, because the pair array may be absent
            // and cannot be relied on.
            if (record is not ClassNode dictionary || !dictionary.HasMember("HashSize"))
                throw new LevelFileException($"{where} is not a dictionary");
            var result = new List<(string, object?)>();
            // An empty dictionary is stored without its pair array.
            if (!dictionary.HasMember("KeyValuePairs")) return result;
            var pairsValue = dictionary.Get("KeyValuePairs");
            if (pairsValue is null) return result;
            // There is no separate count as in a list, so the length of the pair array is the
            // number of entries and maxCount applies to it directly.
            var pairs = Elements(AsArray(pairsValue, where), where, maxCount);
            foreach (var pair in pairs)
            {
                if (pair is not ClassNode entry || !entry.HasMember("key") || !entry.HasMember("value"))
                    throw new LevelFileException($"{where} holds an entry that is not a key and value");
                var key = entry.Get("key") as string ?? throw new LevelFileException($"{where} has a key that is not a string");
                // Duplicate keys are passed on; Elements and Settings refuse them, each with its
                // own message.
                result.Add((key, entry.Get("value")));
            }
            return result;
        }

        static object?[] Elements(ArrayNode array, string where, int maxLength)
        {
            if (array.Rank != 1) throw new LevelFileException($"{where} is not a one-dimensional array");
            if (array.Length > maxLength) throw new LevelFileException($"{where} is an array of {array.Length} items, more than {maxLength}");
            // An array of primitives such as int[] has no Items and is refused here; IntArray
            // handles those.
            return array.Items ?? throw new LevelFileException($"{where} is not an array of objects");
        }

        static object Enumeration(ClassNode record, string what)
        {
            var name = EnumName(record)!;
            if (!record.HasMember("value__")) throw new LevelFileException($"{what} is a {name} without a value");
            var value = record.Get("value__") as int? ?? throw new LevelFileException($"{what}: the {name}'s value is not an int");
            // The arms have no common type, so each value is boxed as its own enumeration, which
            // the IsDefined check and later casts to PlayerType depend on. The last arm stands for
            // DirectionTileType, as SettingValue calls this only for records EnumName recognises.
            object boxed = name switch
            {
                nameof(ElementType) => (ElementType)value,
                nameof(PlayerType) => (PlayerType)value,
                _ => (DirectionTileType)value,
            };
            if (!Enum.IsDefined(boxed.GetType(), boxed)) throw new LevelFileException($"{what} holds {value}, which is no {name}");
            return boxed;
        }

        /// <summary>
        /// The type name in the file is only compared with these three names and never used to look
        /// up a type. A new enumeration needs an arm here and one in Enumeration, or it would be
        /// cast to DirectionTileType.
        /// </summary>
        static string? EnumName(ClassNode record) => record.TypeName switch
        {
            nameof(ElementType) => nameof(ElementType),
            nameof(PlayerType) => nameof(PlayerType),
            nameof(DirectionTileType) => nameof(DirectionTileType),
            _ => null,
        };

        static int[] RequirePosition(object? value, string where)
        {
            // Returns the same array, not a copy, so cells shared in the file stay shared in the
            // level.
            if (value is int[] { Length: 2 } cell && cell[0] is >= 0 and < BoardSize && cell[1] is >= 0 and < BoardSize) return cell;
            throw new LevelFileException($"{where} is not a board cell (two ints from 0 to 8)");
        }

        static bool IsBoardKey(string key) => key.Length == 2 && key[0] is >= '0' and <= '8' && key[1] is >= '0' and <= '8';

        /// <summary>
        /// A member that holds null or a plain value such as an int is reported as missing too.
        /// </summary>
        static ObjectGraph.Node Required(ClassNode record, string member) =>
            record.Get(member) as ObjectGraph.Node ?? throw new LevelFileException($"{member} is missing");

        /// <summary>
        /// Callers must deal with null first: the message asks value for its type, so a null would
        /// end in a NullReferenceException instead of a LevelFileException.
        /// </summary>
        static ObjectGraph.Node AsRecord(object value, string where) =>
            value as ObjectGraph.Node ?? throw new LevelFileException($"{where} is a plain {value.GetType().Name}, not an object");

        static ArrayNode AsArray(object value, string where) =>
            value as ArrayNode ?? throw new LevelFileException($"{where} is not an array");

        static string Describe(ObjectGraph.Node record) =>
            record is ClassNode c ? $"{record.RecordKind} record ({Quote(c.TypeName)})" : $"{record.RecordKind} record";
    }
}
