using Fourfold.Engine.Scene;

namespace Fourfold.Game;

public partial class Tile
{
    /// <summary>
    /// A piece passing over a trigger pushes its lever over, if it is the trigger's kind and the push
    /// changes the lever's side. An occupied target cannot be switched: its occupant shakes instead.
    /// </summary>
    public void OnEnter(Component other)
    {
        if (tileElementType != ElementType.Trigger || !other.gameObject.CompareTag("gameplayer")) return;
        var target = TileUtility.getTileForGridPosition(triggerTargetGridPosition);
        var piece = other.gameObject.GetComponent<Player>();
        if (piece is null || target is null) return;
        // The piece's position is only updated when its move ends, so a piece standing here is the one starting from here.
        if (piece.type != triggerPlayer || piece.currentGridPosition == gridPosition) return;

        if (target.standingPlayerType != PlayerType.None)
        {
            TweenAnimations.instance?.shakePlayer(PlayerUtility.getPlayer(target.standingPlayerType));
            return;
        }

        float dx = piece.currentGridPosition.X - gridPosition.X;
        float dy = piece.currentGridPosition.Y - gridPosition.Y;
        bool firstSide = (dx >= 0 && dy >= 0) || (dx < 0 && dy > 0);
        if (firstSide)
        {
            if (!isLeft) return;
            isLeft = false;
        }
        else
        {
            if (isLeft) return;
            isLeft = true;
        }
        // Undo gives the target back the exact status it has now, not the one a switch would store.
        UndoManager.instance?.rememberStatus(gridPosition, target);
        TileUtility.changeTrigger(this, target, true);
    }

    /// <summary>A broken tile gives way once the piece being moved has left it.</summary>
    public void OnExit(Component other)
    {
        if (tileElementType != ElementType.BrokenTile) return;
        var piece = other.gameObject.GetComponent<Player>();
        if (piece is null || !other.gameObject.CompareTag("gameplayer")) return;
        if (piece.type != standingPlayerType && InputManager.instance is { } input && piece.type == input.movingPlayerType)
            ElementManager.instance?.broke(this);
    }
}
