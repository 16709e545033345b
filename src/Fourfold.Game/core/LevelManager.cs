/*
 * Builds a level onto the scene's board and hands it to the player. createLevel drops the last
 * level's state, lays the tiles through createTileMap, places the pieces through iteratePlayers,
 * and then either opens the board to touch at once or starts the entry animation with a two-second
 * wait. The look and settings of special tiles come later, at the end of the frame, when
 * FeedTileDetail passes each tile's settings to the setter for its element. A build number lets
 * delayed work notice that a newer build has replaced it.
 */
using System.Collections;
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// Turns a level into a playable board: 81 tiles with their elements set up in the book's theme,
/// and the pieces placed and stacked. Tiles and pieces are made once per scene and reused.
/// </summary>
public class LevelManager : Component
{
    public static LevelManager? instance;
    /// <summary>
    /// Indexed [x][y], row first. It is filled on the first build, and later builds look their
    /// tiles up here, so it must stay complete for as long as isLevelAlreadyCreatded is true.
    /// </summary>
    public List<List<Tile>> mapData = new();
    /// <summary>
    /// The pieces of the current level by kind, carried ones included. It is emptied and refilled
    /// on each build, while allPieces keeps the objects themselves.
    /// </summary>
    public Dictionary<PlayerType, Player> playersDict = new();
    public List<Player> finishedPlayer = new();
    public int finishedPlayersCount;
    public float rotation;
    public LevelData? currentLevel;
    /// <summary>
    /// Replaced on each build and filled by setInterchangeTile at the end of the frame, so it is
    /// still empty when createLevel returns.
    /// </summary>
    public List<Vector2> interChangeTiles = new();
    public int mapSizeX = 9;
    public int mapSizeY = 9;
    public bool isLevelAlreadyCreatded;

    /// <summary>Every piece object of the scene, made on the first build, by kind.</summary>
    readonly Dictionary<PlayerType, Player> allPieces = new();

    protected override void Awake()
    {
        // The first manager to wake keeps the place; a later one does not displace it.
        instance ??= this;
    }

    protected override void OnDestroy()
    {
        // Cleared only by the manager that holds it, so destroying a second one leaves the first
        // reachable.
        if (instance == this) instance = null;
    }

    static GameManagerScript GM => GameManagerScript.instance ?? throw new InvalidOperationException("The game scene has no controller.");

    /// <summary>Counts the builds of this scene, so the timers of a level left early do not act on the next.</summary>
    int buildCount;

    /// <summary>
    /// Has to be given the level before anything is built, because createTileMap, iteratePlayers
    /// and FeedTileDetail all read currentLevel instead of taking a parameter. Without animation
    /// the board accepts touch on return, although the special tiles are still set up at the end of
    /// that frame.
    /// </summary>
    public void createLevel(LevelData level, bool animation)
    {
        var gm = GM;
        // The number is captured by the delayed callbacks below, which compare it with buildCount
        // to learn whether their build is still the current one.
        int build = ++buildCount;
        TweenAnimations.instance?.StopLevelAnimation();
        currentLevel = level;
        interChangeTiles = new List<Vector2>();
        finishedPlayer.Clear();
        finishedPlayersCount = 0;
        // Recorded moves refer to the board being replaced, so the history is emptied and a fresh
        // move started before the new pieces stand.
        if (UndoManager.instance is { } undo)
        {
            undo.undoList.Clear();
            undo.currentMove = new Move();
        }

        // Tiles come before pieces because createPlayer records each owner's kind on the tile
        // under it. The flag is raised after both calls, since both read it to choose between
        // making objects and reusing them.
        createTileMap();
        iteratePlayers();
        isLevelAlreadyCreatded = true;

        if (!animation)
        {
            gm.SetMainPanelTouchable(true);
            InputManager.clickAllow = true;
            return;
        }

        // The board takes no touch while it comes in. By the end of the wait below every tile has
        // landed and every piece has grown to its size; only the pieces' glow still fades in.
        InputManager.clickAllow = false;
        if (!gm.powerSaveModeOn) gm.GetComponent<BoxPariticle>()?.gentreate();
        if (TweenAnimations.instance is not null) StartCoroutine(StartEntry(build));
        // There is nothing to take back yet, which is also why the callback below fades this
        // button to a quarter while the others go to full.
        GameManagerScript.SetInteractable(gm.undoButton, false);
        Tweens.Sequence()
            .AppendInterval(2f)
            .AppendCallback(() =>
            {
                if (gm.tapAction is { } tap && tap.gameObject.activeInHierarchy) tap.startTimer();
                // A level that ended inside the wait gets its main panel hidden, and the return
                // further down leaves its buttons and title as they are.
                if (gm.endLevel) gm.mainPanel?.gameObject.SetActive(false);
                else
                {
                    if (gm.undoButton is { } u) u.transform.localScale = Vector3.One;
                    gm.SetMainPanelTouchable(true);
                }
                // A level built again within the wait has its own.
                if (build == buildCount) InputManager.clickAllow = true;
                if (gm.endLevel) return;
                GameManagerScript.FadeGroup(gm.moreButton, 1f, 0.2f);
                GameManagerScript.FadeGroup(gm.undoButton, 0.25f, 0.2f);
                GameManagerScript.FadeGroup(gm.hintButton, 1f, 0.2f);
                // Each button may be absent, hence the null test on every entry.
                foreach (var b in new[] { gm.moreButton, gm.undoButton, gm.hintButton })
                    b?.transform.ScaleYTo(1f, 0.1f).SetEase(Ease.OutSine);
                if (gm.mainPanel is { } panel && panel.transform.childCount > 2
                    && panel.transform.GetChild(2).gameObject.GetComponent<Engine.UI.RectTransform>() is { } titleGroup)
                    GameManagerScript.FadeGroup(titleGroup, 1f, 0.3f);
            });
    }

