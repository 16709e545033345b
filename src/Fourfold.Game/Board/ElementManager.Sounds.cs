namespace Fourfold.Game.Board;

/// <summary>
/// The sounds of the element effects, their animations and undo. The sound controller installs the
/// players when it starts; until then, and in headless runs, the effects are silent instead of failing.
/// </summary>
public static class ElementSounds
{
    public static Action? PlayFlipSound;
    public static Action? PlayJumpSound;
    public static Action? PlayPillarSound;
    public static Action? PlayOnePlayerInPillarSound;
    public static Action? PlaySwapSound;
    public static Action? PlayInterchangeSound;
    public static Action? PlayEndPortalSound;
    public static Action? PlayBrokenSound;
    public static Action? PlayUndoSound;
}
