using System.Collections;

namespace Fourfold.Engine.Routines;

/// <summary>A running iterator routine. Yield null to wait a frame, or one of the wait objects.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> frames = new();
    internal object? owner;
    internal float resumeAt = float.NegativeInfinity;
    internal Func<bool>? until;
    internal Routine? waitingFor;
    internal bool atEndOfFrame;
    /// <summary>The world's chain when the routine was started; it runs under it.</summary>
    internal object? chain;

    internal Routine(IEnumerator body, object? owner)
    {
        frames.Push(body);
        this.owner = owner;
    }

    public bool IsDone { get; internal set; }

    /// <summary>
    /// A routine that repeats without end (a counter, an idle flourish): it holds still while the
    /// screen rests, and its waits neither keep the screen awake nor wake it.
    /// </summary>
    public bool Restable { get; set; }
}
