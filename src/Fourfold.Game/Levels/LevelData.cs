namespace Fourfold.Game.Levels;

/// <summary>
/// The content of one level file. Keys of <see cref="ElementDetail"/> are the row digit followed by
/// the column digit ("35" is row 3, column 5); the inner maps hold the element's settings by name.
/// Grid positions inside are int[2] {x, y}; enumeration values are boxed game enumerations.
/// </summary>
public class LevelData
{
    public Dictionary<string, Dictionary<string, object?>> ElementDetail;
    /// <summary>Rows of [int[2] position, PlayerType owner, List&lt;PlayerType&gt; stacked bottom to top].</summary>
    public List<List<object?>> PlayerDetails;
    /// <summary>The stored solution: each step is [[x1, y1], [x2, y2]].</summary>
    public List<int[][]> HintList;
    /// <summary>Never present in shipped level files; nothing reads it.</summary>
    public List<int[]>? InterChangeTiles;

    public LevelData(Dictionary<string, Dictionary<string, object?>> elements, List<List<object?>> players, List<int[][]> hint)
    {
        ElementDetail = elements;
        PlayerDetails = players;
        HintList = hint;
    }

    public LevelData()
    {
        ElementDetail = new Dictionary<string, Dictionary<string, object?>>();
        PlayerDetails = new List<List<object?>>();
        HintList = new List<int[][]>();
    }
}
