using System.Numerics;
using Fourfold.Engine.Scene;

namespace Fourfold.Game.Levels;

/// <summary>
/// The authoring-side form of a level, filled in by a level designer and turned into a
/// <see cref="LevelData"/> by <see cref="FileGenerator.IterateLevelData"/>. Not used during play.
/// Grid positions here are float pairs (X row, Y column), also inside the settings maps.
/// </summary>
public class Level : Component
{
    public int MapSizeX;
    public int MapSizeY;
    public Dictionary<Vector2, Dictionary<string, object?>> ElementDetail = new();
    /// <summary>Rows of [Vector2 position, PlayerType owner, List&lt;PlayerType&gt; stacked].</summary>
    public List<List<object?>> PlayerDetails = new();
    /// <summary>Start and end of each hint step.</summary>
    public List<Vector2[]>? HintList = new();
    public List<Vector2> InterChangeTiles = new();
}
