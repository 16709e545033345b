using System.Numerics;

namespace Fourfold.Game.Board;

/// <summary>One undo record. Grid positions hold whole numbers: X is the row, Y the column.</summary>
public class Move
{
    public Vector2 StartGridPosition;
    public Vector2 EndGridPosition;
    public int StackCount;
    /// <summary>Triggers flipped and broken tiles broken during the move, in the order they happened.</summary>
    public List<Vector2> ListOfActions;
    public bool Action;

    public Move()
    {
        ListOfActions = new List<Vector2>();
    }
}
