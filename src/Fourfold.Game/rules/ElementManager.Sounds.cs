namespace Fourfold.Game;

/// <summary>
/// The sounds of the element effects, their animations and undo. The sound controller installs the
/// players when it starts; until then, and in headless runs, the effects are silent instead of failing.
/// </summary>
public static class ElementSounds
{
    public static Action? playFlipSound;
    public static Action? playJumpSound;
    public static Action? playPillarSound;
    public static Action? playOneplayerInPilalrSound;
    public static Action? playSwapSound;
    public static Action? playInterchangeSound;
    public static Action? playEndPortelSound;
    public static Action? playBrokenSound;
    public static Action? playUndoSound;
}
