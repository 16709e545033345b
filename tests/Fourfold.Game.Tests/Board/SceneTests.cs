using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Game;
using static Fourfold.Game.PlayerType;

namespace Fourfold.Game.Tests.Board;

/// <summary>The game scene's layout and level construction.</summary>
public class SceneTests
{
    [Fact]
    public void The_camera_shows_the_whole_board_filling_most_of_a_16_by_9_window()
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build());
        var screen = board.driver.world.screen;
        Assert.Equal((1280, 720), (screen.width, screen.height));
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var tile in board.levels.mapData.SelectMany(r => r))
            foreach (var corner in new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f) })
            {
                var p = board.driver.camera.WorldToScreenPoint(tile.transform.position + corner);
                Assert.InRange(p.X, 0f, screen.width);
                Assert.InRange(p.Y, 0f, screen.height);
                top = MathF.Max(top, p.Y);
                bottom = MathF.Min(bottom, p.Y);
            }
        Assert.True(top - bottom > 0.75f * screen.height, $"the board spans only {top - bottom} of {screen.height} pixels");
        // Row 0 is at the top of the screen and column 0 at the left.
        var cam = board.driver.camera;
        Assert.True(cam.WorldToScreenPoint(board.Tile(0, 4).transform.position).Y > cam.WorldToScreenPoint(board.Tile(8, 4).transform.position).Y);
        Assert.True(cam.WorldToScreenPoint(board.Tile(4, 0).transform.position).X < cam.WorldToScreenPoint(board.Tile(4, 8).transform.position).X);
    }

    [Fact]
    public void A_second_level_reuses_the_tiles_and_pieces_and_leaves_unused_pieces_off_the_board()
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Piece(2, 2, Horizontal, LeftDiagonal).Element(3, 3, ElementType.Flip).Build());
        var tiles = board.levels.mapData.SelectMany(r => r).ToList();
        var vertical = board.Piece(Vertical);
        Assert.True(board.Piece(Horizontal).gameObject.activeSelf);

        board.driver.Load(new LevelBuilder().Piece(6, 1, Vertical).Hole(0, 0).Build());
        Assert.Equal(9, board.levels.mapData.Count);
        Assert.All(board.levels.mapData, row => Assert.Equal(9, row.Count));
        Assert.Equal(tiles, board.levels.mapData.SelectMany(r => r).ToList());
        Assert.Same(vertical, board.Piece(Vertical));
        Assert.Equal(new[] { Vertical }, board.levels.playersDict.Keys);
        Assert.Equal(Board.C(6, 1), vertical.currentGridPosition);
        foreach (var name in new[] { "Horizontal", "LeftDiagonal", "RightDiagonal" })
            Assert.False(GameManagerScript.instance!.playerHolder.transform.Find(name)!.gameObject.activeSelf, name);
        // The old flip tile is a floor tile again, its label gone; the old occupied tiles are free.
        var old = board.Tile(3, 3);
        Assert.Equal(ElementType.None, old.tileElementType);
        Assert.Equal(3, old.transform.childCount);
        Assert.Equal(PlayerType.None, board.Tile(2, 2).standingPlayerType);
        Assert.False(board.Tile(0, 0).gameObject.activeSelf);
        Assert.True(board.Tile(4, 4).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(new[] { "up" }, true)]
    [InlineData(new[] { "up", "left" }, false)]
    public void A_direction_tile_shows_its_allowed_arrows_and_a_single_one_centred(string[] allowed, bool centred)
    {
        using var board = new Board(new LevelBuilder().Piece(8, 8, Vertical).Direction(4, 4, allowed).Build());
        var deco = board.Tile(4, 4).transform.Find("DirectionTile(Clone)")!;
        var names = new[] { "right", "bottomRight", "down", "bottomLeft", "left", "topLeft", "up", "topRight" };
        for (int i = 0; i < 8; i++) Assert.Equal(allowed.Contains(names[i]), deco.GetChild(i).gameObject.activeSelf);
        Assert.False(deco.GetChild(8).gameObject.activeSelf);
        Assert.Equal(centred, deco.GetChild(6).localPosition == Vector3.Zero);
        var tile = board.Tile(4, 4);
        Assert.True(tile.up);
        Assert.Equal((false, true), (tile.tileStatus.isPlayerCanStay, tile.tileStatus.isNextStepAllowed));
    }

    [Fact]
    public void A_broken_tile_loses_between_one_and_ten_fragments()
    {
        var level = new LevelBuilder().Piece(8, 8, Vertical);
        for (int y = 0; y < 8; y++) level.Element(2, y, ElementType.BrokenTile);
        using var board = new Board(level.Build());
        for (int y = 0; y < 8; y++)
        {
            var broken = board.Tile(2, y).transform.Find("broken")!;
            Assert.InRange(16 - broken.childCount, 1, 10);
            Assert.Equal(0f, board.Tile(2, y).color.a);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_power_saving_pieces_have_no_shadow_glow_or_glow_plane(bool powerSave)
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build(), powerSave);
        var v = board.Piece(Vertical);
        Assert.Equal(!powerSave, v.transform.Find("Shadow") is not null);
        Assert.Equal(!powerSave, v.transform.Find("glow") is not null);
        Assert.Equal(!powerSave, v.buttomGlowPlane is not null);
        Assert.Equal(!powerSave, v.shadow is not null);
    }

    [Fact]
    public void Element_set_up_waits_for_the_end_of_the_frame_and_a_missing_setting_stops_only_that_tile()
    {
        var level = new LevelBuilder().Piece(4, 4, Vertical)
            .Element(1, 1, ElementType.SwapTile, true, ("colorIndex", 0))   // no partner given
            .Element(2, 2, ElementType.Flip).Build();
        var driver = new Fourfold.LevelTool.Play.GameDriver();
        try
        {
            driver.world.MakeCurrent();
            Fourfold.Game.DataManager.setCurrentTheme();
            driver.levels.createLevel(level, animation: false);
            Assert.Equal(ElementType.None, driver.levels.mapData[2][2].tileElementType);
            driver.host.Step();
            Assert.Equal(ElementType.Flip, driver.levels.mapData[2][2].tileElementType);
            Assert.Equal(ElementType.SwapTile, driver.levels.mapData[1][1].tileElementType);
            Assert.NotNull(driver.levels.mapData[2][2].transform.Find("Text(Clone)"));
        }
        finally { driver.Dispose(); }
    }

    public static TheoryData<string, ElementType, (string, object?)[], bool> MissingSettings => new()
    {
        { "pillar without its colour variant", ElementType.PillarTile, Array.Empty<(string, object?)>(), false },
        { "jumping tile without its colour variant", ElementType.JumpingTile, new (string, object?)[] { ("jumpDestinationGridPosition", new[] { 0, 0 }) }, false },
        { "god tile without its powered tiles", ElementType.GodTile, Array.Empty<(string, object?)>(), false },
        { "swap tile without its partner, labelled before it is read", ElementType.SwapTile, new (string, object?)[] { ("colorIndex", 0) }, true },
    };

    /// <summary>A tile whose element lacks a setting it needs is set up up to that setting and no further; the rest of the board is built.</summary>
    [Theory]
    [MemberData(nameof(MissingSettings))]
    public void A_missing_required_setting_stops_that_tile_where_it_is_read(string why, ElementType type, (string, object?)[] settings, bool labelled)
    {
        var level = new LevelBuilder().Piece(8, 8, Vertical)
            .Element(1, 1, type, false, settings)
            .Element(2, 2, ElementType.Flip, false).Build();
        using var board = new Board(level);
        var failed = board.Tile(1, 1);
        Assert.Equal(type, failed.tileElementType);
        Assert.True(labelled == (failed.transform.Find("Text(Clone)") is not null), why);
        Assert.True(failed.elementState, "the switch-off that follows the set-up never ran");
        var flip = board.Tile(2, 2);
        Assert.NotNull(flip.transform.Find("Text(Clone)"));
        Assert.False(flip.elementState);
    }

    /// <summary>
    /// A jumping tile that starts switched off shows its destination switched off too, whichever
    /// of the two tiles comes first on the board.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 5, 5, false)]
    [InlineData(5, 5, 1, 1, false)]
    [InlineData(1, 1, 5, 5, true)]
    public void A_jump_destination_shows_the_state_its_jumping_tile_starts_in(int jx, int jy, int dx, int dy, bool on)
    {
        var level = new LevelBuilder().Piece(8, 8, Vertical)
            .Element(jx, jy, ElementType.JumpingTile, on, ("colorIndex", 0), ("jumpDestinationGridPosition", new[] { dx, dy }))
            .Element(dx, dy, ElementType.JumpDestination, true, ("colorIndex", 0), ("jumpTileGridPosition", new[] { jx, jy })).Build();
        using var board = new Board(level);
        Assert.Equal(on, board.Tile(jx, jy).elementState);
        var mark = board.Tile(dx, dy).transform.Find("JD(Clone)")!;
        Assert.Equal(!on, mark.GetChild(2).gameObject.activeSelf);
        Assert.Equal(on, mark.GetChild(1).gameObject.GetComponent<ParticleSystem>()!.isPlaying);
    }

    [Theory]
    [InlineData(Horizontal, ElementType.EndPortal, "Images/E")]
    [InlineData(Vertical, ElementType.EndPortal, "Images/E")]
    [InlineData(RightDiagonal, ElementType.EndPortal, "Images/E")]
    [InlineData(LeftDiagonal, ElementType.EndPortal, "Images/E")]
    [InlineData(Horizontal, ElementType.Flip, "Images/F")]
    [InlineData(LeftDiagonal, ElementType.PillarTile, "Images/P")]
    public void A_trigger_shows_its_target_letter_and_the_portal_letter_at_its_own_size(PlayerType operatedBy, ElementType target, string sprite)
    {
        var level = new LevelBuilder().Piece(8, 8, Vertical).Trigger(4, 4, operatedBy, 0, 0, target, isLeft: true).Build();
        using var board = new Board(new LevelBuilder().Piece(8, 8, Vertical).Build());
        board.driver.Load(level, book: 1);   // a book whose theme has the portal trigger's colours
        var tile = board.Tile(4, 4);
        var straight = operatedBy is Horizontal or Vertical;
        var deco = tile.transform.Find(straight ? "Trigger(Clone)" : "CrossTrigger(Clone)")!;
        var label = straight ? deco.GetChild(3).GetChild(0).GetChild(0) : deco.GetChild(3).GetChild(2);
        Assert.Equal(sprite, label.gameObject.GetComponent<Renderer>()!.material.texture);
        var template = (straight ? GameManagerScript.instance!.trigger : GameManagerScript.instance!.crossTrigger).Instantiate();
        var templateLabel = straight ? template.transform.GetChild(3).GetChild(0).GetChild(0) : template.transform.GetChild(3).GetChild(2);
        var expected = target == ElementType.EndPortal ? new Vector3(LevelManager.EndPortalLabelScale) : templateLabel.localScale;
        Fourfold.Engine.Scene.GameObject.Destroy(template);
        Assert.Equal(expected, label.localScale);
    }

    static Color Row(int row, int column) => TileUtility.getTileColor(row, column);
    static Color Named(string name) => DataManager.getCurrentThemeColorWithName(name);

    public static TheoryData<string, int, Func<LevelBuilder, LevelBuilder>, Func<Color>, Func<Color>?> Looks => new()
    {
        { "flip", 0, b => b.Element(1, 1, ElementType.Flip), () => Row(0, 1), () => Row(0, 0) },
        { "pillar", 0, b => b.Pillar(1, 1), () => Row(1, 1), () => Row(1, 0) },
        { "jumping tile, variant 0", 0, b => b.Element(1, 1, ElementType.JumpingTile, true, ("colorIndex", 0), ("jumpDestinationGridPosition", new[] { 6, 6 })), () => Row(2, 1), () => Row(2, 0) },
        { "jumping tile, variant 1", 0, b => b.Element(1, 1, ElementType.JumpingTile, true, ("colorIndex", 1), ("jumpDestinationGridPosition", new[] { 6, 6 })), () => Row(4, 1), () => Row(4, 0) },
        { "jump destination, variant 1", 0, b => b.Element(1, 1, ElementType.JumpDestination, true, ("colorIndex", 1), ("jumpTileGridPosition", new[] { 6, 6 })), () => Row(4, 1), null },
        { "swap tile, variant 0", 0, b => b.Swap(1, 1, 6, 6), () => Row(3, 1), () => Row(3, 0) },
        { "swap tile, variant 1", 0, b => b.Element(1, 1, ElementType.SwapTile, true, ("colorIndex", 1), ("swapPairGridPosition", new[] { 6, 6 })), () => Row(5, 1), () => Row(5, 0) },
        { "god tile", 5, b => b.God(1, 1, (6, 6)), () => Named("GodTailBg"), () => Named("GodTailText") },
        { "end portal", 0, b => b.Element(1, 1, ElementType.EndPortal), () => Named("endPortalBg"), null },
        { "trigger", 0, b => b.Trigger(1, 1, Horizontal, 6, 6, ElementType.Flip, true), () => Named("game_tile"), null },
        { "broken tile", 0, b => b.Element(1, 1, ElementType.BrokenTile), () => new Color(0, 0, 0, 0), null },
    };

    /// <summary>Each element's face and letter take their colours from the book's palette and theme (god tiles from a book that has them).</summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void An_element_tile_is_coloured_from_the_book_theme(string element, int book, Func<LevelBuilder, LevelBuilder> build, Func<Color> face, Func<Color>? letter)
    {
        using var board = new Board(new LevelBuilder().Piece(8, 8, Vertical).Build());
        board.driver.Load(build(new LevelBuilder().Piece(8, 8, Vertical)).Build(), book);
        var tile = board.Tile(1, 1);
        Assert.True(face() == tile.color, $"{element}: face {tile.color}, expected {face()}");
        var label = tile.transform.Find("Text(Clone)")?.gameObject.GetComponent<TextMesh>();
        if (letter is null) Assert.Null(label);
        else Assert.True(label is not null && label.color == letter(), $"{element}: letter {label?.color}");
    }

    [Fact]
    public void A_trigger_of_a_tile_without_a_letter_shows_none_and_is_drawn_transparent()
    {
        using var board = new Board(new LevelBuilder().Piece(8, 8, Vertical).Trigger(4, 4, Horizontal, 1, 1, ElementType.GodTile, true).God(1, 1, (6, 6)).Build());
        var deco = board.Tile(4, 4).transform.Find("Trigger(Clone)")!;
        var lever = deco.GetChild(3).GetChild(0);
        Assert.Null(lever.GetChild(0).gameObject.GetComponent<Renderer>()!.material.texture);
        foreach (var part in new[] { deco.GetChild(0), deco.GetChild(1), lever.GetChild(1), lever.GetChild(3) })
            Assert.Equal(0f, part.gameObject.GetComponent<Renderer>()!.material.color.a);
    }

    [Fact]
    public void The_game_scene_opens_on_the_stored_current_level_and_takes_input_when_its_entry_ends()
    {
        var settings = new Fourfold.Engine.Storage.MemorySettingsStore();
        settings.SetInt(PlayerPrefManager.CurrentBookKey, 0);
        settings.SetInt(PlayerPrefManager.CurrentLevelKey, 2);
        var world = new Fourfold.Engine.Core.GameWorld(settings);
        var host = new Fourfold.Engine.Hosting.HeadlessHost(world);
        try
        {
            Fourfold.LevelTool.Play.GameDriver.ForgetInstances();
            GameSetup.Install(world);
            world.Scenes.LoadScene(GameScene.Name);
            host.Step();
            host.Step();
            var levels = LevelManager.instance!;
            Assert.Equal("level2", GameManagerScript.instance!.levelIdToLoad);
            Assert.NotNull(levels.currentLevel);
            Assert.Equal(levels.currentLevel!.playerDetails.Count, levels.playersDict.Count);
            // The board opens for input when the entry has run for 2 s.
            InputManager.clickAllow = false;
            host.Advance(1.8f);
            Assert.False(InputManager.clickAllow);
            host.Advance(0.3f);
            Assert.True(InputManager.clickAllow);
        }
        finally
        {
            world.MakeCurrent();
            foreach (var root in world.Scenes.AllRoots()) Fourfold.Engine.Scene.GameObject.Destroy(root);
            Fourfold.LevelTool.Play.GameDriver.ForgetInstances();
        }
    }
}
