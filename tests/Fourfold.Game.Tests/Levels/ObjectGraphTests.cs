/*
 * Builds binary object graph streams by hand and checks what ObjectGraph.Read makes of them. A
 * test takes a Graph, whose constructor has already written the stream header, appends records
 * through W in the order and width the format lays down, then calls End to close the stream and
 * get its bytes. Two tests read well-formed graphs and inspect the nodes that come back. The
 * theory reads the streams from Damaged and expects a FormatException whose message gives the
 * reason.
 */
using System.Text;

namespace Fourfold.Game.Tests.Levels;

using Fourfold.Game.Levels;

/// <summary>
/// The record kinds the runtime's formatter does not write for a level but that an object graph may
/// hold, read as the format lays them out: classes without member types, string arrays, arrays of
/// several dimensions or with lower bounds, primitives other than ints and flags.
/// </summary>
public class ObjectGraphTests
{
    sealed class Graph
    {
        readonly MemoryStream bytes = new();
        public readonly BinaryWriter W;

        /// <summary>
        /// The header is kind 0, the root's id, a header id of -1 and version 1.0, 17 bytes in all.
        /// The root must match the id of an object written later, unless its absence is the point
        /// of the test.
        /// </summary>
        public Graph(int root = 1)
        {
            W = new BinaryWriter(bytes, Encoding.UTF8);
            W.Write((byte)0); W.Write(root); W.Write(-1); W.Write(1); W.Write(0);
        }

        public byte[] End()
        {
            // Kind 11 ends the message, so End is called once, after the last record.
            W.Write((byte)11);
            return bytes.ToArray();
        }
    }

    [Fact]
    public void A_class_without_member_types_holds_each_member_as_a_record()
    {
        var g = new Graph();
        // Kind 12 declares library 9, which the class below names by that id.
        g.W.Write((byte)12); g.W.Write(9); g.W.Write("SomeLibrary");
        // ClassWithMembers: id, name, members, library; then one record per member.
        g.W.Write((byte)3); g.W.Write(1); g.W.Write("Thing"); g.W.Write(4);
        g.W.Write("text"); g.W.Write("number"); g.W.Write("names"); g.W.Write("nothing");
        g.W.Write(9);
        // The members follow in the order of their names: a new string as object 2, a boxed
        // primitive of type 6 (a double), a reference to object 3, which is not defined yet, and a
        // null.
        g.W.Write((byte)6); g.W.Write(2); g.W.Write("hello");
        g.W.Write((byte)8); g.W.Write((byte)6); g.W.Write(2.5);
        g.W.Write((byte)9); g.W.Write(3);
        g.W.Write((byte)10);
        // ArraySingleString, written after the object that refers to it.
        g.W.Write((byte)17); g.W.Write(3); g.W.Write(3);
        g.W.Write((byte)6); g.W.Write(4); g.W.Write("a");
        g.W.Write((byte)10);
        // The third item points back at object 2, so it must come out as "hello".
        g.W.Write((byte)9); g.W.Write(2);

        var root = Assert.IsType<ObjectGraph.ClassNode>(ObjectGraph.Read(g.End()));

        Assert.Equal("Thing", root.TypeName);
        Assert.Equal("hello", root.Get("text"));
        Assert.Equal(2.5, root.Get("number"));
        Assert.Null(root.Get("nothing"));
        var names = Assert.IsType<ObjectGraph.ArrayNode>(root.Get("names"));
        Assert.Equal(new object?[] { "a", null, "hello" }, names.Items);
        // A member holding null gives null, while a name the class does not have throws.
        Assert.Throws<KeyNotFoundException>(() => root.Get("absent"));
    }

    [Fact]
    public void Arrays_of_several_dimensions_and_with_lower_bounds_hold_all_their_items()
    {
        var g = new Graph();
        // BinaryArray, rectangular with offsets: 2 x 3 shorts from [1, 1].
        g.W.Write((byte)7); g.W.Write(1); g.W.Write((byte)5); g.W.Write(2); g.W.Write(2); g.W.Write(3); g.W.Write(1); g.W.Write(1);
        // Item type 0 means primitive and 7 a 16-bit integer, so six bare two-byte values follow
        // with no record kind before them.
        g.W.Write((byte)0); g.W.Write((byte)7);
        foreach (short v in new short[] { 1, 2, 3, 4, 5, 6 }) g.W.Write(v);

        var array = Assert.IsType<ObjectGraph.ArrayNode>(ObjectGraph.Read(g.End()));

        Assert.Equal(2, array.Rank);
        Assert.Equal(6, array.Length);
        Assert.Equal(new object[] { (short)1, (short)2, (short)3, (short)4, (short)5, (short)6 }, array.Primitives!.Cast<object>());
    }

    public static TheoryData<string, byte[], string> Damaged()
    {
        // A closed stream cannot be added to, so each case starts a fresh Graph.
        Graph G() => new();
        var data = new TheoryData<string, byte[], string>();
        var g = G(); g.W.Write((byte)3); g.W.Write(1); g.W.Write("Thing"); g.W.Write(0); g.W.Write(5);
        data.Add("a class of a library never given", g.End(), "library 5");
        g = G(); g.W.Write((byte)1); g.W.Write(1); g.W.Write(7);
        data.Add("a class laid out like an object that has no layout", g.End(), "object 7, which has none");
        g = G(); g.W.Write((byte)15); g.W.Write(1); g.W.Write(2); g.W.Write((byte)5); g.W.Write(0L); g.W.Write(0L);
        data.Add("an array of decimals", g.End(), "kind 5");
        // Kind 13 is a run of nulls with a one-byte count: here 3 for an array of 2.
        g = G(); g.W.Write((byte)16); g.W.Write(1); g.W.Write(2); g.W.Write((byte)13); g.W.Write((byte)3);
        data.Add("more nulls than the array holds", g.End(), "more nulls");
        // Member "m" is declared as an object, so a single null would be accepted; a run of 2 has
        // no second slot to fill.
        g = G(); g.W.Write((byte)4); g.W.Write(1); g.W.Write("Thing"); g.W.Write(1); g.W.Write("m"); g.W.Write((byte)2); g.W.Write((byte)13); g.W.Write((byte)2);
        data.Add("a run of nulls standing for one member", g.End(), "several nulls outside an array");
        g = G(); g.W.Write((byte)9); g.W.Write(1);
        data.Add("a reference where the graph should begin", g.End(), "where an object should");
        g = G(); g.W.Write((byte)21);
        data.Add("a method call", g.End(), "kind 21");
        g = new Graph(2); g.W.Write((byte)6); g.W.Write(1); g.W.Write("x");
        data.Add("a root that is not there", g.End(), "root object 2");
        return data;
    }

    [Theory, MemberData(nameof(Damaged))]
    public void Graphs_no_writer_makes_are_refused(string what, byte[] bytes, string reason)
    {
        var error = Assert.Throws<FormatException>(() => ObjectGraph.Read(bytes));
        Assert.Contains(reason, error.Message);
        // The parameter labels the case in the test's name; this line merely puts it to use.
        Assert.NotNull(what);
    }
}
