/*
 * Turns a level held in memory into the bytes of a level file, and can save them. Encode starts an
 * Encoder, whose Run writes the header and then takes objects from a queue; WriteObject writes
 * each as an array or, through Shape and WriteClass, as a class record. WriteValue numbers the
 * objects it meets by calling Lookup and queues the new ones, so Run ends when nothing new turns
 * up. The id counter, the library id and the layouts already written are shared by these steps, so
 * the order of calls decides the numbers in the output.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Fourfold.Game.Levels;

/// <summary>
/// Encodes a <see cref="LevelData"/> as an MS-NRBF object graph in the runtime library's standard
/// shapes (generic dictionaries and lists as the runtime stores them, boxed enumerations as class
/// records with "value__"), objects laid out breadth-first with forward references, as the
/// runtime's own formatter lays them out. Values may be null, int, bool, string, the game's
/// enumerations, int arrays, arrays of such, and generic lists and string-keyed dictionaries of them.
/// </summary>
public static class LevelFileWriter
{
    /// <summary>The library the game's own classes (LevelData and the enumerations) are said to live in.</summary>
    public const string GameLibrary = "Fourfold.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Written into generic type names for arguments that are not the game's own; Qualified chooses
    /// between this and the library passed to Encode.
    /// </summary>
    internal const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    // Lists are written as the runtime keeps them (their capacity, a backing array of the element's
    // type), which is read off the list and made by reflection: a program compiled to native code
    // may not have it. Levels are written by the level tool; the game only reads them.
    internal const string ByReflection = "The level writer reads lists' capacities and makes their backing arrays by reflection; it runs in the level tool, not in the game.";

    /// <summary>Encodes the level. <paramref name="library"/> overrides the library named for the game's classes.</summary>
    /// <exception cref="ArgumentException">The level holds a value of a kind a level file cannot carry.</exception>
    [RequiresUnreferencedCode(ByReflection), RequiresDynamicCode(ByReflection)]
    public static byte[] Encode(LevelData data, string library = GameLibrary)
    {
        ArgumentNullException.ThrowIfNull(data);
        var output = new MemoryStream();
        // The writer is disposed before the bytes are taken, so whatever it still holds has
        // reached the stream; leaveOpen keeps the stream itself open.
        using (var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true))
            new Encoder(writer, library).Run(data);
        return output.ToArray();
    }

    /// <summary>Creates (or replaces) the file at <paramref name="path"/> holding the encoded level.</summary>
    [RequiresUnreferencedCode(ByReflection), RequiresDynamicCode(ByReflection)]
    public static void Write(LevelData data, string path, string library = GameLibrary)
    {
        // Encoding finishes before the file is touched, so a level refused with an exception
        // leaves an existing file at the path as it was.
        var bytes = Encode(data, library);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The byte that states a member's or element's type. Declare chooses it and WriteTypeInfo
    /// decides from it what extra data follows, so the numbers belong to the file format and must
    /// match the enumeration in ObjectGraph.
    /// </summary>
    enum Bin : byte { Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5, StringArray = 6, PrimitiveArray = 7 }

    /// <summary>
    /// Each record begins with one of these bytes; a changed number would make ObjectGraph take the
    /// record for another kind.
    /// </summary>
    enum Rec : byte
    {
        Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5, ObjectString = 6,
        BinaryArray = 7, MemberPrimitiveTyped = 8, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, Library = 12,
        ObjectNullMultiple256 = 13, ObjectNullMultiple = 14, ArraySinglePrimitive = 15, ArraySingleObject = 16,
    }

    /// <summary>
    /// Type codes for raw values, which ObjectGraph reads back as bool (1) and int (8).
    /// </summary>
    const byte PrimBoolean = 1, PrimInt32 = 8;

    /// <summary>How a member or array element is declared in the stream.</summary>
    readonly record struct Declared(Bin Kind, string? Name = null, byte Primitive = 0, bool GameClass = false, bool ValueType = false);

    /// <summary>
    /// Type decides how Value is written, so the two must agree: a primitive type with a value of
    /// another type fails at the cast in WriteValue.
    /// </summary>
    readonly record struct Member(string Name, Declared Type, object? Value);

    /// <summary>A class record to be written: name, whether it lives in the game library, members.</summary>
    sealed record ClassShape(string Name, bool Game, Member[] Members);

    /// <summary>The pair array of a dictionary; pairs are value types and written inline.</summary>
    sealed class PairArray(Type valueType, List<Pair> pairs)
    {
        /// <summary>
        /// The dictionary's declared value type. It is kept because the array's type name is built
        /// from it and cannot be read off the values, which may be null.
        /// </summary>
        public Type ValueType { get; } = valueType;
        public List<Pair> Pairs { get; } = pairs;
    }

    sealed class Pair(string key, object? value, Type valueType)
    {
        public string Key { get; } = key;
        public object? Value { get; } = value;
        /// <summary>
        /// Repeated on each pair because Shape sees one pair at a time and has to name its type
        /// without the array at hand.
        /// </summary>
        public Type ValueType { get; } = valueType;
    }

    /// <summary>Stands for the string equality comparer every dictionary names.</summary>
    sealed class StringComparerToken;

    [RequiresUnreferencedCode(ByReflection), RequiresDynamicCode(ByReflection)]
    sealed class Encoder(BinaryWriter output, string library)
    {
        /// <summary>
        /// Keyed by reference, not by equality: two equal strings held as separate instances get
        /// separate ids, while a list used in two places keeps one.
        /// </summary>
        readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Objects that have an id but are not yet written. First in, first out is what gives the
        /// breadth-first order.
        /// </summary>
        readonly Queue<object> pending = new();
        /// <summary>
        /// Class layouts already written, with the id of the record that spelled each one out;
        /// later records of the same layout point to that id.
        /// </summary>
        readonly Dictionary<string, int> metadata = new(StringComparer.Ordinal);
        /// <summary>
        /// One instance for the whole run, so the comparer is written once and further dictionaries
        /// refer to the same id.
        /// </summary>
        readonly StringComparerToken comparer = new();
        readonly Dictionary<Type, Array> emptyArrays = new();
        /// <summary>
        /// One counter serves objects, the library and value types written in place. It starts at
        /// 1, which leaves 0 free to mean "no library yet" in libraryId.
        /// </summary>
        int nextId = 1;
        int libraryId;
        object? previous;
        int previousId;

        public void Run(LevelData root)
        {
            // The root is numbered first and so gets id 1. Lookup only hands out numbers; putting
            // a new object in the queue is the caller's part, here and in WriteValue.
            var rootId = Lookup(root, out _);
            pending.Enqueue(root);
            // After the record byte come the root's id, -1, 1 and 0. ObjectGraph insists on the
            // last two and passes over the -1.
            output.Write((byte)Rec.Header);
            output.Write(rootId);
            output.Write(-1);
            output.Write(1);
            output.Write(0);
            while (pending.Count > 0) WriteObject(pending.Dequeue());
            output.Write((byte)Rec.MessageEnd);
        }

        /// <summary>
        /// The object id of a reference, assigning one (and queueing the object) the first time.
        /// Ids are numbered as the runtime's formatter numbers them: every look-up spends one,
        /// except a look-up of the very object looked up last.
        /// </summary>
        int Lookup(object value, out bool isNew)
        {
            // Looking up A, A, B, A and C in turn gives 1, 1, 2, 1 and 4: the second A is free,
            // but the one after B uses up 3.
            if (ReferenceEquals(value, previous)) { isNew = false; return previousId; }
            if (ids.TryGetValue(value, out var id))
            {
                nextId++;
                isNew = false;
            }
            else
            {
                id = nextId++;
                ids.Add(value, id);
                isNew = true;
            }
            previous = value;
            previousId = id;
            return id;
        }

        void EnsureLibrary()
        {
            // Callers run this before the first byte of their own record, because the library has
            // a record of its own that must not fall inside another.
            if (libraryId != 0) return;
            // With the root as object 1, the library becomes 2 and the first member that needs a
            // number gets 3.
            libraryId = nextId++;
            output.Write((byte)Rec.Library);
            output.Write(libraryId);
            output.Write(library);
        }

        void WriteObject(object value)
        {
            // Read straight from the table, since Lookup could use up a number and shift the ids
            // that follow.
            var id = ids[value];
            switch (value)
            {
                // The exact type test is needed because the runtime lets a uint[] or an array of
                // int-based enumerations pass as int[]. An enumeration array must go on to the
                // general Array case, where its type is named.
                case int[] ints when value.GetType() == typeof(int[]):
                    output.Write((byte)Rec.ArraySinglePrimitive);
                    output.Write(id);
                    output.Write(ints.Length);
                    output.Write(PrimInt32);
                    foreach (var i in ints) output.Write(i);
                    break;
                case bool[] bools when value.GetType() == typeof(bool[]):
                    output.Write((byte)Rec.ArraySinglePrimitive);
                    output.Write(id);
                    output.Write(bools.Length);
                    output.Write(PrimBoolean);
                    foreach (var b in bools) output.Write(b);
                    break;
                // Arrays of any reference type match object[], so the exact test sends string[],
                // int[][] and arrays of lists on to the general case.
                case object?[] objects when value.GetType() == typeof(object[]):
                    output.Write((byte)Rec.ArraySingleObject);
                    output.Write(id);
                    output.Write(objects.Length);
                    WriteElements(objects, new Declared(Bin.Object), jagged: false);
                    break;
                case PairArray pairs:
                    // The pairs are declared as value types, which makes WriteValue put each one
                    // in place instead of queueing it.
                    var pairType = PairTypeName(pairs.ValueType);
                    WriteBinaryArrayHeader(id, pairs.Pairs.Count, new Declared(Bin.SystemClass, pairType, ValueType: true), jagged: false);
                    WriteElements(pairs.Pairs, new Declared(Bin.SystemClass, pairType, ValueType: true), jagged: false);
                    break;
                case Array array:
                    var elementType = array.GetType().GetElementType()!;
                    // Declare throws for an element type a level file cannot carry, before a byte
                    // of this record is written.
                    var declared = Declare(elementType);
                    var jagged = elementType.IsArray;
                    WriteBinaryArrayHeader(id, array.Length, declared, jagged);
                    WriteElements(array, declared, jagged);
                    break;
                default:
                    // The level, lists, dictionaries, the comparer and enumerations from object
                    // slots arrive here; Shape throws for anything else.
                    WriteClass(id, Shape(value));
                    break;
            }
        }

        void WriteBinaryArrayHeader(int id, int length, Declared element, bool jagged)
        {
            // For a game class the type info below ends with the library's id, so the library
            // record must already stand in front of this one.
            if (element.GameClass) EnsureLibrary();
            output.Write((byte)Rec.BinaryArray);
            output.Write(id);
            // The layout byte is 1 for an array of arrays and 0 otherwise; after it come the
            // number of dimensions, here 1, and the length.
            output.Write((byte)(jagged ? 1 : 0));
            output.Write(1);
            output.Write(length);
            WriteTypeKind(element);
            WriteTypeInfo(element);
        }

        void WriteElements(IEnumerable items, Declared element, bool jagged)
        {
            var nulls = 0;
            foreach (var item in items)
            {
                // Nulls are counted first so that a run becomes one record. In an array of arrays
                // each null gets its own record through WriteValue.
                if (item is null && !jagged) { nulls++; continue; }
                FlushNulls(ref nulls);
                WriteValue(element, item);
            }
            // Spare room in a list's backing array ends in nulls with no item after them: 3
            // strings in 8 slots close with one record for 5 nulls.
            FlushNulls(ref nulls);
        }

        void FlushNulls(ref int nulls)
        {
            // One null takes the single record, 2 to 255 a record with a byte count, and 256 or
            // more one with an int count, so 300 nulls cost 5 bytes. A count of zero writes
            // nothing.
            if (nulls == 1) output.Write((byte)Rec.ObjectNull);
            else if (nulls > 1 && nulls < 256) { output.Write((byte)Rec.ObjectNullMultiple256); output.Write((byte)nulls); }
            else if (nulls >= 256) { output.Write((byte)Rec.ObjectNullMultiple); output.Write(nulls); }
            nulls = 0;
        }

        void WriteClass(int id, ClassShape shape)
        {
            // The name alone would not do: an empty dictionary has no KeyValuePairs member, so it
            // and a filled one of the same type have different layouts.
            var signature = shape.Name + "|" + string.Join(",", shape.Members.Select(m => m.Name));
            if (metadata.TryGetValue(signature, out var metadataId))
            {
                output.Write((byte)Rec.ClassWithId);
                output.Write(id);
                output.Write(metadataId);
            }
            else
            {
                // A system class needs the library too when a member is of a game class, such as a
                // pair whose value is an enumeration, because that member's type info holds the
                // library's id.
                if (shape.Game || shape.Members.Any(m => m.Type.GameClass)) EnsureLibrary();
                // The id is negative when the first record of a layout is a value type written in
                // place; later records then point to that negative id.
                metadata.Add(signature, id);
                output.Write((byte)(shape.Game ? Rec.ClassWithMembersAndTypes : Rec.SystemClassWithMembersAndTypes));
                output.Write(id);
                output.Write(shape.Name);
                output.Write(shape.Members.Length);
                // Names, kinds and type infos go out as three separate runs, and the values
                // follow, all in the same member order.
                foreach (var m in shape.Members) output.Write(m.Name);
                foreach (var m in shape.Members) WriteTypeKind(m.Type);
                foreach (var m in shape.Members) WriteTypeInfo(m.Type);
                if (shape.Game) output.Write(libraryId);
            }
            foreach (var m in shape.Members) WriteValue(m.Type, m.Value);
        }

        void WriteTypeKind(Declared type) => output.Write((byte)type.Kind);

        void WriteTypeInfo(Declared type)
        {
            switch (type.Kind)
            {
                // A class needs its name, and a game class the library's id as well. Kinds not
                // listed say everything in the kind byte.
                case Bin.Primitive or Bin.PrimitiveArray: output.Write(type.Primitive); break;
                case Bin.SystemClass: output.Write(type.Name!); break;
                case Bin.Class: output.Write(type.Name!); output.Write(libraryId); break;
            }
        }

        void WriteValue(Declared declared, object? value)
        {
            // The layout has already stated the type, so the bare value follows without a record
            // byte.
            if (declared.Kind == Bin.Primitive)
            {
                if (declared.Primitive == PrimInt32) output.Write((int)value!);
                else output.Write((bool)value!);
                return;
            }
            switch (value)
            {
                case null:
                    output.Write((byte)Rec.ObjectNull);
                    return;
                // A string is written where it is first met and does not enter the queue; a later
                // use of the same instance becomes a reference.
                case string text:
                    var textId = Lookup(text, out var newText);
                    if (newText)
                    {
                        output.Write((byte)Rec.ObjectString);
                        output.Write(textId);
                        output.Write(text);
                    }
                    else
                    {
                        output.Write((byte)Rec.MemberReference);
                        output.Write(textId);
                    }
                    return;
                // An object slot does not say what it holds, so the value carries its own type
                // code.
                case int number when declared.Kind == Bin.Object:
                    output.Write((byte)Rec.MemberPrimitiveTyped);
                    output.Write(PrimInt32);
                    output.Write(number);
                    return;
                case bool flag when declared.Kind == Bin.Object:
                    output.Write((byte)Rec.MemberPrimitiveTyped);
                    output.Write(PrimBoolean);
                    output.Write(flag);
                    return;
            }
            // This goes by the declared type, not the value: an enumeration in an enumeration
            // array is written in place, while one in an object slot is queued like any other
            // object.
            if (declared.ValueType)
            {
                // Value types inside arrays and pairs are written in place under a negative id.
                var inlineId = -nextId++;
                // With nextId at 7 this record has id -7 and the next object gets 8. The id is not
                // entered in ids, so no reference to it is written.
                WriteClass(inlineId, Shape(value));
                return;
            }
            var id = Lookup(value, out var isNew);
            // The object itself is written later, so deep nesting in the level does not deepen the
            // call stack here.
            if (isNew) pending.Enqueue(value);
            output.Write((byte)Rec.MemberReference);
            output.Write(id);
        }

        ClassShape Shape(object value)
        {
            // Describing an object draws no ids, but it makes new arrays and pairs; doing it twice
            // for one object would give those copies ids of their own.
            var type = value.GetType();
            switch (value)
            {
                case LevelData level:
                    // Member names are given as text, so renaming a property leaves the file
                    // unchanged, while renaming the class changes the name written.
                    return new ClassShape(nameof(LevelData), true, new Member[]
                    {
                        new("elementDetail", Declare(typeof(Dictionary<string, Dictionary<string, object?>>)), level.ElementDetail),
                        new("playerDetails", Declare(typeof(List<List<object?>>)), level.PlayerDetails),
                        new("hintList", Declare(typeof(List<int[][]>)), level.HintList),
                        new("interChangeTiles", Declare(typeof(List<int[]>)), level.InterChangeTiles),
                    });
                case Enum when IsGameType(type):
                    // Convert.ToInt32 accepts any underlying type and throws OverflowException for
                    // a value outside the range of int.
                    return new ClassShape(type.Name, true, new Member[] { new("value__", new Declared(Bin.Primitive, Primitive: PrimInt32), Convert.ToInt32(value, CultureInfo.InvariantCulture)) });
                case StringComparerToken:
                    return new ClassShape("System.Collections.Generic.GenericEqualityComparer`1[[System.String, " + SystemLibrary + "]]", false, Array.Empty<Member>());
                case Pair pair:
                    return new ClassShape(PairTypeName(pair.ValueType), false, new Member[]
                    {
                        new("key", new Declared(Bin.String), pair.Key),
                        new("value", Declare(pair.ValueType), pair.Value),
                    });
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)value;
                var elementType = type.GetGenericArguments()[0];
                // The element type is known only at run time and IList does not offer the
                // capacity, hence the reflection.
                var capacity = (int)type.GetProperty(nameof(List<int>.Capacity))!.GetValue(value)!;
                var items = ItemsArray(elementType, capacity);
                // Slots past the count keep the default value. A list of 3 ints with a capacity of
                // 4 gives its three values and a 0, and _size says that 3 of them count.
                list.CopyTo(items, 0);
                return new ClassShape(NameOf(type), false, new Member[]
                {
                    new("_items", Declare(elementType.MakeArrayType()), items),
                    new("_size", new Declared(Bin.Primitive, Primitive: PrimInt32), list.Count),
                    new("_version", new Declared(Bin.Primitive, Primitive: PrimInt32), list.Count),
                });
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            {
                var dictionary = (IDictionary)value;
                var valueType = type.GetGenericArguments()[1];
                var members = new List<Member>
                {
                    new("Version", new Declared(Bin.Primitive, Primitive: PrimInt32), dictionary.Count),
                    new("Comparer", new Declared(Bin.SystemClass, "System.Collections.Generic.GenericEqualityComparer`1[[System.String, " + SystemLibrary + "]]"), comparer),
                    new("HashSize", new Declared(Bin.Primitive, Primitive: PrimInt32), HashSize(dictionary.Count)),
                };
                // An empty dictionary leaves the pairs out altogether, and its HashSize is 0.
                if (dictionary.Count > 0)
                {
                    var pairs = new List<Pair>(dictionary.Count);
                    var entries = dictionary.GetEnumerator();
                    while (entries.MoveNext()) pairs.Add(new Pair((string)entries.Key, entries.Value, valueType));
                    members.Add(new("KeyValuePairs", new Declared(Bin.SystemClass, PairTypeName(valueType) + "[]"), new PairArray(valueType, pairs)));
                }
                return new ClassShape(NameOf(type), false, members.ToArray());
            }
            // Values in object slots have no declared type to check beforehand: a double is given
            // a reference and a place in the queue, and is refused here when its turn comes.
            throw new ArgumentException($"a level file cannot hold a value of type {type}");
        }

        /// <summary>An empty list shares one empty backing array per element type, as the runtime's lists do.</summary>
        Array ItemsArray(Type elementType, int capacity)
        {
            if (capacity > 0) return Array.CreateInstance(elementType, capacity);
            // The second empty List<int> thus refers to the array already written. Arrays with
            // room are new for each list, since they hold its items.
            if (!emptyArrays.TryGetValue(elementType, out var empty))
                emptyArrays[elementType] = empty = Array.CreateInstance(elementType, 0);
            return empty;
        }

        string PairTypeName(Type valueType) =>
            "System.Collections.Generic.KeyValuePair`2[[System.String, " + SystemLibrary + "],[" + Qualified(valueType) + "]]";

        Declared Declare(Type type)
        {
            if (type == typeof(int)) return new Declared(Bin.Primitive, Primitive: PrimInt32);
            if (type == typeof(bool)) return new Declared(Bin.Primitive, Primitive: PrimBoolean);
            if (type == typeof(string)) return new Declared(Bin.String);
            if (type == typeof(object)) return new Declared(Bin.Object);
            if (type == typeof(object[])) return new Declared(Bin.ObjectArray);
            if (type == typeof(string[])) return new Declared(Bin.StringArray);
            if (type == typeof(int[])) return new Declared(Bin.PrimitiveArray, Primitive: PrimInt32);
            if (type == typeof(bool[])) return new Declared(Bin.PrimitiveArray, Primitive: PrimBoolean);
            // An enumeration array counts as a game class but not as a value type, so it is
            // queued, while a bare enumeration is written in place.
            if (IsGameType(type)) return new Declared(Bin.Class, NameOf(type), GameClass: true, ValueType: type.IsValueType);
            // Types that fall through to here, such as int[][], lists and dictionaries, are
            // checked and then named in full; int[][] becomes "System.Int32[][]".
            CheckSupported(type);
            return new Declared(Bin.SystemClass, NameOf(type), ValueType: type.IsValueType);
        }

        /// <summary>
        /// Takes a type apart down to its innermost arguments, so a List&lt;Dictionary&lt;string,
        /// double&gt;&gt; fails on double. An object argument passes, as its contents are judged
        /// when they are written.
        /// </summary>
        static void CheckSupported(Type type)
        {
            if (type.IsArray) { CheckSupported(type.GetElementType()!); return; }
            if (type == typeof(int) || type == typeof(bool) || type == typeof(string) || type == typeof(object) || IsGameType(type)) return;
            if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>)
                || (type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))))
            {
                foreach (var argument in type.GetGenericArguments()) CheckSupported(argument);
                return;
            }
            throw new ArgumentException($"a level file cannot hold a value of type {type}");
        }

        /// <summary>
        /// An array counts as what it holds. An enumeration must be compiled into the same assembly
        /// as LevelData, so DayOfWeek does not qualify.
        /// </summary>
        static bool IsGameType(Type type) =>
            type.IsArray ? IsGameType(type.GetElementType()!) : type == typeof(LevelData) || (type.IsEnum && type.Assembly == typeof(LevelData).Assembly);

        string NameOf(Type type)
        {
            // Arrays are peeled first, so that an array of a game type also gets the bare name
            // without a namespace.
            if (type.IsArray) return NameOf(type.GetElementType()!) + "[]";
            if (IsGameType(type)) return type.Name;
            if (type.IsGenericType)
                return type.GetGenericTypeDefinition().FullName + "[[" + string.Join("],[", type.GetGenericArguments().Select(Qualified)) + "]]";
            return type.FullName!;
        }

        /// <summary>
        /// NameOf calls this for type arguments and is called from it, so nested generics name a
        /// library at every level.
        /// </summary>
        string Qualified(Type type) => NameOf(type) + ", " + (IsGameType(type) ? library : SystemLibrary);

        /// <summary>The bucket count a dictionary filled by adding one entry at a time ends with.</summary>
        static int HashSize(int count)
        {
            // From 3 the size goes to the next prime at or above its double until the count fits:
            // 10 entries give 3, 7, 17.
            if (count == 0) return 0;
            var size = 3;
            while (size < count) size = NextPrime(2 * size);
            return size;
        }

        /// <summary>
        /// Must stay in ascending order, because NextPrime takes the first entry that is large
        /// enough.
        /// </summary>
        static readonly int[] Primes =
        {
            3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
            1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103,
        };

        static int NextPrime(int min)
        {
            foreach (var p in Primes) if (p >= min) return p;
            // Past the table, odd numbers are tried in turn. A size of 8419 doubles to 16838,
            // beyond the last entry, so the search starts at 16839.
            for (var candidate = min | 1; ; candidate += 2)
            {
                var prime = true;
                for (var d = 3; d * d <= candidate; d += 2) if (candidate % d == 0) { prime = false; break; }
                if (prime) return candidate;
            }
        }
    }
}
