using System.Numerics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Board;

/// <summary>
/// One record per move of the level, taken back latest first. An undo does not replay the move: it
/// reverses the recorded side effects (triggers, broken tiles), then reverses what the tile the move
/// ended on did, and puts the pieces back at once, without travel.
/// </summary>
public class UndoManager : Component
{
    public static UndoManager? Instance;

    public List<Move> UndoList = new();
    public Move CurrentMove = new();
    /// <summary>True while an end-portal dissolve plays and other pieces remain; undo and hints wait.</summary>
    public bool UndoOff;
    public bool HighlightUndoThisLevel;
    public Sequence? HighlightLoop;

    /// <summary>
    /// For each record, the status that each tile named in its actions had just before the action
    /// changed it: a trigger's target before the switch, a broken tile before it broke. A switch
    /// stores a status of its own (on: stay, no passing), which is not always the one the tile had,
    /// so undo puts back the remembered one.
    /// </summary>
    readonly Dictionary<Move, List<(Vector2 action, TileStatus before)>> statusBefore = new(ReferenceEqualityComparer.Instance);

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static bool PowerSave => GameController.Instance?.PowerSaveModeOn ?? false;
    static Tile? TileAt(Vector2 position) => TileUtility.GetTileForGridPosition(position);
    static Player PieceOn(Tile tile) => PlayerUtility.GetPlayer(tile.StandingPlayerType);

    static bool HintMode => HintManager.Instance?.HintMode ?? false;
    static Engine.UI.RectTransform? UndoButton => GameController.Instance?.UndoButton;

    public void AddNewMove(Move newMove)
    {
        if (UndoList.Count == 0 && !HintMode) SetUndoButton(true);
        // Records of an earlier level (cleared by level construction) need no statuses any more.
        foreach (var old in statusBefore.Keys.Where(m => !UndoList.Contains(m)).ToList()) statusBefore.Remove(old);
        CurrentMove = newMove;
        UndoList.Add(newMove);
    }

    /// <summary>Called just before an action of the current move changes <paramref name="affected"/>.</summary>
    public void RememberStatus(Vector2 actionPosition, Tile affected)
    {
        if (!statusBefore.TryGetValue(CurrentMove, out var list)) statusBefore[CurrentMove] = list = new();
        list.Add((actionPosition, affected.TileStatus));
    }

    static void SetUndoButton(bool on)
    {
        GameController.SetInteractable(UndoButton, on);
        GameController.FadeGroup(UndoButton, on ? 1f : 0.25f, 0.2f);
    }

    /// <summary>The undo button: refused while a move runs, in hint mode and while a portal dissolve holds undo off.</summary>
    public void StartUndo()
    {
        StopHighlightButton();
        // A move shown from the current position leaves the undo button usable: it gives way first.
        if (InputManager.ClickAllow && !UndoOff) HintManager.Instance?.LeaveFromHere();
        if (!InputManager.ClickAllow || HintMode || UndoOff) return;
        InputManager.Instance?.ClearPath();
        ElementSounds.PlayUndoSound?.Invoke();
        if (UndoButton is { } button) UndoButtonAnimation(button);
        Undo();
    }

    public void Undo()
    {
        if (UndoList.Count == 0) return;
        if (GameController.Instance is { } gm) gm.StartRoutine(gm.UndoGlitch(0.1f));
        var e = TileAt(CurrentMove.EndGridPosition);
        var s = TileAt(CurrentMove.StartGridPosition);
        // What the end tile did depends on its state when the piece arrived, which is its state now:
        // a trigger crossed on the way may have switched it, and switching that back first would
        // take back an effect that never happened (or miss one that did).
        bool endWasOn = e?.ElementState ?? false;
        ReverseActions();

        if (s is not null && s.TileElementType is ElementType.Trigger or ElementType.BrokenTile) SetTouch(s, false);

        if (e is not null && s is not null) Reverse(e, endWasOn);

        statusBefore.Remove(CurrentMove);
        UndoList.RemoveAt(UndoList.Count - 1);
        if (UndoList.Count == 0)
        {
            SetUndoButton(false);
            CurrentMove = new Move();
        }
        else
        {
            CurrentMove = UndoList[^1];
        }
    }

