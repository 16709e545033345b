/*
 * Answers whether a piece may stop on or pass a tile, and changes tiles when triggers,
 * interchanges or a new level require it. GetTileForGridPosition is the look-up the rest builds
 * on, and its null means there is no such cell. ElementState decides how a tile is judged: while
 * it is false, GetTileStatus returns the stored TileStatus, otherwise the element's own rule may
 * override it. A trigger runs through ChangeTrigger, which moves the lever, switches the target
 * and then records the action for undo. The visual code relies on child order: 0 is the path
 * overlay, 1 the touch collider, and children from 3 on belong to the current level.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Board;

/// <summary>
/// The rule book of single tiles: what a piece meets on a tile, finding tiles, switching elements,
/// moving trigger levers, arming interchange tiles, resetting tiles, and the small dressing helpers.
/// Stateless: everything lives in the tiles and in <see cref="LevelManager"/>.
/// </summary>
public static class TileUtility
{
    /// <summary>
    /// Distance between neighbouring tiles. TileWorldPosition scales the height by it too: grid (2,
    /// 3) stands at (3.45, 0.0575, -2.3).
    /// </summary>
    public const float TilePitch = 1.15f;

    /// <summary>Where the tile at a grid position stands: columns run along world X, rows down world −Z.</summary>
    public static Vector3 TileWorldPosition(Vector2 gridPosition) =>
        new Vector3(gridPosition.Y, 0.05f, -gridPosition.X) * TilePitch;

    /// <summary>
    /// Works out the status for this piece at the moment of asking, without changing the tile. The
    /// same tile can therefore answer differently for another kind of piece, or after a stack has
    /// grown.
    /// </summary>
    public static TileStatus GetTileStatus(Tile tile, Player player)
    {
        // A switched-off element has no rule of its own; the status stored when it was switched
        // off or disarmed counts.
        if (!tile.ElementState) return tile.TileStatus;
        switch (tile.TileElementType)
        {
            case ElementType.Flip:
                // A lone piece may run on over a flip tile, but one that carries others has to end
                // its move there.
                return new TileStatus(true, player.StackedPlayers.Count == 0);
            case ElementType.DirectionTile:
                // A move can never end here; the tile only lets pieces through in its open
                // directions.
                return new TileStatus(false, IsPlayerAllowedInDirectionTile(tile, player));
            case ElementType.SwapTile:
            {
                // An occupied partner makes the swap tile a stopping place that ends the path.
                // With no partner, or an empty one, the stored status decides.
                var partner = GetTileForGridPosition(tile.SwapPairGridPosition);
                if (partner is not null && partner.StandingPlayerType != PlayerType.None) return new TileStatus(true, false);
                return tile.TileStatus;
            }
            case ElementType.PillarTile:
                return new TileStatus(true, false);
            case ElementType.InterchangeTile:
                // Only the two kinds named by the tile are held by it while it is armed; other
                // kinds pass as over a plain tile.
                if (player.Type == tile.InterchangePortalType1 || player.Type == tile.InterchangePortalType2)
                    return new TileStatus(true, false);
                return new TileStatus(true, true);
            default:
                return tile.TileStatus;
        }
    }

    /// <summary>
    /// Finds the direction of travel by comparing the piece's grid position with the tile's. That
    /// position stays at the start of the move until the move ends, so the answer holds for tiles
    /// further along the path as well. Equal coordinates give no direction and are allowed.
    /// </summary>
    public static bool IsPlayerAllowedInDirectionTile(Tile tile, Player player)
    {
        if (tile.DirectionTileType == DirectionTileType.All) return true;
        int px = (int)player.CurrentGridPosition.X, py = (int)player.CurrentGridPosition.Y;
        int tx = (int)tile.GridPosition.X, ty = (int)tile.GridPosition.Y;
        switch (player.Type)
        {
            case PlayerType.Horizontal:
                if (py < ty) return tile.Right;
                if (py > ty) return tile.Left;
                return true;
            case PlayerType.Vertical:
                if (px < tx) return tile.Down;
                if (px > tx) return tile.Up;
                return true;
            case PlayerType.RightDiagonal:
                // For diagonals the row alone is enough, since the kind fixes which way the column
                // goes. A RightDiagonal piece going from row 3 to row 1 moves up and needs
                // TopRight.
                if (px < tx) return tile.BottomLeft;
                if (px > tx) return tile.TopRight;
                return true;
            case PlayerType.LeftDiagonal:
                if (px < tx) return tile.BottomRight;
                if (px > tx) return tile.TopLeft;
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// Returns null rather than throwing when there is no level manager or the position is off the
    /// board, so callers can probe past the edges. Fractions are cut off: (2.7, 1) finds row 2,
    /// column 1.
    /// </summary>
    public static Tile? GetTileForGridPosition(Vector2 gridPosition)
    {
        var lm = LevelManager.Instance;
        if (lm is null) return null;
        // NaN fails every comparison, so it would slip through the range test below.
        if (float.IsNaN(gridPosition.X) || float.IsNaN(gridPosition.Y)) return null;
        if (gridPosition.X < 0 || gridPosition.Y < 0 || gridPosition.X >= lm.MapSizeX || gridPosition.Y >= lm.MapSizeY) return null;
        int x = (int)gridPosition.X, y = (int)gridPosition.Y;
        // The map sizes and the lists are checked separately, because the lists may hold fewer
        // rows or columns than the sizes say.
        if (x >= lm.MapData.Count || y >= lm.MapData[x].Count) return null;
        return lm.MapData[x][y];
    }

    /// <summary>
    /// Positions off the board are ignored.
    /// </summary>
    public static void SetStandingPlayerType(Vector2 gridPosition, PlayerType type)
    {
        var tile = GetTileForGridPosition(gridPosition);
        if (tile is not null) tile.StandingPlayerType = type;
    }

    /// <summary>Switches the tile's element to its other state; switching off stores (true, true), on (true, false).</summary>
    public static void ChangeElementStatus(Tile tile, bool animation)
    {
        // Read before the switch, because both the new status and the choice of branch below
        // depend on the old state.
        bool wasOn = tile.ElementState;
        tile.ElementState = !wasOn;
        // The stored pass flag matters for kinds without a rule in GetTileStatus, such as jumping
        // tiles: once switched on they hold a piece, once switched off they let it run on.
        tile.TileStatus = new TileStatus(true, wasOn);
        // Gives the tile its own colour first, so a theme without ElementDisableBg leaves a
        // switched-off tile in that colour.
        SetTileTextureColor(tile, 0, tile.Color);
        float d = animation ? 0.5f : 0f;
        var renderer = tile.GetComponent<Renderer>();
        if (wasOn)
        {
            if (DataManager.TryGetCurrentThemeColorWithName("ElementDisableBg", out var disabled) && renderer is { Materials.Count: > 0 })
                renderer.Materials[0].Color = disabled;
            if (tile.TileElementType == ElementType.EndPortal)
            {
                TweenAnimations.Instance?.BookParticleDisable(false);
                if (renderer is { Materials.Count: > 1 }) Tweens.To(() => renderer.Materials[1].Color, c => renderer.Materials[1].Color = c, tile.Color.WithAlpha(0.5f), d).SetTarget(renderer.Materials[1]);
                return;
            }
            if (tile.TileElementType == ElementType.JumpingTile)
            {
                // The decoration to change stands on the jump's destination, not on the tile being
                // switched. Its child 1 holds the particles and its child 2 is shown only while
                // the jump is off.
                var jd = GetTileForGridPosition(tile.JumpDestinationGridPosition)?.Transform.Find("JD(Clone)");
                if (jd is not null)
                {
                    var ps = jd.ChildCount > 1 ? jd.GetChild(1).GameObject.GetComponent<ParticleSystem>() : null;
                    ps?.Clear();
                    ps?.Stop();
                    if (jd.ChildCount > 2) jd.GetChild(2).GameObject.SetActive(true);
                }
            }
            var label = Label(tile);
            if (label is not null)
            {
                if (label.Transform.ChildCount > 1) LabelLineController.Instance?.StopLines(label.Transform.GetChild(1).GameObject);
                // Dims the label but keeps its hue; switching on sets a full theme colour again.
                label.Color = label.Color.WithAlpha(0.2f);
            }
        }
        else
        {
            if (renderer is { Materials.Count: > 0 })
            {
                var m = renderer.Materials[0];
                m.ColorTo(tile.Color, d);
            }
            if (tile.TileElementType == ElementType.EndPortal)
            {
                TweenAnimations.Instance?.BookParticleEnable(false);
                if (renderer is { Materials.Count: > 1 }) renderer.Materials[1].ColorTo(new Color(0, 0, 0, 0), d);
                return;
            }
            if (tile.TileElementType == ElementType.JumpingTile)
            {
                var jd = GetTileForGridPosition(tile.JumpDestinationGridPosition)?.Transform.Find("JD(Clone)");
                if (jd is not null)
                {
                    if (jd.ChildCount > 1) jd.GetChild(1).GameObject.GetComponent<ParticleSystem>()?.Play();
                    if (jd.ChildCount > 2) jd.GetChild(2).GameObject.SetActive(false);
                }
            }
            var label = Label(tile);
            if (label is not null)
            {
                if (label.Transform.ChildCount > 1) LabelLineController.Instance?.StartLines(label.Transform.GetChild(1).GameObject);
                // ColorIndex picks between two rows of the theme table: a jumping tile with index
                // 0 uses row 2, with any other index row 4. A null result leaves the label's
                // colour as it is.
                Color? c = tile.TileElementType switch
                {
                    ElementType.Flip => TryTileColor(0, 0),
                    ElementType.PillarTile => TryTileColor(1, 0),
                    ElementType.JumpingTile => TryTileColor(tile.ColorIndex != 0 ? 4 : 2, 0),
                    ElementType.SwapTile => TryTileColor(tile.ColorIndex != 0 ? 5 : 3, 0),
                    ElementType.GodTile => DataManager.TryGetCurrentThemeColorWithName("GodTailText", out var g) ? g : null,
                    _ => null,
                };
                if (c is { } colour) label.Color = colour;
            }
        }
    }

    /// <summary>
    /// Only these five kinds are searched for a label, so the others skip the label steps of a
    /// switch.
    /// </summary>
    static TextMesh? Label(Tile tile) =>
        tile.TileElementType is ElementType.Flip or ElementType.PillarTile or ElementType.JumpingTile or ElementType.SwapTile or ElementType.GodTile
            ? tile.Transform.Find("Text(Clone)")?.GameObject.GetComponent<TextMesh>()
            : null;

    /// <summary>
    /// Turns a missing table entry or an unreadable colour into null, so that a gap in the theme
    /// costs a label colour and does not break off the switch halfway.
    /// </summary>
    static Color? TryTileColor(int row, int column)
    {
        try { return GetTileColor(row, column); }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentOutOfRangeException or FormatException) { return null; }
    }

    /// <summary>What a crossed trigger does, once <c>OnEnter</c> has flipped its lever side.</summary>
    public static void ChangeTrigger(Tile tile, Tile targetTile, bool animation)
    {
        // Reads IsLeft, so the caller must have set the lever's new side already.
        ChangeTriggerState(tile, animation);
        ChangeElementStatus(targetTile, animation);
        // ElementState was inverted by the call above, so it now names the new state and picks the
        // matching sound.
        if (targetTile.ElementState) SoundHooks.PlayTriggerOnSound?.Invoke(); else SoundHooks.PlayTriggerSound?.Invoke();
        // Undo is given the trigger's position, not the target's; the target can be found from the
        // trigger.
        UndoManager.Instance?.CurrentMove.ListOfActions.Add(tile.GridPosition);
    }

    /// <summary>Moves the lever of the trigger's decoration to the side <see cref="Tile.IsLeft"/> names.</summary>
    public static void ChangeTriggerState(Tile tile, bool animation)
    {
        float d = animation ? 0.5f : 0f;
        Transform? decoration;
        // Straight triggers keep their lever one level down, in child 3 of the decoration, while
        // in the diagonal ones child 3 is itself the moving knob. If the expected children are
        // missing, the method returns before telling the TriggerController.
        if (tile.TriggerPlayer is PlayerType.Horizontal or PlayerType.Vertical)
        {
            decoration = tile.Transform.Find("Trigger(Clone)");
            if (decoration is null || decoration.ChildCount <= 3 || decoration.GetChild(3).ChildCount == 0) return;
            var lever = decoration.GetChild(3).GetChild(0);
            // The horizontal lever only slides along X and keeps its other coordinates; the
            // vertical one gets a whole new position.
            if (tile.TriggerPlayer == PlayerType.Horizontal)
                Place(lever, null, tile.IsLeft ? -5.28f : -0.18f, d);
            else
                Place(lever, tile.IsLeft ? new Vector3(-2.72f, 0, -2.72f) : new Vector3(2.72f, 0, -2.72f), 0f, d);
        }
        else
        {
            decoration = tile.Transform.Find("CrossTrigger(Clone)");
            if (decoration is null || decoration.ChildCount <= 3) return;
            var knob = decoration.GetChild(3);
            // The knob's stops are given in lever units; the decoration itself stands at tile scale.
            const float Unit = GameTemplates.LeverScale;
            // The two diagonals share the X stops and differ in the sign of Z, so each knob runs
            // along its own diagonal.
            if (tile.TriggerPlayer == PlayerType.LeftDiagonal)
                Place(knob, (tile.IsLeft ? new Vector3(-2.52f, 0.05f, 2.52f) : new Vector3(2.52f, 0.05f, -2.52f)) * Unit, 0f, d);
            else
                Place(knob, (tile.IsLeft ? new Vector3(-2.52f, 0.05f, -2.52f) : new Vector3(2.52f, 0.05f, 2.52f)) * Unit, 0f, d);
            if (knob.ChildCount > 2)
                Place(knob.GetChild(2), tile.IsLeft ? new Vector3(0.54f, 0, 0.54f) : new Vector3(-0.54f, 0, -0.54f), 0f, d);
        }
        decoration.GameObject.GetComponent<TriggerController>()?.ChangeStateTriggered(animation);
    }

    /// <summary>
    /// With a position given, the whole local position is set and x is ignored; with null, only X
    /// changes. A duration of zero or less applies the value at once, without a tween.
    /// </summary>
    static void Place(Transform t, Vector3? local, float x, float d)
    {
        if (local is { } p)
        {
            if (d <= 0f) t.LocalPosition = p; else t.LocalMoveTo(p, d);
        }
        else
        {
            if (d <= 0f) t.LocalPosition = t.LocalPosition with { X = x }; else t.LocalMoveXTo(x, d);
        }
    }

    /// <summary>Arms (<paramref name="changeState"/> true) or disarms the unused interchange tiles of a kind.</summary>
    public static void CheckInterchange(PlayerType type, bool changeState, bool animation)
    {
        var lm = LevelManager.Instance;
        if (lm is null) return;
        // Loops over a copy, so a change to the list during the loop cannot disturb it.
        foreach (var position in lm.InterChangeTiles.ToList())
        {
            var t = GetTileForGridPosition(position);
            if (t is null) continue;
            // Tiles already in the wanted state are skipped, so a repeated call neither restarts a
            // fade nor alters a status.
            if (t.InterchangeUsed || t.ElementState == changeState) continue;
            if (type != t.InterchangePortalType1 && type != t.InterchangePortalType2) continue;
            t.ElementState = changeState;
            // The disarmed status is the one GetTileStatus returns, letting every kind pass. While
            // armed, GetTileStatus decides by the piece's kind instead.
            t.TileStatus = changeState ? new TileStatus(true, false) : new TileStatus(true, true);
            // The rule change above stands even when the tile has no decoration to fade.
            if (t.Transform.ChildCount <= 3) continue;
            var decoration = t.Transform.GetChild(3).GameObject;
            float d = animation ? 0.2f : 0f;
            var anims = TweenAnimations.Instance;
            // Without the animation component the decoration is simply shown or hidden.
            if (anims is null) { decoration.SetActive(changeState); continue; }
            if (changeState)
            {
                anims.FadeIn(decoration, d, true).AppendCallback(() =>
                {
                    decoration.SetActive(true);
                    if (decoration.Transform.ChildCount > 2)
                    {
                        var r = decoration.Transform.GetChild(2).GameObject.GetComponent<Renderer>();
                        if (r is not null) r.Material.Color = r.Material.Color.WithAlpha(0.2f);
                    }
                });
            }
            else
            {
                // Hidden only by the appended callback, because deactivating it straight away
                // would cut off the fade.
                anims.FadeOut(decoration, d, true).AppendCallback(() => decoration.SetActive(false));
            }
        }
    }

    /// <summary>Prepares a tile of the previous level for reuse.</summary>
    public static void ResetTile(Tile tile)
    {
        var t = tile.Transform;
        // Runs from the last child down, so a removal cannot shift the indexes still to be
        // visited. Children 0 to 2 are the tile's permanent parts and stay.
        for (int i = t.ChildCount - 1; i >= 3; i--) GameObject.Destroy(t.GetChild(i).GameObject);
        tile.GameObject.SetActive(true);
        // Leaves the tile without materials until SetElementMaterials fills the list again.
        tile.GetComponent<Renderer>()?.Materials.Clear();
        tile.JumpTileGridPosition = Vector2.Zero;
        tile.JumpDestinationGridPosition = Vector2.Zero;
        tile.GodPoweredTiles = new List<Vector2>();
        tile.SwapPairGridPosition = Vector2.Zero;
        tile.InterchangePortalType1 = PlayerType.None;
        tile.InterchangePortalType2 = PlayerType.None;
        tile.DirectionTileType = DirectionTileType.None;
        t.Position = TileWorldPosition(tile.GridPosition);
        tile.Up = tile.Down = tile.Right = tile.Left = false;
        tile.TopLeft = tile.TopRight = tile.BottomLeft = tile.BottomRight = false;
        tile.TriggerPlayer = PlayerType.None;
        tile.TriggerTargetGridPosition = Vector2.Zero;
        // Neither stopping nor passing is stored until level construction writes the new status.
        // GridPosition, TileElementType, IsLeft, Color and ColorIndex are not touched by this
        // method, so the caller must set whichever of them the new level changes.
        tile.TileStatus = new TileStatus(false, false);
        tile.StandingPlayerType = PlayerType.None;
        tile.ElementState = true;
        tile.InterchangeUsed = false;
    }

    /// <summary>
    /// Gives the unit step on each axis from start to end: from (3, 1) to (1, 3) it is (-1, 1).
    /// Distance is lost, so repeated steps reach the end only if both lie on one row, column or
    /// diagonal.
    /// </summary>
    public static Vector2 GetDifference(Vector2 startTileGridPosition, Vector2 endTileGridPosition) =>
        new(Sign(startTileGridPosition.X, endTileGridPosition.X), Sign(startTileGridPosition.Y, endTileGridPosition.Y));

    static float Sign(float start, float end) => start < end ? 1f : start > end ? -1f : 0f;

    /// <summary>
    /// Loads the theme on first use. An index the table lacks throws here; TryTileColor is the
    /// forgiving variant.
    /// </summary>
    public static Color GetTileColor(int index, int colorIndex)
    {
        if (DataManager.CurrentThemeElementColors.Count == 0) DataManager.SetCurrentTheme();
        return DataManager.HexToColor(DataManager.CurrentThemeElementColors[index][colorIndex]);
    }

    public static void SetElementMaterials(Tile tile, string textureName)
    {
        // Each call creates a new material, so recolouring one tile leaves the others alone.
        var baseMaterial = new Material("Tile", DataManager.GetCurrentThemeColorWithName("game_tile")) { Shader = DataManager.ShaderName };
        var overlay = Overlay(tile);
        if (overlay is not null) overlay.Material.Color = new Color(1, 1, 1, 0);
        var renderer = tile.GetComponent<Renderer>();
        if (renderer is null) return;
        renderer.Materials.Clear();
        renderer.Materials.Add(baseMaterial);
        if (!string.IsNullOrEmpty(textureName))
        {
            // Must be added after the base: ChangeElementStatus recolours slot 0 for the tile and
            // slot 1 for an end portal's texture. It starts fully transparent, and without a
            // texture name slot 1 does not exist.
            var second = new Material("TileTexture", new Color(1, 1, 1, 0)) { Shader = DataManager.ShaderName, Texture = "Images/" + textureName };
            renderer.Materials.Add(second);
        }
        baseMaterial.RenderQueue = 2999;
    }

    /// <summary>The path overlay: the renderer of the tile's child 0.</summary>
    public static Renderer? Overlay(Tile tile) =>
        tile.Transform.ChildCount > 0 ? tile.Transform.GetChild(0).GameObject.GetComponent<Renderer>() : null;

    /// <summary>The touch collider on the tile's child 1.</summary>
    public static BoxCollider? TouchCollider(Tile tile) =>
        tile.Transform.ChildCount > 1 ? tile.Transform.GetChild(1).GameObject.GetComponent<BoxCollider>() : null;

    public static void SetTextToTile(Tile tile, string text, int size, float c)
    {
        var templates = GameController.Instance?.Templates ?? throw new InvalidOperationException("No game controller holds the label template.");
        var label = templates.Label.Instantiate(tile.Transform);
        label.Transform.LocalRotation = Rotation.Euler(90f, 45f, 0f);
        label.Tag = "text";
        var mesh = label.GetComponent<TextMesh>();
        if (mesh is not null)
        {
            mesh.Text = text;
            // The doubled font size and the scale of 0.5 below cancel out: size 10 is drawn at 20
            // and shown at half scale, which gives finer glyphs.
            mesh.FontSize = 2 * size;
        }
        label.Transform.LocalScale = new Vector3(0.5f);
        label.Transform.LocalPosition = new Vector3(0f, 0.001f, 0f);
    }

    /// <summary>
    /// An index past the last material is ignored, but the overlay is tinted regardless.
    /// </summary>
    public static void SetTileTextureColor(Tile tile, int index, Color color)
    {
        var renderer = tile.GetComponent<Renderer>();
        if (renderer is not null && index < renderer.Materials.Count) renderer.Materials[index].Color = color;
        var overlay = Overlay(tile);
        // The overlay takes the tile's colour at zero alpha: it stays invisible, yet raising the
        // alpha alone will show it in the right colour. End portals use white instead.
        if (overlay is not null)
            overlay.Material.Color = tile.TileElementType == ElementType.EndPortal ? new Color(1, 1, 1, 0) : color.WithAlpha(0f);
    }

    public static void SelectTile(Tile tile) => TweenAnimations.Instance?.TileSelect(tile.Transform.Position);

    public static void DeselectTile()
    {
        // In hint mode the selection stays as it is; a missing HintManager counts as hint mode
        // off.
        if ((HintManager.Instance?.HintMode ?? false)) return;
        TweenAnimations.Instance?.TileDeselect();
    }
}
