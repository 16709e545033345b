using System.Numerics;

namespace Fourfold.Engine.Input;

/// <summary>The keys the game listens to, named apart from any window library.</summary>
public enum Key
{
    Up, Down, Left, Right,
    Tab, Enter, KeypadEnter, Space, Escape,
    Z, H, R, M,
    One, Two, Three, Four,
    Keypad1, Keypad2, Keypad3, Keypad4,
    F11,
}

[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4 }

/// <summary>The buttons of a gamepad by their place (face buttons as on the common layout: A below, B right, X left, Y above).</summary>
public enum PadButton { DPadUp, DPadDown, DPadLeft, DPadRight, LeftShoulder, RightShoulder, A, B, X, Y }

/// <summary>
/// Which game action each key and pad button stands for. The same map holds in every language:
/// keys are named by their place, not by the letter a layout prints on them.
/// </summary>
public static class KeyMap
{
    /// <summary>The action a key pressed with these modifiers asks for, or null when the game leaves it alone.</summary>
    public static GameAction? ForKey(Key key, KeyModifiers modifiers)
    {
        bool shift = modifiers.HasFlag(KeyModifiers.Shift);
        bool control = modifiers.HasFlag(KeyModifiers.Control);
        bool alt = modifiers.HasFlag(KeyModifiers.Alt);
        // Alt+Enter and F11 belong to the window (fullscreen); other Alt chords to the system.
        if (alt) return null;
        switch (key)
        {
            case Key.Up: return control ? null : GameAction.Up;
            case Key.Down: return control ? null : GameAction.Down;
            case Key.Left: return control ? null : GameAction.Left;
            case Key.Right: return control ? null : GameAction.Right;
            case Key.Tab: return control ? null : shift ? GameAction.Previous : GameAction.Next;
            case Key.Enter:
            case Key.KeypadEnter:
            case Key.Space: return control ? null : GameAction.Confirm;
            case Key.Escape: return GameAction.Back;
            case Key.Z: return shift ? null : GameAction.Undo;
            case Key.H: return control ? null : shift ? GameAction.HintFromHere : GameAction.Hint;
            case Key.R: return control || shift ? null : GameAction.Restart;
            case Key.M: return control || shift ? null : GameAction.Music;
            case Key.One or Key.Keypad1: return control ? null : GameAction.Piece1;
            case Key.Two or Key.Keypad2: return control ? null : GameAction.Piece2;
            case Key.Three or Key.Keypad3: return control ? null : GameAction.Piece3;
            case Key.Four or Key.Keypad4: return control ? null : GameAction.Piece4;
            default: return null;
        }
    }

    /// <summary>The action a pad button stands for: the d-pad as the arrows, shoulders as Tab and Shift+Tab, A Enter, B back, X undo, Y hint.</summary>
    public static GameAction ForPad(PadButton button) => button switch
    {
        PadButton.DPadUp => GameAction.Up,
        PadButton.DPadDown => GameAction.Down,
        PadButton.DPadLeft => GameAction.Left,
        PadButton.DPadRight => GameAction.Right,
        PadButton.LeftShoulder => GameAction.Previous,
        PadButton.RightShoulder => GameAction.Next,
        PadButton.A => GameAction.Confirm,
        PadButton.B => GameAction.Back,
        PadButton.X => GameAction.Undo,
        PadButton.Y => GameAction.Hint,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, null),
    };

    /// <summary>The screen direction (x right, y up) of an arrow action; zero for the others.</summary>
    public static Vector2 Direction(GameAction action) => action switch
    {
        GameAction.Up => new Vector2(0f, 1f),
        GameAction.Down => new Vector2(0f, -1f),
        GameAction.Left => new Vector2(-1f, 0f),
        GameAction.Right => new Vector2(1f, 0f),
        _ => Vector2.Zero,
    };

    public static bool IsArrow(GameAction action) => action is GameAction.Up or GameAction.Down or GameAction.Left or GameAction.Right;
}

/// <summary>
/// A gamepad's stick as four arrow presses, with no free cursor: a push past <see cref="PressAt"/>
/// along its stronger axis presses that arrow once; the stick must come back under
/// <see cref="ReleaseAt"/> before it presses again, so a stick resting near the edge does not chatter.
/// </summary>
public sealed class StickArrows
{
    public const float PressAt = 0.5f;
    public const float ReleaseAt = 0.3f;

    GameAction? held;

    /// <summary>
    /// The arrow this frame's stick position presses, if any. <paramref name="stick"/> is x right and
    /// y down, as pads report it.
    /// </summary>
    public GameAction? Feed(Vector2 stick)
    {
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (held is not null)
        {
            if (MathF.Max(ax, ay) >= ReleaseAt) return null;
            held = null;
        }
        if (MathF.Max(ax, ay) < PressAt) return null;
        held = ax >= ay ? (stick.X > 0f ? GameAction.Right : GameAction.Left) : (stick.Y > 0f ? GameAction.Down : GameAction.Up);
        return held;
    }
}

/// <summary>What the keyboard and the pads did in one frame, as a host reads them: keys that went down (or repeat), the modifiers held, pad buttons that went down, and each pad's left stick (x right, y down).</summary>
public readonly record struct DeviceFrame(IReadOnlyList<Key> Keys, KeyModifiers Modifiers, IReadOnlyList<PadButton> PadButtons, IReadOnlyList<Vector2> Sticks);

/// <summary>
/// Turns a host's keyboard and pad readings into the frame's game actions through <see cref="KeyMap"/>;
/// one per window, since the sticks remember whether they are pushed.
/// </summary>
public sealed class DeviceInput
{
    readonly List<StickArrows> sticks = new();

    /// <summary>Replaces the frame's actions with those the devices ask for.</summary>
    public void Feed(InputState input, DeviceFrame frame)
    {
        input.ClearActions();
        foreach (var key in frame.Keys)
            if (KeyMap.ForKey(key, frame.Modifiers) is { } action) input.Press(action);
        foreach (var button in frame.PadButtons) input.Press(KeyMap.ForPad(button));
        for (int i = 0; i < frame.Sticks.Count; i++)
        {
            while (sticks.Count <= i) sticks.Add(new StickArrows());
            if (sticks[i].Feed(frame.Sticks[i]) is { } arrow) input.Press(arrow);
        }
    }
}