    /// <summary>
    /// Switches back the triggers the move flipped and mends the tiles it broke. Latest first, so
    /// that a tile touched twice ends with the status it had before the move.
    /// </summary>
    void ReverseActions()
    {
        var actions = CurrentMove.ListOfActions;
        statusBefore.TryGetValue(CurrentMove, out var remembered);
        bool aligned = remembered is not null && remembered.Count == actions.Count;
        for (int i = actions.Count - 1; i >= 0; i--)
        {
            var t = TileAt(actions[i]);
            if (t is null) continue;
            TileStatus? before = aligned && remembered![i].action == actions[i] ? remembered[i].before : null;
            if (t.TileElementType != ElementType.BrokenTile)
            {
                t.IsLeft = !t.IsLeft;
                TileUtility.ChangeTriggerState(t, false);
                var target = TileAt(t.TriggerTargetGridPosition);
                if (target is null) continue;
                TileUtility.ChangeElementStatus(target, false);
                if (before is { } status) target.TileStatus = status;
            }
            else
            {
                var fragments = t.Transform.Find("broken");
                if (fragments is not null)
                    foreach (var child in fragments.Children)
                    {
                        // A fragment still falling would vanish again after the undo: its fall ends now, then it comes back.
                        Tweens.Kill(child, complete: true);
                        child.GameObject.SetActive(true);
                    }
                t.TileStatus = before ?? new TileStatus(true, true);
            }
        }
    }

    void Reverse(Tile e, bool endWasOn)
    {
        if (endWasOn)
        {
            switch (e.TileElementType)
            {
                case ElementType.Flip:
                    if (CurrentMove.StackCount != 0 || PieceOn(e).StackedPlayers.Count == 0) Movement();
                    else Flip();
                    return;
                case ElementType.BrokenTile:
                    DisableCollider();
                    return;
                case ElementType.JumpingTile:
                    Jump();
                    return;
                case ElementType.PillarTile:
                    Pillar();
                    return;
                case ElementType.SwapTile:
                {
                    var partner = TileAt(e.SwapPairGridPosition);
                    if (partner is null || partner.StandingPlayerType == PlayerType.None || CurrentMove.StackCount != 0) Movement();
                    else Swap();
                    return;
                }
                case ElementType.EndPortal:
                    EndPortal();
                    return;
                default:
                    Movement();
                    return;
            }
        }
        if (e.TileElementType == ElementType.InterchangeTile && CurrentMove.Action &&
            LevelManager.Instance!.PlayersByKind.TryGetValue(e.InterchangePortalType1, out var p1) && p1.GameObject.ActiveSelf &&
            LevelManager.Instance.PlayersByKind.TryGetValue(e.InterchangePortalType2, out var p2))
        {
            Interchange(p1, p2);
            return;
        }
        Movement();
    }

    static void SetTouch(Tile tile, bool on)
    {
        var box = TileUtility.TouchCollider(tile);
        if (box is not null) box.Enabled = on;
    }

    static void SetCollider(Player player, bool on)
    {
        var box = player.GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = on;
    }

    static void SetShadow(Player player, float alpha)
    {
        if (PowerSave || player.Shadow is null) return;
        player.Shadow.Color = player.Shadow.Color.WithAlpha(alpha);
    }

    static void SetTopGlow(Player player, float alpha)
    {
        if (PowerSave || player.TopGlowPlane is null) return;
        player.TopGlowPlane.Color = player.TopGlowPlane.Color.WithAlpha(alpha);
    }

    /// <summary>Puts a stack back on a tile at once: owner on the tile, carried pieces above it in order.</summary>
    public void MoveAPlayer(Player player, Tile tile)
    {
        var basePosition = PlayerUtility.GetPlayerTransformPosition(tile.GridPosition);
        Place(player, basePosition, 0);
        tile.StandingPlayerType = player.Type;
        player.CurrentGridPosition = tile.GridPosition;
        int k = 1;
        foreach (var type in player.StackedPlayers)
        {
            var carried = PlayerUtility.GetPlayer(type);
            Place(carried, basePosition, k++);
            carried.CurrentGridPosition = tile.GridPosition;
        }
        var start = TileAt(CurrentMove.StartGridPosition);
        if (start is not null && start.TileElementType is ElementType.Trigger or ElementType.BrokenTile) SetTouch(start, true);
    }

    static void Place(Player piece, Vector3 ownerPosition, int level)
    {
        float a = PlayerUtility.GetAdjustFactor(level);
        float h = PlayerUtility.Instance?.PlayerHeight ?? 1f;
        piece.Transform.Position = ownerPosition + new Vector3(a, h * level, a);
        piece.Transform.LocalScale = PlayerUtility.GetPlayerScale(level);
        // Put, not moved: the piece must not sweep through the tiles between.
        piece.World.Physics.ResetMotion(piece.GameObject);
    }

