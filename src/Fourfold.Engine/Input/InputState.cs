namespace Fourfold.Engine.Input;

/// <summary>
/// What the player's hands do this frame. Hosts (the desktop window, tests) write it before the
/// frame runs; the game only reads it.
/// </summary>
public sealed class InputState
{
    readonly List<Touch> touches = new();

    public IReadOnlyList<Touch> Touches => touches;
    public int touchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>The device back key (Escape on the desktop) went down this frame.</summary>
    public bool backPressed { get; set; }

    /// <summary>A pointer was released this frame (the mouse button or the last finger).</summary>
    public bool pointerReleased { get; set; }

    public void SetTouches(IEnumerable<Touch> frameTouches)
    {
        touches.Clear();
        touches.AddRange(frameTouches);
    }

    public void Clear()
    {
        touches.Clear();
        backPressed = false;
        pointerReleased = false;
    }
}
