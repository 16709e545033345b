using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Game.Tests.Elements;

namespace Fourfold.Game.Tests.Scene;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

/// <summary>What runs round the board besides play, and what power saving leaves out of it.</summary>
public class DecorationTests
{
    /// <summary>A small level in the middle of the board with a labelled element that starts on and one that starts off.</summary>
    static LevelData Labelled() => new LevelBuilder()
        .Piece(4, 3, PlayerType.Horizontal)
        .Flip(4, 4)
        .Pillar(4, 5, on: false)
        .Portal(4, 6)
        .Build();

    static GameObject Lines(Tile tile) => tile.Transform.Find("Text(Clone)")!.GetChild(1).GameObject;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Power_saving_leaves_out_the_boxes_the_lines_the_motes_and_the_glow(bool powerSave)
    {
        using var scene = new StartedScene(book: 1, level: 2, powerSave);
        scene.WaitForBoard();
        var gm = scene.Controller;
        var level = Labelled();
        gm.CurrentLevel = level;
        scene.Levels.CreateLevel(level, animation: true);
        scene.Run(4f);

        // The camera's glow, in the book's glow colour, and the motes over the floor.
        var bloom = gm.MainCamera!.GetComponent<GameBloom>();
        Assert.Equal(!powerSave, bloom is not null);
        if (bloom is not null)
        {
            Assert.True(DataManager.TryGetCurrentThemeColorWithName("gameGlow", out var glow));
            Assert.Equal(glow, bloom.Color);
            Assert.Equal("Bloom", bloom.Material.Shader);
        }
        Assert.Equal(!powerSave, gm.Particle!.ActiveSelf);

        // The floating boxes: eight, two off each side, none on or beside a tile of the level.
        var boxes = gm.GetComponent<FloatingBoxField>()!;
        int shown = boxes.BoxObjects.Count(b => b.GameObject.ActiveInHierarchy);
        Assert.Equal(powerSave ? 0 : 8, shown);
        foreach (var cell in powerSave ? [] : boxes.Position)
            foreach (var offset in boxes.AdjacentVectors)
                Assert.True(TileUtility.GetTileForGridPosition(cell + offset) is not { } t || t.TileElementType == ElementType.Empty,
                    $"a box on {cell} stands next to a tile");

        // The lines round the labels: running on the element that is on, hidden on the one that is off.
        var flipLines = Lines(scene.Levels.MapData[4][4]);
        var pillarLines = Lines(scene.Levels.MapData[4][5]);
        Assert.Equal(!powerSave, flipLines.ActiveSelf);
        Assert.False(pillarLines.ActiveSelf);
        var runner = flipLines.Transform.GetChild(0);
        var before = runner.LocalPosition;
        scene.Run(0.3f);
        Assert.True(!powerSave == (runner.LocalPosition != before), $"{before} {runner.LocalPosition}");

        // The lines on the floor.
        var floor = BackgroundLineGenerator.Instance!;
        Assert.Equal(!powerSave, floor.Running);
        scene.Run(4f);
        bool anyTrail = floor.LineHolder is { } holder && holder.Transform.Children.Any(c => c.GameObject.GetComponent<TrailRenderer>()!.Enabled);
        Assert.Equal(!powerSave, anyTrail);

        // The end portal's particles thin out in power saving.
        var book = gm.BookParticle!;
        var rates = (book.GetComponent<ParticleSystem>()!.Emission.RateOverTime,
            book.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!.Emission.RateOverTime,
            book.Transform.GetChild(1).GameObject.GetComponent<ParticleSystem>()!.Emission.RateOverTime);
        if (powerSave) Assert.Equal((1.3f, 20f, 10f), rates);
        else Assert.NotEqual((1.3f, 20f, 10f), rates);

        // The floor's veil is brought to its tint either way.
        Assert.Equal(GameController.GradientTint, gm.GradientMaterial()!.Color);
    }

    [Fact]
    public void Floor_lines_under_way_when_the_scene_goes_end_with_it_and_never_reach_the_next_scenes_pool()
    {
        using var scene = new StartedScene(book: 1, level: 2);
        scene.WaitForBoard();
        // Lines are started every two to four seconds and run for several: some are under way.
        scene.Run(5f);
        var oldHolder = BackgroundLineGenerator.Instance!.LineHolder!;
        Assert.NotEmpty(oldHolder.Transform.Children);

        var faults = new List<Exception>();
        void Listen(Engine.Core.Fault f) { if (f.World == scene.World) lock (faults) faults.Add(f.Exception); }
        Engine.Core.Faults.Caught += Listen;
        try
        {
            scene.World.Scenes.LoadSceneAsync(GameScene.Name);
            scene.Run(0.1f);
            var floor = BackgroundLineGenerator.Instance!;
            Assert.NotSame(oldHolder, floor.LineHolder);
            // Long enough for the old lines to have finished their runs and the new loop to reuse its pool.
            scene.Run(20f);
            Assert.Empty(faults);
            foreach (var line in floor.LineHolder!.Transform.Children.Concat(floor.LineList!.Transform.Children))
                Assert.False(line.GameObject.Destroyed, $"a line of the old scene, '{line.GameObject.Name}', stands in the new one");
        }
        finally { Engine.Core.Faults.Caught -= Listen; }
    }

