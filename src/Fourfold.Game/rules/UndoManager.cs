using System.Numerics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// One record per move of the level, taken back latest first. An undo does not replay the move: it
/// reverses the recorded side effects (triggers, broken tiles), then reverses what the tile the move
/// ended on did, and puts the pieces back at once, without travel.
/// </summary>
public class UndoManager : Component
{
    public static UndoManager? instance;

    public List<Move> undoList = new();
    public Move currentMove = new();
    /// <summary>True while an end-portal dissolve plays and other pieces remain; undo and hints wait.</summary>
    public bool undoOff;
    public bool highlightUndoThisLevel;
    public Sequence? highlightLoop;

    /// <summary>
    /// For each record, the status that each tile named in its actions had just before the action
    /// changed it: a trigger's target before the switch, a broken tile before it broke. A switch
    /// stores a status of its own (on: stay, no passing), which is not always the one the tile had,
    /// so undo puts back the remembered one.
    /// </summary>
    readonly Dictionary<Move, List<(Vector2 action, TileStatus before)>> statusBefore = new(ReferenceEqualityComparer.Instance);

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static bool PowerSave => GameManagerScript.instance?.powerSaveModeOn ?? false;
    static Tile? TileAt(Vector2 position) => TileUtility.getTileForGridPosition(position);
    static Player PieceOn(Tile tile) => PlayerUtility.getPlayer(tile.standingPlayerType);

    static bool HintMode => HintManager.instance?.hintMode ?? false;
    static Engine.UI.RectTransform? UndoButton => GameManagerScript.instance?.undoButton;

    public void addNewMove(Move newMove)
    {
        if (undoList.Count == 0 && !HintMode) SetUndoButton(true);
        // Records of an earlier level (cleared by level construction) need no statuses any more.
        foreach (var old in statusBefore.Keys.Where(m => !undoList.Contains(m)).ToList()) statusBefore.Remove(old);
        currentMove = newMove;
        undoList.Add(newMove);
    }

    /// <summary>Called just before an action of the current move changes <paramref name="affected"/>.</summary>
    public void rememberStatus(Vector2 actionPosition, Tile affected)
    {
        if (!statusBefore.TryGetValue(currentMove, out var list)) statusBefore[currentMove] = list = new();
        list.Add((actionPosition, affected.tileStatus));
    }

    static void SetUndoButton(bool on)
    {
        GameManagerScript.SetInteractable(UndoButton, on);
        GameManagerScript.FadeGroup(UndoButton, on ? 1f : 0.25f, 0.2f);
    }

    /// <summary>The undo button: refused while a move runs, in hint mode and while a portal dissolve holds undo off.</summary>
    public void startUndo()
    {
        stopHighlightButton();
        // A move shown from the current position leaves the undo button usable: it gives way first.
        if (InputManager.clickAllow && !undoOff) HintManager.instance?.leaveFromHere();
        if (!InputManager.clickAllow || HintMode || undoOff) return;
        InputManager.instance?.clearPath();
        ElementSounds.playUndoSound?.Invoke();
        if (UndoButton is { } button) undobuttonAnimation(button);
        undo();
    }

    public void undo()
    {
        if (undoList.Count == 0) return;
        if (GameManagerScript.instance is { } gm) gm.StartCoroutine(gm.UndoGlitch(0.1f));
        var e = TileAt(currentMove.endGridPosition);
        var s = TileAt(currentMove.startGridPosition);
        // What the end tile did depends on its state when the piece arrived, which is its state now:
        // a trigger crossed on the way may have switched it, and switching that back first would
        // take back an effect that never happened (or miss one that did).
        bool endWasOn = e?.elementState ?? false;
        ReverseActions();

        if (s is not null && s.tileElementType is ElementType.Trigger or ElementType.BrokenTile) SetTouch(s, false);

        if (e is not null && s is not null) Reverse(e, endWasOn);

        statusBefore.Remove(currentMove);
        undoList.RemoveAt(undoList.Count - 1);
        if (undoList.Count == 0)
        {
            SetUndoButton(false);
            currentMove = new Move();
        }
        else
        {
            currentMove = undoList[^1];
        }
    }

