using Fourfold.Engine.Core;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game;

/// <summary>What a host needs to start the game: the scenes to register and the one to open first.</summary>
public static class GameSetup
{
    public const string FirstScene = HomeScene.Name;

    /// <summary>Registers every scene of the game with the world.</summary>
    public static void Install(GameWorld world)
    {
        world.Scenes.Register(HomeScene.Name, HomeScene.Build);
        world.Scenes.Register(GameScene.Name, GameScene.Build);
        // The screen comes to rest when nothing moves only in power saving.
        world.Stillness.Allowed = PlayerSettings.SavePowerIsOn;
    }
}
