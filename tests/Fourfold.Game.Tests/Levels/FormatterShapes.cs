// Stand-ins for the classes a level file names, in the global namespace because files name them
// without one. Only the runtime's own formatter uses them, to write and read reference files.

[Serializable]
public enum PlayerType { None = 0, Horizontal = 1, Vertical = 2, RightDiagonal = 3, LeftDiagonal = 4 }

[Serializable]
public enum ElementType
{
    Empty = 0, Flip = 1, Trigger = 2, BrokenTile = 3, DirectionTile = 4, JumpingTile = 5, JumpDestination = 6,
    PillarTile = 7, SwapTile = 8, GodTile = 9, InterchangeTile = 10, EndPortal = 11, None = 12,
}

[Serializable]
public enum DirectionTileType { All = 0, Specific = 1, None = 2 }

[Serializable]
public class LevelData
{
    public Dictionary<string, Dictionary<string, object?>> elementDetail = new();
    public List<List<object?>> playerDetails = new();
    public List<int[][]> hintList = new();
    public List<int[]>? interChangeTiles;
}

/// <summary>A class that is not a level, for files whose root is something else.</summary>
[Serializable]
public class NotALevel
{
    public int number = 7;
    public string text = "seven";
}
