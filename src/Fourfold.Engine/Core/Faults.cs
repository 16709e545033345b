namespace Fourfold.Engine.Core;

/// <summary>
/// One caught failure: the world that was running, the chain of steps it broke (see
/// <see cref="GameWorld.Chain"/>), and the component whose own callback (update, start, trigger,
/// touch) threw, when it was one.
/// </summary>
public readonly record struct Fault(GameWorld? World, Exception Exception, object? Chain, Scene.Component? Source);

/// <summary>
/// Where the engine reports an exception it caught so that one failing callback does not stop the
/// frame (an update, a tween's callback, a routine, a trigger, a button). Every such failure is
/// logged; a game that strings steps together (a move is a chain of callbacks) listens here to
/// learn that its chain broke.
/// </summary>
public static class Faults
{
    /// <summary>Raised on the main thread after the failure is logged.</summary>
    public static event Action<Fault>? Caught;

    public static void Report(string line, Exception exception, Scene.Component? source = null)
    {
        Log.Error(line);
        var listeners = Caught;
        if (listeners is null) return;
        var world = GameWorld.Current;
        // A listener that fails must not turn one failure into a loop of them.
        try { listeners(new Fault(world, exception, world?.Chain, source)); }
        catch (Exception e) { Log.Error($"a fault listener failed: {e}"); }
    }
}
