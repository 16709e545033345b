using System.Diagnostics;
using System.Runtime;
using System.Runtime.CompilerServices;
using Fourfold.Engine.Storage;

namespace Fourfold.Desktop;

/// <summary>
/// The runtime's record of the methods compiled in the first seconds of a run, kept in the cache
/// folder: the next start of the same build compiles them on other threads while the window opens,
/// ahead of their first call, instead of one by one on the main thread in the first frame. A record
/// of another build is passed over by the runtime, a missing one only makes the start slower.
/// Each run plays and records a private copy and puts it in place by renaming, so windows starting
/// together never write one file and a reader never sees half a record.
/// </summary>
public static class JitProfile
{
    /// <summary>How long a run records: the start, the splash and the home screen coming in.</summary>
    public static readonly TimeSpan RecordFor = TimeSpan.FromSeconds(10);

    /// <summary>A record smaller than this holds too few methods to be worth playing.</summary>
    public const int WorthPlaying = 1024;

    const string Extension = ".jitprofile";
    const string PrivateExtension = ".tmp";

    static string? shared, own;
    static long began;

    /// <summary>The record's file for this build of the game in <paramref name="folder"/>.</summary>
    public static string FileFor(string folder) =>
        Path.Combine(folder, $"start-{typeof(JitProfile).Assembly.ManifestModule.ModuleVersionId:N}{Extension}");

    /// <summary>
    /// Where the game keeps what it can make again: %LOCALAPPDATA%/Fourfold on Windows; elsewhere
    /// $XDG_CACHE_HOME/fourfold, or ~/.cache/fourfold when that is unset or not absolute.
    /// </summary>
    public static string CacheFolder(Func<string, string?> environment, bool windows, string home, string localAppData) =>
        UserFolder.For(environment, windows, home, localAppData, "LOCALAPPDATA", "XDG_CACHE_HOME", ".cache");

    public static string CacheFolder() =>
        CacheFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>
    /// Plays the last record, if there is one, and starts recording; a folder that cannot be used
    /// leaves the start as it was. Disposing the result ends the recording if the seconds have not.
    /// </summary>
    public static IDisposable Begin(string folder)
    {
        // A program compiled to native code compiles nothing at run time: there is nothing to record or play.
        if (shared is null && RuntimeFeature.IsDynamicCodeCompiled) Start(folder);
        return new Ending();
    }

    sealed class Ending : IDisposable
    {
        public void Dispose() => End();
    }

    static void Start(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var file = FileFor(folder);
            var mine = $"{file}.{Environment.ProcessId}{PrivateExtension}";
            var last = new FileInfo(file);
            bool played = last.Exists;
            // A build compiled ahead of time (the published one) leaves next to nothing to record: it is spared the playing and the recording.
            if (played && last.Length < WorthPlaying)
            {
                if (StartTrace.Enabled) StartTrace.Note($"nothing worth compiling ahead in {file}");
                return;
            }
            if (played) File.Copy(file, mine, overwrite: true);
            if (StartTrace.Enabled) StartTrace.Note(played ? $"compiling ahead what {file} records" : $"no record yet at {file}");
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(Path.GetFileName(mine));
            (shared, own, began) = (file, mine, Stopwatch.GetTimestamp());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }

    /// <summary>Called once a frame: ends the recording once it has covered the first seconds.</summary>
    public static void Tick()
    {
        if (own is not null && Stopwatch.GetElapsedTime(began) >= RecordFor) EndSoon();
    }

    /// <summary>
    /// Stops recording and puts the record in place on a thread of its own: the runtime writes the
    /// record a few bytes a call, thousands of calls (about 20 ms), which a frame should not wait
    /// for, nor the window's closing. The program does not end before the record is in place.
    /// </summary>
    public static void EndSoon()
    {
        if (Interlocked.Exchange(ref own, null) is not { } mine || shared is not { } file) return;
        // A foreground thread: the runtime lets the program end only once it is through.
        var thread = new Thread(() => Stop(mine, file, keep: true)) { Name = "compiled-method record", IsBackground = false };
        thread.Start();
        Volatile.Write(ref stopping, thread);
    }

    /// <summary>Stops recording and puts the record in place for the next start; at the latest when the program ends. Waits for a recording ended before.</summary>
    public static void End()
    {
        if (Interlocked.Exchange(ref own, null) is { } mine && shared is { } file) Stop(mine, file, keep: true);
        Volatile.Read(ref stopping)?.Join();
    }

    /// <summary>Stops recording and throws the record away: a run that never drew a frame would leave the next start a poorer one.</summary>
    public static void Discard()
    {
        if (Interlocked.Exchange(ref own, null) is { } mine && shared is { } file) Stop(mine, file, keep: false);
    }

    static Thread? stopping;

    static void Stop(string mine, string file, bool keep)
    {
        try
        {
            // Stopping writes what was recorded to this run's own file.
            ProfileOptimization.StartProfile(null);
            if (keep) File.Move(mine, file, overwrite: true);
            else File.Delete(mine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(mine);
        }
        RemoveLeftovers(Path.GetDirectoryName(file)!);
        StartTrace.Mark("compiled-method record written");
    }

    /// <summary>Records kept of builds, this one's among them: a few builds side by side (a developer's) each keep theirs.</summary>
    public const int RecordsKept = 8;

    /// <summary>Private copies of runs that ended without putting theirs in place, and all but the newest records.</summary>
    static void RemoveLeftovers(string folder)
    {
        try
        {
            var now = DateTime.UtcNow;
            var records = new List<(string path, DateTime written)>();
            foreach (var path in Directory.EnumerateFiles(folder, "start-*"))
            {
                var written = File.GetLastWriteTimeUtc(path);
                if (path.EndsWith(PrivateExtension, StringComparison.Ordinal) && now - written > TimeSpan.FromDays(1)) TryDelete(path);
                else if (path.EndsWith(Extension, StringComparison.Ordinal)) records.Add((path, written));
            }
            foreach (var (path, _) in records.OrderByDescending(r => r.written).Skip(RecordsKept)) TryDelete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
