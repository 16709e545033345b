using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;
using Fourfold.Game.Board;

namespace Fourfold.Game.Presentation;

/// <summary>
/// A stack shows no blinking arrows, so its top piece carries a still mark of the line the stack
/// moves along, its owner's: the kinds then read by shape as well as by colour. The marks follow
/// the bookkeeping rather than each rule that forms, turns or splits a stack (stacking, flips,
/// pillars, jumps, swaps, interchanges, the portal and undo alike): each frame the top of every
/// stack on the board shows the mark and every other piece hides it (in a world nothing draws,
/// nothing does: the marks only show).
/// </summary>
public sealed class StackMarks : Component, ISeenOnly
{
    // Below this the mark's turn is left as it is, so a still board keeps its poses.
    const float TurnTolerance = 1e-4f;

    protected override void Update()
    {
        var levels = LevelManager.Instance;
        if (levels is null || levels.World != World) return;
        foreach (var piece in levels.PlayersByKind.Values)
        {
            var mark = Mark(piece);
            if (mark is null) continue;
            var owner = OwnerIfTop(levels, piece);
            if (owner is null)
            {
                if (mark.GameObject.ActiveSelf) mark.GameObject.SetActive(false);
                continue;
            }
            Turn(mark, piece, owner);
            if (!mark.GameObject.ActiveSelf) mark.GameObject.SetActive(true);
        }
    }

    public static Transform? Mark(Player piece) => piece.Transform.Find(GameTemplates.LineMarkName);

    /// <summary>The owner of the stack the piece tops, or null when it tops none (alone, lower down, or gone through the portal).</summary>
    public static Player? OwnerIfTop(LevelManager levels, Player piece)
    {
        if (!piece.GameObject.ActiveInHierarchy) return null;
        var tile = TileUtility.GetTileForGridPosition(piece.CurrentGridPosition);
        if (tile is null || tile.StandingPlayerType == piece.Type || tile.StandingPlayerType == PlayerType.None) return null;
        if (!levels.PlayersByKind.TryGetValue(tile.StandingPlayerType, out var owner)) return null;
        if (owner.StackedPlayers.Count == 0 || owner.StackedPlayers[^1] != piece.Type) return null;
        if (levels.FinishedPlayer.Contains(owner)) return null;
        return owner;
    }

    /// <summary>The line a piece moves along, in the world: its arrows lie along it.</summary>
    public static Vector3? LineOf(Player piece)
    {
        var left = piece.Transform.Find("Arrow<");
        var right = piece.Transform.Find("Arrow>");
        if (left is null || right is null) return null;
        var local = left.LocalPosition - right.LocalPosition;
        local.Z = 0f;
        if (local.LengthSquared() < 1e-8f) return null;
        return Vector3.Normalize(piece.Transform.TransformDirection(local));
    }

    static void Turn(Transform mark, Player top, Player owner)
    {
        if (LineOf(owner) is not { } world) return;
        // Into the top piece's frame, where the mark turns about the piece's height (its Z).
        var local = Vector3.Transform(world, Quaternion.Inverse(top.Transform.Rotation));
        if (local.X * local.X + local.Y * local.Y < 1e-8f) return;
        // The mark's arrows lie along its Y.
        float angle = MathF.Atan2(local.Y, local.X) - MathF.PI / 2f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        if (MathF.Abs(Quaternion.Dot(turn, mark.LocalRotation)) < 1f - TurnTolerance) mark.LocalRotation = turn;
    }
}
