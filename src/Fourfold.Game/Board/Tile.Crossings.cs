using Fourfold.Engine.Scene;
using Fourfold.Game.Presentation;

namespace Fourfold.Game.Board;

public partial class Tile
{
    /// <summary>
    /// A piece passing over a trigger pushes its lever over, if it is the trigger's kind and the push
    /// changes the lever's side. An occupied target cannot be switched: its occupant shakes instead.
    /// </summary>
    public void OnEnter(Component other)
    {
        if (TileElementType != ElementType.Trigger || !other.GameObject.CompareTag("gameplayer")) return;
        var target = TileUtility.GetTileForGridPosition(TriggerTargetGridPosition);
        var piece = other.GameObject.GetComponent<Player>();
        if (piece is null || target is null) return;
        // The piece's position is only updated when its move ends, so a piece standing here is the one starting from here.
        if (piece.Type != TriggerPlayer || piece.CurrentGridPosition == GridPosition) return;

        if (target.StandingPlayerType != PlayerType.None)
        {
            TweenAnimations.Instance?.ShakePlayer(PlayerUtility.GetPlayer(target.StandingPlayerType));
            return;
        }

        float dx = piece.CurrentGridPosition.X - GridPosition.X;
        float dy = piece.CurrentGridPosition.Y - GridPosition.Y;
        bool firstSide = (dx >= 0 && dy >= 0) || (dx < 0 && dy > 0);
        if (firstSide)
        {
            if (!IsLeft) return;
            IsLeft = false;
        }
        else
        {
            if (IsLeft) return;
            IsLeft = true;
        }
        // Undo gives the target back the exact status it has now, not the one a switch would store.
        UndoManager.Instance?.RememberStatus(GridPosition, target);
        TileUtility.ChangeTrigger(this, target, true);
    }

    /// <summary>A broken tile gives way once the piece being moved has left it.</summary>
    public void OnExit(Component other)
    {
        if (TileElementType != ElementType.BrokenTile) return;
        var piece = other.GameObject.GetComponent<Player>();
        if (piece is null || !other.GameObject.CompareTag("gameplayer")) return;
        if (piece.Type != StandingPlayerType && InputManager.Instance is { } input && piece.Type == input.MovingPlayerType)
            ElementManager.Instance?.Broke(this);
    }
}
