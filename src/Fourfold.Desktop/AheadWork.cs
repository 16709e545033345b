using System.Runtime.ExceptionServices;

namespace Fourfold.Desktop;

/// <summary>
/// Work of the start that needs no window, begun on a thread of its own before the window opens
/// (on a software renderer the window library spends about a quarter of a second there) and
/// collected when it is needed. A failure comes out where the result is collected, as if the work
/// had been done there.
/// </summary>
public sealed class AheadWork<T>
{
    readonly Thread thread;
    T? result;
    ExceptionDispatchInfo? failure;

    public AheadWork(string name, Func<T> work)
    {
        thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        })
        { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Waits for the work and gives its result, or throws what it threw.</summary>
    public T Result()
    {
        thread.Join();
        failure?.Throw();
        return result!;
    }

    /// <summary>Waits for the work to end, whatever its outcome, when its result is no longer wanted.</summary>
    public void Wait() => thread.Join();
}