    /// <summary>Takes the top <paramref name="stackCount"/> pieces off the stack as a stack of their own and returns its owner.</summary>
    public Player SplitPlayer(Player player, int stackCount)
    {
        int index = player.StackedPlayers.Count - stackCount;
        var q = PlayerUtility.GetPlayer(player.StackedPlayers[index]);
        q.StackedPlayers = player.StackedPlayers.GetRange(index + 1, stackCount - 1);
        PlayerUtility.UpdatePlayerColliderSize(q);
        SetCollider(q, true);
        player.StackedPlayers.RemoveRange(index, stackCount);
        PlayerUtility.UpdatePlayerColliderSize(player);
        if (q.StackedPlayers.Count == 0) PlayerUtility.PlayArrowSequence(q);
        if (player.StackedPlayers.Count == 0) PlayerUtility.PlayArrowSequence(player);
        return q;
    }

    /// <summary>The plain reversal: the moved stack goes back to where the move started.</summary>
    public void Movement()
    {
        var e = TileAt(CurrentMove.EndGridPosition)!;
        var s = TileAt(CurrentMove.StartGridPosition)!;
        var anims = TweenAnimations.Instance;
        if (CurrentMove.StackCount != 0)
        {
            var q = SplitPlayer(PieceOn(e), CurrentMove.StackCount);
            q.Transform.LocalScale = PlayerUtility.GetPlayerScale(0);
            MoveAPlayer(q, s);
            SetShadow(q, 0.63f);
            if (s.TileElementType == ElementType.GodTile) anims?.HighlightGodTile(s, false);
            else if (s.TileElementType == ElementType.SwapTile) SwapUpdate(s);
            return;
        }

        var piece = PieceOn(e);
        e.StandingPlayerType = PlayerType.None;
        MoveAPlayer(piece, s);
        if (e.TileElementType == ElementType.GodTile) anims?.DeHighlightGodTile(e, false);
        else if (e.TileElementType == ElementType.SwapTile)
        {
            var partner = TileAt(e.SwapPairGridPosition);
            if (partner is not null && partner.StandingPlayerType != PlayerType.None) anims?.StartHighlight(e, false, true);
            else if (partner is not null) anims?.StopHighlight(partner, false, true);
        }
        if (s.TileElementType == ElementType.SwapTile) SwapUpdate(s);
        else if (s.TileElementType == ElementType.GodTile) anims?.HighlightGodTile(s, false);
    }

    /// <summary>A swap tile a piece stands on again: it is no longer armed, or its free partner is.</summary>
    static void SwapUpdate(Tile s)
    {
        var anims = TweenAnimations.Instance;
        var partner = TileAt(s.SwapPairGridPosition);
        if (partner is not null && partner.StandingPlayerType != PlayerType.None) anims?.StopHighlight(s, false, true);
        else if (partner is not null) anims?.StartHighlight(partner, false, true);
    }

    /// <summary>Turns a flipped stack back over, then takes it back to where the move started.</summary>
    public void Flip()
    {
        var e = TileAt(CurrentMove.EndGridPosition)!;
        var s = TileAt(CurrentMove.StartGridPosition)!;
        var p = PieceOn(e);
        var list = p.StackedPlayers.ToList();
        if (list.Count > 0)
        {
            SetShadow(p, 0f);
            var r = PlayerUtility.TurnStackOver(p, list);
            var basePosition = PlayerUtility.GetPlayerTransformPosition(e.GridPosition);
            Place(r, basePosition, 0);
            r.CurrentGridPosition = e.GridPosition;
            e.StandingPlayerType = r.Type;
            SetShadow(r, 0.63f);
            int k = 1;
            foreach (var type in r.StackedPlayers)
            {
                var carried = PlayerUtility.GetPlayer(type);
                Place(carried, basePosition, k++);
                carried.CurrentGridPosition = e.GridPosition;
                SetShadow(carried, 0f);
            }
        }
        var owner = PieceOn(e);
        e.StandingPlayerType = PlayerType.None;
        MoveAPlayer(owner, s);
    }

    /// <summary>Brings the jumper's stack back from the jump destination, off the piece it landed on if any.</summary>
    public void Jump()
    {
        var e = TileAt(CurrentMove.EndGridPosition)!;
        var s = TileAt(CurrentMove.StartGridPosition)!;
        var d = TileAt(e.JumpDestinationGridPosition);
        // A jumping tile with no destination on the board left the piece standing on it.
        if (d is null || d.StandingPlayerType == PlayerType.None)
        {
            Movement();
            return;
        }
        var p = PieceOn(d);
        if (CurrentMove.StackCount != 0) p = SplitPlayer(p, CurrentMove.StackCount);
        else d.StandingPlayerType = PlayerType.None;
        MoveAPlayer(p, s);
    }

