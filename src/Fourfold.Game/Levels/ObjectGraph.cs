/*
 * Decodes the bytes of a level file into nodes whose members can be fetched by name. Read makes a
 * Decoder and calls Run, which checks the header and takes records until the end record. Record
 * reads one value and, through ClassValues and Items, is called again for the values inside it.
 * Objects are kept by id and class layouts by the id of the record that gave them; a reference to
 * an id not yet seen becomes a Pending, which Place notes down. Run fills those slots last, so the
 * nodes are complete only when it returns.
 */
using System.Buffers.Binary;
using System.Text;

namespace Fourfold.Game.Levels;

/// <summary>
/// The records of a binary object graph (the MS-NRBF format level files are kept in), read into a
/// few plain nodes: class records with their members, arrays with their items, and strings.
/// Member and item values are null, a boxed primitive, a string or a node; references are
/// resolved, forward ones included, and shared records stay one node.
/// <para>Only what an object graph of plain data can hold is read: no method calls, no type is
/// ever created from a name in the data. Every count is checked against the bytes left before
/// anything is allocated, nesting is bounded, and every fault is a <see cref="FormatException"/>.</para>
/// </summary>
internal static class ObjectGraph
{
    /// <summary>The most items an array may hold, whatever the data says.</summary>
    public const int MaxArrayLength = 1 << 16;
    /// <summary>How deep records may be written one inside another.</summary>
    public const int MaxDepth = 64;

    // Texts that are not UTF-8 are a damaged file, not something to guess at.
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Strings have ids too but no node, so code that walks the graph has to expect both.
    /// </summary>
    public abstract class Node
    {
        /// <summary>What kind of record it was read from, for messages.</summary>
        public abstract string RecordKind { get; }
    }

    public sealed class ClassNode : Node
    {
        /// <summary>
        /// The values array is kept, not copied: the decoder makes the node first and fills the
        /// array afterwards, and late references are patched into it at the end.
        /// </summary>
        internal ClassNode(ClassShape shape, object?[] values, string kind)
        {
            this.shape = shape;
            this.values = values;
            RecordKind = kind;
        }

        readonly ClassShape shape;
        readonly object?[] values;

        public override string RecordKind { get; }

        /// <summary>The type name as the data gives it, without its library.</summary>
        public string TypeName => shape.Name;

        /// <summary>
        /// Worth asking before Get where a member may be left out, as LevelFileWriter leaves
        /// KeyValuePairs out of an empty dictionary.
        /// </summary>
        public bool HasMember(string name) => Array.IndexOf(shape.Members, name) >= 0;

        /// <summary>The member's value: null, a boxed primitive, a string or a node.</summary>
        /// <exception cref="KeyNotFoundException">There is no such member.</exception>
        public object? Get(string name)
        {
            // Names are compared exactly, and if one occurs twice the first is taken.
            int i = Array.IndexOf(shape.Members, name);
            if (i < 0) throw new KeyNotFoundException($"the {shape.Name} has no member {name}");
            return values[i];
        }
    }

    public sealed class ArrayNode : Node
    {
        /// <summary>
        /// The decoder passes either items or primitives and null for the other. It may still be
        /// filling items after this call.
        /// </summary>
        internal ArrayNode(string kind, int rank, int length, object?[]? items, Array? primitives)
        {
            RecordKind = kind;
            Rank = rank;
            Length = length;
            Items = items;
            Primitives = primitives;
        }

        public override string RecordKind { get; }
        /// <summary>
        /// The lengths of the separate dimensions are not kept, so an array of rank 2 is seen as
        /// one flat run of Length items.
        /// </summary>
        public int Rank { get; }
        /// <summary>All the items, of every dimension.</summary>
        public int Length { get; }
        /// <summary>The items of an array of objects, strings or classes (null for one of primitives).</summary>
        public object?[]? Items { get; }
        /// <summary>The items of a one-dimensional array of primitives (int[], bool[], …).</summary>
        public Array? Primitives { get; }
    }