    /// <summary>
    /// Switches back the triggers the move flipped and mends the tiles it broke. Latest first, so
    /// that a tile touched twice ends with the status it had before the move.
    /// </summary>
    void ReverseActions()
    {
        var actions = currentMove.listOfActions;
        statusBefore.TryGetValue(currentMove, out var remembered);
        bool aligned = remembered is not null && remembered.Count == actions.Count;
        for (int i = actions.Count - 1; i >= 0; i--)
        {
            var t = TileAt(actions[i]);
            if (t is null) continue;
            TileStatus? before = aligned && remembered![i].action == actions[i] ? remembered[i].before : null;
            if (t.tileElementType != ElementType.BrokenTile)
            {
                t.isLeft = !t.isLeft;
                TileUtility.changeTriggerState(t, false);
                var target = TileAt(t.triggerTargetGridPosition);
                if (target is null) continue;
                TileUtility.changeElementStatus(target, false);
                if (before is { } status) target.tileStatus = status;
            }
            else
            {
                var fragments = t.transform.Find("broken");
                if (fragments is not null)
                    foreach (var child in fragments.Children)
                    {
                        // A fragment still falling would vanish again after the undo: its fall ends now, then it comes back.
                        Tweens.Kill(child, complete: true);
                        child.gameObject.SetActive(true);
                    }
                t.tileStatus = before ?? new TileStatus(true, true);
            }
        }
    }

    void Reverse(Tile e, bool endWasOn)
    {
        if (endWasOn)
        {
            switch (e.tileElementType)
            {
                case ElementType.Flip:
                    if (currentMove.stackCount != 0 || PieceOn(e).stackedPlayers.Count == 0) Movement();
                    else Flip();
                    return;
                case ElementType.BrokenTile:
                    disableCollider();
                    return;
                case ElementType.JumpingTile:
                    jump();
                    return;
                case ElementType.PillarTile:
                    pillar();
                    return;
                case ElementType.SwapTile:
                    {
                        var partner = TileAt(e.swapPairGridPosition);
                        if (partner is null || partner.standingPlayerType == PlayerType.None || currentMove.stackCount != 0) Movement();
                        else swap();
                        return;
                    }
                case ElementType.EndPortal:
                    endPortal();
                    return;
                default:
                    Movement();
                    return;
            }
        }
        if (e.tileElementType == ElementType.InterchangeTile && currentMove.action &&
            LevelManager.instance!.playersDict.TryGetValue(e.interchangePortalType1, out var p1) && p1.gameObject.activeSelf &&
            LevelManager.instance.playersDict.TryGetValue(e.interchangePortalType2, out var p2))
        {
            interchange(p1, p2);
            return;
        }
        Movement();
    }

    static void SetTouch(Tile tile, bool on)
    {
        var box = TileUtility.TouchCollider(tile);
        if (box is not null) box.enabled = on;
    }

    static void SetCollider(Player player, bool on)
    {
        var box = player.GetComponent<BoxCollider>();
        if (box is not null) box.enabled = on;
    }

    static void SetShadow(Player player, float alpha)
    {
        if (PowerSave || player.shadow is null) return;
        player.shadow.color = player.shadow.color.WithAlpha(alpha);
    }

    static void SetTopGlow(Player player, float alpha)
    {
        if (PowerSave || player.topGlowPlane is null) return;
        player.topGlowPlane.color = player.topGlowPlane.color.WithAlpha(alpha);
    }

    /// <summary>Puts a stack back on a tile at once: owner on the tile, carried pieces above it in order.</summary>
    public void moveAPlayer(Player player, Tile tile)
    {
        var basePosition = PlayerUtility.GetPlayerTransformPosition(tile.gridPosition);
        Place(player, basePosition, 0);
        tile.standingPlayerType = player.type;
        player.currentGridPosition = tile.gridPosition;
        int k = 1;
        foreach (var type in player.stackedPlayers)
        {
            var carried = PlayerUtility.getPlayer(type);
            Place(carried, basePosition, k++);
            carried.currentGridPosition = tile.gridPosition;
        }
        var start = TileAt(currentMove.startGridPosition);
        if (start is not null && start.tileElementType is ElementType.Trigger or ElementType.BrokenTile) SetTouch(start, true);
    }

    static void Place(Player piece, Vector3 ownerPosition, int level)
    {
        float a = PlayerUtility.getAdjustFactor(level);
        float h = PlayerUtility.instance?.playerHeight ?? 1f;
        piece.transform.position = ownerPosition + new Vector3(a, h * level, a);
        piece.transform.localScale = PlayerUtility.GetPlayerScale(level);
        // Put, not moved: the piece must not sweep through the tiles between.
        piece.world.Physics.ResetMotion(piece.gameObject);
    }

