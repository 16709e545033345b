namespace Fourfold.Engine.Routines;

/// <summary>
/// Yielded from a routine: resume after this many seconds of world time. The time is read when the
/// wait is yielded, so an endless loop may keep one wait and yield it again with a new time.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yielded from a routine: resume at the end of the current frame, after everything else ran.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yielded from a routine: resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
