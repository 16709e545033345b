using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.UI;
using Fourfold.Game.Board;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The home scene's backdrop (motes, floor lines, the title's drift), power saving on it, and the level buttons' looks.</summary>
public class HomeDecorTests
{
    static HomeGame Seen(bool savePower = false) => new(s =>
    {
        HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5);
        s.SetInt("SavePower", savePower ? 1 : 0);
    });

    [Theory]
    // From outside the square, heading into it: the step goes the other way and the heading turns round.
    [InlineData(Direction.Down, -4.2f, 0f, 2, -8.4f, 0f, Direction.Up)]
    [InlineData(Direction.Right, 0f, -4.2f, 1, 0f, -6.3f, Direction.Left)]
    // Heading away from the square, or passing just beside it: the step goes on.
    [InlineData(Direction.Up, -4.2f, 0f, 2, -8.4f, 0f, Direction.Up)]
    [InlineData(Direction.Down, -4.2f, 3.15f, 2, 0f, 3.15f, Direction.Down)]
    public void A_line_step_never_ends_inside_the_square_under_the_title(Direction heading, float x, float z, int cells, float endX, float endZ, Direction after)
    {
        using var game = Seen();
        var line = game.Home.LineGenerator!.CreateLine();
        line.Direction = heading;
        line.SquareSize = 2.1f;
        var end = line.GetNewTurnMove(new Vector3(x, 0f, z), cells);
        Assert.Equal(after, line.Direction);
        Assert.Equal(endX, end.X, 3);
        Assert.Equal(endZ, end.Z, 3);
    }

    [Fact]
    public void The_floor_makes_a_line_every_two_to_four_seconds_and_each_goes_out_to_be_sent_again()
    {
        using var game = Seen();
        game.WaitForHome();
        var holder = game.Home.LineGenerator!.LineHolder!;
        var lines = holder.Children.Select(c => c.GameObject.GetComponent<HomeLine>()!).ToList();
        int seen = 0;
        var sentOut = new HashSet<HomeLine>();
        for (int i = 0; i < 40; i++)
        {
            game.Run(0.5f);
            seen = Math.Max(seen, lines.Count(l => l.Out));
            sentOut.UnionWith(lines.Where(l => l.Out));
        }
        // A line comes every 2 to 4 s and lives 4 to 6 s: one to four run at once, never none and never a pile.
        Assert.InRange(seen, 1, 4);
        // The lines made at the start are sent again and again; no more are made.
        Assert.Equal(HomeLineGenerator.MostAtOnce, holder.ChildCount);
        Assert.True(sentOut.Count >= 2, $"only {sentOut.Count} of the lines went out");

        game.Home.LineGenerator.StopLines();
        game.Run(8f);
        Assert.All(lines, l => Assert.False(l.Out));
        var line = game.Home.LineGenerator.CreateLine();
        Assert.Contains(line, lines);
        line.TurnCount = 0;
        line.CrossTileTime = 0.3f;
        var trail = line.GameObject.GetComponent<TrailRenderer>()!;
        game.Run(1f + 0.1f);
        Assert.True(trail.Emitting);
        Assert.Equal(HomeLineGenerator.LineColour, trail.Material.GetColor("_TintColor"));
        game.Run(0.6f + HomeLine.SegmentPause + 1f);
        // Gone out: nothing of it is drawn until it is sent again.
        Assert.False(line.Out);
        Assert.False(trail.Enabled);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void The_floor_lines_let_a_quiet_home_screen_rest_hold_still_while_it_rests_and_go_on_when_it_wakes()
    {
        using var game = Seen();
        game.WaitForHome();
        var world = game.World;
        var holder = game.Home.LineGenerator!.LineHolder!;
        // Rest is asked for only where power saving allows it; here the test allows it.
        world.Stillness.Allowed = () => true;
        Assert.True(game.Host.RunUntil(() => world.Stillness.Resting, world.Stillness.RestAfter + 2f), "the lines kept the home screen awake");
        // A line comes every 2 to 4 s and lives longer: one is always out, held where it is.
        Assert.Contains(holder.Children, l => l.GameObject.GetComponent<HomeLine>()!.Out);
        Scene.RestChecks.HeldWhileRestingAndGoOnWhenWoken(game.Host, () => [.. holder.Children.Select(l => l.LocalPosition)], "the lines");
    }

    [Fact]
    public void Power_saving_stops_the_motes_and_lines_at_once_and_keeps_the_backdrop_where_it_is()
    {
        using var game = Seen();
        game.WaitForHome();
        Assert.True(game.Home.Particle!.GameObject.ActiveInHierarchy);
        Assert.True(game.Home.ParticleOne!.GameObject.ActiveInHierarchy);
        game.Press(game.Home.MoreButton!);
        game.Run(1.2f);
        game.Press(game.Home.PowerSaveButton!);
        game.Host.Step();
        Assert.False(game.Home.Particle.GameObject.ActiveSelf);
        Assert.False(game.Home.ParticleOne.GameObject.ActiveSelf);
        Assert.False(game.Home.LineGenerator!.LineAnimation);
        Assert.True(PlayerSettings.SavePowerIsOn());
        var before = game.Home.Particle.LocalPosition;
        game.Press(game.Home.MoreClose!);
        game.Run(1.5f);
        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        game.SlowSwipe(-600f, 0.5f);
        game.Run(2f);
        Assert.Equal(before, game.Home.Particle.LocalPosition);
        // And back: switched off again, the fields return.
        Assert.Equal(PowerSaveController.SamplesOff, PowerSaveController.AntiAliasingSamples(true));
        PowerSaveController.StopSavePower();
        Assert.True(game.Home.Particle.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_power_saving_a_quiet_home_screen_comes_to_rest_with_its_title_still()
    {
        using var game = Seen(savePower: true);
        game.WaitForHome();
        game.Run(game.World.Stillness.RestAfter + 1f);
        Assert.True(game.World.Stillness.Resting);
        var inner = game.Home.MainTitle!.GetChild(0);
        var pose = inner.LocalPosition;
        game.Run(2f);
        Assert.Equal(pose, inner.LocalPosition);
    }

    [Fact]
    public void Without_power_saving_the_backdrop_follows_the_carousel_and_the_settings()
    {
        using var game = Seen();
        game.WaitForHome();
        game.Press(game.Home.MoreButton!);
        game.Run(1.2f);
        Assert.Equal(3f, game.Home.Particle!.LocalPosition.Z, 2);
        game.Press(game.Home.MoreClose!);
        game.Run(1.5f);
        Assert.Equal(-3f, game.Home.Particle.LocalPosition.Z, 2);
        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        float x = game.Home.Particle.LocalPosition.X;
        game.SlowSwipe(-600f, 0.5f);
        game.Run(2f);
        Assert.NotEqual(x, game.Home.Particle.LocalPosition.X);
        Assert.Equal(ScreenTransition.ParticleFollowX(game.Carousel), game.Home.Particle.LocalPosition.X, 1);
    }

    [Fact]
    public void The_title_drifts_only_within_its_ranges_once_its_animation_is_over()
    {
        using var game = Seen();
        var inner = game.Home.MainTitle!.GetChild(0);
        var drift = inner.GameObject.GetComponent<RandomMovement>()!;
        game.Run(SplashScreen.BeforeEndAt + 4f);
        Assert.False(drift.Drifting);
        game.Run(1.5f);
        Assert.True(drift.Drifting);
        var start = inner.LocalPosition;
        game.Run(5f);
        Assert.NotEqual(start, inner.LocalPosition);
        for (int i = 0; i < 30; i++)
        {
            game.Run(0.5f);
            var p = inner.LocalPosition - drift.StaticPosition;
            Assert.InRange(MathF.Abs(p.X), 0f, drift.MovingRangeX + 1e-4f);
            Assert.InRange(MathF.Abs(p.Y), 0f, drift.MovingRangeY + 1e-4f);
            Assert.Equal(0f, p.Z, 4);
        }
    }

    [Fact]
    public void Locked_levels_show_a_lock_with_their_number_inside_and_neighbours_stay_visible()
    {
        using var game = Seen();
        game.OpenLevelSelection();
        var locked = game.LevelButton(2, 6).Transform.GetChild(0);
        var lockImage = locked.GetChild(2).GameObject.GetComponent<Image>()!;
        Assert.True(lockImage.GameObject.ActiveSelf);
        Assert.Equal("Images/lockbody", lockImage.Sprite);
        var label = locked.GetChild(3).GameObject.GetComponent<Text>()!;
        var button = game.LevelButton(2, 10);
        // Two digits at the locked size fit inside the button (glyphs about 0.6 of the size wide).
        Assert.True(2 * 0.6f * LevelCarousel.LockedFontSize < button.Rect.Width * 0.6f);
        Assert.True(label.FontSize < button.Rect.Height / 3f);
        Assert.False(game.LevelButton(2, 6).GameObject.GetComponent<Button>()!.Interactable);
        // The neighbour book is dimmed, not blacked out.
        game.Run(1f);
        var overlay = game.LevelButton(2, 1).Transform.GetChild(1).GameObject.GetComponent<Image>()!;
        Assert.Equal(LevelCarousel.NeighbourDim, overlay.Color.A, 2);
        var backdrop = game.Home.LevelSelectionPanel!.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        Assert.True(backdrop.Color.R + backdrop.Color.G + backdrop.Color.B > 0.2f);
    }
}
