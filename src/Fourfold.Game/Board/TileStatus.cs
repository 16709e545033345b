namespace Fourfold.Game.Board;

/// <summary>What a tile allows: ending a move on it, and a path continuing past it.</summary>
public struct TileStatus
{
    public bool IsPlayerCanStay;
    public bool IsNextStepAllowed;

    public TileStatus(bool isPlayerCanStay, bool isNextStepAllowed)
    {
        this.IsPlayerCanStay = isPlayerCanStay;
        this.IsNextStepAllowed = isNextStepAllowed;
    }

    public override readonly string ToString() => $"(stay {IsPlayerCanStay}, pass {IsNextStepAllowed})";
}