    /// <summary>Undoes a pillar: a turned-back stack simply goes back; a split one is put together again first.</summary>
    public void Pillar()
    {
        var start = CurrentMove.StartGridPosition;
        var end = CurrentMove.EndGridPosition;
        var d = TileUtility.GetDifference(start, end);
        var n = TileAt(end + d);
        var b = TileAt(end - d);
        if (!CurrentMove.Action || b is null)
        {
            if (b is not null) CurrentMove.EndGridPosition = b.GridPosition;
            Movement();
            return;
        }

        var p = PieceOn(b);
        PlayerUtility.PauseArrowSequence(p);
        b.StandingPlayerType = PlayerType.None;
        if (n is not null && n.StandingPlayerType != PlayerType.None)
        {
            Player q;
            if (CurrentMove.StackCount != 0)
            {
                q = SplitPlayer(PieceOn(n), CurrentMove.StackCount);
            }
            else
            {
                q = PieceOn(n);
                SetShadow(q, 0.63f);
                n.StandingPlayerType = PlayerType.None;
            }
            if (q.StackedPlayers.Count == 0) PlayerUtility.PauseArrowSequence(q);
            var rejoined = new List<PlayerType> { q.Type };
            rejoined.AddRange(q.StackedPlayers);
            p.StackedPlayers = rejoined;
            q.StackedPlayers = new List<PlayerType>();
            PlayerUtility.UpdatePlayerColliderSize(q);
            SetCollider(q, false);
            PlayerUtility.UpdatePlayerColliderSize(p);
        }
        MoveAPlayer(p, TileAt(start)!);
    }

    /// <summary>Puts both stacks of a swap back and re-arms the swap tile the move ended on.</summary>
    public void Swap()
    {
        var e = TileAt(CurrentMove.EndGridPosition)!;
        var s = TileAt(CurrentMove.StartGridPosition)!;
        var t2 = TileAt(e.SwapPairGridPosition)!;
        var a = PieceOn(t2);
        var b = PieceOn(e);
        MoveAPlayer(b, t2);
        MoveAPlayer(a, e);
        e.StandingPlayerType = PlayerType.None;
        MoveAPlayer(a, s);
        TweenAnimations.Instance?.StartHighlight(e, false, true);
    }

    public void DisableCollider()
    {
        var e = TileAt(CurrentMove.EndGridPosition);
        if (e is not null) SetTouch(e, false);
        Movement();
    }

    /// <summary>Brings the last stack that entered the portal back onto the tile it came from, re-arming its interchange tiles.</summary>
    public void EndPortal()
    {
        var lm = LevelManager.Instance!;
        if (lm.FinishedPlayer.Count == 0)
        {
            Movement();
            return;
        }
        var p = lm.FinishedPlayer[^1];
        lm.FinishedPlayer.RemoveAt(lm.FinishedPlayer.Count - 1);

        p.GameObject.SetActive(true);
        if (p.StackedPlayers.Count == 0) PlayerUtility.PlayArrowSequence(p);
        SetCollider(p, true);
        TweenAnimations.BodyMaterial(p)?.SetFloat("_Alpha", 0f);
        SetTopGlow(p, 0.4f);
        SetShadow(p, 0.63f);
        foreach (var type in p.StackedPlayers)
        {
            var carried = PlayerUtility.GetPlayer(type);
            carried.GameObject.SetActive(true);
            TweenAnimations.BodyMaterial(carried)?.SetFloat("_Alpha", 0f);
            SetTopGlow(carried, 0.4f);
            SetShadow(carried, 0.63f);
        }
        lm.FinishedPlayersCount -= p.StackedPlayers.Count + 1;
        var back = new List<PlayerType> { p.Type };
        back.AddRange(p.StackedPlayers);
        foreach (var kind in back) RearmInterchanges(kind);
        MoveAPlayer(p, TileAt(CurrentMove.StartGridPosition)!);
    }

