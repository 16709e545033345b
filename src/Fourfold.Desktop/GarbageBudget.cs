namespace Fourfold.Desktop;

/// <summary>
/// When the frame's thread should have the young garbage collected. The runtime sizes its
/// youngest generation from the processor's cache, about 15 MiB on this kind of machine, and
/// collects only when that much has been allocated: a board at play makes some 100 KiB a second
/// (moves, undo steps, the next level), so a session's memory grew by the whole budget, page by
/// fresh page, before anything was given back. Collected at <see cref="Bytes"/>, the same pages
/// are filled again. A young collection of this game's few megabytes stops the frame for a
/// couple of milliseconds (three for the first, which finds the whole start still young), once in several
/// seconds of play at most; a settled screen allocates nothing and is never collected.
/// </summary>
public sealed class GarbageBudget
{
    /// <summary>Bytes allocated, since the last young collection, that make the next one due.</summary>
    public const long Bytes = 2 << 20;

    long mark;
    int collections;

    /// <summary>
    /// Call once a frame with the bytes allocated so far and the young collections so far; true
    /// when <see cref="Bytes"/> have been allocated since the last one, whoever made it.
    /// </summary>
    public bool Due(long allocated, int youngCollections)
    {
        if (youngCollections != collections)
        {
            collections = youngCollections;
            mark = allocated;
        }
        return allocated - mark >= Bytes;
    }

    /// <summary>Collects the young garbage now if it is due.</summary>
    public void CollectIfDue()
    {
        if (!Due(GC.GetTotalAllocatedBytes(precise: false), GC.CollectionCount(0))) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }
}
