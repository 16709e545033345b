using System.Numerics;
using Fourfold.Game.Presentation;
using Fourfold.Game.Tests.Pack;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Elements;

/// <summary>
/// A world nothing draws (the level tool's replay) skips what only shows: the running lines round
/// the labels, the cubes that sink into the portal, the lines on the floor and the marks on stacks.
/// It must still play every move as a drawn world does, on the same board and in the same game time.
/// </summary>
public class UnseenWorldTests
{
    // Levels from early to late books, with labelled elements, stacks, and the closing level.
    public static readonly TheoryData<string> Levels = new() { "1/level6", "3/level9", "5/level12", "6/level11", "7/level13", "7/GameEnd" };

    [Theory, MemberData(nameof(Levels))]
    public void An_unseen_world_plays_a_stored_solution_as_a_drawn_one(string name)
    {
        var path = Path.Combine(ShippedPack.OutputDir, name + ".txt");
        var seen = Play(path, unseen: false);
        var unseen = Play(path, unseen: true);

        // The skipped decorations ran where the world is drawn, so the comparison covers them.
        Assert.True(seen.Cubes > 0, $"{name}: no portal cubes were made in the drawn world");
        Assert.True(seen.RunningLabelLines > 0, $"{name}: no label lines ran in the drawn world");
        Assert.True(seen.FloorLines > 0, $"{name}: no lines ran on the floor of the drawn world");
        Assert.Equal(0, unseen.Cubes);
        Assert.Equal(0, unseen.RunningLabelLines);
        Assert.Equal(0, unseen.FloorLines);

        Assert.True(seen.Done, $"{name}: the stored solution did not finish the level");
        Assert.Equal(seen.Done, unseen.Done);
        Assert.Equal(seen.Steps.Count, unseen.Steps.Count);
        for (int i = 0; i < seen.Steps.Count; i++)
            Assert.True(seen.Steps[i] == unseen.Steps[i], $"{name}, after step {i + 1}:\n drawn  {seen.Steps[i]}\n unseen {unseen.Steps[i]}");
    }

    sealed record Played(List<string> Steps, bool Done, int Cubes, int RunningLabelLines, int FloorLines);

    static Played Play(string path, bool unseen)
    {
        using var session = new PlaySession(path, unseen);
        if (Path.GetFileNameWithoutExtension(path) == "GameEnd") session.Driver.Controller.EndLevel = true;
        var world = session.Driver.World;
        var cubes = new HashSet<PortalCube>();
        int running = 0;
        var floorLines = new HashSet<BackgroundLine>();
        session.Driver.Host.FrameEnded += _ =>
        {
            foreach (var cube in world.ComponentsOf<PortalCube>()) cubes.Add(cube);
            foreach (var line in world.ComponentsOf<LabelLines>())
                if (line.Run is { } run && run.IsActive()) running++;
            foreach (var line in world.ComponentsOf<BackgroundLine>()) floorLines.Add(line);
        };
        var steps = new List<string>();
        foreach (var h in session.Level.HintList)
        {
            if (session.LevelDone) break;
            var from = new Vector2(h[0][0], h[0][1]);
            var to = new Vector2(h[1][0], h[1][1]);
            var result = session.Play(new PlayStep($"{h[0][0]},{h[0][1]}>{h[1][0]},{h[1][1]}", PlayStepKind.Move, from, to));
            Assert.True(result.Recorded, $"{path}: step {result.Step} was not taken");
            steps.Add($"{world.Time.Elapsed:R} s {PlaySession.Write(session.Describe())}");
        }
        return new Played(steps, session.LevelDone, cubes.Count, running, floorLines.Count);
    }
}
