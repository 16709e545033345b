using System.Numerics;
using Fourfold.Engine.Scene;

namespace Fourfold.Game;

/// <summary>
/// The authoring-side form of a level, filled in by a level designer and turned into a
/// <see cref="LevelData"/> by <see cref="FileGenerator.itreateLevelData"/>. Not used during play.
/// Grid positions here are float pairs (X row, Y column), also inside the settings maps.
/// </summary>
public class Level : Component
{
    public int mapSizeX;
    public int mapSizeY;
    public Dictionary<Vector2, Dictionary<string, object?>> elementDetail = new();
    /// <summary>Rows of [Vector2 position, PlayerType owner, List&lt;PlayerType&gt; stacked].</summary>
    public List<List<object?>> playerDetails = new();
    /// <summary>Start and end of each hint step.</summary>
    public List<Vector2[]>? hintList = new();
    public List<Vector2> interChangeTiles = new();
}
