/*
 * Kinds of pieces, tiles and directions for the board, with explicit numbers so that a level
 * file's integers map to fixed members.
 */
namespace Fourfold.Game.Board;

// The numeric values are stored in level files: never renumber them.

public enum PlayerType
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    RightDiagonal = 3,
    LeftDiagonal = 4,
}

public enum ElementType
{
    Empty = 0,
    Flip = 1,
    Trigger = 2,
    BrokenTile = 3,
    DirectionTile = 4,
    JumpingTile = 5,
    JumpDestination = 6,
    PillarTile = 7,
    SwapTile = 8,
    GodTile = 9,
    InterchangeTile = 10,
    EndPortal = 11,
    None = 12,
}

public enum DirectionTileType
{
    All = 0,
    Specific = 1,
    None = 2,
}

public enum TriggerDirection
{
    Up = 0,
    Down = 1,
    Right = 2,
    Left = 3,
    TopLeft = 4,
    TopRight = 5,
    BottomLeft = 6,
    BottomRight = 7,
    None = 8,
}

/// <summary>
/// Up to Left share numbers with TriggerDirection, but None does not: 4 here is TopLeft there, so
/// convert None by name.
/// </summary>
public enum Direction
{
    Up = 0,
    Down = 1,
    Right = 2,
    Left = 3,
    None = 4,
}
