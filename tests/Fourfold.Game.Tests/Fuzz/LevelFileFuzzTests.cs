/*
 * Feeds damaged, cut, inflated and hand-made bytes to LevelFileReader.Decode and holds each result
 * to the same standard. The tests all go through Check, which decodes the bytes, names the outcome
 * (level, null, error or crash) and returns a complaint, or null when the result is acceptable.
 * Seeds supplies the intact files that Mutate and the truncation test damage, while
 * CraftedGraphsAreRefused and Nested write records byte by byte. Those two depend on the record
 * layout the reader expects, so a change to the format has to be carried over to them.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Fourfold.Game.Tests.Levels;
using Fourfold.LevelTool;
using Xunit.Abstractions;

namespace Fourfold.Game.Tests.Fuzz;

using Fourfold.Game.Levels;

/// <summary>
/// Damaged level files must give a level, null or a <see cref="LevelFileException"/>: never another
/// exception, a hang or a huge allocation.
/// </summary>
public class LevelFileFuzzTests(ITestOutputHelper output)
{
    const int Cases = 30000;
    /// <summary>
    /// 32 MiB, or 33,554,432 bytes. It is held against everything the thread allocated during the
    /// decode, including memory already collected again, not against what is still in use.
    /// </summary>
    const long MaxBytesPerCase = 32L << 20;
    /// <summary>
    /// Compared with the clock once the decode has returned.
    /// </summary>
    static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Written over four bytes at a random place, where they may land on a length, a count or an
    /// id: the signed extremes, values round zero and neighbours such as 255 and 256.
    /// </summary>
    static readonly int[] InterestingInts = { int.MaxValue, int.MinValue, -1, 0, 1, 2, 255, 256, 0x10000, 0x40000000, 81, 82, 4096, 4097 };
    /// <summary>
    /// Several of these, such as 0x10, 0x0E, 0x09 and 0x05, are also the bytes that open records in
    /// the hand-made graphs below, so a hit can turn one kind of record into another.
    /// </summary>
    static readonly byte[] InterestingBytes = { 0x00, 0x01, 0x02, 0x7F, 0x80, 0xFF, 0x0A, 0x0D, 0x0E, 0x09, 0x10, 0x07, 0x05 };

    /// <summary>
    /// Gives each sample level in two encodings, one after the other, then the fixture files. The
    /// truncation test takes the first two entries and relies on this order to cover both encodings
    /// of one level.
    /// </summary>
    static List<byte[]> Seeds()
    {
        var seeds = new List<byte[]>();
        foreach (var (_, level) in LevelSamples.All())
        {
            seeds.Add(LevelFileWriter.Encode(level));
            seeds.Add(LevelSamples.FormatterBytes(LevelSamples.ToFormatter(level)));
        }
        seeds.AddRange(Directory.GetFiles(Path.Combine(LevelSamples.FixturesFolder(), "levels"), "*.txt").Select(File.ReadAllBytes));
        return seeds;
    }

    /// <summary>
    /// Applies one to three random changes to a copy of a seed, so the shared seeds stay intact. A
    /// cut at position 0 empties the file and ends the loop, since there is no position left to
    /// pick.
    /// </summary>
    static byte[] Mutate(Random random, List<byte[]> seeds)
    {
        var bytes = new List<byte>(seeds[random.Next(seeds.Count)]);
        var steps = random.Next(1, 4);
        for (var s = 0; s < steps && bytes.Count > 0; s++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(8))
            {
                case 0:
                    // Flips a single bit.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = InterestingBytes[random.Next(InterestingBytes.Length)];
                    break;
                case 2:
                    var value = InterestingInts[random.Next(InterestingInts.Length)];
                    // Lowest byte first, so 256 becomes 00 01 00 00. Near the end of the file only
                    // the bytes that fit are overwritten, and the length stays the same.
                    for (var i = 0; i < 4 && at + i < bytes.Count; i++) bytes[at + i] = (byte)(value >> (8 * i));
                    break;
                case 3:
                    // Cuts the file off at this point.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 4:
                    // Drops 1 to 63 bytes from the middle, so whatever follows is read from the
                    // wrong place.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Next(1, 64)));
                    break;
                case 5:
                    var length = Math.Min(bytes.Count - at, random.Next(1, 64));
                    // Repeats a run of the file somewhere else, which can give the same object id
                    // twice. GetRange copies the run before the list shifts.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                case 6:
                    var noise = new byte[random.Next(1, 16)];
                    random.NextBytes(noise);
                    bytes.InsertRange(at, noise);
                    break;
                default:
                    var other = seeds[random.Next(seeds.Count)];
                    var from = random.Next(other.Length);
                    bytes.RemoveRange(at, bytes.Count - at);
                    // Joins the head of this file to the tail of another, possibly one in the
                    // other encoding.
                    bytes.AddRange(other.AsSpan(from).ToArray());
                    break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>Decodes one damaged file; returns a complaint when the outcome is not clean.</summary>
    static string? Check(byte[] bytes, out string outcome)
    {
        // Both measures start before the decode, so its whole cost counts, also when it ends in an
        // exception.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        Fourfold.Game.Levels.LevelData? level;
        try
        {
            level = LevelFileReader.Decode(bytes);
        }
        catch (LevelFileException e)
        {
            outcome = "error";
            // A refusal's message has to fit on one line, even when it quotes damaged content.
            if (e.Message.Contains('\n')) return "error message spans lines: " + e.Message;
            return Limits(allocatedBefore, clock);
        }
        catch (Exception e)
        {
            // Any other exception type is a complaint in itself, whatever it cost.
            outcome = "crash";
            return $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}";
        }
        outcome = level is null ? "null" : "level";
        // Measured here so that the writing and second reading below don't count towards the
        // decode's limits.
        var limits = Limits(allocatedBefore, clock);
        // A null root is an acceptable result with nothing more to check.
        if (limits is not null || level is null) return limits;

        // A level that decodes is well formed: within bounds, dumpable, and it survives the file again.
        if (level.ElementDetail.Count > LevelFileReader.MaxElements || level.PlayerDetails.Count > LevelFileReader.MaxPlayerRows)
            return "decoded a level beyond the bounds";
        try
        {
            // The text is thrown away; the call only has to get through without an exception.
            JsonLevel.Write(level);
            var again = LevelFileReader.Decode(LevelFileWriter.Encode(level));
            // Compares canonical forms, since the two levels are separate objects.
            if (LevelSamples.Canon(again) != LevelSamples.Canon(level)) return "a decoded level does not survive writing and reading";
        }
        catch (Exception e)
        {
            return $"a decoded level cannot be dumped or written again: {e.GetType().Name}: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Returns null while both measures are within bounds; a value exactly on a limit still passes.
    /// </summary>
    static string? Limits(long allocatedBefore, Stopwatch clock)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (allocated > MaxBytesPerCase) return $"allocated {allocated} bytes";
        if (clock.Elapsed > HangLimit) return $"took {clock.Elapsed}";
        return null;
    }

    [Fact]
    public void DamagedLevelFilesGiveCleanResults()
    {
        var seeds = Seeds();
        // A fixed seed makes the same sequence of choices on each run, so a reported case number
        // can be found again with the same seed files.
        var random = new Random(20261223);
        // Holds each outcome Check can name, so the increment in the loop always finds its key.
        var counts = new Dictionary<string, int> { ["level"] = 0, ["null"] = 0, ["error"] = 0, ["crash"] = 0 };
        var faults = new List<string>();
        for (var i = 0; i < Cases; i++)
        {
            var bytes = Mutate(random, seeds);
            var fault = Check(bytes, out var outcome);
            counts[outcome]++;
            // Keeps the first five faults, each with at most 48 leading bytes in hex, so a broken
            // reader doesn't flood the report.
            if (fault is not null && faults.Count < 5) faults.Add($"case {i} ({bytes.Length} bytes, {Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 48)))}…): {fault}");
        }
        output.WriteLine($"{Cases} damaged files from {seeds.Count} seeds: {counts["level"]} levels, {counts["null"]} other roots, {counts["error"]} clear errors, {counts["crash"]} crashes");
        Assert.True(faults.Count == 0, string.Join("\n\n", faults));
        // More than 15,000 of the 30,000 cases must be refused; otherwise the run would pass while
        // hardly testing the error paths.
        Assert.True(counts["error"] > Cases / 2, "the mutations hardly damaged anything");
    }

    [Fact]
    public void EveryTruncationOfARealLevelIsAClearError()
    {
        var faults = new List<string>();
        var tried = 0;
        // Tries each length from 0 to one byte short of the whole file; the complete file is left
        // out because it would decode.
        foreach (var seed in Seeds().Take(2))
            for (var length = 0; length < seed.Length; length++, tried++)
            {
                var fault = Check(seed[..length], out var outcome);
                // A cut that still gives a level or null is a fault even when Check has no
                // complaint; ??= keeps Check's own complaint if there is one.
                if (outcome != "error") fault ??= $"cut at {length} gave {outcome}";
                if (fault is not null && faults.Count < 5) faults.Add($"cut at {length}: {fault}");
            }
        output.WriteLine($"{tried} truncations tried");
        Assert.True(faults.Count == 0, string.Join("\n\n", faults));
    }

    /// <summary>
    /// Raising a list's Capacity lengthens its backing array without adding items, which puts a
    /// large length into the written file. Each entry holds a function, so a case changes a level
    /// of its own.
    /// </summary>
    public static TheoryData<string, Func<Fourfold.Game.Levels.LevelData>, int> HugeClaims() => new()
    {
        // (what, a level whose marked length the test then inflates, the marked length)
        { "row list backing array", () => { var l = LevelSamples.Small(); l.PlayerDetails.Capacity = 1_000_000; return l; }, 1_000_000 },
        { "hint list backing array", () => { var l = LevelSamples.Small(); l.HintList.Capacity = 200_000; return l; }, 200_000 },
        { "stacked pieces backing array", () => { var l = LevelSamples.Small(); ((List<Fourfold.Game.Board.PlayerType>)l.PlayerDetails[0][2]!).Capacity = 50_000; return l; }, 50_000 },
        { "int array in a setting", () => { var l = LevelSamples.Small(); l.ElementDetail["48"]["colorIndex"] = new int[100_000]; return l; }, 100_000 },
    };

    [Theory, MemberData(nameof(HugeClaims))]
    public void HugeLengthsAreRefusedBeforeAnythingIsAllocated(string what, Func<Fourfold.Game.Levels.LevelData> make, int marked)
    {
        var honest = LevelFileWriter.Encode(make());
        // Even the undamaged file must be refused, because its true length is already more than
        // the reader accepts.
        Assert.Null(Check(honest, out var honestOutcome));
        Assert.Equal("error", honestOutcome);

        // Claim the largest length there is without the data to back it.
        var inflated = (byte[])honest.Clone();
        var patched = 0;
        // Steps one byte at a time, because the lengths need not start at a multiple of four.
        for (var i = 0; i + 4 <= inflated.Length; i++)
        {
            var value = BinaryPrimitives.ReadInt32LittleEndian(inflated.AsSpan(i));
            // The length may also appear as one less, and the gap is kept: for a marked length of
            // 50,000, the value 50,000 becomes 2,147,483,647 and 49,999 becomes 2,147,483,646.
            if (value == marked || value == marked - 1)
            {
                BinaryPrimitives.WriteInt32LittleEndian(inflated.AsSpan(i), int.MaxValue - (marked - value));
                patched++;
            }
        }
        // No hit would leave the file unchanged and prove nothing; more than two would mean
        // unrelated bytes were overwritten.
        Assert.InRange(patched, 1, 2);

        // Check's allocation limit is what shows that the claimed length was refused before room
        // was made for it.
        var fault = Check(inflated, out var outcome);
        Assert.Null(fault);
        Assert.Equal("error", outcome);
        Assert.NotNull(what);
    }

    /// <summary>Graphs made by hand that no writer makes: each must be refused, cheaply.</summary>
    public static TheoryData<string, string> CraftedGraphs() => new()
    {
        { "a reference to an object never given", "which the graph does not hold" },
        { "thousands of arrays, each of as many nulls as an array may hold, in a few bytes each", "more items than a level can" },
        { "a class name that is not UTF-8", "not a readable object graph" },
        { "an object id given twice", "given twice" },
    };

    [Theory, MemberData(nameof(CraftedGraphs))]
    public void CraftedGraphsAreRefused(string what, string reason)
    {
        var bytes = new MemoryStream();
        var writer = new BinaryWriter(bytes);
        // The same 17-byte opening that Nested writes: one byte and four ints. The records follow
        // it directly.
        writer.Write((byte)0); writer.Write(1); writer.Write(-1); writer.Write(1); writer.Write(0);
        switch (what)
        {
            case "a reference to an object never given":
                // object[] { ref 99 }
                writer.Write((byte)16); writer.Write(1); writer.Write(1);
                // The only object in the graph has id 1, so 99 points at nothing.
                writer.Write((byte)9); writer.Write(99);
                break;
            case "thousands of arrays, each of as many nulls as an array may hold, in a few bytes each":
                // Each array is written in 14 bytes and stays within the limit for one array, but
                // together the 5000 claim 327,680,000 nulls from 70,000 bytes. Only a count kept
                // across arrays can refuse this.
                for (var i = 1; i <= 5000; i++)
                {
                    writer.Write((byte)16); writer.Write(i); writer.Write(ObjectGraphLimit);
                    writer.Write((byte)14); writer.Write(ObjectGraphLimit);
                }
                break;
            case "a class name that is not UTF-8":
                // The name is written as a length of 3 and raw bytes, because writing a string
                // would encode it as valid UTF-8; 0xFF and 0xFE never occur there.
                writer.Write((byte)4); writer.Write(1); writer.Write((byte)3); writer.Write(new byte[] { 0xFF, 0xFE, 0x41 }); writer.Write(0);
                break;
            default:
                // Two strings that both claim id 1.
                writer.Write((byte)6); writer.Write(1); writer.Write("a");
                writer.Write((byte)6); writer.Write(1); writer.Write("b");
                break;
        }
        writer.Write((byte)11);

        var fault = Check(bytes.ToArray(), out var outcome);
        Assert.Null(fault);
        Assert.Equal("error", outcome);
        // Check reports only the kind of outcome, so the bytes are decoded again to see that they
        // were refused for the intended reason and not for some other flaw in the graph.
        Assert.Contains(reason, Assert.Throws<LevelFileException>(() => LevelFileReader.Decode(bytes.ToArray())).Message);
    }

    const int ObjectGraphLimit = 1 << 16;

    /// <summary>A hundred thousand records each held inside the one before.</summary>
    static byte[] Nested(bool classes)
    {
        var bytes = new MemoryStream();
        var writer = new BinaryWriter(bytes);
        writer.Write((byte)0); writer.Write(1); writer.Write(-1); writer.Write(1); writer.Write(0);
        // The class records name their library by this id, so it has to come first. 1,000,000 lies
        // above the record ids, which run from 1 to 100,000.
        if (classes) { writer.Write((byte)12); writer.Write(1_000_000); writer.Write("lib"); }
        for (var i = 1; i <= 100_000; i++)
        {
            // An array with room for one item, which the next record fills. In the class form, the
            // records after the first give only their own id and a 1, the id of the first, whose
            // description they share.
            if (!classes) { writer.Write((byte)16); writer.Write(i); writer.Write(1); }
            else if (i == 1)
            {
                // LevelData whose one member, of type object, holds the next record in place.
                writer.Write((byte)5); writer.Write(i); writer.Write("LevelData"); writer.Write(1); writer.Write("elementDetail");
                writer.Write((byte)2); writer.Write(1_000_000);
            }
            else { writer.Write((byte)1); writer.Write(i); writer.Write(1); }
        }
        // Fills the innermost record's one slot, so depth is the only unusual thing about the
        // graph.
        writer.Write((byte)10);
        writer.Write((byte)11);
        return bytes.ToArray();
    }

    /// <summary>
    /// A reader that called itself for each level could run out of stack, and .NET can't catch
    /// that: it would end the test process instead of failing one test.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeeplyNestedRecordsAreNoDanger(bool classes)
    {
        // No level nests records more than a few deep: a hundred thousand is refused, not followed.
        Assert.Null(Check(Nested(classes), out var outcome));
        Assert.Equal("error", outcome);
    }
}