    /// <summary>Takes the top <paramref name="stackCount"/> pieces off the stack as a stack of their own and returns its owner.</summary>
    public Player splitPlayer(Player player, int stackCount)
    {
        int index = player.stackedPlayers.Count - stackCount;
        var q = PlayerUtility.getPlayer(player.stackedPlayers[index]);
        q.stackedPlayers = player.stackedPlayers.GetRange(index + 1, stackCount - 1);
        PlayerUtility.UpdatePlayerColliderSize(q);
        SetCollider(q, true);
        player.stackedPlayers.RemoveRange(index, stackCount);
        PlayerUtility.UpdatePlayerColliderSize(player);
        if (q.stackedPlayers.Count == 0) PlayerUtility.playArrowSeq(q);
        if (player.stackedPlayers.Count == 0) PlayerUtility.playArrowSeq(player);
        return q;
    }

    /// <summary>The plain reversal: the moved stack goes back to where the move started.</summary>
    public void Movement()
    {
        var e = TileAt(currentMove.endGridPosition)!;
        var s = TileAt(currentMove.startGridPosition)!;
        var anims = TweenAnimations.instance;
        if (currentMove.stackCount != 0)
        {
            var q = splitPlayer(PieceOn(e), currentMove.stackCount);
            q.transform.localScale = PlayerUtility.GetPlayerScale(0);
            moveAPlayer(q, s);
            SetShadow(q, 0.63f);
            if (s.tileElementType == ElementType.GodTile) anims?.highlightGodTile(s, false);
            else if (s.tileElementType == ElementType.SwapTile) SwapUpdate(s);
            return;
        }

        var piece = PieceOn(e);
        e.standingPlayerType = PlayerType.None;
        moveAPlayer(piece, s);
        if (e.tileElementType == ElementType.GodTile) anims?.deHighlightGodTile(e, false);
        else if (e.tileElementType == ElementType.SwapTile)
        {
            var partner = TileAt(e.swapPairGridPosition);
            if (partner is not null && partner.standingPlayerType != PlayerType.None) anims?.startHighlight(e, false, true);
            else if (partner is not null) anims?.stopHighlight(partner, false, true);
        }
        if (s.tileElementType == ElementType.SwapTile) SwapUpdate(s);
        else if (s.tileElementType == ElementType.GodTile) anims?.highlightGodTile(s, false);
    }

    /// <summary>A swap tile a piece stands on again: it is no longer armed, or its free partner is.</summary>
    static void SwapUpdate(Tile s)
    {
        var anims = TweenAnimations.instance;
        var partner = TileAt(s.swapPairGridPosition);
        if (partner is not null && partner.standingPlayerType != PlayerType.None) anims?.stopHighlight(s, false, true);
        else if (partner is not null) anims?.startHighlight(partner, false, true);
    }

    /// <summary>Turns a flipped stack back over, then takes it back to where the move started.</summary>
    public void Flip()
    {
        var e = TileAt(currentMove.endGridPosition)!;
        var s = TileAt(currentMove.startGridPosition)!;
        var p = PieceOn(e);
        var list = p.stackedPlayers.ToList();
        if (list.Count > 0)
        {
            SetShadow(p, 0f);
            p.stackedPlayers.Clear();
            PlayerUtility.UpdatePlayerColliderSize(p);
            SetCollider(p, false);
            list.Reverse();
            var r = PlayerUtility.getPlayer(list[0]);
            list.RemoveAt(0);
            list.Add(p.type);
            r.stackedPlayers = list;
            SetCollider(r, true);
            PlayerUtility.UpdatePlayerColliderSize(r);
            var basePosition = PlayerUtility.GetPlayerTransformPosition(e.gridPosition);
            Place(r, basePosition, 0);
            r.currentGridPosition = e.gridPosition;
            e.standingPlayerType = r.type;
            SetShadow(r, 0.63f);
            int k = 1;
            foreach (var type in r.stackedPlayers)
            {
                var carried = PlayerUtility.getPlayer(type);
                Place(carried, basePosition, k++);
                carried.currentGridPosition = e.gridPosition;
                SetShadow(carried, 0f);
            }
        }
        var owner = PieceOn(e);
        e.standingPlayerType = PlayerType.None;
        moveAPlayer(owner, s);
    }

