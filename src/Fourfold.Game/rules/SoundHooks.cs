namespace Fourfold.Game;

/// <summary>
/// The board's sounds. The sound controller installs the players when it starts; until then, and in
/// headless runs, the board is silent instead of failing.
/// </summary>
public static class SoundHooks
{
    public static Action? playPlayerMomentSound;
    public static Action? playShowPathSound;
    public static Action? playStackSound;
    public static Action? playTriggerSound;
    public static Action? playTriggerOnSound;
}