    /// <summary>
    /// The entry starts at the end of the frame, after the element set-up: by then every tile has
    /// the look it flies in with, and the holes of the level are known (they take no part).
    /// </summary>
    IEnumerator StartEntry(int build)
    {
        yield return WaitForEndOfFrame.Instance;
        // Two builds within one frame leave two of these routines waiting; the older one finds its
        // number outdated and does nothing.
        if (build == buildCount) TweenAnimations.instance?.LevelCreateAnimation(true);
    }

    /// <summary>
    /// Goes over the grid row by row. The first build instantiates and names each tile; later
    /// builds take the same tile from mapData and reset it. A tile without an entry in the level
    /// becomes plain floor on the spot, and one with an entry is left to FeedTileDetail.
    /// </summary>
    public void createTileMap()
    {
        var gm = GM;
        for (int x = 0; x < mapSizeX; x++)
        {
            List<Tile>? row = null;
            if (!isLevelAlreadyCreatded) row = new List<Tile>();
            for (int y = 0; y < mapSizeY; y++)
            {
                Tile tile;
                if (!isLevelAlreadyCreatded)
                {
                    var obj = gm.tilePrefab.Instantiate(gm.tileHolder.transform);
                    obj.transform.position = TileUtility.TileWorldPosition(new Vector2(x, y));
                    obj.transform.rotation = Rotation.Euler(rotation, 0f, 0f);
                    obj.name = "Tile (" + x + "," + y + ")";
                    tile = obj.GetComponent<Tile>()!;
                    tile.gridPosition = new Vector2(x, y);
                    row!.Add(tile);
                }
                else
                {
                    // setEndPortal may have hung this effect under a tile of the last level. It is
                    // moved out and switched off before the tile is reset, and a level with an end
                    // portal brings it back.
                    if (gm.bookParticle is { } book)
                    {
                        book.transform.SetParent(gm.gameHolder.transform, worldPositionStays: true);
                        book.SetActive(false);
                    }
                    tile = mapData[x][y];
                    TileUtility.resetTile(tile);
                    // setEmptyTile switches a hole's whole object off, so a reused tile has to be
                    // switched on again whatever it was before.
                    tile.gameObject.SetActive(true);
                }

                // The routine is started on the manager and not on the tile, so switching a tile
                // off does not depend on or disturb it.
                if (currentLevel!.elementDetail.ContainsKey(Key(x, y))) StartCoroutine(FeedTileDetail(tile));
                else
                {
                    tile.tileElementType = ElementType.None;
                    TileUtility.setElementMatireals(tile, "");
                    tile.tileStatus = new TileStatus(true, true);
                    tile.color = DataManager.getCurrentThemeColorWithName("game_tile");
                }
            }
            if (row is not null) mapData.Add(row);
        }
    }

    /// <summary>The level-file key of a grid position: the decimal text of x followed by that of y.</summary>
    public static string Key(int x, int y) => x.ToString(System.Globalization.CultureInfo.InvariantCulture) + y.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The element set-up of one tile, at the end of the frame so the pieces stand by then.</summary>
    public IEnumerator FeedTileDetail(Tile tileDetail)
    {
        yield return WaitForEndOfFrame.Instance;
        var key = Key((int)tileDetail.gridPosition.X, (int)tileDetail.gridPosition.Y);
        // The level is read after the wait and not when the routine was started. If the current
        // level no longer has an entry for this position, the tile is left alone.
        if (currentLevel is null || !currentLevel.elementDetail.TryGetValue(key, out var data)) yield break;
        try
        {
            SetUpElement(tileDetail, data);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or ArgumentException or FormatException or NullReferenceException or IndexOutOfRangeException)
        {
            // A setting or theme colour the element needs is missing: its set-up stops here.
            Log.Warning($"tile {key} is only partly set up: {e.Message}");
        }
    }

    /// <summary>
    /// The type and the on state are written before the setter runs, so they hold even if the
    /// setter throws for a missing setting. The steps after the switch, switching off and
    /// colorIndex, are then not reached.
    /// </summary>
    void SetUpElement(Tile tile, Dictionary<string, object?> data)
    {
        tile.tileElementType = (ElementType)Convert.ToInt32(Need(data, "ElementType"));
        tile.elementState = true;
        switch (tile.tileElementType)
        {
            case ElementType.Empty: setEmptyTile(tile); break;
            case ElementType.Flip: setFlipTile(tile, data); break;
            case ElementType.PillarTile: setPillarTile(tile, data); break;
            case ElementType.Trigger: setTriggerTile(tile, data); break;
            case ElementType.BrokenTile: setBrokenTile(tile); break;
            case ElementType.DirectionTile: setDirectionTile(tile, data); break;
            case ElementType.JumpingTile: setJumpingTile(tile, data); break;
            case ElementType.JumpDestination: setJumpDestination(tile, data); break;
            case ElementType.GodTile:
                setGodTile(tile, data);
                // The standing piece is known here because set-up waits for the end of the frame.
                // The delay equals the two-second entry wait in createLevel.
                if (tile.standingPlayerType != PlayerType.None)
                    Tweens.Sequence().AppendInterval(2f).AppendCallback(() => TweenAnimations.instance?.highlightGodTile(tile, true));
                break;
            case ElementType.SwapTile: setSwapTile(tile, data); break;
            case ElementType.InterchangeTile: setInterchangeTile(tile, data); break;
            case ElementType.EndPortal: setEndPortal(tile); break;
        }
        // Switching off comes after the setter, which builds the tile in its on look. A missing or
        // null ElementState leaves the tile on.
        if (data.TryGetValue("ElementState", out var state) && state is not null && !Convert.ToBoolean(state))
            TileUtility.changeElementStatus(tile, false);
        if (data.TryGetValue("colorIndex", out var ci) && ci is not null) tile.colorIndex = Convert.ToInt32(ci);
    }

