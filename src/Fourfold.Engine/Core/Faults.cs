namespace Fourfold.Engine.Core;

/// <summary>
/// Where the engine reports an exception it caught so that one failing callback does not stop the
/// frame (an update, a tween's callback, a routine, a trigger, a button). Every such failure is
/// logged; a game that strings steps together (a move is a chain of callbacks) listens here to
/// learn that its chain broke.
/// </summary>
public static class Faults
{
    /// <summary>Raised on the main thread after the failure is logged, with the world that was running.</summary>
    public static event Action<GameWorld?, Exception>? Caught;

    public static void Report(string line, Exception exception)
    {
        Log.Error(line);
        var listeners = Caught;
        if (listeners is null) return;
        // A listener that fails must not turn one failure into a loop of them.
        try { listeners(GameWorld.Current, exception); }
        catch (Exception e) { Log.Error($"a fault listener failed: {e}"); }
    }
}
