using System.Numerics;
using Fourfold.Engine.Input;

namespace Fourfold.Desktop;

/// <summary>The raw pointer of one frame as the window reports it: pixels with the origin at the top-left.</summary>
public readonly record struct PointerSample(bool Down, Vector2 TopLeftPosition, bool BackKey = false);

/// <summary>
/// Turns the window's mouse button or first finger into the game's single touch: screen pixels with
/// the origin at the bottom-left, finger id 0, and phases that follow the press from frame to frame.
/// </summary>
public sealed class PointerTracker
{
    bool wasDown;
    Vector2 last;

    /// <summary>Writes this frame's touch, back key and release into <paramref name="input"/>.</summary>
    public void Feed(InputState input, PointerSample sample, int screenHeight)
    {
        var position = new Vector2(sample.TopLeftPosition.X, screenHeight - sample.TopLeftPosition.Y);
        input.BackPressed = sample.BackKey;
        input.PointerReleased = false;

        if (sample.Down)
        {
            TouchPhase phase;
            Vector2 delta;
            if (!wasDown) { phase = TouchPhase.Began; delta = Vector2.Zero; }
            else
            {
                delta = position - last;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            input.SetTouches([new Touch(0, position, phase, delta)]);
            wasDown = true;
            last = position;
        }
        else if (wasDown)
        {
            // The finger is reported one last time where it was lifted.
            input.SetTouches([new Touch(0, position, TouchPhase.Ended, position - last)]);
            input.PointerReleased = true;
            wasDown = false;
            last = position;
        }
        else
        {
            input.SetTouches([]);
        }
    }

    /// <summary>Ends a press that the window lost (focus went elsewhere) so the game never sees a stuck finger.</summary>
    public void Cancel(InputState input)
    {
        if (!wasDown) { input.SetTouches([]); input.PointerReleased = false; return; }
        input.SetTouches([new Touch(0, last, TouchPhase.Canceled)]);
        input.PointerReleased = true;
        wasDown = false;
    }
}
