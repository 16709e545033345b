using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Game.Tests.Elements;

namespace Fourfold.Game.Tests.Scene;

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

    static GameObject Lines(Tile tile) => tile.transform.Find("Text(Clone)")!.GetChild(1).gameObject;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Power_saving_leaves_out_the_boxes_the_lines_the_motes_and_the_glow(bool powerSave)
    {
        using var scene = new StartedScene(book: 1, level: 2, powerSave);
        scene.WaitForBoard();
        var gm = scene.controller;
        var level = Labelled();
        gm.currentLevel = level;
        scene.levels.createLevel(level, animation: true);
        scene.Run(4f);

        // The camera's glow, in the book's glow colour, and the motes over the floor.
        var bloom = gm.mainCamera!.GetComponent<GameBloom>();
        Assert.Equal(!powerSave, bloom is not null);
        if (bloom is not null)
        {
            Assert.True(DataManager.TryGetCurrentThemeColorWithName("gameGlow", out var glow));
            Assert.Equal(glow, bloom.color);
            Assert.Equal("Bloom", bloom.material.shader);
        }
        Assert.Equal(!powerSave, gm.particle!.activeSelf);

        // The floating boxes: eight, two off each side, none on or beside a tile of the level.
        var boxes = gm.GetComponent<BoxPariticle>()!;
        int shown = boxes.boxObjects.Count(b => b.gameObject.activeInHierarchy);
        Assert.Equal(powerSave ? 0 : 8, shown);
        foreach (var cell in powerSave ? [] : boxes.position)
            foreach (var offset in boxes.adjacentVextors)
                Assert.True(TileUtility.getTileForGridPosition(cell + offset) is not { } t || t.tileElementType == ElementType.Empty,
                    $"a box on {cell} stands next to a tile");

        // The lines round the labels: running on the element that is on, hidden on the one that is off.
        var flipLines = Lines(scene.levels.mapData[4][4]);
        var pillarLines = Lines(scene.levels.mapData[4][5]);
        Assert.Equal(!powerSave, flipLines.activeSelf);
        Assert.False(pillarLines.activeSelf);
        var runner = flipLines.transform.GetChild(0);
        var before = runner.localPosition;
        scene.Run(0.3f);
        Assert.True(!powerSave == (runner.localPosition != before), $"{before} {runner.localPosition}");

        // The lines on the floor.
        var floor = lineGentrator.instance!;
        Assert.Equal(!powerSave, floor.running);
        scene.Run(4f);
        bool anyTrail = floor.lineHolder is { } holder && holder.transform.Children.Any(c => c.gameObject.GetComponent<TrailRenderer>()!.enabled);
        Assert.Equal(!powerSave, anyTrail);

        // The end portal's particles thin out in power saving.
        var book = gm.bookParticle!;
        var rates = (book.GetComponent<ParticleSystem>()!.emission.rateOverTime,
            book.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>()!.emission.rateOverTime,
            book.transform.GetChild(1).gameObject.GetComponent<ParticleSystem>()!.emission.rateOverTime);
        if (powerSave) Assert.Equal((1.3f, 20f, 10f), rates);
        else Assert.NotEqual((1.3f, 20f, 10f), rates);

        // The floor's veil is brought to its tint either way.
        Assert.Equal(GameManagerScript.GradientTint, gm.GradientMaterial()!.color);
    }

    [Fact]
    public void Floor_lines_under_way_when_the_scene_goes_end_with_it_and_never_reach_the_next_scenes_pool()
    {
        using var scene = new StartedScene(book: 1, level: 2);
        scene.WaitForBoard();
        // Lines are started every two to four seconds and run for several: some are under way.
        scene.Run(5f);
        var oldHolder = lineGentrator.instance!.lineHolder!;
        Assert.NotEmpty(oldHolder.transform.Children);

        var faults = new List<Exception>();
        void Listen(Engine.Core.Fault f) { if (f.world == scene.world) lock (faults) faults.Add(f.exception); }
        Engine.Core.Faults.Caught += Listen;
        try
        {
            scene.world.Scenes.LoadSceneAsync(GameScene.Name);
            scene.Run(0.1f);
            var floor = lineGentrator.instance!;
            Assert.NotSame(oldHolder, floor.lineHolder);
            // Long enough for the old lines to have finished their runs and the new loop to reuse its pool.
            scene.Run(20f);
            Assert.Empty(faults);
            foreach (var line in floor.lineHolder!.transform.Children.Concat(floor.lineList!.transform.Children))
                Assert.False(line.gameObject.destroyed, $"a line of the old scene, '{line.gameObject.name}', stands in the new one");
        }
        finally { Engine.Core.Faults.Caught -= Listen; }
    }

    [Fact]
    public void Label_lines_follow_their_element_and_hide_while_the_menu_is_open()
    {
        using var scene = new StartedScene(book: 1, level: 2);
        scene.WaitForBoard();
        var level = Labelled();
        scene.controller.currentLevel = level;
        scene.levels.createLevel(level, animation: true);
        scene.Run(4f);
        var flip = scene.levels.mapData[4][4];
        var lines = Lines(flip);
        var pillarLines = Lines(scene.levels.mapData[4][5]);
        Assert.True(lines.activeSelf);

        // Switched off and on again, as a trigger would.
        TileUtility.changeElementStatus(flip, false);
        Assert.False(lines.activeSelf);
        TileUtility.changeElementStatus(flip, false);
        Assert.True(lines.activeSelf);
        TileUtility.changeElementStatus(scene.levels.mapData[4][5], false);
        Assert.True(pillarLines.activeSelf);

        scene.controller.moreAction();
        Assert.False(lines.activeSelf);
        Assert.False(pillarLines.activeSelf);
        scene.Run(Flow.MorePanelTests.OpenTime);
        scene.controller.moreClose();
        scene.Run(Flow.MorePanelTests.CloseTime);
        Assert.True(lines.activeSelf);
        Assert.True(pillarLines.activeSelf);
    }

    [Fact]
    public void Clearing_stops_and_hides_the_boxes_and_the_next_animated_level_places_them_off_its_tiles()
    {
        using var scene = new StartedScene(book: 1, level: 2);
        scene.WaitForBoard();
        var boxes = scene.controller.GetComponent<BoxPariticle>()!;
        scene.Run(4f);
        Assert.Equal(8, boxes.boxObjects.Count(b => b.gameObject.activeInHierarchy));
        Assert.Contains(boxes.boxObjects, b => b.seq is { } s && s.IsPlaying());

        boxes.clear();
        Assert.False(boxes.boxHolder!.activeSelf);
        Assert.All(boxes.boxObjects, b => Assert.Null(b.seq));
        var heights = boxes.boxObjects.Select(b => b.transform.localPosition.Y).ToList();
        scene.Run(2f);
        Assert.Equal(heights, boxes.boxObjects.Select(b => b.transform.localPosition.Y).ToList());

        var level = Labelled();
        scene.controller.currentLevel = level;
        scene.levels.createLevel(level, animation: true);
        Assert.True(boxes.boxHolder.activeSelf);
        Assert.Equal(8, boxes.boxObjects.Count);
        Assert.All(boxes.boxObjects, b => Assert.True(b.gameObject.activeSelf));
        // Each box stands in its chosen cell (nudged by at most a third of a cell).
        for (int i = 0; i < 8; i++)
        {
            var place = boxes.CellPlace(boxes.position[i], 0f, 0f);
            var at = boxes.boxObjects[i].transform.localPosition;
            Assert.InRange(MathF.Abs(at.X - place.X), 0f, 0.4f);
            Assert.InRange(MathF.Abs(at.Z - place.Z), 0f, 0.4f);
        }
    }

    [Fact]
    public void A_dissolve_into_the_portal_sends_cubes_that_sink_into_it_and_are_gone_by_its_end()
    {
        using var scene = new StartedScene(book: 1, level: 2);
        scene.WaitForBoard();
        var piece = scene.levels.playersDict.Values.First();
        var portal = TileUtility.getTileForGridPosition(new Vector2(Flow.FlowLevels.Row(2), Flow.FlowLevels.PortalColumn(1)))!;
        var seq = TweenAnimations.instance!.endPortelAnimation(piece, 0, portal.transform.position, levelFinished: false);
        scene.Run(0.3f);
        var cubes = scene.world.ComponentsOf<EndPortelBox>().ToList();
        var emitter = scene.world.ComponentsOf<EndPortelBoxParicle>().Single();
        Assert.Equal(emitter.count, cubes.Count);
        Assert.Equal(portal.transform.position, emitter.particleEndPosition);
        Assert.All(cubes, c => Assert.Equal(portal.transform.position + new Vector3(0f, -1f, 0f), c.targetPosition));
        var start = cubes.Select(c => c.transform.position.Y).Average();
        scene.Run(1.2f);
        // Thinned and on their way down, then gone.
        var moving = cubes.Where(c => !c.gameObject.destroyed).ToList();
        Assert.All(moving, c => Assert.True(c.transform.localScale.Y <= 0.04f + 1e-4f));
        Assert.True(moving.Count == 0 || moving.Select(c => c.transform.position.Y).Average() < start);
        scene.Run(4f);
        Assert.Empty(scene.world.ComponentsOf<EndPortelBox>());
        Assert.True(seq.IsComplete() || !seq.IsActive());
    }
}
