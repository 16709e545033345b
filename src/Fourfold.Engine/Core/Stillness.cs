using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Core;

/// <summary>
/// A component whose endless motion (a drift, a spin, a particle stream, a blink) can come to rest
/// when the screen does. While the world rests its <see cref="Component.Update"/> is not called;
/// <see cref="Rest"/> puts it in a pleasant still pose and <see cref="Wake"/> lets it move on.
/// </summary>
public interface IRestable
{
    void Rest();
    void Wake();
}

/// <summary>
/// When nothing moves, the screen may rest: after <see cref="RestAfter"/> seconds without input,
/// with no move, no transition and nothing polled every frame, and only where <see cref="Allowed"/>
/// says so (power saving), the world's endless loops stop in their rest poses and the host stops
/// drawing until the first input or the next timed step.
/// <para>
/// How a loop takes part: an endless tween (loops −1) rests by itself, where it stands, or in the
/// pose given with <c>SetRestPose(seconds into a pass)</c>; a component that moves things in its
/// update implements <see cref="IRestable"/>; a routine that repeats without end sets
/// <see cref="Routines.Routine.Restable"/>, so that its waits neither keep the screen awake nor
/// wake it. Anything else that runs (a finite tween, a routine waiting a frame or a condition, a
/// scene load) keeps the world awake; a routine waiting for a time lets it rest and wakes it when due.
/// </para>
/// </summary>
public sealed class Stillness
{
    /// <summary>Seconds of quiet before the screen rests.</summary>
    public const float DefaultRestAfter = 10f;

    readonly GameWorld world;
    bool inputSeen;

    internal Stillness(GameWorld world)
    {
        this.world = world;
        // The restable components are listed from the start, as they come, rather than gathered on the frame of the first rest.
        world.ComponentsOf<IRestable>();
    }

    public float RestAfter { get; set; } = DefaultRestAfter;

    /// <summary>Whether the screen may rest at all (the game answers: power saving is on). Asked only when the quiet is long enough.</summary>
    public Func<bool>? Allowed { get; set; }

    /// <summary>Seconds since the last input or the last thing that moved.</summary>
    public float QuietFor { get; private set; }

    /// <summary>The loops are at rest and the host need not draw.</summary>
    public bool Resting { get; private set; }

    /// <summary>The host saw the player do something (a key, the pointer moving, the window changing).</summary>
    public void NoteInput()
    {
        inputSeen = true;
        Wake();
    }

    /// <summary>Anything under way that must be seen as it goes.</summary>
    public bool Busy =>
        world.Scenes.Loading || world.Tweens.AnyFinitePlaying() || world.Routines.AnyPolling();

    /// <summary>World seconds from now to the next timed step the game has scheduled (a routine's wait), or null when none is.</summary>
    public float? SecondsToNextStep()
    {
        float at = world.Routines.NextTimedResume();
        return float.IsPositiveInfinity(at) ? null : Math.Max(0f, at - world.Time.Elapsed);
    }

    /// <summary>Stops the loops in their rest poses; the host draws once more and then waits.</summary>
    public void Rest()
    {
        if (Resting) return;
        Resting = true;
        world.Tweens.RestLoops();
        foreach (var r in world.ComponentsOf<IRestable>())
        {
            if (r is Component { IsActiveAndEnabled: false }) continue;
            try { r.Rest(); }
            catch (Exception e) { Log.Error($"{r.GetType().Name} failed to come to rest: {e}"); }
        }
    }

    /// <summary>Lets the loops move on and starts the quiet over.</summary>
    public void Wake()
    {
        QuietFor = 0f;
        if (!Resting) return;
        Resting = false;
        world.Tweens.WakeLoops();
        foreach (var r in world.ComponentsOf<IRestable>())
        {
            if (r is Component { IsActiveAndEnabled: false }) continue;
            try { r.Wake(); }
            catch (Exception e) { Log.Error($"{r.GetType().Name} failed to wake: {e}"); }
        }
    }

    /// <summary>
    /// The time the host slept while resting: the world's clock moves on by it without a frame, so
    /// that timed steps fall due when they would have.
    /// </summary>
    public void Slept(float seconds)
    {
        if (seconds > 0f) world.Time.Elapsed += seconds;
    }

    /// <summary>Called by the world after each frame: counts the quiet, rests after enough of it, wakes on anything.</summary>
    internal void AfterStep(float deltaTime, bool timedStepRan)
    {
        var input = world.Input;
        bool active = inputSeen || timedStepRan || input.TouchCount > 0 || input.BackPressed || input.PointerReleased || input.Actions.Count > 0 || Busy;
        inputSeen = false;
        if (active)
        {
            Wake();
            return;
        }
        QuietFor += deltaTime;
        if (Resting || QuietFor < RestAfter) return;
        bool may;
        try { may = Allowed?.Invoke() ?? false; }
        catch (Exception e) when (e is InvalidOperationException) { may = false; }
        if (may) Rest();
    }
}