    /// <summary>Brings the jumper's stack back from the jump destination, off the piece it landed on if any.</summary>
    public void jump()
    {
        var e = TileAt(currentMove.endGridPosition)!;
        var s = TileAt(currentMove.startGridPosition)!;
        var d = TileAt(e.jumpDestinationGridPosition);
        // A jumping tile with no destination on the board left the piece standing on it.
        if (d is null || d.standingPlayerType == PlayerType.None)
        {
            Movement();
            return;
        }
        var p = PieceOn(d);
        if (currentMove.stackCount != 0) p = splitPlayer(p, currentMove.stackCount);
        else d.standingPlayerType = PlayerType.None;
        moveAPlayer(p, s);
    }

    /// <summary>Undoes a pillar: a turned-back stack simply goes back; a split one is put together again first.</summary>
    public void pillar()
    {
        var start = currentMove.startGridPosition;
        var end = currentMove.endGridPosition;
        var d = TileUtility.getDifference(start, end);
        var n = TileAt(end + d);
        var b = TileAt(end - d);
        if (!currentMove.action || b is null)
        {
            if (b is not null) currentMove.endGridPosition = b.gridPosition;
            Movement();
            return;
        }

        var p = PieceOn(b);
        PlayerUtility.pauseArrowSeq(p);
        b.standingPlayerType = PlayerType.None;
        if (n is not null && n.standingPlayerType != PlayerType.None)
        {
            Player q;
            if (currentMove.stackCount != 0)
            {
                q = splitPlayer(PieceOn(n), currentMove.stackCount);
            }
            else
            {
                q = PieceOn(n);
                SetShadow(q, 0.63f);
                n.standingPlayerType = PlayerType.None;
            }
            if (q.stackedPlayers.Count == 0) PlayerUtility.pauseArrowSeq(q);
            var rejoined = new List<PlayerType> { q.type };
            rejoined.AddRange(q.stackedPlayers);
            p.stackedPlayers = rejoined;
            q.stackedPlayers = new List<PlayerType>();
            PlayerUtility.UpdatePlayerColliderSize(q);
            SetCollider(q, false);
            PlayerUtility.UpdatePlayerColliderSize(p);
        }
        moveAPlayer(p, TileAt(start)!);
    }

    /// <summary>Puts both stacks of a swap back and re-arms the swap tile the move ended on.</summary>
    public void swap()
    {
        var e = TileAt(currentMove.endGridPosition)!;
        var s = TileAt(currentMove.startGridPosition)!;
        var t2 = TileAt(e.swapPairGridPosition)!;
        var a = PieceOn(t2);
        var b = PieceOn(e);
        moveAPlayer(b, t2);
        moveAPlayer(a, e);
        e.standingPlayerType = PlayerType.None;
        moveAPlayer(a, s);
        TweenAnimations.instance?.startHighlight(e, false, true);
    }

    public void disableCollider()
    {
        var e = TileAt(currentMove.endGridPosition);
        if (e is not null) SetTouch(e, false);
        Movement();
    }

    /// <summary>Brings the last stack that entered the portal back onto the tile it came from, re-arming its interchange tiles.</summary>
    public void endPortal()
    {
        var lm = LevelManager.instance!;
        if (lm.finishedPlayer.Count == 0)
        {
            Movement();
            return;
        }
        var p = lm.finishedPlayer[^1];
        lm.finishedPlayer.RemoveAt(lm.finishedPlayer.Count - 1);

        p.gameObject.SetActive(true);
        if (p.stackedPlayers.Count == 0) PlayerUtility.playArrowSeq(p);
        SetCollider(p, true);
        TweenAnimations.BodyMaterial(p)?.SetFloat("_Alpha", 0f);
        SetTopGlow(p, 0.4f);
        SetShadow(p, 0.63f);
        foreach (var type in p.stackedPlayers)
        {
            var carried = PlayerUtility.getPlayer(type);
            carried.gameObject.SetActive(true);
            TweenAnimations.BodyMaterial(carried)?.SetFloat("_Alpha", 0f);
            SetTopGlow(carried, 0.4f);
            SetShadow(carried, 0.63f);
        }
        lm.finishedPlayersCount -= p.stackedPlayers.Count + 1;
        var back = new List<PlayerType> { p.type };
        back.AddRange(p.stackedPlayers);
        foreach (var kind in back) RearmInterchanges(kind);
        moveAPlayer(p, TileAt(currentMove.startGridPosition)!);
    }

