/*
 * Checks what a built level looks like in the scene: camera framing, reuse of tiles and pieces,
 * element decorations and colours, the timing of element set-up and the opening of the game scene.
 * Most tests describe a level with LevelBuilder, hand it to a Board that is disposed at the end,
 * and read child objects by name and index, so a change in a template's child order shows up here.
 * Tests that need a certain book build a plain board first and then call Driver.Load with the book
 * number. The instances behind GameController, LevelManager and InputManager are shared static
 * state, which is why the tests that set up a driver or world by hand clean up in a finally block.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Game;
using static Fourfold.Game.Board.PlayerType;

namespace Fourfold.Game.Tests.Board;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

/// <summary>The game scene's layout and level construction.</summary>
public class SceneTests
{
    [Fact]
    public void The_camera_shows_the_whole_board_filling_most_of_a_16_by_9_window()
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build());
        var screen = board.Driver.World.Screen;
        Assert.Equal((1280, 720), (screen.Width, screen.Height));
        float top = float.MinValue, bottom = float.MaxValue;
        // Each tile is taken as a 1 by 1 square in the XZ plane around its position, so the outer
        // edges of the border tiles count and not just their centres.
        foreach (var tile in board.Levels.MapData.SelectMany(r => r))
            foreach (var corner in new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f) })
            {
                var p = board.Driver.Camera.WorldToScreenPoint(tile.Transform.Position + corner);
                Assert.InRange(p.X, 0f, screen.Width);
                Assert.InRange(p.Y, 0f, screen.Height);
                top = MathF.Max(top, p.Y);
                bottom = MathF.Min(bottom, p.Y);
            }
        // At 720 pixels high, the board has to span more than 540 of them.
        Assert.True(top - bottom > 0.75f * screen.Height, $"the board spans only {top - bottom} of {screen.Height} pixels");
        // Row 0 is at the top of the screen and column 0 at the left.
        var cam = board.Driver.Camera;
        Assert.True(cam.WorldToScreenPoint(board.Tile(0, 4).Transform.Position).Y > cam.WorldToScreenPoint(board.Tile(8, 4).Transform.Position).Y);
        Assert.True(cam.WorldToScreenPoint(board.Tile(4, 0).Transform.Position).X < cam.WorldToScreenPoint(board.Tile(4, 8).Transform.Position).X);
    }

    [Fact]
    public void A_second_level_reuses_the_tiles_and_pieces_and_leaves_unused_pieces_off_the_board()
    {
        // This level leaves something of each sort to clear: an occupied cell with a stacked
        // piece, a second occupied cell, and an element with a label.
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Piece(2, 2, Horizontal, LeftDiagonal).Element(3, 3, ElementType.Flip).Build());
        var tiles = board.Levels.MapData.SelectMany(r => r).ToList();
        var vertical = board.Piece(Vertical);
        Assert.True(board.Piece(Horizontal).GameObject.ActiveSelf);

        board.Driver.Load(new LevelBuilder().Piece(6, 1, Vertical).Hole(0, 0).Build());
        Assert.Equal(9, board.Levels.MapData.Count);
        Assert.All(board.Levels.MapData, row => Assert.Equal(9, row.Count));
        // The lists are compared in order, so each tile must also have kept its cell.
        Assert.Equal(tiles, board.Levels.MapData.SelectMany(r => r).ToList());
        Assert.Same(vertical, board.Piece(Vertical));
        Assert.Equal(new[] { Vertical }, board.Levels.PlayersByKind.Keys);
        Assert.Equal(Board.C(6, 1), vertical.CurrentGridPosition);
        // The pieces out of play are looked up by name under their holder, because PlayersByKind
        // now has the vertical one alone.
        foreach (var name in new[] { "Horizontal", "LeftDiagonal", "RightDiagonal" })
            Assert.False(GameController.Instance!.PlayerHolder.Transform.Find(name)!.GameObject.ActiveSelf, name);
        // The old flip tile is a floor tile again, its label gone; the old occupied tiles are free.
        var old = board.Tile(3, 3);
        Assert.Equal(ElementType.None, old.TileElementType);
        // A floor tile has three children; a flip label left behind would be a fourth.
        Assert.Equal(3, old.Transform.ChildCount);
        Assert.Equal(PlayerType.None, board.Tile(2, 2).StandingPlayerType);
        // A hole is a tile whose object is inactive, while the cell the piece has left stays
        // visible.
        Assert.False(board.Tile(0, 0).GameObject.ActiveSelf);
        Assert.True(board.Tile(4, 4).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { "up" }, true)]
    [InlineData(new[] { "up", "left" }, false)]
    public void A_direction_tile_shows_its_allowed_arrows_and_a_single_one_centred(string[] allowed, bool centred)
    {
        using var board = new Board(new LevelBuilder().Piece(8, 8, Vertical).Direction(4, 4, allowed).Build());
        var deco = board.Tile(4, 4).Transform.Find("DirectionTile(Clone)")!;
        // The names follow the child order of the decoration: child 0 is the right arrow and child
        // 6 the up arrow. Reordering either side breaks the match.
        var names = new[] { "right", "bottomRight", "down", "bottomLeft", "left", "topLeft", "up", "topRight" };
        for (int i = 0; i < 8; i++) Assert.Equal(allowed.Contains(names[i]), deco.GetChild(i).GameObject.ActiveSelf);
        Assert.False(deco.GetChild(8).GameObject.ActiveSelf);
        // Child 6 is the up arrow, which both cases allow. It sits at the local origin when it is
        // the only one, and keeps its place off the centre when the left arrow is shown too.
        Assert.Equal(centred, deco.GetChild(6).LocalPosition == Vector3.Zero);
        var tile = board.Tile(4, 4);
        Assert.True(tile.Up);
        // A piece may pass over a direction tile but not stop on it.
        Assert.Equal((false, true), (tile.TileStatus.IsPlayerCanStay, tile.TileStatus.IsNextStepAllowed));
    }

    [Fact]
    public void A_broken_tile_loses_between_one_and_ten_fragments()
    {
        var level = new LevelBuilder().Piece(8, 8, Vertical);
        // Eight tiles are broken at once, so the range is tried on several draws in one run.
        for (int y = 0; y < 8; y++) level.Element(2, y, ElementType.BrokenTile);
        using var board = new Board(level.Build());
        for (int y = 0; y < 8; y++)
        {
            var broken = board.Tile(2, y).Transform.Find("broken")!;
            // A whole tile has 16 fragments, so 6 to 15 must remain; 9 left, for instance, means 7
            // lost.
            Assert.InRange(16 - broken.ChildCount, 1, 10);
            // The face of the tile itself is fully transparent, which leaves the fragments as what
            // is seen.
            Assert.Equal(0f, board.Tile(2, y).Color.A);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_power_saving_pieces_have_no_shadow_glow_or_glow_plane(bool powerSave)
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build(), powerSave);
        var v = board.Piece(Vertical);
        // Comparing with !powerSave checks both directions: the parts must exist in normal mode
        // and be absent in power saving.
        Assert.Equal(!powerSave, v.Transform.Find("Shadow") is not null);
        Assert.Equal(!powerSave, v.Transform.Find("glow") is not null);
        Assert.Equal(!powerSave, v.BottomGlowPlane is not null);
        Assert.Equal(!powerSave, v.Shadow is not null);
    }

    [Fact]
    public void Element_set_up_waits_for_the_end_of_the_frame_and_a_missing_setting_stops_only_that_tile()
    {
        var level = new LevelBuilder().Piece(4, 4, Vertical)
            .Element(1, 1, ElementType.SwapTile, true, ("colorIndex", 0))   // no partner given
            .Element(2, 2, ElementType.Flip).Build();
        // The driver is used directly here so that the board can be read between CreateLevel and
        // the first frame.
        var driver = new Fourfold.LevelTool.Play.GameDriver();
        try
        {
            // The world has to be current and the theme set before the level is created, as the
            // tiles take their colours from that theme.
            driver.World.MakeCurrent();
            Fourfold.Game.Settings.DataManager.SetCurrentTheme();
            driver.Levels.CreateLevel(level, animation: false);
            // CreateLevel has returned, but the element is not applied yet; the single Step below
            // does that.
            Assert.Equal(ElementType.None, driver.Levels.MapData[2][2].TileElementType);
            driver.Host.Step();
            Assert.Equal(ElementType.Flip, driver.Levels.MapData[2][2].TileElementType);
            // The swap tile has its type although its partner is missing: the type is set before
            // the partner setting is read.
            Assert.Equal(ElementType.SwapTile, driver.Levels.MapData[1][1].TileElementType);
            Assert.NotNull(driver.Levels.MapData[2][2].Transform.Find("Text(Clone)"));
        }
        finally { driver.Dispose(); }
    }

    /// <summary>
    /// Each row gives the reason shown on failure, the element, the settings it does have, and
    /// whether its letter is already there when set-up stops. The jumping tile has its destination,
    /// for example, so that only the colour variant is missing.
    /// </summary>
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
        // Both elements ask to start switched off. The flip tile, which lacks nothing, is the
        // control that shows what a finished set-up leaves behind.
        var level = new LevelBuilder().Piece(8, 8, Vertical)
            .Element(1, 1, type, false, settings)
            .Element(2, 2, ElementType.Flip, false).Build();
        using var board = new Board(level);
        var failed = board.Tile(1, 1);
        Assert.Equal(type, failed.TileElementType);
        Assert.True(labelled == (failed.Transform.Find("Text(Clone)") is not null), why);
        // ElementState is still true though the level asked for false, since switching off comes
        // after the setting that could not be read.
        Assert.True(failed.ElementState, "the switch-off that follows the set-up never ran");
        var flip = board.Tile(2, 2);
        Assert.NotNull(flip.Transform.Find("Text(Clone)"));
        Assert.False(flip.ElementState);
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
        // The two elements name each other's cells. The destination itself is always built
        // switched on, so a mark that looks switched off can only have got that from the jumping
        // tile.
        var level = new LevelBuilder().Piece(8, 8, Vertical)
            .Element(jx, jy, ElementType.JumpingTile, on, ("colorIndex", 0), ("jumpDestinationGridPosition", new[] { dx, dy }))
            .Element(dx, dy, ElementType.JumpDestination, true, ("colorIndex", 0), ("jumpTileGridPosition", new[] { jx, jy })).Build();
        using var board = new Board(level);
        Assert.Equal(on, board.Tile(jx, jy).ElementState);
        var mark = board.Tile(dx, dy).Transform.Find("JD(Clone)")!;
        // Child 2 of the mark is shown in the off state, and the particles of child 1 play in the
        // on state.
        Assert.Equal(!on, mark.GetChild(2).GameObject.ActiveSelf);
        Assert.Equal(on, mark.GetChild(1).GameObject.GetComponent<ParticleSystem>()!.IsPlaying);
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
        board.Driver.Load(level, book: 1);   // a book whose theme has the portal trigger's colours
        var tile = board.Tile(4, 4);
        // Horizontal and vertical pieces get the Trigger template, diagonal ones CrossTrigger. The
        // label hangs at a different child path in each, so both lookups below depend on this
        // choice.
        var straight = operatedBy is Horizontal or Vertical;
        var deco = tile.Transform.Find(straight ? "Trigger(Clone)" : "CrossTrigger(Clone)")!;
        var label = straight ? deco.GetChild(3).GetChild(0).GetChild(0) : deco.GetChild(3).GetChild(2);
        Assert.Equal(sprite, label.GameObject.GetComponent<Renderer>()!.Material.Texture);
        // A fresh copy of the template supplies the label's unchanged size to compare with. It is
        // destroyed once the scale has been read, so that it does not stay in the scene.
        var template = (straight ? GameController.Instance!.Trigger : GameController.Instance!.CrossTrigger).Instantiate();
        var templateLabel = straight ? template.Transform.GetChild(3).GetChild(0).GetChild(0) : template.Transform.GetChild(3).GetChild(2);
        // Only the portal letter gets a scale of its own; other letters must keep the template's.
        var expected = target == ElementType.EndPortal ? new Vector3(LevelManager.EndPortalLabelScale) : templateLabel.LocalScale;
        Fourfold.Engine.Scene.GameObject.Destroy(template);
        Assert.Equal(expected, label.LocalScale);
    }

    static Color Row(int row, int column) => TileUtility.GetTileColor(row, column);
    static Color Named(string name) => DataManager.GetCurrentThemeColorWithName(name);

    /// <summary>
    /// Colours are held as functions because the rows are made before any board has loaded its
    /// theme; the test calls them after Load. A null letter means that the tile must have no label.
    /// In the palette rows used here column 1 is the face and column 0 the letter, and the second
    /// variant is two rows further on: 2 to 4 for jumping tiles, 3 to 5 for swap tiles.
    /// </summary>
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
        // Loading again with the book number selects the theme; the expected colours are then
        // looked up in that same theme.
        board.Driver.Load(build(new LevelBuilder().Piece(8, 8, Vertical)).Build(), book);
        var tile = board.Tile(1, 1);
        Assert.True(face() == tile.Color, $"{element}: face {tile.Color}, expected {face()}");
        // The label is null when there is no text child, and the null case below relies on that.
        var label = tile.Transform.Find("Text(Clone)")?.GameObject.GetComponent<TextMesh>();
        if (letter is null) Assert.Null(label);
        else Assert.True(label is not null && label.Color == letter(), $"{element}: letter {label?.Color}");
    }

    [Fact]
    public void A_trigger_of_a_tile_without_a_letter_shows_none_and_is_drawn_transparent()
    {
        // The trigger points at the god tile on 1,1, an element that has no letter image for a
        // trigger to show.
        using var board = new Board(new LevelBuilder().Piece(8, 8, Vertical).Trigger(4, 4, Horizontal, 1, 1, ElementType.GodTile, true).God(1, 1, (6, 6)).Build());
        var deco = board.Tile(4, 4).Transform.Find("Trigger(Clone)")!;
        // This is the same child path as in the letter test: child 0 of the lever is the label,
        // and the other children checked below are its visible parts.
        var lever = deco.GetChild(3).GetChild(0);
        Assert.Null(lever.GetChild(0).GameObject.GetComponent<Renderer>()!.Material.Texture);
        foreach (var part in new[] { deco.GetChild(0), deco.GetChild(1), lever.GetChild(1), lever.GetChild(3) })
            Assert.Equal(0f, part.GameObject.GetComponent<Renderer>()!.Material.Color.A);
    }

    [Fact]
    public void The_game_scene_opens_on_the_stored_current_level_and_takes_input_when_its_entry_ends()
    {
        // The level to open is stored before the scene loads, so finding level2 afterwards shows
        // that it was read from the settings and is not a default.
        var settings = new Fourfold.Engine.Storage.MemorySettingsStore();
        settings.SetInt(PlayerSettings.CurrentBookKey, 0);
        settings.SetInt(PlayerSettings.CurrentLevelKey, 2);
        var world = new Fourfold.Engine.Core.GameWorld(settings);
        var host = new Fourfold.Engine.Hosting.HeadlessHost(world);
        try
        {
            // Instances left from an earlier world are dropped before this one is installed.
            Fourfold.LevelTool.Play.GameDriver.ForgetInstances();
            GameSetup.Install(world);
            world.Scenes.LoadScene(GameScene.Name);
            host.Step();
            host.Step();
            var levels = LevelManager.Instance!;
            Assert.Equal("level2", GameController.Instance!.LevelIdToLoad);
            Assert.NotNull(levels.CurrentLevel);
            // Each piece listed in the level must have its own kind, or the dictionary would hold
            // fewer entries than the list.
            Assert.Equal(levels.CurrentLevel!.PlayerDetails.Count, levels.PlayersByKind.Count);
            // The board opens for input when the entry has run for 2 s.
            InputManager.ClickAllow = false;
            // Input was forced off just above, so only the end of the entry can turn it on. 1.8 s
            // is short of the 2 s and the further 0.3 s goes past it, which pins the moment from
            // both sides.
            host.Advance(1.8f);
            Assert.False(InputManager.ClickAllow);
            host.Advance(0.3f);
            Assert.True(InputManager.ClickAllow);
        }
        finally
        {
            // The world is made current again before its roots are destroyed, and the instances
            // are dropped last, so that later tests start without them.
            world.MakeCurrent();
            foreach (var root in world.Scenes.AllRoots()) Fourfold.Engine.Scene.GameObject.Destroy(root);
            Fourfold.LevelTool.Play.GameDriver.ForgetInstances();
        }
    }
}