    /// <summary>
    /// A null value counts as missing. The exception is one of those FeedTileDetail catches, so a
    /// missing setting stops the set-up of that tile and not of the board.
    /// </summary>
    static object Need(Dictionary<string, object?> data, string name) =>
        data.TryGetValue(name, out var v) && v is not null ? v : throw new KeyNotFoundException($"the setting \"{name}\" is missing");

    static int ColorIndex(Dictionary<string, object?> data) =>
        data.TryGetValue("colorIndex", out var v) && v is not null ? Convert.ToInt32(v) : 0;

    /// <summary>
    /// The row picks a colour family: 0 flip, 1 pillar, 2 or 4 jump, 3 or 5 swap. The column picks
    /// the part: 0 label, 1 tile face, 2 border, 3 trigger background, 4 trigger pattern, 5 running
    /// lines.
    /// </summary>
    static Color Palette(int row, int column) => TileUtility.getTileColor(row, column);

    static Color Theme(string name) => DataManager.getCurrentThemeColorWithName(name);

    /// <summary>
    /// Gives null when the child or its renderer is absent. Colour ignores null, so the two can be
    /// chained over a decoration that lacks a part.
    /// </summary>
    static Renderer? ChildRenderer(Transform t, int index) =>
        index < t.childCount ? t.GetChild(index).gameObject.GetComponent<Renderer>() : null;

    static void Colour(Renderer? r, Color c)
    {
        // Texts and sprites carry their own colour; their material only tints it.
        switch (r)
        {
            case null: return;
            case TextMesh t: t.color = c; break;
            case SpriteRenderer s: s.color = c; break;
            default: r.material.color = c; break;
        }
    }

    /// <summary>Labels a tile: the text, the face colour, the label and border colours.</summary>
    void Label(Tile tile, string text, Color labelColour, Color borderColour, Color lineColour, bool forward, bool on)
    {
        // The caller must have set tile.color, which paints the face here. The text has to be made
        // before the search by name below; without a label the tile keeps its face colour and gets
        // no border or lines.
        TileUtility.setTextToTile(tile, text, 50, 0.6f);
        TileUtility.setTileTextureColor(tile, 0, tile.color);
        var label = tile.transform.Find("Text(Clone)");
        if (label is null) return;
        Colour(label.gameObject.GetComponent<TextMesh>(), labelColour);
        Colour(ChildRenderer(label, 0), borderColour);
        // Child 0 of the label is its border and child 1 carries the running lines. Child 2 is
        // left to the setters, which colour it through LabelChild afterwards.
        if (label.childCount > 1)
            AnimatingLineController.instance?.createLines(label.GetChild(1).gameObject, LabelLineSize, forward, LabelLineDelay, lineColour, on);
    }

    /// <summary>The square the label's running lines go round, and when they start after the level is built.</summary>
    public const float LabelLineSize = 3.7f;
    public const float LabelLineDelay = 1.5f;

    void PaletteLabel(Tile tile, string text, int row, Dictionary<string, object?> data) =>
        Label(tile, text, Palette(row, 0), Palette(row, 2), Palette(row, 5), forward: true, StartsOn(data));

    /// <summary>
    /// Reads the setting and not tile.elementState, because that field is still true while a setter
    /// runs. It follows the same rule as SetUpElement: just a present, false value means off.
    /// </summary>
    static bool StartsOn(Dictionary<string, object?> data) =>
        !data.TryGetValue("ElementState", out var state) || state is null || Convert.ToBoolean(state);

    /// <summary>
    /// Gives null until Label has made the text, so it is of use after a PaletteLabel or Label call
    /// and not before.
    /// </summary>
    static Renderer? LabelChild(Tile tile, int index)
    {
        var label = tile.transform.Find("Text(Clone)");
        return label is null ? null : ChildRenderer(label, index);
    }

    /// <summary>
    /// A hole keeps its place in mapData, so grid positions still index correctly; its object is
    /// merely switched off.
    /// </summary>
    public void setEmptyTile(Tile tile)
    {
        tile.tileStatus = new TileStatus(false, false);
        tile.gameObject.SetActive(false);
    }