    /// <summary>
    /// Members, Types and Infos run in parallel, one entry for each member. An info is the type
    /// code for a primitive kind, a type name for a class and null for kinds that need none.
    /// Objects of the same layout share one shape.
    /// </summary>
    internal sealed record ClassShape(string Name, string[] Members, byte[] Types, object?[] Infos);

    /// <summary>Reads the graph; the root node, or the root string when the graph is a lone string.</summary>
    /// <exception cref="FormatException">The bytes are not a well-formed object graph.</exception>
    public static object Read(ReadOnlySpan<byte> bytes)
    {
        // Invalid UTF-8 and a date out of range surface from the runtime as ArgumentException or a
        // class derived from it; here they become the one exception callers are promised.
        try { return new Decoder(bytes).Run(); }
        catch (ArgumentException e) { throw new FormatException(e.Message, e); }
    }

    /// <summary>
    /// Wider than what LevelFileWriter produces: class records without types and the string array
    /// are read as well.
    /// </summary>
    enum Rec : byte
    {
        Header = 0, ClassWithId = 1, SystemClassWithMembers = 2, ClassWithMembers = 3, SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5, ObjectString = 6, BinaryArray = 7, MemberPrimitiveTyped = 8, MemberReference = 9,
        ObjectNull = 10, MessageEnd = 11, Library = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15, ArraySingleObject = 16, ArraySingleString = 17,
    }

    /// <summary>
    /// Cast straight from a byte of the data, so a value outside this list can occur; TypeInfo
    /// refuses it in its default case.
    /// </summary>
    enum Bin : byte { Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5, StringArray = 6, PrimitiveArray = 7 }

    /// <summary>A reference met before the whole graph was read.</summary>
    sealed class Pending(int id)
    {
        /// <summary>
        /// Place moves this id into the list of fixups, so no Pending is left in a finished node.
        /// </summary>
        public readonly int Id = id;
    }

    /// <summary>Nulls written as one record standing for several items of an array.</summary>
    readonly record struct Nulls(int Count);

