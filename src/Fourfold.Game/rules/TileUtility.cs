/*
 * Decides where a piece may stop or pass on the board and keeps a tile's logical state in step
 * with its look. Lookups go through getTileForGridPosition, which turns a grid position into a
 * Tile or null, so callers treat a missing tile as nothing to do. A crossed trigger runs
 * changeTrigger, which moves the lever, switches the target element and records the trigger for
 * UndoManager; undo later calls the same switching methods without animation. State sits on the
 * Tile (elementState, tileStatus, standingPlayerType), while colours, labels and particles follow
 * from it. Code here relies on child order: overlay at 0, touch collider at 1, decorations from 3
 * on.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// The rule book of single tiles: what a piece meets on a tile, finding tiles, switching elements,
/// moving trigger levers, arming interchange tiles, resetting tiles, and the small dressing helpers.
/// Stateless: everything lives in the tiles and in <see cref="LevelManager"/>.
/// </summary>
public static class TileUtility
{
    /// <summary>
    /// Distance between neighbouring tile centres. TileWorldPosition multiplies the height by it
    /// too: grid (2, 3) gives (3, 0.05, -2) * 1.15 = (3.45, 0.0575, -2.3).
    /// </summary>
    public const float TilePitch = 1.15f;

    /// <summary>Where the tile at a grid position stands: columns run along world X, rows down world −Z.</summary>
    public static Vector3 TileWorldPosition(Vector2 gridPosition) =>
        new Vector3(gridPosition.Y, 0.05f, -gridPosition.X) * TilePitch;

    /// <summary>
    /// Computes the status afresh for elements whose answer depends on the piece or on another
    /// tile, and falls back to the stored tileStatus otherwise. The first flag of a TileStatus says
    /// whether the piece may stay, the second whether it may pass on.
    /// </summary>
    public static TileStatus GetTileStatus(Tile tile, Player player)
    {
        // A switched-off element acts as a plain tile, so the status stored by changeElementStatus
        // or checkInterchange is the whole answer.
        if (!tile.elementState) return tile.tileStatus;
        switch (tile.tileElementType)
        {
            case ElementType.Flip:
                // A lone piece may slide over a flip tile, but a piece carrying others has to stop
                // there, since there is a stack to turn over.
                return new TileStatus(true, player.stackedPlayers.Count == 0);
            case ElementType.DirectionTile:
                // A direction tile is never a place to stop; the side flags decide just whether
                // the piece gets across.
                return new TileStatus(false, IsPlayerAllowedInDirectionTile(tile, player));
            case ElementType.SwapTile:
                {
                    var partner = getTileForGridPosition(tile.swapPairGridPosition);
                    // With a piece waiting on the partner tile the swap can happen, so the
                    // arriving piece must stop. With the partner free or missing, the stored
                    // status applies.
                    if (partner is not null && partner.standingPlayerType != PlayerType.None) return new TileStatus(true, false);
                    return tile.tileStatus;
                }
            case ElementType.PillarTile:
                return new TileStatus(true, false);
            case ElementType.InterchangeTile:
                // The two kinds named by the tile must stop to be exchanged; other kinds may stay
                // or pass.
                if (player.type == tile.interchangePortalType1 || player.type == tile.interchangePortalType2)
                    return new TileStatus(true, false);
                return new TileStatus(true, true);
            default:
                return tile.tileStatus;
        }
    }

    /// <summary>
    /// Works out the travel direction by comparing the piece's current cell with the tile's, so
    /// currentGridPosition must still be the cell the piece comes from. A horizontal piece at (2,
    /// 1) facing a tile at (2, 3) has 1 &lt; 3, moves right, and gets the tile's right flag. Equal
    /// coordinates give no direction and are allowed.
    /// </summary>
    public static bool IsPlayerAllowedInDirectionTile(Tile tile, Player player)
    {
        if (tile.directionTileType == DirectionTileType.All) return true;
        int px = (int)player.currentGridPosition.X, py = (int)player.currentGridPosition.Y;
        int tx = (int)tile.gridPosition.X, ty = (int)tile.gridPosition.Y;
        switch (player.type)
        {
            case PlayerType.Horizontal:
                if (py < ty) return tile.right;
                if (py > ty) return tile.left;
                return true;
            case PlayerType.Vertical:
                if (px < tx) return tile.down;
                if (px > tx) return tile.up;
                return true;
            case PlayerType.RightDiagonal:
                // For diagonals the row alone settles the direction, because the piece's kind
                // fixes how the column changes: on this diagonal a growing row means down and to
                // the left.
                if (px < tx) return tile.bottomLeft;
                if (px > tx) return tile.topRight;
                return true;
            case PlayerType.LeftDiagonal:
                if (px < tx) return tile.bottomRight;
                if (px > tx) return tile.topLeft;
                return true;
            default:
                return true;
        }
    }

    public static Tile? getTileForGridPosition(Vector2 gridPosition)
    {
        var lm = LevelManager.instance;
        if (lm is null) return null;
        // NaN makes each comparison below false, so it would slip through the range check and
        // reach the integer cast.
        if (float.IsNaN(gridPosition.X) || float.IsNaN(gridPosition.Y)) return null;
        if (gridPosition.X < 0 || gridPosition.Y < 0 || gridPosition.X >= lm.mapSizeX || gridPosition.Y >= lm.mapSizeY) return null;
        int x = (int)gridPosition.X, y = (int)gridPosition.Y;
        // The row lists can be shorter than the declared map size, so the real counts are checked
        // as well before indexing.
        if (x >= lm.mapData.Count || y >= lm.mapData[x].Count) return null;
        return lm.mapData[x][y];
    }

    /// <summary>
    /// Writes to this one tile and does nothing off the board. The tile a piece leaves has to be
    /// set to None separately.
    /// </summary>
    public static void setStandingPlayerType(Vector2 gridPosition, PlayerType type)
    {
        var tile = getTileForGridPosition(gridPosition);
        if (tile is not null) tile.standingPlayerType = type;
    }

    /// <summary>Switches the tile's element to its other state; switching off stores (true, true), on (true, false).</summary>
    public static void changeElementStatus(Tile tile, bool animation)
    {
        bool wasOn = tile.elementState;
        tile.elementState = !wasOn;
        // This overwrites whatever status the tile had, which is why UndoManager remembers the
        // earlier one and puts it back after switching.
        tile.tileStatus = new TileStatus(true, wasOn);
        // Paints the tile's own colour first; when switching off, the theme's disabled colour then
        // replaces it if the theme defines one.
        setTileTextureColor(tile, 0, tile.color);
        float d = animation ? 0.5f : 0f;
        var renderer = tile.GetComponent<Renderer>();
        if (wasOn)
        {
            if (DataManager.TryGetCurrentThemeColorWithName("ElementDisableBg", out var disabled) && renderer is { materials.Count: > 0 })
                renderer.materials[0].color = disabled;
            if (tile.tileElementType == ElementType.EndPortal)
            {
                TweenAnimations.instance?.bookParticleDisable(false);
                // The portal's second material shows at half opacity while the portal is off and
                // fades to fully transparent when it comes on.
                if (renderer is { materials.Count: > 1 }) Tweens.To(() => renderer.materials[1].color, c => renderer.materials[1].color = c, tile.color.WithAlpha(0.5f), d).SetTarget(renderer.materials[1]);
                return;
            }
            if (tile.tileElementType == ElementType.JumpingTile)
            {
                // The jump's marker hangs on the destination tile, not on the jumping tile, so it
                // is looked up there. Its child 1 holds the particles that run while the jump is
                // on, its child 2 the object shown while it is off.
                var jd = getTileForGridPosition(tile.jumpDestinationGridPosition)?.transform.Find("JD(Clone)");
                if (jd is not null)
                {
                    var ps = jd.childCount > 1 ? jd.GetChild(1).gameObject.GetComponent<ParticleSystem>() : null;
                    // Clearing removes the particles already in the air; Stop alone would let them
                    // live out their time.
                    ps?.Clear();
                    ps?.Stop();
                    if (jd.childCount > 2) jd.GetChild(2).gameObject.SetActive(true);
                }
            }
            var label = Label(tile);
            if (label is not null)
            {
                if (label.transform.childCount > 1) AnimatingLineController.instance?.stopLines(label.transform.GetChild(1).gameObject);
                label.color = label.color.WithAlpha(0.2f);
            }
        }
        else
        {
            if (renderer is { materials.Count: > 0 })
            {
                var m = renderer.materials[0];
                m.ColorTo(tile.color, d);
            }
            if (tile.tileElementType == ElementType.EndPortal)
            {
                TweenAnimations.instance?.bookParticleEnable(false);
                if (renderer is { materials.Count: > 1 }) renderer.materials[1].ColorTo(new Color(0, 0, 0, 0), d);
                return;
            }
            if (tile.tileElementType == ElementType.JumpingTile)
            {
                var jd = getTileForGridPosition(tile.jumpDestinationGridPosition)?.transform.Find("JD(Clone)");
                if (jd is not null)
                {
                    if (jd.childCount > 1) jd.GetChild(1).gameObject.GetComponent<ParticleSystem>()?.Play();
                    if (jd.childCount > 2) jd.GetChild(2).gameObject.SetActive(false);
                }
            }
            var label = Label(tile);
            if (label is not null)
            {
                if (label.transform.childCount > 1) AnimatingLineController.instance?.startLines(label.transform.GetChild(1).gameObject);
                // Switching off merely lowered the label's alpha, so the full theme colour is set
                // again here. When no colour is found, the label keeps the one it has.
                Color? c = tile.tileElementType switch
                {
                    ElementType.Flip => TryTileColor(0, 0),
                    ElementType.PillarTile => TryTileColor(1, 0),
                    ElementType.JumpingTile => TryTileColor(tile.colorIndex != 0 ? 4 : 2, 0),
                    ElementType.SwapTile => TryTileColor(tile.colorIndex != 0 ? 5 : 3, 0),
                    ElementType.GodTile => DataManager.TryGetCurrentThemeColorWithName("GodTailText", out var g) ? g : null,
                    _ => null,
                };
                if (c is { } colour) label.color = colour;
            }
        }
    }

    /// <summary>
    /// Returns null for element types that carry no text, so both branches of changeElementStatus
    /// can skip the label step.
    /// </summary>
    static TextMesh? Label(Tile tile) =>
        tile.tileElementType is ElementType.Flip or ElementType.PillarTile or ElementType.JumpingTile or ElementType.SwapTile or ElementType.GodTile
            ? tile.transform.Find("Text(Clone)")?.gameObject.GetComponent<TextMesh>()
            : null;

    /// <summary>
    /// Turns a missing row or column, or a malformed hex value in the theme, into null, so that an
    /// incomplete theme does not interrupt a switch halfway.
    /// </summary>
    static Color? TryTileColor(int row, int column)
    {
        try { return getTileColor(row, column); }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentOutOfRangeException or FormatException) { return null; }
    }

    /// <summary>What a crossed trigger does, once <c>OnEnter</c> has flipped its lever side.</summary>
    public static void changeTrigger(Tile tile, Tile targetTile, bool animation)
    {
        // The lever is placed from isLeft, so the caller must have flipped that flag already.
        changeTriggerState(tile, animation);
        changeElementStatus(targetTile, animation);
        // elementState is read after the switch, so the sound matches the new state.
        if (targetTile.elementState) SoundHooks.playTriggerOnSound?.Invoke(); else SoundHooks.playTriggerSound?.Invoke();
        // The trigger's position is recorded, not the target's, because undo finds the target
        // through the trigger. Undo trusts its remembered statuses only when there is one per
        // recorded action, so each entry needs a matching rememberStatus call made before the
        // target changes.
        UndoManager.instance?.currentMove.listOfActions.Add(tile.gridPosition);
    }

    /// <summary>Moves the lever of the trigger's decoration to the side <see cref="Tile.isLeft"/> names.</summary>
    public static void changeTriggerState(Tile tile, bool animation)
    {
        float d = animation ? 0.5f : 0f;
        Transform? decoration;
        if (tile.triggerPlayer is PlayerType.Horizontal or PlayerType.Vertical)
        {
            decoration = tile.transform.Find("Trigger(Clone)");
            if (decoration is null || decoration.childCount <= 3 || decoration.GetChild(3).childCount == 0) return;
            var lever = decoration.GetChild(3).GetChild(0);
            // A horizontal lever shifts along X and keeps its Y and Z; a vertical one gets a
            // complete local position.
            if (tile.triggerPlayer == PlayerType.Horizontal)
                Place(lever, null, tile.isLeft ? -5.28f : -0.18f, d);
            else
                Place(lever, tile.isLeft ? new Vector3(-2.72f, 0, -2.72f) : new Vector3(2.72f, 0, -2.72f), 0f, d);
        }
        else
        {
            decoration = tile.transform.Find("CrossTrigger(Clone)");
            if (decoration is null || decoration.childCount <= 3) return;
            var knob = decoration.GetChild(3);
            // The knob's stops are given in lever units; the decoration itself stands at tile scale.
            const float u = GameTemplates.LeverScale;
            if (tile.triggerPlayer == PlayerType.LeftDiagonal)
                Place(knob, (tile.isLeft ? new Vector3(-2.52f, 0.05f, 2.52f) : new Vector3(2.52f, 0.05f, -2.52f)) * u, 0f, d);
            else
                Place(knob, (tile.isLeft ? new Vector3(-2.52f, 0.05f, -2.52f) : new Vector3(2.52f, 0.05f, 2.52f)) * u, 0f, d);
            if (knob.childCount > 2)
                Place(knob.GetChild(2), tile.isLeft ? new Vector3(0.54f, 0, 0.54f) : new Vector3(-0.54f, 0, -0.54f), 0f, d);
        }
        // The controller reads isLeft itself to choose which arrow runs. The early returns above
        // skip this call when the decoration is incomplete.
        decoration.gameObject.GetComponent<TriggerController>()?.changeStateTriggered(animation);
    }

    /// <summary>
    /// A null position means that just X changes, to the given x; otherwise x is ignored. A
    /// duration of zero sets the position at once instead of starting a tween, so undo leaves no
    /// lever still moving.
    /// </summary>
    static void Place(Transform t, Vector3? local, float x, float d)
    {
        if (local is { } p)
        {
            if (d <= 0f) t.localPosition = p; else t.LocalMoveTo(p, d);
        }
        else
        {
            if (d <= 0f) t.localPosition = t.localPosition with { X = x }; else t.LocalMoveXTo(x, d);
        }
    }

    /// <summary>Arms (<paramref name="changeState"/> true) or disarms the unused interchange tiles of a kind.</summary>
    public static void checkInterchange(PlayerType type, bool changeState, bool animation)
    {
        var lm = LevelManager.instance;
        if (lm is null) return;
        // Loops over a copy, so a change to the level's list during the loop cannot break the
        // enumeration.
        foreach (var position in lm.interChangeTiles.ToList())
        {
            var t = getTileForGridPosition(position);
            if (t is null) continue;
            // Used tiles stay as they are, and tiles already in the wanted state are skipped, so a
            // repeated call does not restart their fade.
            if (t.interchangeUsed || t.elementState == changeState) continue;
            if (type != t.interchangePortalType1 && type != t.interchangePortalType2) continue;
            t.elementState = changeState;
            t.tileStatus = changeState ? new TileStatus(true, false) : new TileStatus(true, true);
            if (t.transform.childCount <= 3) continue;
            var decoration = t.transform.GetChild(3).gameObject;
            float d = animation ? 0.2f : 0f;
            var anims = TweenAnimations.instance;
            // Without the animation component the decoration is simply shown or hidden, so it
            // still agrees with elementState.
            if (anims is null) { decoration.SetActive(changeState); continue; }
            if (changeState)
            {
                anims.fadeIn(decoration, d, true).AppendCallback(() =>
                {
                    decoration.SetActive(true);
                    if (decoration.transform.childCount > 2)
                    {
                        var r = decoration.transform.GetChild(2).gameObject.GetComponent<Renderer>();
                        // Set in the callback after the fade, so that the fade cannot overwrite
                        // this part's fainter alpha.
                        if (r is not null) r.material.color = r.material.color.WithAlpha(0.2f);
                    }
                });
            }
            else
            {
                anims.fadeOut(decoration, d, true).AppendCallback(() => decoration.SetActive(false));
            }
        }
    }

    /// <summary>Prepares a tile of the previous level for reuse.</summary>
    public static void resetTile(Tile tile)
    {
        var t = tile.transform;
        // Children 0 to 2 belong to the tile itself and survive; later ones are decorations of the
        // old level. Counting down keeps the remaining indices valid if a child leaves the list at
        // once.
        for (int i = t.childCount - 1; i >= 3; i--) GameObject.Destroy(t.GetChild(i).gameObject);
        tile.gameObject.SetActive(true);
        tile.GetComponent<Renderer>()?.materials.Clear();
        // Zero is also the real cell (0, 0), so these position fields carry meaning only together
        // with the matching element type.
        tile.jumpTileGridPosition = Vector2.Zero;
        tile.jumpDestinationGridPosition = Vector2.Zero;
        tile.godPoweredTiles = new List<Vector2>();
        tile.swapPairGridPosition = Vector2.Zero;
        tile.interchangePortalType1 = PlayerType.None;
        tile.interchangePortalType2 = PlayerType.None;
        tile.directionTileType = DirectionTileType.None;
        // The position is derived from gridPosition, so that field must already hold the wanted
        // cell.
        t.position = TileWorldPosition(tile.gridPosition);
        tile.up = tile.down = tile.right = tile.left = false;
        tile.topLeft = tile.topRight = tile.bottomLeft = tile.bottomRight = false;
        tile.triggerPlayer = PlayerType.None;
        tile.triggerTargetGridPosition = Vector2.Zero;
        // Until a new status is given, a piece can neither stay on the tile nor pass it.
        tile.tileStatus = new TileStatus(false, false);
        tile.standingPlayerType = PlayerType.None;
        tile.elementState = true;
        tile.interchangeUsed = false;
    }

    /// <summary>
    /// Gives the one-cell step from start towards end, each axis being -1, 0 or 1: (4, 1) to (2, 1)
    /// gives (-1, 0). Undoing a pillar adds it to the end cell for the tile beyond and subtracts it
    /// for the tile before. It is a true step only when both cells share a row, column or diagonal.
    /// </summary>
    public static Vector2 getDifference(Vector2 startTileGridPosition, Vector2 endTileGridPosition) =>
        new(Sign(startTileGridPosition.X, endTileGridPosition.X), Sign(startTileGridPosition.Y, endTileGridPosition.Y));

    static float Sign(float start, float end) => start < end ? 1f : start > end ? -1f : 0f;

    /// <summary>
    /// Loads the current theme on first use. A bad index or hex value throws here; TryTileColor is
    /// the variant that returns null.
    /// </summary>
    public static Color getTileColor(int Index, int colorIndex)
    {
        if (DataManager.currentThemeElementColors.Count == 0) DataManager.setCurrentTheme();
        return DataManager.HexToColor(DataManager.currentThemeElementColors[Index][colorIndex]);
    }

    /// <summary>
    /// Material order matters: index 0 is the tile's body, index 1 the texture. With no texture
    /// name index 1 does not exist, so code that touches it checks the count first. The texture
    /// starts fully transparent and has to be made visible afterwards.
    /// </summary>
    public static void setElementMatireals(Tile tile, string textureName)
    {
        var baseMaterial = new Material("Tile", DataManager.getCurrentThemeColorWithName("game_tile")) { shader = DataManager.shaderName };
        var overlay = Overlay(tile);
        if (overlay is not null) overlay.material.color = new Color(1, 1, 1, 0);
        var renderer = tile.GetComponent<Renderer>();
        if (renderer is null) return;
        renderer.materials.Clear();
        renderer.materials.Add(baseMaterial);
        if (!string.IsNullOrEmpty(textureName))
        {
            var second = new Material("TileTexture", new Color(1, 1, 1, 0)) { shader = DataManager.shaderName, texture = "Images/" + textureName };
            renderer.materials.Add(second);
        }
        baseMaterial.renderQueue = 2999;
    }

    /// <summary>The path overlay: the renderer of the tile's child 0.</summary>
    public static Renderer? Overlay(Tile tile) =>
        tile.transform.childCount > 0 ? tile.transform.GetChild(0).gameObject.GetComponent<Renderer>() : null;

    /// <summary>The touch collider on the tile's child 1.</summary>
    public static BoxCollider? TouchCollider(Tile tile) =>
        tile.transform.childCount > 1 ? tile.transform.GetChild(1).gameObject.GetComponent<BoxCollider>() : null;

    /// <summary>
    /// Adds the label as a child of the tile, after the existing ones, where resetTile can clear it
    /// away. Throws when there is no game controller to supply the template.
    /// </summary>
    public static void setTextToTile(Tile tile, string text, int size, float c)
    {
        var templates = GameManagerScript.instance?.templates ?? throw new InvalidOperationException("No game controller holds the label template.");
        var label = templates.label.Instantiate(tile.transform);
        label.transform.localRotation = Rotation.Euler(90f, 45f, 0f);
        label.tag = "text";
        var mesh = label.GetComponent<TextMesh>();
        if (mesh is not null)
        {
            mesh.text = text;
            // The doubled font size and the half scale below cancel out: size 10 becomes font size
            // 20 at scale 0.5.
            mesh.fontSize = 2 * size;
        }
        label.transform.localScale = new Vector3(0.5f);
        label.transform.localPosition = new Vector3(0f, 0.001f, 0f);
    }

    /// <summary>
    /// Skips an index the renderer does not have, yet hides the overlay whatever the index. The
    /// hidden overlay keeps the tile's colour, except on an end portal, where it is white.
    /// </summary>
    public static void setTileTextureColor(Tile tile, int index, Color color)
    {
        var renderer = tile.GetComponent<Renderer>();
        if (renderer is not null && index < renderer.materials.Count) renderer.materials[index].color = color;
        var overlay = Overlay(tile);
        if (overlay is not null)
            overlay.material.color = tile.tileElementType == ElementType.EndPortal ? new Color(1, 1, 1, 0) : color.WithAlpha(0f);
    }

    public static void selectTile(Tile tile) => TweenAnimations.instance?.tileSelect(tile.transform.position);

    public static void desselectTail()
    {
        // In hint mode the selection mark stays; with no hint manager, hint mode counts as off.
        if ((HintManager.instance?.hintMode ?? false)) return;
        TweenAnimations.instance?.tileDeselect();
    }
}