    public void setFlipTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.setElementMatireals(tile, "");
        tile.tileStatus = new TileStatus(true, false);
        tile.color = Palette(0, 1);
        PaletteLabel(tile, "F", 0, tileData);
        // The third label part starts fully transparent here, unlike on the jump, swap and god
        // tiles, where it is visible from the start.
        Colour(LabelChild(tile, 2), Palette(0, 0).WithAlpha(0f));
    }

    public void setPillarTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.setElementMatireals(tile, "");
        tile.tileStatus = new TileStatus(true, false);
        // The variant does not change a pillar's look, but a pillar without one is malformed.
        Convert.ToInt32(Need(tileData, "colorIndex"));
        tile.color = Palette(1, 1);
        PaletteLabel(tile, "P", 1, tileData);
    }

    public void setJumpingTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.setElementMatireals(tile, "");
        tile.tileStatus = new TileStatus(true, false);
        // A nonzero colorIndex selects row 4 and zero row 2, which lets two jump pairs differ in
        // colour. setJumpDestination and the jumping case of setTriggerTile use the same choice,
        // so all three have to change together or a pair stops matching.
        int r = Convert.ToInt32(Need(tileData, "colorIndex")) != 0 ? 4 : 2;
        tile.color = Palette(r, 1);
        PaletteLabel(tile, "J", r, tileData);
        Colour(LabelChild(tile, 2), Palette(r, 0));
        tile.jumpDestinationGridPosition = DataManager.intArrayToVector2(Need(tileData, "jumpDestinationGridPosition"));
    }

    public void setSwapTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.setElementMatireals(tile, "");
        tile.tileStatus = new TileStatus(true, true);
        // The same choice as for jumping tiles, with rows of its own: colorIndex 0 gives row 3 and
        // colorIndex 1 gives row 5.
        int r = Convert.ToInt32(Need(tileData, "colorIndex")) != 0 ? 5 : 3;
        tile.color = Palette(r, 1);
        PaletteLabel(tile, "S", r, tileData);
        Colour(LabelChild(tile, 2), Palette(r, 0));
        tile.swapPairGridPosition = DataManager.intArrayToVector2(Need(tileData, "swapPairGridPosition"));
    }

    public void setGodTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.setElementMatireals(tile, "");
        tile.tileStatus = new TileStatus(true, true);
        // A new list is made so that a reused tile does not keep the positions of its last level.
        // Positions are added one at a time; a malformed one ends the set-up with the earlier ones
        // in place.
        tile.godPoweredTiles = new List<Vector2>();
        foreach (var item in (System.Collections.IEnumerable)Need(tileData, "godPoweredTiles"))
            tile.godPoweredTiles.Add(DataManager.intArrayToVector2(item!));
        tile.color = Theme("GodTailBg");
        // Colours come from the theme by name and not from the palette, which is why this calls
        // Label directly. Its lines also run with forward set to false, the reverse of the palette
        // labels.
        Label(tile, "G", Theme("GodTailText"), Theme("GodTailBorder"), Theme("GodTailText"), forward: false, StartsOn(tileData));
        Colour(LabelChild(tile, 2), Theme("GodTailText"));
    }

    public void setJumpDestination(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.setElementMatireals(tile, "");
        tile.tileStatus = new TileStatus(true, true);
        var jd = GM.jumpDestination.Instantiate(tile.transform);
        jd.transform.localRotation = Rotation.Euler(90f, 45f, 0f);
        jd.transform.localScale = new Vector3(0.5f);
        // Lifted a thousandth off the tile so that the mark and the face do not lie in the same
        // plane.
        jd.transform.localPosition = new Vector3(0f, 0.001f, 0f);
        // Must follow the same rule as setJumpingTile, so that both ends of a jump show one
        // colour.
        int r = Convert.ToInt32(Need(tileData, "colorIndex")) != 0 ? 4 : 2;
        tile.color = Palette(r, 1);
        TileUtility.setTileTextureColor(tile, 0, tile.color);
        tile.jumpTileGridPosition = DataManager.intArrayToVector2(Need(tileData, "jumpTileGridPosition"));
        // The mark's children are addressed by place: 0 is the tinted figure, 1 the particles, and
        // 2 the part shown below when the jumping tile is off.
        var ps = jd.transform.childCount > 1 ? jd.transform.GetChild(1).gameObject.GetComponent<ParticleSystem>() : null;
        if (ps is not null)
        {
            ps.main.startColor = Palette(r, 0);
            ps.Play();
        }
        Colour(ChildRenderer(jd.transform, 0), Palette(r, 0).WithAlpha(0.5f));

        // A jumping tile set up before this one may have started switched off while its
        // destination had no mark yet to dim; the mark shows that now.
        var from = TileUtility.getTileForGridPosition(tile.jumpTileGridPosition);
        // Both ends have to agree: the tile at the stored position must be a jumping tile, be off,
        // and point back to this one. Otherwise the mark keeps its running particles.
        if (from is { tileElementType: ElementType.JumpingTile, elementState: false } && from.jumpDestinationGridPosition == tile.gridPosition)
        {
            ps?.Clear();
            ps?.Stop();
            if (jd.transform.childCount > 2) jd.transform.GetChild(2).gameObject.SetActive(true);
        }
    }

    public void setInterchangeTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.setElementMatireals(tile, "");
        tile.tileStatus = new TileStatus(true, false);
        tile.interchangePortalType1 = (PlayerType)Convert.ToInt32(Need(tileData, "interchangePortalType1"));
        tile.interchangePortalType2 = (PlayerType)Convert.ToInt32(Need(tileData, "interchangePortalType2"));
        var deco = GM.interchange.Instantiate(tile.transform);
        deco.name = "Interchange";
        deco.transform.localPosition = Vector3.Zero;
        deco.transform.localScale = new Vector3(0.54f);
        // Each half of the decoration takes the colour of the piece kind it stands for, so the two
        // kinds read from the settings above must be set first.
        Colour(ChildRenderer(deco.transform, 0), getInterchangeColor(tile.interchangePortalType1));
        Colour(ChildRenderer(deco.transform, 1), getInterchangeColor(tile.interchangePortalType2));
        interChangeTiles.Add(tile.gridPosition);
    }

    public void setEndPortal(Tile tile)
    {
        TileUtility.setElementMatireals(tile, "E");
        tile.tileStatus = new TileStatus(true, false);
        tile.color = Theme("endPortalBg");
        TileUtility.setTileTextureColor(tile, 0, tile.color);
        var renderer = tile.GetComponent<Renderer>();
        // A second material, where there is one, is made fully transparent.
        if (renderer is { materials.Count: > 1 }) renderer.materials[1].color = new Color(0, 0, 0, 0);
        var book = GM.bookParticle;
        // The tile itself is complete by now, so a scene without the effect just goes without it.
        if (book is null) return;
        book.SetActive(true);
        // The scene has a single book effect, so a level with several end portals would leave it
        // on the one set up last. The local scale and position are set after the change of parent
        // because they are relative to it.
        book.transform.SetParent(tile.transform, worldPositionStays: false);
        book.transform.localScale = Vector3.One;
        book.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var ps = book.GetComponent<ParticleSystem>();
        if (ps is not null)
        {
            ps.particleRenderer.material.color = Theme("endPortalParticle1");
            ps.Play();
        }
    }

    public void setBrokenTile(Tile tile)
    {
        TileUtility.setElementMatireals(tile, "");
        tile.tileStatus = new TileStatus(true, true);
        var broken = GM.brokenTilePrefab.Instantiate(tile.transform);
        broken.name = "broken";
        broken.transform.localPosition = Vector3.Zero;
        broken.transform.localScale = Vector3.One;
        var floor = Theme("game_tile");
        foreach (var child in broken.transform.Children) Colour(child.gameObject.GetComponent<Renderer>(), floor);
        var random = world.random;
        // The upper bound of Next is exclusive, so the turn is 0, 90, 180 or 270 degrees and the
        // fragments still fit the square tile.
        broken.transform.localRotation = Rotation.Euler(0f, 90f * random.Next(0, 4), 0f);
        // Removals count from the fragments as they were; drawing one twice removes it once.
        var fragments = broken.transform.Children.ToList();
        int count = fragments.Count;
        var drawn = new HashSet<int>();
        // Ten draws with repeats remove between one and ten fragments, and never more than there
        // are: with 4 fragments, at most 4. The count test skips the draw when there are none.
        for (int i = 0; i < 10 && count > 0; i++) drawn.Add(random.Next(0, count));
        foreach (var index in drawn) GameObject.Destroy(fragments[index].gameObject);
        // The tile's own face is made transparent so that the gaps between the remaining fragments
        // show.
        tile.color = new Color(0, 0, 0, 0);
        var renderer = tile.GetComponent<Renderer>();
        if (renderer is { materials.Count: > 0 }) renderer.materials[0].color = tile.color;
    }

    /// <summary>
    /// Clockwise from the right. The order must match children 0 to 7 of the direction prefab as
    /// well as the flag assignments in setDirectionTile; index 6, for instance, is "up" in all
    /// three.
    /// </summary>
    static readonly string[] DirectionNames = { "right", "bottomRight", "down", "bottomLeft", "left", "topLeft", "up", "topRight" };

    public void setDirectionTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.setElementMatireals(tile, "");
        tile.tileStatus = new TileStatus(false, true);
        var arrowColour = Theme("EndTriggerText");
        var borderColour = Theme("EndTriggerBorder");
        var patternColour = Theme("EndTriggerPattan");
        tile.directionTileType = (DirectionTileType)Convert.ToInt32(Need(tileData, "directionTileType"));
        var deco = GM.directionTile.Instantiate(tile.transform);
        deco.transform.localPosition = Vector3.Zero;
        deco.transform.localScale = Vector3.One;
        var t = deco.transform;
        Colour(ChildRenderer(t, 9), borderColour);
        Colour(ChildRenderer(t, 10), patternColour);
        // A tile open to all directions shows the one combined figure, child 8, and returns before
        // the eight direction settings are read, so the level need not give them.
        if (tile.directionTileType == DirectionTileType.All)
        {
            t.GetChild(8).gameObject.SetActive(true);
            Colour(ChildRenderer(t, 8), arrowColour);
            return;
        }
        var flags = new bool[8];
        // All eight are read before any arrow or field changes, so a missing name stops the set-up
        // with the arrows untouched.
        for (int i = 0; i < 8; i++) flags[i] = Convert.ToBoolean(Need(tileData, DirectionNames[i]));
        tile.right = flags[0]; tile.bottomRight = flags[1]; tile.down = flags[2]; tile.bottomLeft = flags[3];
        tile.left = flags[4]; tile.topLeft = flags[5]; tile.up = flags[6]; tile.topRight = flags[7];
        for (int i = 0; i < 8; i++) t.GetChild(i).gameObject.SetActive(flags[i]);
        if (flags.Count(f => f) == 1)
        {
            // A lone arrow is moved to the middle of the tile; where several are shown they keep
            // the places the prefab gives them.
            int only = Array.IndexOf(flags, true);
            Colour(ChildRenderer(t, only), arrowColour);
            t.GetChild(only).localPosition = Vector3.Zero;
        }
        else
        {
            for (int i = 0; i < 8; i++) if (flags[i]) Colour(ChildRenderer(t, i), arrowColour);
        }
    }

    /// <summary>The size of the "E" on a trigger of the end portal (the other letters keep the lever's own size).</summary>
    public const float EndPortalLabelScale = 2.64f;

    /// <summary>
    /// Reads what the trigger controls and which piece works it, then chooses colours and letter by
    /// the target and the shape of the lever by the piece. The lever's parts are reached by child
    /// position, so a change to either prefab's hierarchy has to be matched here.
    /// </summary>
    public void setTriggerTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.setElementMatireals(tile, "");
        tile.tileStatus = new TileStatus(true, true);
        tile.color = Theme("game_tile");
        tile.triggerTargetType = (ElementType)Convert.ToInt32(Need(tileData, "triggerTargetType"));
        tile.triggerTargetGridPosition = DataManager.intArrayToVector2(Need(tileData, "triggerTargetGridPosition"));
        tile.triggerPlayer = (PlayerType)Convert.ToInt32(Need(tileData, "triggerPlayer"));
        tile.isLeft = Convert.ToBoolean(Need(tileData, "isLeft"));

        string label;
        Color text, background, border, pattern;
        switch (tile.triggerTargetType)
        {
            case ElementType.Flip:
                label = "F"; text = Palette(0, 0); background = Palette(0, 3); border = Palette(0, 2); pattern = Palette(0, 4); break;
            case ElementType.JumpingTile:
                {
                    // This is the trigger's own colorIndex, not the target's, so the level has to
                    // give both the same value for the colours to agree. It is required for a
                    // jumping target and not read for the others.
                    int r = Convert.ToInt32(Need(tileData, "colorIndex")) != 0 ? 4 : 2;
                    label = "J"; text = Palette(r, 0); background = Palette(r, 3); border = Palette(r, 2); pattern = Palette(r, 4); break;
                }
            case ElementType.PillarTile:
                label = "P"; text = Palette(1, 0); background = Palette(1, 3); border = Palette(1, 2); pattern = Palette(1, 4); break;
            case ElementType.EndPortal:
                label = "E"; text = Theme("endPortalTriggerText"); background = Theme("endPortalTriggerBg");
                border = Theme("endPortalTriggerBorder"); pattern = Theme("endPortalTriggerPartten"); break;
            default:
                // Any other target gets an empty letter and transparent colours; the empty letter
                // then turns into a null texture below.
                label = ""; text = background = border = pattern = new Color(0, 0, 0, 0); break;
        }

        GameObject deco;
        // Horizontal and vertical pieces use the straight lever, and every other kind the cross
        // one.
        if (tile.triggerPlayer is PlayerType.Horizontal or PlayerType.Vertical)
        {
            deco = GM.trigger.Instantiate(tile.transform);
            var t = deco.transform;
            // The prefab's lever lies as the horizontal piece needs it, so the vertical one is a
            // quarter turn of the same object.
            if (tile.triggerPlayer == PlayerType.Vertical) t.GetChild(3).localRotation = Rotation.Euler(0f, 90f, 0f);
            Colour(ChildRenderer(t, 0), border);
            Colour(ChildRenderer(t, 1), pattern);
            var lever = t.GetChild(3).GetChild(0);
            // Parts 0 to 2 of the lever take the letter colour, with part 0 carrying the letter's
            // picture. Part 3 is the background and holds its border as a child.
            for (int i = 0; i < 3; i++) Colour(ChildRenderer(lever, i), text);
            if (ChildRenderer(lever, 0) is { } sprite) sprite.material.texture = label.Length > 0 ? "Images/" + label : null;
            Colour(ChildRenderer(lever, 3), background);
            Colour(ChildRenderer(lever.GetChild(3), 0), border);
            if (tile.triggerTargetType == ElementType.EndPortal) lever.GetChild(0).localScale = new Vector3(EndPortalLabelScale);
        }
        else
        {
            deco = GM.crossTrigger.Instantiate(tile.transform);
            var t = deco.transform;
            Colour(ChildRenderer(t, 0), border);
            Colour(ChildRenderer(t, 1), pattern);
            var knob = t.GetChild(3);
            foreach (var arrow in knob.GetChild(0).Children) Colour(arrow.gameObject.GetComponent<Renderer>(), text);
            Colour(ChildRenderer(knob, 1), background);
            Colour(ChildRenderer(knob.GetChild(1), 0), border);
            if (ChildRenderer(knob, 2) is { } sprite)
            {
                sprite.material.texture = label.Length > 0 ? "Images/" + label : null;
                Colour(sprite, text);
            }
            // The prefab stands as the right diagonal needs it. For the left one the knob is
            // turned a quarter, and since the letter turns along with it, the letter gets a
            // rotation of its own.
            if (tile.triggerPlayer == PlayerType.LeftDiagonal)
            {
                knob.localRotation = Rotation.Euler(0f, 90f, 0f);
                knob.GetChild(2).localRotation = Rotation.Euler(90f, 180f, -135f);
            }
            if (tile.triggerTargetType == ElementType.EndPortal) knob.GetChild(2).localScale = new Vector3(EndPortalLabelScale);
        }
        deco.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        deco.transform.localScale = Vector3.One;
        // Comes last, once isLeft has been read and the lever object exists.
        TileUtility.changeTriggerState(tile, false);
    }

    public Color getInterchangeColor(PlayerType type) => PlayerUtility.getPlayerColor(type, 0);

    // ---- Pieces -------------------------------------------------------------------------------

    public void iteratePlayers()
    {
        var gm = GM;
        if (!isLevelAlreadyCreatded || allPieces.Count == 0) CreatePieceObjects(gm);
        // Pieces of the last level that this one does not use must not stay on the board.
        foreach (var piece in allPieces.Values)
        {
            piece.gameObject.SetActive(false);
            piece.buttomGlowPlane?.SetActive(false);
        }
        // Cleared here and refilled by createPlayer, so a kind that this level lacks has no entry.
        playersDict.Clear();
        foreach (var row in currentLevel!.playerDetails) createPlayer(row);
    }

    /// <summary>
    /// Puts every piece object back under the piece holder and upright, wherever an animation that
    /// broke off left it (carried by the animation holder, turned half over), so the level can be built again.
    /// </summary>
    public void gatherPieces()
    {
        var holder = GM.playerHolder.transform;
        // The animation holder is emptied first; the loop then brings back any piece whose parent
        // is still not the piece holder. Positions are kept, because createPlayer sets them on the
        // next build.
        TweenAnimations.instance?.RemoveAllChildrenFromParent();
        foreach (var piece in allPieces.Values)
        {
            if (piece.transform.parent != holder) piece.transform.SetParent(holder, worldPositionStays: true);
            piece.transform.rotation = PieceRotation;
        }
    }

    static readonly Quaternion PieceRotation = Rotation.Euler(-90f, 0f, 0f);

    /// <summary>
    /// Makes one object for each of the four kinds, used in the level or not, so that later builds
    /// never have to instantiate a piece. Each is left switched off.
    /// </summary>
    void CreatePieceObjects(GameManagerScript gm)
    {
        var utility = PlayerUtility.instance!;
        foreach (var type in new[] { PlayerType.Horizontal, PlayerType.Vertical, PlayerType.RightDiagonal, PlayerType.LeftDiagonal })
        {
            var obj = gm.playerPrefab.Instantiate();
            obj.transform.position = Vector3.Zero;
            obj.transform.rotation = PieceRotation;
            var body = obj.GetComponent<Renderer>();
            // Measured after the rotation is set, because the bounds follow the world's axes and a
            // piece lying differently would give another height. createPlayer uses the value to
            // space the pieces of a stack.
            if (body is not null) utility.playerHeight = body.bounds.size.Y;
            obj.transform.SetParent(gm.playerHolder.transform, worldPositionStays: true);
            var player = obj.GetComponent<Player>()!;
            // Power saving removes the shadow and glow and makes no glow plane, so code that uses
            // these parts has to allow for their absence.
            if (gm.powerSaveModeOn)
            {
                GameObject.Destroy(obj.transform.Find("Shadow")?.gameObject);
                GameObject.Destroy(obj.transform.Find("glow")?.gameObject);
            }
            else
            {
                var glow = gm.glowPlanePrefab.Instantiate(gm.playerHolder.transform);
                glow.name = "GlowPlane " + type;
                var r = glow.GetComponent<Renderer>();
                // Takes the colour of the kind but keeps the transparency that the prefab's
                // material came with.
                if (r is not null) r.material.color = PlayerUtility.getPlayerColor(type, 0).WithAlpha(r.material.color.a);
                player.buttomGlowPlane = glow;
            }
            // The type has to be set before SetupPlayer, which chooses the name, pose and colours
            // by it.
            player.type = type;
            SetupPlayer(player);
            allPieces[type] = player;
            obj.SetActive(false);
        }
    }

    /// <summary>
    /// Places one row of the level: the owner on its cell and the carried pieces above it, bottom
    /// to top. Colliders, grid position and the entry in playersDict are set for each piece, but
    /// the tile learns of the owner alone.
    /// </summary>
    public void createPlayer(List<object?> playerDetail)
    {
        var gm = GM;
        var utility = PlayerUtility.instance!;
        var position = DataManager.intArrayToVector2(playerDetail[0]!);
        var kind = (PlayerType)Convert.ToInt32(playerDetail[1]);
        var stacked = new List<PlayerType>();
        // A row without a third entry, or with null there, is a piece that carries nothing.
        if (playerDetail.Count > 2 && playerDetail[2] is System.Collections.IEnumerable items)
            foreach (var item in items) stacked.Add((PlayerType)Convert.ToInt32(item));

        // This runs directly under createLevel, outside the catch in FeedTileDetail, so an unknown
        // kind stops the whole build instead of leaving one piece out.
        var player = PlayerUtility.getPlayerFromPraent(gm.playerHolder.transform, kind)
            ?? throw new InvalidOperationException($"there is no piece of kind {kind}");
        var world = PlayerUtility.GetPlayerTransformPosition(position);
        player.transform.position = world;
        utility.playerY = world.Y;
        player.transform.localScale = PlayerUtility.GetPlayerScale(0);
        player.currentGridPosition = position;
        ShowBody(player, gm);
        player.stackedPlayers = stacked;
        playersDict[kind] = player;
        PlayerUtility.UpdatePlayerColliderSize(player);
        // The owner's collider is on and those of the carried pieces are switched off below, so a
        // touch on a stack reaches its owner.
        if (player.GetComponent<BoxCollider>() is { } box) box.enabled = true;
        TileUtility.setStandingPlayerType(position, kind);

        for (int i = 0; i < stacked.Count; i++)
        {
            // The place in the stack, with the owner at 0. At a piece height of 0.2 the second
            // carried piece has i = 1 and s = 2 and stands 0.4 above the owner. The sideways shift
            // and the scale follow from the same number.
            int s = i + 1;
            var carried = PlayerUtility.getPlayerFromPraent(gm.playerHolder.transform, stacked[i])
                ?? throw new InvalidOperationException($"there is no piece of kind {stacked[i]}");
            carried.currentGridPosition = position;
            float a = PlayerUtility.getAdjustFactor(s);
            carried.transform.position = world + new Vector3(a, utility.playerHeight * s, a);
            carried.transform.localScale = PlayerUtility.GetPlayerScale(s);
            // The order of a stack is held by its owner alone; a carried piece gets an empty list,
            // which also drops whatever it held in the last level.
            carried.stackedPlayers = new List<PlayerType>();
            ShowBody(carried, gm);
            if (carried.GetComponent<BoxCollider>() is { } cbox) cbox.enabled = false;
            PlayerUtility.UpdatePlayerColliderSize(carried);
            playersDict[stacked[i]] = carried;
        }
    }

    static void ShowBody(Player player, GameManagerScript gm)
    {
        // Despite the method's name the body is made transparent here, along with the top glow and
        // shadow, so a placed piece stays unseen until its alpha is raised. With power saving on,
        // the rest is skipped because those parts do not exist.
        if (TweenAnimations.BodyMaterial(player) is { } body) body.SetFloat("_Alpha", 0f);
        if (gm.powerSaveModeOn) return;
        if (player.topGlowPlane is { } glow) glow.color = glow.color.WithAlpha(0f);
        if (player.shadow is { } shadow) shadow.color = shadow.color.WithAlpha(0f);
        player.buttomGlowPlane?.SetActive(false);
    }

    /// <summary>
    /// Gives a freshly made piece the look of its kind. Horizontal and right diagonal pieces turn
    /// the whole object by a quarter, while vertical and left diagonal ones keep their rotation and
    /// move the shadow instead. Two sets of arrow poses therefore serve four kinds, since the
    /// arrows turn with the piece.
    /// </summary>
    public void SetupPlayer(Player player)
    {
        var gm = GM;
        // The left diagonal has a fixed green for its arrows and the others use their piece
        // colour. Alpha is 0 in either case, so the arrows start unseen.
        var arrowColour = player.type == PlayerType.LeftDiagonal
            ? new Color(0f, 169f / 255f, 52f / 255f, 0f)
            : PlayerUtility.getPlayerColor(player.type, 0).WithAlpha(0f);
        var t = player.transform;
        var arrowLeft = t.Find("Arrow<");
        var arrowRight = t.Find("Arrow>");
        if (!gm.powerSaveModeOn)
        {
            // The materials are kept and not the objects, so ShowBody can change their alpha
            // directly. With power saving on both fields are left unset.
            player.shadow = t.Find("Shadow")?.gameObject.GetComponent<Renderer>()?.material;
            player.topGlowPlane = t.Find("glow")?.gameObject.GetComponent<Renderer>()?.material;
        }
        var shadowObj = t.Find("Shadow");
        string name;
        switch (player.type)
        {
            case PlayerType.Horizontal:
                name = "Horizontal";
                t.localRotation = Rotation.Euler(-90f, 90f, 0f);
                Pose(arrowLeft, new Vector3(0f, 0.14f, 1.01f), new Vector3(90f, 0f, 0f));
                Pose(arrowRight, new Vector3(0f, -0.14f, 1.01f), new Vector3(270f, -180f, 0f));
                break;
            case PlayerType.Vertical:
                name = "Vertical";
                Pose(shadowObj, new Vector3(-0.21f, 0.01f, -1f), new Vector3(90f, 0f, 0f));
                Pose(arrowLeft, new Vector3(0f, 0.14f, 1.01f), new Vector3(90f, 0f, 0f));
                Pose(arrowRight, new Vector3(0f, -0.14f, 1.01f), new Vector3(270f, -180f, 0f));
                break;
            case PlayerType.RightDiagonal:
                name = "RightDiagonal";
                t.localRotation = Rotation.Euler(-90f, 90f, 0f);
                Pose(arrowLeft, new Vector3(0.1f, 0.1f, 1.01f), new Vector3(135f, 90f, 90f));
                Pose(arrowRight, new Vector3(-0.1f, -0.1f, 1.01f), new Vector3(-135f, -90f, -90f));
                break;
            // Takes in any type not named above, and not just the left diagonal.
            default:
                name = "LeftDiagonal";
                Pose(shadowObj, new Vector3(-0.22f, 0.01f, -1f), new Vector3(90f, 0f, 0f));
                Pose(arrowLeft, new Vector3(0.1f, 0.1f, 1.01f), new Vector3(135f, 90f, 90f));
                Pose(arrowRight, new Vector3(-0.1f, -0.1f, 1.01f), new Vector3(-135f, -90f, -90f));
                break;
        }
        foreach (var arrow in new[] { arrowLeft, arrowRight })
            if (arrow?.gameObject.GetComponent<Renderer>() is { } r) r.material.color = arrowColour;
        player.gameObject.name = name;
        // The kind's name is part of the material path, for example "PlayersMaterial/Horizontal_",
        // so changing a name in the switch above also changes which material is asked for. The
        // colour is opaque; it is the separate "_Alpha" value, set to 0 below, that hides the
        // piece.
        var material = new Material("PlayersMaterial/" + name + "_", PlayerUtility.getPlayerColor(player.type, 0).WithAlpha(1f))
        {
            renderQueue = 3000,
            shader = DataManager.shaderName,
        };
        material.SetFloat("_Alpha", 0f);
        if (player.GetComponent<Renderer>() is { } renderer)
        {
            // The prefab's materials are replaced and not added to, so the new one sits at index
            // 0. SyncBody is called after the swap so that it sees the new material.
            renderer.materials.Clear();
            renderer.materials.Add(material);
            (renderer as PieceRenderer)?.SyncBody();
        }
    }

    static void Pose(Transform? t, Vector3 position, Vector3 euler)
    {
        // A part the prefab lacks, or that power saving removed, is passed over. The values are
        // local, so they turn with the piece.
        if (t is null) return;
        t.localPosition = position;
        t.localRotation = Rotation.Euler(euler);
    }
}