    /// <summary>
    /// Walks forward through one span, with "at" as the position that the reading methods move.
    /// Being a struct, it must be used in place: a copy would have a position and depth of its own.
    /// </summary>
    ref struct Decoder
    {
        readonly ReadOnlySpan<byte> data;
        int at;
        int depth;
        /// <summary>
        /// Class nodes and arrays of records are entered before their contents are read, so
        /// something inside them can refer back to them.
        /// </summary>
        readonly Dictionary<int, object> objects = new();
        readonly Dictionary<int, ClassShape> shapes = new();
        readonly HashSet<int> libraries = new();
        // Where each unresolved reference sits, to be filled once every record is read.
        readonly List<(object?[] slots, int index, int id)> fixups = new();
        // Items of all arrays together: a run of nulls is a few bytes for thousands of items.
        int itemBudget = MaxArrayLength * 4;
        /// <summary>
        /// The kind of the last record read at the outermost level. After a library record it is
        /// overwritten by the record that follows, so Run sees the kind of the value itself.
        /// </summary>
        Rec topKind;

        public Decoder(ReadOnlySpan<byte> data) { this.data = data; }

        public object Run()
        {
            if (Byte() != (byte)Rec.Header) throw new FormatException("the data does not begin with a graph header");
            int rootId = Int();
            // Read only to move past it; its value is not checked.
            Int();
            if (Int() != 1 || Int() != 0) throw new FormatException("the graph is of an unknown version");
            while (true)
            {
                // The value is not kept here, because objects enter themselves in the table
                // through Define.
                var value = Record(out var end, allowNulls: false);
                if (end) break;
                // These kinds bring no id of their own, so nothing else in the graph could reach
                // them at this level.
                if (topKind is Rec.MemberReference or Rec.ObjectNull or Rec.MemberPrimitiveTyped)
                    throw new FormatException("a value stands where an object should");
            }
            // By now each object in the data is known, so an id still missing is an error. The
            // slots are the nodes' own arrays, and filling them completes the nodes.
            foreach (var (slots, index, id) in fixups)
                slots[index] = objects.TryGetValue(id, out var target) ? target : throw new FormatException($"a reference to object {id}, which the graph does not hold");
            return objects.TryGetValue(rootId, out var root) ? root : throw new FormatException($"the root object {rootId} is not in the graph");
        }

        int Left => data.Length - at;

        void Need(int count)
        {
            // Comparing with what is left, rather than adding to the position, keeps a huge count
            // from overflowing. A negative count is refused as well.
            if (count < 0 || count > Left) throw new FormatException("the data ends in the middle of a record");
        }

        byte Byte()
        {
            Need(1);
            return data[at++];
        }

        int Int()
        {
            Need(4);
            int v = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
            at += 4;
            return v;
        }

        long Long()
        {
            Need(8);
            long v = BinaryPrimitives.ReadInt64LittleEndian(data[at..]);
            at += 8;
            return v;
        }

        string Text()
        {
            // The length comes seven bits to a byte, lowest first, and a set top bit means another
            // byte follows. The bytes AC 02 give 0x2C + (2 << 7) = 300.
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                // Five bytes cover an int, so a sixth is refused. The fifth can still set the sign
                // bit, and Need then turns the negative length away.
                if (shift > 28) throw new FormatException("a text's length is malformed");
                byte b = Byte();
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            Need(length);
            var s = Utf8.GetString(data.Slice(at, length));
            at += length;
            return s;
        }

        /// <summary>
        /// The argument is the fewest bytes one item can take. A claim of 1000 names with 200 bytes
        /// left fails here, before an array is made for them.
        /// </summary>
        int Count(int per)
        {
            int n = Int();
            if (n < 0 || n > MaxArrayLength) throw new FormatException($"a count of {n} items");
            if ((long)n * per > Left) throw new FormatException("the data ends before the items it counts");
            return n;
        }

        void Spend(int items)
        {
            // Charged for arrays whose items are records, 4 * 65536 = 262144 slots for the whole
            // graph. Arrays of primitives are not charged, since each item has to be present in
            // the data.
            itemBudget -= items;
            if (itemBudget < 0) throw new FormatException("the arrays hold more items than a level can");
        }

        void Define(int id, object value)
        {
            // Objects and libraries share one set of ids. Negative ids pass, but must be as unique
            // as the others.
            if (id == 0 || libraries.Contains(id) || !objects.TryAdd(id, value)) throw new FormatException($"the object id {id} is given twice or is zero");
        }

        /// <summary>
        /// One record standing for a value. Libraries before it are read on the way; a reference not
        /// yet resolvable comes back as a <see cref="Pending"/>.
        /// </summary>
        object? Record(out bool end, bool allowNulls)
        {
            end = false;
            // Calls from Run are at depth 1 and each record inside another adds one, so the 65th
            // level is refused and the recursion stays bounded.
            if (++depth > MaxDepth) throw new FormatException("records are nested too deep");
            try
            {
                while (true)
                {
                    var kind = (Rec)Byte();
                    if (depth == 1) topKind = kind;
                    switch (kind)
                    {
                        case Rec.Library:
                        {
                            // A library is not a value, so the loop goes on to the next record.
                            // Its name is read past and dropped; the id is kept to check classes
                            // against.
                            int id = Int();
                            Text();
                            if (id == 0 || !libraries.Add(id) || objects.ContainsKey(id)) throw new FormatException($"the library id {id} is given twice or is zero");
                            continue;
                        }
                        case Rec.MessageEnd:
                            // The caller decides what this means: Run stops, while an object or
                            // array still waiting for contents treats it as an error.
                            end = true;
                            return null;
                        case Rec.ObjectNull:
                            return null;
                        case Rec.ObjectNullMultiple256:
                            // Only Items can spread one record over several slots, so a run is
                            // refused for a class member or at the outermost level.
                            if (!allowNulls) throw new FormatException("several nulls outside an array");
                            return new Nulls(Byte());
                        case Rec.ObjectNullMultiple:
                        {
                            if (!allowNulls) throw new FormatException("several nulls outside an array");
                            int n = Int();
                            if (n < 1) throw new FormatException($"a run of {n} nulls");
                            return new Nulls(n);
                        }
                        case Rec.MemberReference:
                        {
                            int id = Int();
                            // Resolved at once if the object has been met, otherwise left until
                            // the whole graph is read.
                            return objects.TryGetValue(id, out var known) ? known : new Pending(id);
                        }
                        case Rec.ObjectString:
                        {
                            int id = Int();
                            var text = Text();
                            Define(id, text);
                            return text;
                        }
                        case Rec.MemberPrimitiveTyped:
                            return Primitive(Byte());
                        case Rec.ClassWithMembersAndTypes:
                        case Rec.SystemClassWithMembersAndTypes:
                        case Rec.ClassWithMembers:
                        case Rec.SystemClassWithMembers:
                            return NewClass(kind);
                        case Rec.ClassWithId:
                        {
                            int id = Int();
                            int metadata = Int();
                            // The layout must come earlier in the data. Its id can be negative,
                            // when the object that first gave it was written in place.
                            if (!shapes.TryGetValue(metadata, out var shape)) throw new FormatException($"a class record names the layout of object {metadata}, which has none");
                            return ClassValues(id, shape, nameof(Rec.ClassWithId));
                        }
                        case Rec.ArraySinglePrimitive:
                        {
                            int id = Int();
                            int length = Int();
                            // Only the range is checked here. Primitives compares the length with
                            // the bytes left, as the item size depends on the type code that comes
                            // next.
                            if (length < 0 || length > MaxArrayLength) throw new FormatException($"an array of {length} items");
                            byte type = Byte();
                            var array = new ArrayNode(nameof(Rec.ArraySinglePrimitive), 1, length, null, Primitives(type, length));
                            // Entered after its items are read, which is soon enough because plain
                            // values cannot refer back to the array.
                            Define(id, array);
                            return array;
                        }
                        case Rec.ArraySingleObject:
                        case Rec.ArraySingleString:
                        {
                            int id = Int();
                            int length = Int();
                            if (length < 0 || length > MaxArrayLength) throw new FormatException($"an array of {length} items");
                            // Charged before the array is made, so that short null runs cannot
                            // claim thousands of slots over and over.
                            Spend(length);
                            var items = new object?[length];
                            var array = new ArrayNode(kind.ToString(), 1, length, items, null);
                            // Has to precede the reading of the items, or an item that refers to
                            // this array would be left for the fixups.
                            Define(id, array);
                            Items(items);
                            return array;
                        }
                        case Rec.BinaryArray:
                            return BinaryArray();
                        default:
                            throw new FormatException($"a record of kind {(byte)kind}, which a level never holds");
                    }
                }
            }
            finally { depth--; }
        }

        object NewClass(Rec kind)
        {
            int id = Int();
            var name = Text();
            // Each name takes at least its length byte, hence 1.
            int count = Count(1);
            var members = new string[count];
            for (int i = 0; i < count; i++) members[i] = Text();
            var types = new byte[count];
            var infos = new object?[count];
            bool typed = kind is Rec.ClassWithMembersAndTypes or Rec.SystemClassWithMembersAndTypes;
            if (typed)
            {
                // The data holds all the kinds first and then all the infos, so the two loops
                // cannot be merged.
                for (int i = 0; i < count; i++) types[i] = Byte();
                for (int i = 0; i < count; i++) infos[i] = TypeInfo((Bin)types[i]);
            }
            else
            {
                // Without types every member is a record of its own.
                Array.Fill(types, (byte)Bin.Object);
            }
            // System class records carry no library id; reading one for them would eat into the
            // values.
            if (kind is Rec.ClassWithMembersAndTypes or Rec.ClassWithMembers) Library(Int());
            var shape = new ClassShape(name, members, types, infos);
            // Registered before the values are read, because an object inside this one may be of
            // the same class and point to this layout. A repeated id does not go unnoticed, as
            // Define refuses it next.
            shapes[id] = shape;
            return ClassValues(id, shape, kind.ToString());
        }

        void Library(int id)
        {
            if (!libraries.Contains(id)) throw new FormatException($"a class names the library {id}, which was not given before it");
        }

        object? TypeInfo(Bin type)
        {
            // How many bytes are taken depends on the kind, the mirror of WriteTypeInfo in the
            // writer; a wrong branch would throw off everything read after it.
            switch (type)
            {
                case Bin.Primitive:
                case Bin.PrimitiveArray:
                    return PrimitiveType(Byte());
                case Bin.SystemClass:
                    return Text();
                case Bin.Class:
                {
                    var name = Text();
                    Library(Int());
                    return name;
                }
                case Bin.String:
                case Bin.Object:
                case Bin.ObjectArray:
                case Bin.StringArray:
                    return null;
                default:
                    throw new FormatException($"a member of type kind {(byte)type}");
            }
        }

        /// <summary>
        /// Lets through 1, 2 and 6 to 16, the codes Boxed has a value for, so the default arms in
        /// Primitive and Boxed meet no unknown code.
        /// </summary>
        static byte PrimitiveType(byte type) =>
            type is >= 1 and <= 16 and not 4 and not 3 and not 5 ? type : throw new FormatException($"a primitive of kind {type}, which a level never holds");

        ClassNode ClassValues(int id, ClassShape shape, string kind)
        {
            var values = new object?[shape.Members.Length];
            var node = new ClassNode(shape, values, kind);
            // Value types written in place carry negative ids; they are never referred to.
            Define(id, node);
            for (int i = 0; i < values.Length; i++)
            {
                // Such a member has no record byte in front; its type code comes from the layout.
                if ((Bin)shape.Types[i] == Bin.Primitive)
                {
                    values[i] = Primitive((byte)shape.Infos[i]!);
                    continue;
                }
                var value = Record(out var end, allowNulls: false);
                if (end) throw new FormatException("the graph ends in the middle of an object");
                Place(values, i, value);
            }
            return node;
        }

        void Place(object?[] slots, int index, object? value)
        {
            // The slot stays null until Run fills it. The array is noted rather than the node, so
            // members and items are patched alike.
            if (value is Pending pending)
            {
                fixups.Add((slots, index, pending.Id));
                value = null;
            }
            slots[index] = value;
        }

        object BinaryArray()
        {
            int id = Int();
            byte layout = Byte();
            if (layout > 5) throw new FormatException($"an array of layout {layout}");
            int rank = Int();
            if (rank < 1 || rank > 32) throw new FormatException($"an array of rank {rank}");
            long total = 1;
            for (int i = 0; i < rank; i++)
            {
                int length = Int();
                if (length < 0) throw new FormatException($"an array dimension of {length}");
                // The product is at most 65536 before each step and a dimension fits an int, so
                // the long cannot overflow. Dimensions of 300 and 300 make 90000 and are refused.
                total *= length;
                if (total > MaxArrayLength) throw new FormatException("an array of too many items");
            }
            // These layouts add a lower bound for each dimension, which is read past and not kept.
            if (layout >= 3)
                for (int i = 0; i < rank; i++) Int();
            var type = (Bin)Byte();
            var info = TypeInfo(type);
            int count = (int)total;
            // Primitive items lie packed without record bytes and are read in one go; items of
            // other kinds are records.
            if (type == Bin.Primitive)
            {
                var primitives = Primitives((byte)info!, count);
                var flat = new ArrayNode(nameof(Rec.BinaryArray), rank, count, null, primitives);
                Define(id, flat);
                return flat;
            }
            Spend(count);
            var items = new object?[count];
            var array = new ArrayNode(nameof(Rec.BinaryArray), rank, count, items, null);
            Define(id, array);
            Items(items);
            return array;
        }

        void Items(object?[] items)
        {
            // The index moves by one for a value and by the length of a run for nulls, so there
            // may be fewer records than items.
            for (int i = 0; i < items.Length;)
            {
                var value = Record(out var end, allowNulls: true);
                if (end) throw new FormatException("the graph ends in the middle of an array");
                if (value is Nulls nulls)
                {
                    // With 5 slots and 2 done, a run of 3 just fits and 4 is refused. The skipped
                    // slots are null already, as the array was made that way.
                    if (nulls.Count > items.Length - i) throw new FormatException("more nulls than the array has room for");
                    i += nulls.Count;
                    continue;
                }
                Place(items, i++, value);
            }
        }

        Array Primitives(byte type, int length)
        {
            // Bytes per item. The code of a single-primitive array has not been through
            // PrimitiveType, so unknown ones are refused here.
            int size = type switch
            {
                1 or 2 or 10 => 1,
                7 or 14 => 2,
                8 or 11 or 15 => 4,
                6 or 9 or 12 or 13 or 16 => 8,
                _ => throw new FormatException($"an array of primitives of kind {type}, which a level never holds"),
            };
            // Done before anything is allocated, so the array is no longer than the data behind
            // it.
            if ((long)length * size > Left) throw new FormatException("the data ends before the items it counts");
            var span = data.Slice(at, length * size);
            at += length * size;
            // Ints and bools come back as int[] and bool[], other types as an object[] of boxed
            // values, so callers have to test which array they were given.
            switch (type)
            {
                case 8:
                {
                    var ints = new int[length];
                    for (int i = 0; i < length; i++) ints[i] = BinaryPrimitives.ReadInt32LittleEndian(span[(i * 4)..]);
                    return ints;
                }
                case 1:
                {
                    var flags = new bool[length];
                    // Any byte except 0 counts as true, as it does in Boxed.
                    for (int i = 0; i < length; i++) flags[i] = span[i] != 0;
                    return flags;
                }
                default:
                {
                    var values = new object[length];
                    for (int i = 0; i < length; i++) values[i] = Boxed(type, span.Slice(i * size, size));
                    return values;
                }
            }
        }

        object Primitive(byte type)
        {
            // A class member's code was checked with its layout, but one from a typed-primitive
            // record comes fresh from the data.
            PrimitiveType(type);
            int size = type switch
            {
                1 or 2 or 10 => 1,
                7 or 14 => 2,
                8 or 11 or 15 => 4,
                _ => 8,
            };
            Need(size);
            var value = Boxed(type, data.Slice(at, size));
            at += size;
            return value;
        }

        /// <summary>
        /// The box has the exact type of the code, so an Int16 must be unboxed as short, not int.
        /// For 13 the mask clears the two top bits, where FromBinary looks for the kind, so the
        /// date comes out as unspecified.
        /// </summary>
        static object Boxed(byte type, ReadOnlySpan<byte> b) => type switch
        {
            1 => b[0] != 0,
            2 => b[0],
            6 => BinaryPrimitives.ReadDoubleLittleEndian(b),
            7 => BinaryPrimitives.ReadInt16LittleEndian(b),
            8 => BinaryPrimitives.ReadInt32LittleEndian(b),
            9 => BinaryPrimitives.ReadInt64LittleEndian(b),
            10 => (sbyte)b[0],
            11 => BinaryPrimitives.ReadSingleLittleEndian(b),
            12 => new TimeSpan(BinaryPrimitives.ReadInt64LittleEndian(b)),
            13 => DateTime.FromBinary(BinaryPrimitives.ReadInt64LittleEndian(b) & 0x3FFFFFFFFFFFFFFF),
            14 => BinaryPrimitives.ReadUInt16LittleEndian(b),
            15 => BinaryPrimitives.ReadUInt32LittleEndian(b),
            _ => BinaryPrimitives.ReadUInt64LittleEndian(b),
        };
    }
}
