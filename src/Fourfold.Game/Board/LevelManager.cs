/*
 * Builds the board for a level in two stages. CreateLevel clears what the last level left, then
 * CreateTileMap makes or resets the tiles and IteratePlayers places the pieces, all in the same
 * call. Tiles that have an element wait in FeedTileDetail until the end of the frame, when
 * SetUpElement picks the setter for their type and reads its settings from CurrentLevel. The first
 * build fills MapData and allPieces, and later builds reuse those objects, with
 * IsLevelAlreadyCreated telling the two cases apart. An animated build also starts an entry
 * routine and a two-second timer, which compare their build number with buildCount.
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
using Fourfold.Game.Levels;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Board;

/// <summary>
/// Turns a level into a playable board: 81 tiles with their elements set up in the book's theme,
/// and the pieces placed and stacked. Tiles and pieces are made once per scene and reused.
/// </summary>
public class LevelManager : Component
{
    public static LevelManager? Instance;
    /// <summary>
    /// Indexed as MapData[x][y]: the outer list runs along x. Filled on the first build only, so
    /// its tiles keep their places from level to level.
    /// </summary>
    public List<List<Tile>> MapData = new();
    /// <summary>
    /// Holds just the pieces the current level uses, carried ones included, whereas allPieces keeps
    /// every kind made for the scene.
    /// </summary>
    public Dictionary<PlayerType, Player> PlayersByKind = new();
    public List<Player> FinishedPlayer = new();
    public int FinishedPlayersCount;
    public float Rotation;
    public LevelData? CurrentLevel;
    /// <summary>
    /// Grid positions of the interchange tiles. Each build starts a new list, which stays empty
    /// until SetInterchangeTile runs at the end of the frame.
    /// </summary>
    public List<Vector2> InterChangeTiles = new();
    /// <summary>
    /// With a size of 9 the indexes run from 0 to 8, so Key gives two digits and no two tiles share
    /// a key. With indexes above 9 keys could clash: (1,11) and (11,1) both give "111".
    /// </summary>
    public int MapSizeX = 9;
    public int MapSizeY = 9;
    /// <summary>
    /// Read by CreateTileMap and IteratePlayers to choose between making objects and reusing them.
    /// </summary>
    public bool IsLevelAlreadyCreated;

    /// <summary>Every piece object of the scene, made on the first build, by kind.</summary>
    readonly Dictionary<PlayerType, Player> allPieces = new();

    protected override void Awake()
    {
        // The first manager to wake keeps the static slot; a later one does not replace it.
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        // The check keeps a manager that never held the slot from clearing it for the one that
        // does.
        if (Instance == this) Instance = null;
    }

    static GameController GM => GameController.Instance ?? throw new InvalidOperationException("The game scene has no controller.");

    /// <summary>Counts the builds of this scene, so the timers of a level left early do not act on the next.</summary>
    int buildCount;

    /// <summary>
    /// Safe to call repeatedly in one scene only in the sense that state is rebuilt each time; it
    /// works from the level passed in and leaves element tiles unfinished until the end of the
    /// frame.
    /// </summary>
    public void CreateLevel(LevelData level, bool animation)
    {
        var gm = GM;
        // The local copy is captured by the routine and the timer below. If build 4 starts while
        // the timer of build 3 still runs, 3 no longer equals buildCount and the timer does not
        // open input for it.
        int build = ++buildCount;
        TweenAnimations.Instance?.StopLevelAnimation();
        CurrentLevel = level;
        InterChangeTiles = new List<Vector2>();
        FinishedPlayer.Clear();
        FinishedPlayersCount = 0;
        if (UndoManager.Instance is { } undo)
        {
            // Recorded moves belong to the former level's piece positions, so both the list and
            // the move in progress start afresh.
            undo.UndoList.Clear();
            undo.CurrentMove = new Move();
        }

        // Tiles come before pieces because CreatePlayer marks the tile under each piece through
        // its grid position.
        CreateTileMap();
        IteratePlayers();
        // Set only after both calls above, since each still needs to see false on the first build
        // in order to create its objects.
        IsLevelAlreadyCreated = true;

        // Without animation input opens at once, although element tiles are still set up only at
        // the end of this frame.
        if (!animation)
        {
            gm.SetMainPanelTouchable(true);
            InputManager.ClickAllow = true;
            return;
        }

        // The board takes no touch while it comes in. By the end of the wait below every tile has
        // landed and every piece has grown to its size; only the pieces' glow still fades in.
        InputManager.ClickAllow = false;
        if (!gm.PowerSaveModeOn) gm.GetComponent<FloatingBoxField>()?.Generate();
        // By now CreateTileMap has started the tile routines, which wait for the same end of frame
        // as the entry does.
        if (TweenAnimations.Instance is not null) StartRoutine(StartEntry(build));
        GameController.SetInteractable(gm.UndoButton, false);
        // Plays the part that must follow the entry: it opens input and fades the buttons in, or
        // hides the panel if the level has ended meanwhile.
        Tweens.Sequence()
            .AppendInterval(2f)
            .AppendCallback(() =>
            {
                if (gm.TapAction is { } tap && tap.GameObject.ActiveInHierarchy) tap.StartTimer();
                // EndLevel means play is over before the wait ran out, so the panel is hidden here
                // and the return further down skips the button fades.
                if (gm.EndLevel) gm.MainPanel?.GameObject.SetActive(false);
                else
                {
                    if (gm.UndoButton is { } u) u.Transform.LocalScale = Vector3.One;
                    gm.SetMainPanelTouchable(true);
                }
                // A level built again within the wait has its own.
                if (build == buildCount) InputManager.ClickAllow = true;
                if (gm.EndLevel) return;
                GameController.FadeGroup(gm.MoreButton, 1f, 0.2f);
                // Undo stays dim at a quarter opacity, in keeping with its being made
                // non-interactable above: a new level has no moves to take back.
                GameController.FadeGroup(gm.UndoButton, 0.25f, 0.2f);
                GameController.FadeGroup(gm.HintButton, 1f, 0.2f);
                foreach (var b in new[] { gm.MoreButton, gm.UndoButton, gm.HintButton })
                    b?.Transform.ScaleYTo(1f, 0.1f).SetEase(Ease.OutSine);
                // The title group is the panel's third child, so the count must exceed 2 before
                // GetChild(2) may be asked for.
                if (gm.MainPanel is { } panel && panel.Transform.ChildCount > 2
                    && panel.Transform.GetChild(2).GameObject.GetComponent<Engine.UI.RectTransform>() is { } titleGroup)
                    GameController.FadeGroup(titleGroup, 1f, 0.3f);
            });
    }

    /// <summary>
    /// The entry starts at the end of the frame, after the element set-up: by then every tile has
    /// the look it flies in with, and the holes of the level are known (they take no part).
    /// </summary>
    IEnumerator StartEntry(int build)
    {
        yield return WaitForEndOfFrame.Instance;
        // If CreateLevel ran again in the same frame, the numbers differ and only the newest build
        // starts an entry.
        if (build == buildCount) TweenAnimations.Instance?.LevelCreateAnimation(true);
    }

    public void CreateTileMap()
    {
        var gm = GM;
        for (int x = 0; x < MapSizeX; x++)
        {
            // Stays null on later builds, which keeps the final Add from appending a second set of
            // columns to MapData.
            List<Tile>? row = null;
            if (!IsLevelAlreadyCreated) row = new List<Tile>();
            for (int y = 0; y < MapSizeY; y++)
            {
                Tile tile;
                if (!IsLevelAlreadyCreated)
                {
                    var obj = gm.TileTemplate.Instantiate(gm.TileHolder.Transform);
                    obj.Transform.Position = TileUtility.TileWorldPosition(new Vector2(x, y));
                    obj.Transform.Rotation = global::Fourfold.Engine.Mathematics.Rotation.Euler(Rotation, 0f, 0f);
                    obj.Name = "Tile (" + x + "," + y + ")";
                    tile = obj.GetComponent<Tile>()!;
                    // FeedTileDetail rebuilds the level-file key from this position, so it has to
                    // be set before that routine reads it.
                    tile.GridPosition = new Vector2(x, y);
                    row!.Add(tile);
                }
                else
                {
                    // SetEndPortal may have hung the book on a tile in the last level. It goes
                    // back to the game holder, switched off, before the tile is reset; repeating
                    // this for the following tiles changes nothing more.
                    if (gm.BookParticle is { } book)
                    {
                        book.Transform.SetParent(gm.GameHolder.Transform, worldPositionStays: true);
                        book.SetActive(false);
                    }
                    tile = MapData[x][y];
                    TileUtility.ResetTile(tile);
                    // SetEmptyTile switches the holes of a level off, and the next level may need
                    // those tiles again.
                    tile.GameObject.SetActive(true);
                }

                // The tile at x = 3, y = 7 looks for "37". With an entry its set-up is put off to
                // the end of the frame; without one it becomes a plain floor tile right here.
                if (CurrentLevel!.ElementDetail.ContainsKey(Key(x, y))) StartRoutine(FeedTileDetail(tile));
                else
                {
                    tile.TileElementType = ElementType.None;
                    TileUtility.SetElementMaterials(tile, "");
                    tile.TileStatus = new TileStatus(true, true);
                    tile.Color = DataManager.GetCurrentThemeColorWithName("game_tile");
                }
            }
            if (row is not null) MapData.Add(row);
        }
    }

    /// <summary>The level-file key of a grid position: the decimal text of x followed by that of y.</summary>
    public static string Key(int x, int y) => x.ToString(System.Globalization.CultureInfo.InvariantCulture) + y.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The element set-up of one tile, at the end of the frame so the pieces stand by then.</summary>
    public IEnumerator FeedTileDetail(Tile tileDetail)
    {
        // CreateLevel places the pieces in the same call that starts this routine, so after the
        // wait the god tile can read which piece stands on it.
        yield return WaitForEndOfFrame.Instance;
        var key = Key((int)tileDetail.GridPosition.X, (int)tileDetail.GridPosition.Y);
        // CurrentLevel is looked up after the wait, not passed in, so the data comes from the
        // level that is current at that moment. No entry for the key leaves the tile untouched.
        if (CurrentLevel is null || !CurrentLevel.ElementDetail.TryGetValue(key, out var data)) yield break;
        try
        {
            // An exception of a listed type costs this tile the rest of its set-up, including the
            // switch-off and colour index at the end of SetUpElement, but the other tiles have
            // routines of their own and carry on. Types not listed still propagate.
            SetUpElement(tileDetail, data);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or ArgumentException or FormatException or NullReferenceException or IndexOutOfRangeException)
        {
            // A setting or theme colour the element needs is missing: its set-up stops here.
            Log.Warning($"tile {key} is only partly set up: {e.Message}");
        }
    }

    void SetUpElement(Tile tile, Dictionary<string, object?> data)
    {
        // The number in the level file is cast straight to the enum. One that matches no case
        // below is still stored, but no setter runs for it.
        tile.TileElementType = (ElementType)Convert.ToInt32(Need(data, "ElementType"));
        // Starts as on, so that the setter builds the full look; a level that wants the element
        // off has it switched off after the switch.
        tile.ElementState = true;
        switch (tile.TileElementType)
        {
            case ElementType.Empty: SetEmptyTile(tile); break;
            case ElementType.Flip: SetFlipTile(tile, data); break;
            case ElementType.PillarTile: SetPillarTile(tile, data); break;
            case ElementType.Trigger: SetTriggerTile(tile, data); break;
            case ElementType.BrokenTile: SetBrokenTile(tile); break;
            case ElementType.DirectionTile: SetDirectionTile(tile, data); break;
            case ElementType.JumpingTile: SetJumpingTile(tile, data); break;
            case ElementType.JumpDestination: SetJumpDestination(tile, data); break;
            case ElementType.GodTile:
                SetGodTile(tile, data);
                // The delay equals the wait in CreateLevel, so in an animated build the highlight
                // comes at about the time the board opens for play.
                if (tile.StandingPlayerType != PlayerType.None)
                    Tweens.Sequence().AppendInterval(2f).AppendCallback(() => TweenAnimations.Instance?.HighlightGodTile(tile, true));
                break;
            case ElementType.SwapTile: SetSwapTile(tile, data); break;
            case ElementType.InterchangeTile: SetInterchangeTile(tile, data); break;
            case ElementType.EndPortal: SetEndPortal(tile); break;
        }
        // Has to follow the setters, because switching off acts on the labels and marks they have
        // just built. A missing or null setting counts as on, the same rule StartsOn applies.
        if (data.TryGetValue("ElementState", out var state) && state is not null && !Convert.ToBoolean(state))
            TileUtility.ChangeElementStatus(tile, false);
        // The setters read "colorIndex" from the data themselves, so storing it last does not
        // affect their colours. When it is absent the tile keeps the value it has.
        if (data.TryGetValue("colorIndex", out var ci) && ci is not null) tile.ColorIndex = Convert.ToInt32(ci);
    }

    /// <summary>
    /// Treats an absent setting and a null one alike. The KeyNotFoundException is among those
    /// FeedTileDetail catches, and its message puts the setting's name in the warning.
    /// </summary>
    static object Need(Dictionary<string, object?> data, string name) =>
        data.TryGetValue(name, out var v) && v is not null ? v : throw new KeyNotFoundException($"the setting \"{name}\" is missing");

    /// <summary>
    /// Rows go by element: 0 flip, 1 pillar, 2 and 4 jumping, 3 and 5 swap. Columns go by use: 0
    /// text, 1 tile face, 2 border, 3 and 4 the background and pattern of a trigger, 5 the label's
    /// running lines.
    /// </summary>
    static Color Palette(int row, int column) => TileUtility.GetTileColor(row, column);

    static Color Theme(string name) => DataManager.GetCurrentThemeColorWithName(name);

    /// <summary>
    /// Gives null both for an index past the last child and for a child without a renderer; Colour
    /// then does nothing, so callers can chain the two without checks.
    /// </summary>
    static Renderer? ChildRenderer(Transform t, int index) =>
        index < t.ChildCount ? t.GetChild(index).GameObject.GetComponent<Renderer>() : null;

    static void Colour(Renderer? r, Color c)
    {
        // Texts and sprites carry their own colour; their material only tints it.
        switch (r)
        {
            case null: return;
            case TextMesh t: t.Color = c; break;
            case SpriteRenderer s: s.Color = c; break;
            default: r.Material.Color = c; break;
        }
    }

    /// <summary>Labels a tile: the text, the face colour, the label and border colours.</summary>
    void Label(Tile tile, string text, Color labelColour, Color borderColour, Color lineColour, bool forward, bool on)
    {
        // Creates the text object that the Find below looks up by name, so it must run first. The
        // face is painted from tile.Color, which callers therefore set before they label the tile.
        TileUtility.SetTextToTile(tile, text, 50, 0.6f);
        TileUtility.SetTileTextureColor(tile, 0, tile.Color);
        var label = tile.Transform.Find("Text(Clone)");
        if (label is null) return;
        Colour(label.GameObject.GetComponent<TextMesh>(), labelColour);
        Colour(ChildRenderer(label, 0), borderColour);
        // The running lines are drawn on the label's second child and are left out when there is
        // none.
        if (label.ChildCount > 1)
            LabelLineController.Instance?.CreateLines(label.GetChild(1).GameObject, LabelLineSize, forward, LabelLineDelay, lineColour, on);
    }

    /// <summary>The square the label's running lines go round, and when they start after the level is built.</summary>
    public const float LabelLineSize = 3.7f;
    public const float LabelLineDelay = 1.5f;

    /// <summary>
    /// Takes text, border and line colours from columns 0, 2 and 5 of one row. The face colour,
    /// column 1, is the caller's to put in tile.Color beforehand.
    /// </summary>
    void PaletteLabel(Tile tile, string text, int row, Dictionary<string, object?> data) =>
        Label(tile, text, Palette(row, 0), Palette(row, 2), Palette(row, 5), forward: true, StartsOn(data));

    /// <summary>
    /// Must agree with the last steps of SetUpElement, otherwise the running lines would start in a
    /// different state from the element they belong to.
    /// </summary>
    static bool StartsOn(Dictionary<string, object?> data) =>
        !data.TryGetValue("ElementState", out var state) || state is null || Convert.ToBoolean(state);

    /// <summary>
    /// Finds something only after Label has put a text on the tile; before that the result is null.
    /// </summary>
    static Renderer? LabelChild(Tile tile, int index)
    {
        var label = tile.Transform.Find("Text(Clone)");
        return label is null ? null : ChildRenderer(label, index);
    }

    public void SetEmptyTile(Tile tile)
    {
        // A hole keeps its place in MapData and its grid position; only its object is switched
        // off, so indexing by x and y still works.
        tile.TileStatus = new TileStatus(false, false);
        tile.GameObject.SetActive(false);
    }

    public void SetFlipTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.SetElementMaterials(tile, "");
        tile.TileStatus = new TileStatus(true, false);
        tile.Color = Palette(0, 1);
        PaletteLabel(tile, "F", 0, tileData);
        // The label's third child starts fully transparent here, while jumping and swap tiles show
        // theirs at the palette colour.
        Colour(LabelChild(tile, 2), Palette(0, 0).WithAlpha(0f));
    }

    /// <summary>
    /// The check on "colorIndex" throws before the colour and label are set, so a malformed pillar
    /// stays without its "P".
    /// </summary>
    public void SetPillarTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.SetElementMaterials(tile, "");
        tile.TileStatus = new TileStatus(true, false);
        // The variant does not change a pillar's look, but a pillar without one is malformed.
        Convert.ToInt32(Need(tileData, "colorIndex"));
        tile.Color = Palette(1, 1);
        PaletteLabel(tile, "P", 1, tileData);
    }

    public void SetJumpingTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.SetElementMaterials(tile, "");
        tile.TileStatus = new TileStatus(true, false);
        // An index of 0 picks row 2 and any other value row 4. SetJumpDestination and the jumping
        // case of SetTriggerTile choose the same way, so equal indexes give matching colours on
        // all three tiles.
        int r = Convert.ToInt32(Need(tileData, "colorIndex")) != 0 ? 4 : 2;
        tile.Color = Palette(r, 1);
        PaletteLabel(tile, "J", r, tileData);
        Colour(LabelChild(tile, 2), Palette(r, 0));
        // Read last, so a tile whose destination is missing already has its colour and label when
        // the set-up stops.
        tile.JumpDestinationGridPosition = DataManager.IntArrayToVector2(Need(tileData, "jumpDestinationGridPosition"));
    }

    public void SetSwapTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.SetElementMaterials(tile, "");
        tile.TileStatus = new TileStatus(true, true);
        // An index of 0 picks row 3 and any other value row 5, which lets two swap pairs on one
        // board be told apart.
        int r = Convert.ToInt32(Need(tileData, "colorIndex")) != 0 ? 5 : 3;
        tile.Color = Palette(r, 1);
        PaletteLabel(tile, "S", r, tileData);
        Colour(LabelChild(tile, 2), Palette(r, 0));
        tile.SwapPairGridPosition = DataManager.IntArrayToVector2(Need(tileData, "swapPairGridPosition"));
    }

    public void SetGodTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.SetElementMaterials(tile, "");
        tile.TileStatus = new TileStatus(true, true);
        // A new list for each set-up, so positions from the last level do not pile up.
        tile.GodPoweredTiles = new List<Vector2>();
        foreach (var item in (System.Collections.IEnumerable)Need(tileData, "godPoweredTiles"))
            tile.GodPoweredTiles.Add(DataManager.IntArrayToVector2(item!));
        tile.Color = Theme("GodTailBg");
        // Unlike the palette labels, the lines run with forward set to false and take their colour
        // from the theme's text colour.
        Label(tile, "G", Theme("GodTailText"), Theme("GodTailBorder"), Theme("GodTailText"), forward: false, StartsOn(tileData));
        Colour(LabelChild(tile, 2), Theme("GodTailText"));
    }

    public void SetJumpDestination(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.SetElementMaterials(tile, "");
        tile.TileStatus = new TileStatus(true, true);
        // The destination carries a mark instead of a letter, and its children are used by index:
        // 0 is tinted, 1 holds the particles, 2 is shown when the jump is off.
        var jd = GM.JumpDestination.Instantiate(tile.Transform);
        jd.Transform.LocalRotation = global::Fourfold.Engine.Mathematics.Rotation.Euler(90f, 45f, 0f);
        jd.Transform.LocalScale = new Vector3(0.5f);
        jd.Transform.LocalPosition = new Vector3(0f, 0.001f, 0f);
        int r = Convert.ToInt32(Need(tileData, "colorIndex")) != 0 ? 4 : 2;
        tile.Color = Palette(r, 1);
        TileUtility.SetTileTextureColor(tile, 0, tile.Color);
        // Must be stored before the lookup further down, which uses it to find the jumping tile.
        tile.JumpTileGridPosition = DataManager.IntArrayToVector2(Need(tileData, "jumpTileGridPosition"));
        var ps = jd.Transform.ChildCount > 1 ? jd.Transform.GetChild(1).GameObject.GetComponent<ParticleSystem>() : null;
        if (ps is not null)
        {
            ps.Main.StartColor = Palette(r, 0);
            ps.Play();
        }
        Colour(ChildRenderer(jd.Transform, 0), Palette(r, 0).WithAlpha(0.5f));

        // A jumping tile set up before this one may have started switched off while its
        // destination had no mark yet to dim; the mark shows that now.
        var from = TileUtility.GetTileForGridPosition(tile.JumpTileGridPosition);
        // All three facts have to hold: the other tile is a jumping tile, it is off, and it points
        // back to this one. If this tile is set up first, the test fails and the jumping tile's
        // own switch-off finds the mark already in place.
        if (from is { TileElementType: ElementType.JumpingTile, ElementState: false } && from.JumpDestinationGridPosition == tile.GridPosition)
        {
            // Play was called just above, so the particles are cleared as well as stopped to leave
            // none on a mark that is off.
            ps?.Clear();
            ps?.Stop();
            if (jd.Transform.ChildCount > 2) jd.Transform.GetChild(2).GameObject.SetActive(true);
        }
    }

    public void SetInterchangeTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.SetElementMaterials(tile, "");
        tile.TileStatus = new TileStatus(true, false);
        tile.InterchangePortalType1 = (PlayerType)Convert.ToInt32(Need(tileData, "interchangePortalType1"));
        tile.InterchangePortalType2 = (PlayerType)Convert.ToInt32(Need(tileData, "interchangePortalType2"));
        var deco = GM.Interchange.Instantiate(tile.Transform);
        deco.Name = "Interchange";
        deco.Transform.LocalPosition = Vector3.Zero;
        deco.Transform.LocalScale = new Vector3(0.54f);
        // The first two children take the colours of the two piece kinds the tile exchanges, in
        // the order the settings name them.
        Colour(ChildRenderer(deco.Transform, 0), GetInterchangeColor(tile.InterchangePortalType1));
        Colour(ChildRenderer(deco.Transform, 1), GetInterchangeColor(tile.InterchangePortalType2));
        InterChangeTiles.Add(tile.GridPosition);
    }

    public void SetEndPortal(Tile tile)
    {
        TileUtility.SetElementMaterials(tile, "E");
        tile.TileStatus = new TileStatus(true, false);
        tile.Color = Theme("endPortalBg");
        TileUtility.SetTileTextureColor(tile, 0, tile.Color);
        var renderer = tile.GetComponent<Renderer>();
        // The second material exists only if the "E" set supplies it, hence the count check; it is
        // made fully transparent.
        if (renderer is { Materials.Count: > 1 }) renderer.Materials[1].Color = new Color(0, 0, 0, 0);
        // There is one book for the scene, so it is moved here and not copied. With two end
        // portals on a level, the one set up last would hold it. Without a book the tile still
        // gets its colours.
        var book = GM.BookParticle;
        if (book is null) return;
        book.SetActive(true);
        // The book drops its former world position on purpose, as the lines below place it
        // relative to this tile.
        book.Transform.SetParent(tile.Transform, worldPositionStays: false);
        book.Transform.LocalScale = Vector3.One;
        book.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var ps = book.GetComponent<ParticleSystem>();
        if (ps is not null)
        {
            ps.ParticleRenderer.Material.Color = Theme("endPortalParticle1");
            ps.Play();
        }
    }

    public void SetBrokenTile(Tile tile)
    {
        TileUtility.SetElementMaterials(tile, "");
        tile.TileStatus = new TileStatus(true, true);
        var broken = GM.BrokenTileTemplate.Instantiate(tile.Transform);
        broken.Name = "broken";
        broken.Transform.LocalPosition = Vector3.Zero;
        broken.Transform.LocalScale = Vector3.One;
        var floor = Theme("game_tile");
        foreach (var child in broken.Transform.Children) Colour(child.GameObject.GetComponent<Renderer>(), floor);
        var random = World.Random;
        // Next(0, 4) gives 0 to 3, so the fragments are turned by 0, 90, 180 or 270 degrees and
        // equal tiles look different.
        broken.Transform.LocalRotation = global::Fourfold.Engine.Mathematics.Rotation.Euler(0f, 90f * random.Next(0, 4), 0f);
        // Removals count from the fragments as they were; drawing one twice removes it once.
        var fragments = broken.Transform.Children.ToList();
        int count = fragments.Count;
        var drawn = new HashSet<int>();
        // Ten draws, with repeats merged by the set: 4, 7, 4 removes two fragments, not three. So
        // between one and ten go, never more than there are, and an empty template draws nothing.
        for (int i = 0; i < 10 && count > 0; i++) drawn.Add(random.Next(0, count));
        foreach (var index in drawn) GameObject.Destroy(fragments[index].GameObject);
        tile.Color = new Color(0, 0, 0, 0);
        var renderer = tile.GetComponent<Renderer>();
        // The tile's own face becomes transparent, so the remaining fragments are what is seen.
        if (renderer is { Materials.Count: > 0 }) renderer.Materials[0].Color = tile.Color;
    }

    /// <summary>
    /// The position in this list serves three uses at once: the setting's name, the index in flags,
    /// and the index of the arrow child in the decoration. Reordering it means changing the
    /// assignments in SetDirectionTile and the template's children too.
    /// </summary>
    static readonly string[] DirectionNames = { "right", "bottomRight", "down", "bottomLeft", "left", "topLeft", "up", "topRight" };

    public void SetDirectionTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.SetElementMaterials(tile, "");
        tile.TileStatus = new TileStatus(false, true);
        var arrowColour = Theme("EndTriggerText");
        var borderColour = Theme("EndTriggerBorder");
        var patternColour = Theme("EndTriggerPattan");
        tile.DirectionTileType = (DirectionTileType)Convert.ToInt32(Need(tileData, "directionTileType"));
        var deco = GM.DirectionTile.Instantiate(tile.Transform);
        deco.Transform.LocalPosition = Vector3.Zero;
        deco.Transform.LocalScale = Vector3.One;
        var t = deco.Transform;
        Colour(ChildRenderer(t, 9), borderColour);
        Colour(ChildRenderer(t, 10), patternColour);
        // The all-directions form has a symbol of its own in child 8 and returns before the eight
        // settings are read, so the level file need not give them.
        if (tile.DirectionTileType == DirectionTileType.All)
        {
            t.GetChild(8).GameObject.SetActive(true);
            Colour(ChildRenderer(t, 8), arrowColour);
            return;
        }
        var flags = new bool[8];
        // All eight names are required. One that is missing throws here, before any arrow is
        // switched on or off.
        for (int i = 0; i < 8; i++) flags[i] = Convert.ToBoolean(Need(tileData, DirectionNames[i]));
        tile.Right = flags[0]; tile.BottomRight = flags[1]; tile.Down = flags[2]; tile.BottomLeft = flags[3];
        tile.Left = flags[4]; tile.TopLeft = flags[5]; tile.Up = flags[6]; tile.TopRight = flags[7];
        for (int i = 0; i < 8; i++) t.GetChild(i).GameObject.SetActive(flags[i]);
        // A lone arrow moves to the middle of the tile: if only "down" is true, child 2 is
        // coloured and centred. With several, each arrow keeps its place from the template.
        if (flags.Count(f => f) == 1)
        {
            int only = Array.IndexOf(flags, true);
            Colour(ChildRenderer(t, only), arrowColour);
            t.GetChild(only).LocalPosition = Vector3.Zero;
        }
        else
        {
            for (int i = 0; i < 8; i++) if (flags[i]) Colour(ChildRenderer(t, i), arrowColour);
        }
    }

    /// <summary>The size of the "E" on a trigger of the end portal (the other letters keep the lever's own size).</summary>
    public const float EndPortalLabelScale = 2.64f;

    public void SetTriggerTile(Tile tile, Dictionary<string, object?> tileData)
    {
        TileUtility.SetElementMaterials(tile, "");
        tile.TileStatus = new TileStatus(true, true);
        tile.Color = Theme("game_tile");
        // The settings are all read before the decoration is made, so a trigger that lacks one
        // ends up with no lever at all, not a half-built one.
        tile.TriggerTargetType = (ElementType)Convert.ToInt32(Need(tileData, "triggerTargetType"));
        tile.TriggerTargetGridPosition = DataManager.IntArrayToVector2(Need(tileData, "triggerTargetGridPosition"));
        tile.TriggerPlayer = (PlayerType)Convert.ToInt32(Need(tileData, "triggerPlayer"));
        tile.IsLeft = Convert.ToBoolean(Need(tileData, "isLeft"));

        string label;
        Color text, background, border, pattern;
        switch (tile.TriggerTargetType)
        {
            case ElementType.Flip:
                label = "F"; text = Palette(0, 0); background = Palette(0, 3); border = Palette(0, 2); pattern = Palette(0, 4); break;
            case ElementType.JumpingTile:
            {
                // Only a jumping target needs "colorIndex", since the other targets have a single
                // colour set.
                int r = Convert.ToInt32(Need(tileData, "colorIndex")) != 0 ? 4 : 2;
                label = "J"; text = Palette(r, 0); background = Palette(r, 3); border = Palette(r, 2); pattern = Palette(r, 4); break;
            }
            case ElementType.PillarTile:
                label = "P"; text = Palette(1, 0); background = Palette(1, 3); border = Palette(1, 2); pattern = Palette(1, 4); break;
            case ElementType.EndPortal:
                label = "E"; text = Theme("endPortalTriggerText"); background = Theme("endPortalTriggerBg");
                border = Theme("endPortalTriggerBorder"); pattern = Theme("endPortalTriggerPartten"); break;
            default:
                // Any other target gives a trigger with no letter and fully transparent colours;
                // the empty label then leads to a null texture below.
                label = ""; text = background = border = pattern = new Color(0, 0, 0, 0); break;
        }

        GameObject deco;
        // Straight pieces get the lever template. Every other kind, both diagonals included, takes
        // the cross template, whose children are arranged differently.
        if (tile.TriggerPlayer is PlayerType.Horizontal or PlayerType.Vertical)
        {
            deco = GM.Trigger.Instantiate(tile.Transform);
            var t = deco.Transform;
            if (tile.TriggerPlayer == PlayerType.Vertical) t.GetChild(3).LocalRotation = global::Fourfold.Engine.Mathematics.Rotation.Euler(0f, 90f, 0f);
            Colour(ChildRenderer(t, 0), border);
            Colour(ChildRenderer(t, 1), pattern);
            var lever = t.GetChild(3).GetChild(0);
            // Children 0 to 2 of the lever share the text colour; child 0 also shows the letter,
            // with a texture path such as "Images/F" for a flip target.
            for (int i = 0; i < 3; i++) Colour(ChildRenderer(lever, i), text);
            if (ChildRenderer(lever, 0) is { } sprite) sprite.Material.Texture = label.Length > 0 ? "Images/" + label : null;
            Colour(ChildRenderer(lever, 3), background);
            Colour(ChildRenderer(lever.GetChild(3), 0), border);
            if (tile.TriggerTargetType == ElementType.EndPortal) lever.GetChild(0).LocalScale = new Vector3(EndPortalLabelScale);
        }
        else
        {
            deco = GM.CrossTrigger.Instantiate(tile.Transform);
            var t = deco.Transform;
            Colour(ChildRenderer(t, 0), border);
            Colour(ChildRenderer(t, 1), pattern);
            var knob = t.GetChild(3);
            foreach (var arrow in knob.GetChild(0).Children) Colour(arrow.GameObject.GetComponent<Renderer>(), text);
            Colour(ChildRenderer(knob, 1), background);
            Colour(ChildRenderer(knob.GetChild(1), 0), border);
            if (ChildRenderer(knob, 2) is { } sprite)
            {
                sprite.Material.Texture = label.Length > 0 ? "Images/" + label : null;
                Colour(sprite, text);
            }
            // The knob is turned a quarter for this diagonal. The letter is a child of the knob
            // and turns with it, so it is given a rotation of its own.
            if (tile.TriggerPlayer == PlayerType.LeftDiagonal)
            {
                knob.LocalRotation = global::Fourfold.Engine.Mathematics.Rotation.Euler(0f, 90f, 0f);
                knob.GetChild(2).LocalRotation = global::Fourfold.Engine.Mathematics.Rotation.Euler(90f, 180f, -135f);
            }
            if (tile.TriggerTargetType == ElementType.EndPortal) knob.GetChild(2).LocalScale = new Vector3(EndPortalLabelScale);
        }
        deco.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        deco.Transform.LocalScale = Vector3.One;
        // Comes last, when the decoration hangs on the tile and its settings, IsLeft among them,
        // are stored.
        TileUtility.ChangeTriggerState(tile, false);
    }

    /// <summary>
    /// Uses the same colour source as the piece bodies and glow planes, so a portal matches the
    /// piece it stands for.
    /// </summary>
    public Color GetInterchangeColor(PlayerType type) => PlayerUtility.GetPlayerColor(type, 0);

    // ---- Pieces -------------------------------------------------------------------------------

    public void IteratePlayers()
    {
        var gm = GM;
        // Must run before rows are placed, because CreatePlayer looks pieces up under the holder
        // and throws when it finds none.
        if (!IsLevelAlreadyCreated || allPieces.Count == 0) CreatePieceObjects(gm);
        // Pieces of the last level that this one does not use must not stay on the board.
        foreach (var piece in allPieces.Values)
        {
            piece.GameObject.SetActive(false);
            piece.BottomGlowPlane?.SetActive(false);
        }
        PlayersByKind.Clear();
        foreach (var row in CurrentLevel!.PlayerDetails) CreatePlayer(row);
    }

    /// <summary>
    /// Puts every piece object back under the piece holder and upright, wherever an animation that
    /// broke off left it (carried by the animation holder, turned half over), so the level can be built again.
    /// </summary>
    public void GatherPieces()
    {
        // CreatePlayer searches for pieces under this holder, so one left under another parent
        // would not be found on the next build. CreateLevel does not call this itself; the caller
        // does so first.
        var holder = GM.PlayerHolder.Transform;
        TweenAnimations.Instance?.RemoveAllChildrenFromParent();
        foreach (var piece in allPieces.Values)
        {
            // Only pieces still elsewhere after the call above are moved, and they keep their
            // world position.
            if (piece.Transform.Parent != holder) piece.Transform.SetParent(holder, worldPositionStays: true);
            piece.Transform.Rotation = PieceRotation;
        }
    }

    static readonly Quaternion PieceRotation = global::Fourfold.Engine.Mathematics.Rotation.Euler(-90f, 0f, 0f);

    void CreatePieceObjects(GameController gm)
    {
        var utility = PlayerUtility.Instance!;
        // One object per kind, which means a level can use each kind once at most, whether on the
        // board or in a stack.
        foreach (var type in new[] { PlayerType.Horizontal, PlayerType.Vertical, PlayerType.RightDiagonal, PlayerType.LeftDiagonal })
        {
            var obj = gm.PlayerTemplate.Instantiate();
            obj.Transform.Position = Vector3.Zero;
            obj.Transform.Rotation = PieceRotation;
            var body = obj.GetComponent<Renderer>();
            // Measured after the piece is turned, because the world-space box depends on the
            // rotation. CreatePlayer uses this height to raise stacked pieces.
            if (body is not null) utility.PlayerHeight = body.Bounds.Size.Y;
            obj.Transform.SetParent(gm.PlayerHolder.Transform, worldPositionStays: true);
            var player = obj.GetComponent<Player>()!;
            if (gm.PowerSaveModeOn)
            {
                GameObject.Destroy(obj.Transform.Find("Shadow")?.GameObject);
                GameObject.Destroy(obj.Transform.Find("glow")?.GameObject);
            }
            else
            {
                var glow = gm.GlowPlaneTemplate.Instantiate(gm.PlayerHolder.Transform);
                glow.Name = "GlowPlane " + type;
                var r = glow.GetComponent<Renderer>();
                // Only the hue comes from the piece; the template's own opacity is kept.
                if (r is not null) r.Material.Color = PlayerUtility.GetPlayerColor(type, 0).WithAlpha(r.Material.Color.A);
                player.BottomGlowPlane = glow;
            }
            // SetupPlayer chooses colours, pose and name by this type, so it has to be set first.
            player.Type = type;
            SetupPlayer(player);
            allPieces[type] = player;
            obj.SetActive(false);
        }
    }

    /// <summary>
    /// A row holds the grid position, the kind and, optionally, the kinds carried, from bottom to
    /// top. A row with [3, 4], kind A and the list B, C puts A on tile (3,4), B on it and C on top.
    /// </summary>
    public void CreatePlayer(List<object?> playerDetail)
    {
        var gm = GM;
        var utility = PlayerUtility.Instance!;
        var position = DataManager.IntArrayToVector2(playerDetail[0]!);
        var kind = (PlayerType)Convert.ToInt32(playerDetail[1]);
        var stacked = new List<PlayerType>();
        // A missing or null third entry leaves the list empty, so the piece stands alone.
        if (playerDetail.Count > 2 && playerDetail[2] is System.Collections.IEnumerable items)
            foreach (var item in items) stacked.Add((PlayerType)Convert.ToInt32(item));

        var player = PlayerUtility.GetPlayerFromParent(gm.PlayerHolder.Transform, kind)
            ?? throw new InvalidOperationException($"there is no piece of kind {kind}");
        var world = PlayerUtility.GetPlayerTransformPosition(position);
        player.Transform.Position = world;
        utility.PlayerY = world.Y;
        player.Transform.LocalScale = PlayerUtility.GetPlayerScale(0);
        player.CurrentGridPosition = position;
        ShowBody(player, gm);
        // The bottom piece lists the whole stack, while carried pieces get empty lists, so a stack
        // is described in one place.
        player.StackedPlayers = stacked;
        PlayersByKind[kind] = player;
        PlayerUtility.UpdatePlayerColliderSize(player);
        if (player.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
        // Only the bottom piece is recorded on the tile; the god tile's set-up later reads it as
        // the standing piece.
        TileUtility.SetStandingPlayerType(position, kind);

        for (int i = 0; i < stacked.Count; i++)
        {
            // The stack level counts from 1, as the bottom piece is level 0 and uses scale 0.
            int s = i + 1;
            var carried = PlayerUtility.GetPlayerFromParent(gm.PlayerHolder.Transform, stacked[i])
                ?? throw new InvalidOperationException($"there is no piece of kind {stacked[i]}");
            carried.CurrentGridPosition = position;
            float a = PlayerUtility.GetAdjustFactor(s);
            // The second carried piece has s = 2, so it sits two piece heights above the bottom
            // one, shifted by its adjust factor equally along x and z.
            carried.Transform.Position = world + new Vector3(a, utility.PlayerHeight * s, a);
            carried.Transform.LocalScale = PlayerUtility.GetPlayerScale(s);
            carried.StackedPlayers = new List<PlayerType>();
            ShowBody(carried, gm);
            // Only the bottom piece keeps an enabled collider, so hits on a stack go to the piece
            // that owns it.
            if (carried.GetComponent<BoxCollider>() is { } cbox) cbox.Enabled = false;
            PlayerUtility.UpdatePlayerColliderSize(carried);
            PlayersByKind[stacked[i]] = carried;
        }
    }

    static void ShowBody(Player player, GameController gm)
    {
        // Sets the body's opacity to zero so that it can fade in; glow and shadow follow below,
        // except in power save mode, where they are not used.
        if (TweenAnimations.BodyMaterial(player) is { } body) body.SetFloat("_Alpha", 0f);
        if (gm.PowerSaveModeOn) return;
        if (player.TopGlowPlane is { } glow) glow.Color = glow.Color.WithAlpha(0f);
        if (player.Shadow is { } shadow) shadow.Color = shadow.Color.WithAlpha(0f);
        player.BottomGlowPlane?.SetActive(false);
    }

    public void SetupPlayer(Player player)
    {
        var gm = GM;
        // The left diagonal's arrows have a fixed colour instead of the palette's. Both branches
        // give alpha 0, so arrows start unseen.
        var arrowColour = player.Type == PlayerType.LeftDiagonal
            ? new Color(0f, 169f / 255f, 52f / 255f, 0f)
            : PlayerUtility.GetPlayerColor(player.Type, 0).WithAlpha(0f);
        var t = player.Transform;
        var arrowLeft = t.Find("Arrow<");
        var arrowRight = t.Find("Arrow>");
        if (!gm.PowerSaveModeOn)
        {
            // Keeps the materials so that ShowBody can change their opacity without searching the
            // children on each build.
            player.Shadow = t.Find("Shadow")?.GameObject.GetComponent<Renderer>()?.Material;
            player.TopGlowPlane = t.Find("glow")?.GameObject.GetComponent<Renderer>()?.Material;
        }
        var shadowObj = t.Find("Shadow");
        string name;
        switch (player.Type)
        {
            case PlayerType.Horizontal:
                name = "Horizontal";
                // Horizontal and right diagonal pieces get a quarter turn here; the other two keep
                // the rotation they were created with and have their shadow placed instead.
                t.LocalRotation = global::Fourfold.Engine.Mathematics.Rotation.Euler(-90f, 90f, 0f);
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
                t.LocalRotation = global::Fourfold.Engine.Mathematics.Rotation.Euler(-90f, 90f, 0f);
                Pose(arrowLeft, new Vector3(0.1f, 0.1f, 1.01f), new Vector3(135f, 90f, 90f));
                Pose(arrowRight, new Vector3(-0.1f, -0.1f, 1.01f), new Vector3(-135f, -90f, -90f));
                break;
            // The left diagonal is handled as the fallback, so any kind not named above would get
            // its name and pose as well.
            default:
                name = "LeftDiagonal";
                Pose(shadowObj, new Vector3(-0.22f, 0.01f, -1f), new Vector3(90f, 0f, 0f));
                Pose(arrowLeft, new Vector3(0.1f, 0.1f, 1.01f), new Vector3(135f, 90f, 90f));
                Pose(arrowRight, new Vector3(-0.1f, -0.1f, 1.01f), new Vector3(-135f, -90f, -90f));
                break;
        }
        foreach (var arrow in new[] { arrowLeft, arrowRight })
            if (arrow?.GameObject.GetComponent<Renderer>() is { } r) r.Material.Color = arrowColour;
        player.GameObject.Name = name;
        // Each piece gets a material of its own, so changing the opacity of one does not affect
        // the others.
        var material = new Material("PlayersMaterial/" + name + "_", PlayerUtility.GetPlayerColor(player.Type, 0).WithAlpha(1f))
        {
            RenderQueue = 3000,
            Shader = DataManager.ShaderName,
        };
        material.SetFloat("_Alpha", 0f);
        if (player.GetComponent<Renderer>() is { } renderer)
        {
            // The template's materials are dropped first, which leaves the new one as the only
            // material, at index 0.
            renderer.Materials.Clear();
            renderer.Materials.Add(material);
            (renderer as PieceRenderer)?.SyncBody();
        }
    }

    static void Pose(Transform? t, Vector3 position, Vector3 euler)
    {
        // Children can be absent, such as the shadow in power save mode; a missing one is skipped.
        if (t is null) return;
        t.LocalPosition = position;
        t.LocalRotation = global::Fourfold.Engine.Mathematics.Rotation.Euler(euler);
    }
}
