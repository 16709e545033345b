using System.Numerics;

namespace Fourfold.Engine.Input;

/// <summary>
/// What the player's hands do this frame. Hosts (the desktop window, tests) write it before the
/// frame runs; the game only reads it.
/// </summary>
public sealed class InputState
{
    /// <summary>The finger id of the taps the game asks for itself (<see cref="QueueTap"/>).</summary>
    public const int SyntheticFingerId = 100;

    readonly List<Touch> touches = new();
    readonly HashSet<GameAction> actions = new();
    readonly Queue<Vector2> queuedTaps = new();
    Vector2? tapToRelease;
    bool tapTouchedThisFrame;

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>The device back key (Escape on the desktop) went down this frame.</summary>
    public bool BackPressed { get; set; }

    /// <summary>A pointer was released this frame (the mouse button or the last finger).</summary>
    public bool PointerReleased { get; set; }

    /// <summary>The first touch of this frame in the phase, or null. Read every frame, so it walks the list without garbage.</summary>
    public Touch? FirstTouch(TouchPhase phase)
    {
        foreach (var t in touches)
            if (t.Phase == phase) return t;
        return null;
    }

    /// <summary>A finger of the player's (not a tap the game asked for) came down this frame.</summary>
    public bool PlayerTouchBegan
    {
        get
        {
            foreach (var t in touches)
                if (t.Phase == TouchPhase.Began && t.FingerId != SyntheticFingerId) return true;
            return false;
        }
    }

    public void SetTouches(IEnumerable<Touch> frameTouches)
    {
        touches.Clear();
        touches.AddRange(frameTouches);
    }

    /// <summary>A key or pad button asked for this action in this frame. The back action also counts as the back key.</summary>
    public void Press(GameAction action)
    {
        actions.Add(action);
        if (action == GameAction.Back) BackPressed = true;
    }

    /// <summary>Whether the action was asked for this frame (the back action also when only the back key was set).</summary>
    public bool WasPressed(GameAction action) => actions.Contains(action) || (action == GameAction.Back && BackPressed);

    /// <summary>The actions asked for this frame, in no particular order.</summary>
    public IReadOnlyCollection<GameAction> Actions => actions;

    /// <summary>Forgets this frame's actions (hosts that do not clear the whole state call it before writing new ones).</summary>
    public void ClearActions() => actions.Clear();

    /// <summary>
    /// Asks for a tap at a screen point (pixels, origin bottom-left) through the same touch path as a
    /// finger: a Began touch in the next frame with no finger on the screen, then an Ended one (with
    /// the release) in the frame after. Taps wait for each other, and for a real finger to lift.
    /// </summary>
    public void QueueTap(Vector2 screenPoint) => queuedTaps.Enqueue(screenPoint);

    /// <summary>
    /// A tap asked for with <see cref="QueueTap"/> is waiting or under way, or touched the screen in
    /// this frame (so what it did is seen from the next frame on).
    /// </summary>
    public bool TapPending => queuedTaps.Count > 0 || tapToRelease is not null || tapTouchedThisFrame;

    /// <summary>Adds the frame's part of an asked-for tap to the touches the host wrote. Run by the world as a frame starts.</summary>
    internal void BeginFrame()
    {
        tapTouchedThisFrame = false;
        if (tapToRelease is { } point)
        {
            // A tap that began always ends, even if a finger came down meanwhile.
            touches.Add(new Touch(SyntheticFingerId, point, TouchPhase.Ended));
            if (touches.Count == 1) PointerReleased = true;
            tapToRelease = null;
            tapTouchedThisFrame = true;
        }
        else if (queuedTaps.Count > 0 && touches.Count == 0)
        {
            var next = queuedTaps.Dequeue();
            touches.Add(new Touch(SyntheticFingerId, next, TouchPhase.Began));
            tapToRelease = next;
            tapTouchedThisFrame = true;
        }
    }

    public void Clear()
    {
        touches.Clear();
        actions.Clear();
        BackPressed = false;
        PointerReleased = false;
    }
}
