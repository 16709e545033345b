using System.Runtime.InteropServices;

namespace Fourfold.Desktop;

/// <summary>
/// Hands memory the C allocator holds free back to the system. The software renderer and the
/// shader compiler behind it allocate and free much while pictures are first drawn, and the C
/// library keeps those freed pages (tens of megabytes over the first minute of a board) unless
/// asked to give them back. The asking walks the whole heap for a millisecond or two, so it runs
/// off the frame's thread. Only the GNU C library on Linux has the call; elsewhere this does nothing.
/// </summary>
public sealed class NativeHeap : IThreadPoolWorkItem
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int option, int value);

    // The GNU C library's M_ARENA_MAX.
    const int ArenaMax = -8;

    /// <summary>Heaps the C allocator may keep for the program's threads.</summary>
    public const int Arenas = 2;

    /// <summary>
    /// Keeps the C allocator to <see cref="Arenas"/> heaps, to be called first thing. By default
    /// each thread that meets a busy heap gets one of its own, up to eight per processor, and
    /// each keeps its freed pages: several megabytes over the runtime's, the sound's and the
    /// start's threads, for allocations a frame barely makes. Only the GNU C library on Linux
    /// has the call; elsewhere this does nothing. False when the limit was not set.
    /// </summary>
    public static bool LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(ArenaMax, Arenas) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    volatile bool usable = OperatingSystem.IsLinux();
    int running;

    /// <summary>Starts giving back what the allocator can, unless that is already under way; false when this system has no way to.</summary>
    public bool TrimSoon()
    {
        if (!usable) return false;
        if (Interlocked.Exchange(ref running, 1) == 1) return true;
        // Queued as itself: a settled window's frames allocate nothing, this included.
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return true;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try { Trim(); }
        finally { Volatile.Write(ref running, 0); }
    }

    /// <summary>Gives back what the allocator can, on this thread; false when this system has no way to.</summary>
    public bool Trim()
    {
        if (!usable) return false;
        try
        {
            MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            usable = false;
            return false;
        }
    }
}

/// <summary>
/// When freed native memory is worth giving back: a little after a scene has come in (its loading
/// and first frames are done by then), and then once a minute while frames are drawn, for what
/// later shader variants left. Not more often: the software renderer frees and takes again some
/// megabytes of working memory every frame, so a trim between frames gives back only what the next
/// frame must fault in again (it ran about a quarter slower), and resident memory is back where it
/// was within two seconds. A resting screen draws nothing, frees nothing and is not trimmed again.
/// </summary>
public sealed class TrimSchedule
{
    /// <summary>Frames after a scene came in before the first trim.</summary>
    public const int AfterScene = 30;
    /// <summary>Frames between later trims.</summary>
    public const int Every = 3600;

    object? scene;
    int frames;

    /// <summary>Call once per drawn frame with the scene on screen; true when the heap should be trimmed now.</summary>
    public bool Due(object scene)
    {
        if (!ReferenceEquals(scene, this.scene))
        {
            this.scene = scene;
            frames = 0;
        }
        frames++;
        return frames >= AfterScene && (frames - AfterScene) % Every == 0;
    }
}
