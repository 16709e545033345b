namespace Fourfold.Engine.Input;

/// <summary>
/// What a key or a pad button asks the game to do, whatever the device. Hosts translate their keys
/// and buttons into these (<see cref="KeyMap"/>); the game reads them from <see cref="InputState"/>.
/// </summary>
public enum GameAction
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>Tab: the next piece, or the next button of a menu.</summary>
    Next,
    /// <summary>Shift+Tab: the one before.</summary>
    Previous,
    /// <summary>Enter or Space: carry out what is highlighted or focused.</summary>
    Confirm,
    /// <summary>The device back key.</summary>
    Back,
    Undo,
    Hint,
    /// <summary>The next move from the current position, without a restart (Shift+H).</summary>
    HintFromHere,
    Restart,
    Music,
    Piece1,
    Piece2,
    Piece3,
    Piece4,
}
