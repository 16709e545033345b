using System.Numerics;

namespace Fourfold.Game;

/// <summary>One undo record. Grid positions hold whole numbers: X is the row, Y the column.</summary>
public class Move
{
    public Vector2 startGridPosition;
    public Vector2 endGridPosition;
    public int stackCount;
    /// <summary>Triggers flipped and broken tiles broken during the move, in the order they happened.</summary>
    public List<Vector2> listOfActions;
    public bool action;

    public Move()
    {
        listOfActions = new List<Vector2>();
    }
}
