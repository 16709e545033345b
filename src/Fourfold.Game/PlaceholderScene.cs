using Fourfold.Engine.Core;

namespace Fourfold.Game;

/// <summary>A stand-in scene until the real ones exist.</summary>
internal static class PlaceholderScene
{
    internal static void Build(GameWorld world) { }
}
