using System.Numerics;
using Fourfold.Engine.Input;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// Reads the window's keyboard and gamepads into the game's actions each frame. Arrows repeat while
/// held, as they do in any list; the other keys act once per press. Keys are read by their place on
/// the keyboard, so they work the same whatever the layout or the game's language.
/// </summary>
public static class KeyboardReader
{
    const int MaxPads = 4;

    static readonly (KeyboardKey raylib, Key key, bool repeats)[] Keys =
    {
        (KeyboardKey.Up, Key.Up, true), (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Left, Key.Left, true), (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Tab, Key.Tab, true), (KeyboardKey.Enter, Key.Enter, false), (KeyboardKey.KpEnter, Key.KeypadEnter, false),
        (KeyboardKey.Space, Key.Space, false), (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Z, Key.Z, false), (KeyboardKey.H, Key.H, false), (KeyboardKey.R, Key.R, false), (KeyboardKey.M, Key.M, false),
        (KeyboardKey.One, Key.One, false), (KeyboardKey.Two, Key.Two, false), (KeyboardKey.Three, Key.Three, false), (KeyboardKey.Four, Key.Four, false),
        (KeyboardKey.Kp1, Key.Keypad1, false), (KeyboardKey.Kp2, Key.Keypad2, false), (KeyboardKey.Kp3, Key.Keypad3, false), (KeyboardKey.Kp4, Key.Keypad4, false),
    };

    static readonly (GamepadButton raylib, PadButton button)[] Buttons =
    {
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
    };

    static readonly DeviceInput Devices = new();
    static readonly List<Key> Pressed = new();
    static readonly List<PadButton> PadPressed = new();
    static readonly List<Vector2> Sticks = new();

    /// <summary>Writes this frame's key and pad actions into the input (the back action also sets the back key).</summary>
    public static void Feed(InputState input)
    {
        Pressed.Clear();
        foreach (var (raylib, key, repeats) in Keys)
            if (Raylib.IsKeyPressed(raylib) || (repeats && Raylib.IsKeyPressedRepeat(raylib))) Pressed.Add(key);
        var modifiers = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) modifiers |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) modifiers |= KeyModifiers.Control;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) modifiers |= KeyModifiers.Alt;

        PadPressed.Clear();
        Sticks.Clear();
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) { Sticks.Add(Vector2.Zero); continue; }
            foreach (var (raylib, button) in Buttons)
                if (Raylib.IsGamepadButtonPressed(pad, raylib)) PadPressed.Add(button);
            Sticks.Add(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        }
        Devices.Feed(input, new DeviceFrame(Pressed, modifiers, PadPressed, Sticks));
    }
}
