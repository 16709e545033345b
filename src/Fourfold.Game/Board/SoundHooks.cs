namespace Fourfold.Game.Board;

/// <summary>
/// The board's sounds. The sound controller installs the players when it starts; until then, and in
/// headless runs, the board is silent instead of failing.
/// </summary>
public static class SoundHooks
{
    public static Action? PlayPlayerMovementSound;
    public static Action? PlayShowPathSound;
    public static Action? PlayStackSound;
    public static Action? PlayTriggerSound;
    public static Action? PlayTriggerOnSound;
}
