namespace Fourfold.Desktop.Tests;

public class GarbageBudgetTests
{
    const long MiB = 1 << 20;

    public static TheoryData<string, (long allocated, int collections)[], int[]> Runs => new()
    {
        // A still screen allocates nothing and is never collected.
        { "nothing allocated", [(0, 0), (0, 0), (0, 0)], [] },
        // Due from the budget's last byte, and again until someone has collected.
        { "the budget spent", [(MiB, 0), (2 * MiB - 1, 0), (2 * MiB, 0), (2 * MiB + 10, 0)], [3, 4] },
        // Collected (by us or by the runtime), the count starts again from there.
        { "counted from the last collection", [(MiB, 0), (3 * MiB, 1), (4 * MiB, 1), (5 * MiB, 1)], [4] },
        // The start's own allocations, before the first frame, count towards the first collection.
        { "the start counts", [(3 * MiB, 0), (3 * MiB, 1), (3 * MiB + 1, 1)], [1] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_young_collection_falls_due_once_the_budget_is_allocated_since_the_last(string run, (long allocated, int collections)[] frames, int[] expected)
    {
        var budget = new GarbageBudget();
        var due = new List<int>();
        for (int i = 0; i < frames.Length; i++)
            if (budget.Due(frames[i].allocated, frames[i].collections)) due.Add(i + 1);
        Assert.True(expected.SequenceEqual(due), $"{run}: due on frames [{string.Join(", ", due)}], expected [{string.Join(", ", expected)}]");
    }

    [Fact]
    public void Collecting_when_due_makes_a_young_collection_and_allocates_nothing_itself()
    {
        var budget = new GarbageBudget();
        budget.CollectIfDue();
        int before = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        budget.CollectIfDue();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        // Past the budget it collects.
        var keep = new List<byte[]>();
        for (int i = 0; i < 3 * 1024; i++) keep.Add(new byte[1024]);
        budget.CollectIfDue();
        // Other tests run beside this one and allocate too, so only "at least one" can be asserted
        // here; that the budget falls due once is the table's to show.
        Assert.True(GC.CollectionCount(0) > before, "no young collection after the budget was allocated");
        GC.KeepAlive(keep);
    }
}