    [Fact]
    public void The_boxes_and_the_floor_lines_let_a_quiet_board_rest_hold_still_while_it_rests_and_go_on_when_it_wakes()
    {
        using var scene = new StartedScene(book: 1, level: 2);
        scene.WaitForBoard();
        // Past the boxes' first wait: they bob, and lines run on the floor.
        scene.Run(5f);
        var world = scene.World;
        var boxes = scene.Controller.GetComponent<FloatingBoxField>()!.BoxObjects;
        var floor = BackgroundLineGenerator.Instance!;
        Assert.Contains(boxes, b => b.Bobbing);
        // Rest is asked for only where power saving allows it; here the test allows it.
        world.Stillness.Allowed = () => true;
        Assert.True(scene.Host.RunUntil(() => world.Stillness.Resting, world.Stillness.RestAfter + 2f), "the decorations kept the board awake");

        RestChecks.HeldWhileRestingAndGoOnWhenWoken(scene.Host, () =>
        [
            .. boxes.Select(b => b.Transform.LocalPosition),
            .. boxes.Select(b => b.Shadow!.Transform.LocalScale),
            .. floor.LineHolder!.Transform.Children.Select(l => l.LocalPosition),
        ], "the decorations");
    }

    [Fact]
    public void Label_lines_follow_their_element_and_hide_while_the_menu_is_open()
    {
        using var scene = new StartedScene(book: 1, level: 2);
        scene.WaitForBoard();
        var level = Labelled();
        scene.Controller.CurrentLevel = level;
        scene.Levels.CreateLevel(level, animation: true);
        scene.Run(4f);
        var flip = scene.Levels.MapData[4][4];
        var lines = Lines(flip);
        var pillarLines = Lines(scene.Levels.MapData[4][5]);
        Assert.True(lines.ActiveSelf);

        // Switched off and on again, as a trigger would.
        TileUtility.ChangeElementStatus(flip, false);
        Assert.False(lines.ActiveSelf);
        TileUtility.ChangeElementStatus(flip, false);
        Assert.True(lines.ActiveSelf);
        TileUtility.ChangeElementStatus(scene.Levels.MapData[4][5], false);
        Assert.True(pillarLines.ActiveSelf);

        scene.Controller.MoreAction();
        Assert.False(lines.ActiveSelf);
        Assert.False(pillarLines.ActiveSelf);
        scene.Run(Flow.MorePanelTests.OpenTime);
        scene.Controller.MoreClose();
        scene.Run(Flow.MorePanelTests.CloseTime);
        Assert.True(lines.ActiveSelf);
        Assert.True(pillarLines.ActiveSelf);
    }

    [Fact]
    public void Clearing_stops_and_hides_the_boxes_and_the_next_animated_level_places_them_off_its_tiles()
    {
        using var scene = new StartedScene(book: 1, level: 2);
        scene.WaitForBoard();
        var boxes = scene.Controller.GetComponent<FloatingBoxField>()!;
        scene.Run(4f);
        Assert.Equal(8, boxes.BoxObjects.Count(b => b.GameObject.ActiveInHierarchy));
        Assert.Contains(boxes.BoxObjects, b => b.Bobbing);

        boxes.Clear();
        Assert.False(boxes.BoxHolder!.ActiveSelf);
        Assert.All(boxes.BoxObjects, b => Assert.False(b.Bobbing));
        var heights = boxes.BoxObjects.Select(b => b.Transform.LocalPosition.Y).ToList();
        scene.Run(2f);
        Assert.Equal(heights, boxes.BoxObjects.Select(b => b.Transform.LocalPosition.Y).ToList());

        var level = Labelled();
        scene.Controller.CurrentLevel = level;
        scene.Levels.CreateLevel(level, animation: true);
        Assert.True(boxes.BoxHolder.ActiveSelf);
        Assert.Equal(8, boxes.BoxObjects.Count);
        Assert.All(boxes.BoxObjects, b => Assert.True(b.GameObject.ActiveSelf));
        // Each box stands in its chosen cell (nudged by at most a third of a cell).
        for (int i = 0; i < 8; i++)
        {
            var place = boxes.CellPlace(boxes.Position[i], 0f, 0f);
            var at = boxes.BoxObjects[i].Transform.LocalPosition;
            Assert.InRange(MathF.Abs(at.X - place.X), 0f, 0.4f);
            Assert.InRange(MathF.Abs(at.Z - place.Z), 0f, 0.4f);
        }
    }

    [Fact]
    public void A_dissolve_into_the_portal_sends_cubes_that_sink_into_it_and_are_gone_by_its_end()
    {
        using var scene = new StartedScene(book: 1, level: 2);
        scene.WaitForBoard();
        var piece = scene.Levels.PlayersByKind.Values.First();
        var portal = TileUtility.GetTileForGridPosition(new Vector2(Flow.FlowLevels.Row(2), Flow.FlowLevels.PortalColumn(1)))!;
        var seq = TweenAnimations.Instance!.EndPortalAnimation(piece, 0, portal.Transform.Position, levelFinished: false);
        scene.Run(0.3f);
        var cubes = scene.World.ComponentsOf<PortalCube>().ToList();
        var emitter = scene.World.ComponentsOf<PortalCubeStream>().Single();
        Assert.Equal(emitter.Count, cubes.Count);
        Assert.Equal(portal.Transform.Position, emitter.ParticleEndPosition);
        Assert.All(cubes, c => Assert.Equal(portal.Transform.Position + new Vector3(0f, -1f, 0f), c.TargetPosition));
        var start = cubes.Select(c => c.Transform.Position.Y).Average();
        scene.Run(1.2f);
        // Thinned and on their way down, then gone.
        var moving = cubes.Where(c => !c.GameObject.Destroyed).ToList();
        Assert.All(moving, c => Assert.True(c.Transform.LocalScale.Y <= 0.04f + 1e-4f));
        Assert.True(moving.Count == 0 || moving.Select(c => c.Transform.Position.Y).Average() < start);
        scene.Run(4f);
        Assert.Empty(scene.World.ComponentsOf<PortalCube>());
        Assert.True(seq.IsComplete() || !seq.IsActive());
    }
}
