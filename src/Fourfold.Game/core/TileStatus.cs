namespace Fourfold.Game;

/// <summary>What a tile allows: ending a move on it, and a path continuing past it.</summary>
public struct TileStatus
{
    public bool isPlayerCanStay;
    public bool isNextStepAllowed;

    public TileStatus(bool isPlayerCanStay, bool isNextStepAllowed)
    {
        this.isPlayerCanStay = isPlayerCanStay;
        this.isNextStepAllowed = isNextStepAllowed;
    }

    public override readonly string ToString() => $"(stay {isPlayerCanStay}, pass {isNextStepAllowed})";
}