    /// <summary>
    /// Re-arms the unused interchange tiles of a kind that has come back onto the board, but only
    /// those whose other kind is on the board too: a tile one of whose pieces is still in the
    /// portal stays disarmed, as it was before the move.
    /// </summary>
    static void RearmInterchanges(PlayerType kind)
    {
        var lm = LevelManager.Instance!;
        var away = new HashSet<PlayerType>();
        foreach (var f in lm.FinishedPlayer)
        {
            away.Add(f.Type);
            foreach (var c in f.StackedPlayers) away.Add(c);
        }
        foreach (var position in lm.InterChangeTiles)
        {
            var t = TileAt(position);
            if (t is null || t.InterchangeUsed || t.ElementState) continue;
            if (kind != t.InterchangePortalType1 && kind != t.InterchangePortalType2) continue;
            if (away.Contains(t.InterchangePortalType1) || away.Contains(t.InterchangePortalType2)) continue;
            t.ElementState = true;
            t.TileStatus = new TileStatus(true, false);
            if (t.Transform.ChildCount <= 3) continue;
            var decoration = t.Transform.GetChild(3).GameObject;
            decoration.SetActive(true);
            TweenAnimations.SetAlphaOfChildren(decoration, 1f);
            if (decoration.Transform.ChildCount > 2 && decoration.Transform.GetChild(2).GameObject.GetComponent<Engine.Rendering.Renderer>() is { } veil)
                veil.Material.Color = veil.Material.Color.WithAlpha(0.2f);
        }
    }

    /// <summary>Gives two interchanged pieces their roles back and re-arms the interchange tile the move ended on.</summary>
    public void Interchange(Player player1, Player player2)
    {
        var e = TileAt(CurrentMove.EndGridPosition)!;
        var s = TileAt(CurrentMove.StartGridPosition)!;
        var t1 = player1.Transform;
        var t2 = player2.Transform;
        (t1.LocalScale, t2.LocalScale) = (t2.LocalScale, t1.LocalScale);
        (t1.LocalPosition, t2.LocalPosition) = (t2.LocalPosition, t1.LocalPosition);
        if (!PowerSave && player1.BottomGlowPlane is not null && player2.BottomGlowPlane is not null)
        {
            var g1 = player1.BottomGlowPlane.Transform;
            var g2 = player2.BottomGlowPlane.Transform;
            (g1.LocalPosition, g2.LocalPosition) = (g2.LocalPosition, g1.LocalPosition);
        }
        player1.World.Physics.ResetMotion(player1.GameObject);
        player2.World.Physics.ResetMotion(player2.GameObject);

        ElementManager.ExchangeRoles(player1, player2);

        foreach (var p in new[] { player1, player2 })
        {
            bool carried = PlayerUtility.IsStacked(p);
            if (carried || p.StackedPlayers.Count > 0) PlayerUtility.PauseArrowSequence(p);
            else PlayerUtility.PlayArrowSequence(p);
            if (!PowerSave && p.Shadow is not null) p.Shadow.FadeTo(carried ? 0f : 0.63f, 0.1f);
        }

        e.InterchangeUsed = false;
        e.ElementState = true;
        e.TileStatus = new TileStatus(true, false);
        e.Transform.Find("Interchange")?.GameObject.SetActive(true);

        var owner = PieceOn(e);
        MoveAPlayer(owner, s);
        e.StandingPlayerType = PlayerType.None;
    }

    public void UndoButtonAnimation(Engine.UI.RectTransform button)
    {
        Tweens.Sequence()
            .Append(button.Transform.ScaleTo(0.9f, 0.1f))
            .Append(button.Transform.ScaleTo(1f, 0.1f));
    }

    /// <summary>The pulse that points the player at the undo button, starting after <paramref name="delay"/> seconds.</summary>
    public void HighLightUndoButton(float delay)
    {
        var button = UndoButton;
        if (button is null) return;
        HighlightLoop?.Kill();
        var t = button.Transform;
        HighlightLoop = Tweens.Sequence()
            .AppendInterval(delay)
            .Append(t.ScaleTo(0.9f, 0.1f))
            .Append(t.ScaleTo(1.1f, 0.2f))
            .Append(t.ScaleTo(1f, 0.1f))
            .Append(t.ScaleTo(1.1f, 0.1f))
            .Append(t.ScaleTo(0.9f, 0.2f))
            .Append(t.ScaleTo(1f, 0.1f))
            .SetLoops(-1, LoopType.Restart)
            .SetRestPose(0f);
    }

    public void StopHighlightButton()
    {
        if (HighlightLoop is null) return;
        HighlightLoop.Kill();
        HighlightLoop = null;
        UndoButton?.Transform.ScaleTo(1f, 0.1f);
    }
}
