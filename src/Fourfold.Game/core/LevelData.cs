namespace Fourfold.Game;

/// <summary>
/// The content of one level file. Keys of <see cref="elementDetail"/> are the row digit followed by
/// the column digit ("35" is row 3, column 5); the inner maps hold the element's settings by name.
/// Grid positions inside are int[2] {x, y}; enumeration values are boxed game enumerations.
/// </summary>
public class LevelData
{
    public Dictionary<string, Dictionary<string, object?>> elementDetail;
    /// <summary>Rows of [int[2] position, PlayerType owner, List&lt;PlayerType&gt; stacked bottom to top].</summary>
    public List<List<object?>> playerDetails;
    /// <summary>The stored solution: each step is [[x1, y1], [x2, y2]].</summary>
    public List<int[][]> hintList;
    /// <summary>Never present in shipped level files; nothing reads it.</summary>
    public List<int[]>? interChangeTiles;

    public LevelData(Dictionary<string, Dictionary<string, object?>> elements, List<List<object?>> players, List<int[][]> hint)
    {
        elementDetail = elements;
        playerDetails = players;
        hintList = hint;
    }

    public LevelData()
    {
        elementDetail = new Dictionary<string, Dictionary<string, object?>>();
        playerDetails = new List<List<object?>>();
        hintList = new List<int[][]>();
    }
}
