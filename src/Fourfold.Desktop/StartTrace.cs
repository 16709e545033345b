using System.Diagnostics;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Fourfold.Desktop;

/// <summary>
/// With FOURFOLD_START_TRACE=1 in the environment, one line on standard error for each stage of the
/// start, up to the first frames on screen: the time since the program's own code began, the time
/// since the mark before (on whichever thread), and the stage, with the thread's name when it is
/// work done beside the window. Off, each mark costs one test of a flag.
/// </summary>
public static class StartTrace
{
    /// <summary>The environment variable that turns the trace on.</summary>
    public const string Variable = "FOURFOLD_START_TRACE";

    static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    static readonly long Began = Stopwatch.GetTimestamp();
    static long last = Began;
    static int framesLeft = 3;

    public static bool Enabled => On;

    public static void Mark(string stage)
    {
        if (On) Write(stage);
    }

    // Apart from the marks, so that an untraced run never compiles them, nor loads the console and
    // process libraries they use (a few hundred kilobytes).
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Write(string stage)
    {
        long now = Stopwatch.GetTimestamp();
        Console.Error.WriteLine($"start: {Stopwatch.GetElapsedTime(Began, now).TotalMilliseconds,7:0.0} ms  +{Stopwatch.GetElapsedTime(last, now).TotalMilliseconds,6:0.0}  jit {JitInfo.GetCompiledMethodCount(),5} methods {JitInfo.GetCompilationTime().TotalMilliseconds,6:0.0} ms  {stage}{(Thread.CurrentThread.Name is { } thread ? $" [{thread}]" : "")} (clock {now / (double)Stopwatch.Frequency:0.000} s)");
        last = now;
    }

    /// <summary>A line of detail between marks, not timed.</summary>
    public static void Note(string detail)
    {
        if (On) WriteNote(detail);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void WriteNote(string detail) => Console.Error.WriteLine($"start:   {detail}");

    /// <summary>Marks the end of one of the first few frames; later frames are not marked.</summary>
    public static void Frame(int frame)
    {
        if (!On || framesLeft <= 0) return;
        framesLeft--;
        Mark($"frame {frame} on screen");
    }

    /// <summary>How long the runtime took before the program's code ran, as the system counts from the process's start (10 ms steps).</summary>
    public static void MarkRuntime()
    {
        if (On) WriteRuntime();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void WriteRuntime()
    {
        var before = DateTime.Now - Process.GetCurrentProcess().StartTime - Stopwatch.GetElapsedTime(Began);
        Console.Error.WriteLine($"start: the runtime took about {before.TotalMilliseconds:0} ms before the program's code");
    }
}