    /// <summary>
    /// Re-arms the unused interchange tiles of a kind that has come back onto the board, but only
    /// those whose other kind is on the board too: a tile one of whose pieces is still in the
    /// portal stays disarmed, as it was before the move.
    /// </summary>
    static void RearmInterchanges(PlayerType kind)
    {
        var lm = LevelManager.instance!;
        var away = new HashSet<PlayerType>();
        foreach (var f in lm.finishedPlayer)
        {
            away.Add(f.type);
            foreach (var c in f.stackedPlayers) away.Add(c);
        }
        foreach (var position in lm.interChangeTiles)
        {
            var t = TileAt(position);
            if (t is null || t.interchangeUsed || t.elementState) continue;
            if (kind != t.interchangePortalType1 && kind != t.interchangePortalType2) continue;
            if (away.Contains(t.interchangePortalType1) || away.Contains(t.interchangePortalType2)) continue;
            t.elementState = true;
            t.tileStatus = new TileStatus(true, false);
            if (t.transform.childCount <= 3) continue;
            var decoration = t.transform.GetChild(3).gameObject;
            decoration.SetActive(true);
            TweenAnimations.SetAlphaOfChildren(decoration, 1f);
            if (decoration.transform.childCount > 2 && decoration.transform.GetChild(2).gameObject.GetComponent<Engine.Rendering.Renderer>() is { } veil)
                veil.material.color = veil.material.color.WithAlpha(0.2f);
        }
    }

    /// <summary>Gives two interchanged pieces their roles back and re-arms the interchange tile the move ended on.</summary>
    public void interchange(Player player1, Player player2)
    {
        var e = TileAt(currentMove.endGridPosition)!;
        var s = TileAt(currentMove.startGridPosition)!;
        var t1 = player1.transform;
        var t2 = player2.transform;
        (t1.localScale, t2.localScale) = (t2.localScale, t1.localScale);
        (t1.localPosition, t2.localPosition) = (t2.localPosition, t1.localPosition);
        if (!PowerSave && player1.buttomGlowPlane is not null && player2.buttomGlowPlane is not null)
        {
            var g1 = player1.buttomGlowPlane.transform;
            var g2 = player2.buttomGlowPlane.transform;
            (g1.localPosition, g2.localPosition) = (g2.localPosition, g1.localPosition);
        }
        player1.world.Physics.ResetMotion(player1.gameObject);
        player2.world.Physics.ResetMotion(player2.gameObject);

        ElementManager.ExchangeRoles(player1, player2);

        foreach (var p in new[] { player1, player2 })
        {
            bool carried = PlayerUtility.isStacked(p);
            if (carried || p.stackedPlayers.Count > 0) PlayerUtility.pauseArrowSeq(p);
            else PlayerUtility.playArrowSeq(p);
            if (!PowerSave && p.shadow is not null) p.shadow.FadeTo(carried ? 0f : 0.63f, 0.1f);
        }

        e.interchangeUsed = false;
        e.elementState = true;
        e.tileStatus = new TileStatus(true, false);
        e.transform.Find("Interchange")?.gameObject.SetActive(true);

        var owner = PieceOn(e);
        moveAPlayer(owner, s);
        e.standingPlayerType = PlayerType.None;
    }

    public void undobuttonAnimation(Engine.UI.RectTransform button)
    {
        Tweens.Sequence()
            .Append(button.transform.ScaleTo(0.9f, 0.1f))
            .Append(button.transform.ScaleTo(1f, 0.1f));
    }

    /// <summary>The pulse that points the player at the undo button, starting after <paramref name="delay"/> seconds.</summary>
    public void highLightUndoButton(float delay)
    {
        var button = UndoButton;
        if (button is null) return;
        highlightLoop?.Kill();
        var t = button.transform;
        highlightLoop = Tweens.Sequence()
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

    public void stopHighlightButton()
    {
        if (highlightLoop is null) return;
        highlightLoop.Kill();
        highlightLoop = null;
        UndoButton?.transform.ScaleTo(1f, 0.1f);
    }
}
