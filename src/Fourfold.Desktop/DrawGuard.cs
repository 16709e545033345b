using Fourfold.Engine.Core;

namespace Fourfold.Desktop;

/// <summary>
/// Keeps one bad object from taking the window down: its drawing is skipped and the failure is
/// reported once for each kind of object and error, not every frame.
/// </summary>
public static class DrawGuard
{
    static readonly HashSet<string> Reported = new();

    /// <summary>Reports a drawing that failed (once per kind of object and error); callers that draw every frame catch it themselves, with no delegate to make.</summary>
    public static void Report(string what, Exception e)
    {
        if (Reported.Add(what + "\u0001" + e.GetType().FullName + "\u0001" + e.Message))
            Log.Error($"Drawing {what} failed and is skipped: {e}");
    }
}
