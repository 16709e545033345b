using System.Numerics;

namespace Fourfold.Game.Tests.Elements;

/// <summary>Lengths and key moments of the element animations, built on a level standing in the game scene.</summary>
public class AnimationTimingTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal;

    static TweenAnimations Anims => TweenAnimations.instance!;

    [Theory]
    [InlineData(1, 0.65f)]
    [InlineData(2, 0.85f)]
    [InlineData(3, 1.05f)]
    public void Flip_lasts_by_the_number_of_pieces(int pieces, float seconds)
    {
        var carried = new[] { V, R }.Take(pieces - 1).ToArray();
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H, carried).Portal(8, 8));
        var list = new[] { H }.Concat(carried).Select(t => board[t]).ToList();
        var seq = Anims.CreateFlipTween(list);
        Assert.Equal(seconds, seq.Duration(), 3);
        board.driver.Run(seconds + 0.05f);
        Assert.True(seq.IsComplete() || !seq.IsActive());
        // Upside down and upright again: the old bottom piece now stands highest.
        if (pieces > 1) Assert.True(board[H].transform.position.Y > board[carried[^1]].transform.position.Y);
    }

    /// <summary>
    /// Stack H, V, R turned over: the list runs R, V, H, and the turn ends at 0.75. R snaps upright at
    /// the turn's end, V together with R's rescale, H together with V's rescale at 0.85.
    /// </summary>
    [Fact]
    public void Flip_snaps_each_piece_upright_as_the_rescale_of_the_piece_before_it_begins()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H, V, R).Portal(8, 8));
        Anims.CreateFlipTween(new[] { H, V, R }.Select(t => board[t]).ToList());
        var straightUp = Fourfold.Engine.Mathematics.Rotation.Euler(270f, 0f, 90f);
        var otherUp = Fourfold.Engine.Mathematics.Rotation.Euler(270f, 0f, 0f);
        static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

        board.driver.host.Frames(47); // 0.783 s
        Assert.True(Same(straightUp, board[R].transform.rotation));
        Assert.True(Same(otherUp, board[V].transform.rotation));
        Assert.False(Same(straightUp, board[H].transform.rotation));
        board.driver.host.Frames(6); // 0.883 s
        Assert.True(Same(straightUp, board[H].transform.rotation));
    }

    [Fact]
    public void Jump_lasts_0_8_and_lands_a_piece_at_level_0()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, H).Jump(4, 4, 1, 1).Portal(8, 8));
        var landing = PlayerUtility.GetPlayerTransformPosition(new Vector2(1, 1));
        var seq = Anims.CreateJumpAnimation(board[H], landing, 0);
        Assert.Equal(0.8f, seq.Duration(), 3);
        board.driver.Run(0.85f);
        Assert.True(Vector3.Distance(landing, board[H].transform.position) < 1e-3f);
        Assert.Equal(0.45f, board[H].transform.localScale.X, 3);
        Assert.Equal(0.45f, board[H].transform.localScale.Y, 3);
        Assert.Equal(0f, TweenAnimations.BodyMaterial(board[H])!.GetFloat("_Alpha"), 3);
    }

    [Fact]
    public void Swap_exchanges_the_holders_at_0_65_and_ends_at_1_65()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H).Piece(1, 1, V).Swap(4, 4, 1, 1).Portal(8, 8));
        var start1 = board[H].transform.position;
        var start2 = board[V].transform.position;
        var seq = Anims.CreateSwapAnimation(board[H], board[V]);
        Assert.Equal(1.65f, seq.Duration(), 3);
        var holder1 = board[H].transform.parent!;
        var holder2 = board[V].transform.parent!;
        Assert.NotSame(holder1, holder2);

        board.driver.host.Frames(38); // 0.633 s
        Assert.True(Flat(holder1.position - start2).Length() > 0.5f);
        board.driver.host.Frames(2); // 0.667 s
        Assert.True(Flat(holder1.position - start2).Length() < 1e-3f);
        Assert.True(Flat(holder2.position - start1).Length() < 1e-3f);

        board.driver.host.Frames(34); // 1.233 s: both have risen
        Assert.Equal(start2.Y, board[H].transform.position.Y, 3);
        Assert.Equal(start1.Y, board[V].transform.position.Y, 3);
        Assert.False(seq.IsComplete());
        board.driver.host.Frames(26); // 1.667 s
        Assert.True(seq.IsComplete() || !seq.IsActive());

        Anims.DeparentAndDestroy(board[H]);
        Anims.DeparentAndDestroy(board[V]);
        Assert.Equal(board.driver.controller.playerHolder.transform, board[H].transform.parent);
        Assert.True(holder1.gameObject.destroyed && holder2.gameObject.destroyed);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void Interchange_exchanges_scales_and_places_at_0_51_and_ends_at_0_76()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H).Piece(1, 1, R, V).Portal(8, 8));
        var place1 = board[H].transform.localPosition;
        var place2 = board[V].transform.localPosition;
        var seq = Anims.CreateInterchangeAnimation(board[H], board[V]);
        Assert.Equal(0.76f, seq.Duration(), 3);
        board.driver.host.Frames(30); // 0.5 s
        Assert.True(Vector3.Distance(place1, board[H].transform.localPosition) < 0.2f);
        board.driver.host.Frames(1); // 0.517 s
        Assert.True(Vector3.Distance(place2, board[H].transform.localPosition) < 1e-3f);
        Assert.True(Vector3.Distance(place1, board[V].transform.localPosition) < 1e-3f);
        Assert.Equal(PlayerUtility.GetPlayerScale(1), board[H].transform.localScale);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1.2f)]
    public void Portal_dissolve_of_a_stack_of_three(bool levelFinished, float seconds)
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H, V, R).Portal(4, 4));
        var seq = Anims.CreateBookAnimation(board[H], levelFinished);
        Assert.Equal(seconds, seq.Duration(), 3);
        var particles = board.driver.world.Scenes.AllRoots().Where(o => o.name == "EndParticle(Clone)").ToList();
        Assert.Equal(new[] { 1f, 0.9f, 0.8f }, particles.Select(p => MathF.Round(p.transform.localScale.X, 3)));
        board.driver.Run(seconds + 0.05f);
        float alpha = levelFinished ? 1f : 0f;
        foreach (var t in new[] { H, V, R })
        {
            var renderer = board[t].GetComponent<Fourfold.Engine.Rendering.Renderer>()!;
            Assert.Single(renderer.materials);
            Assert.Equal(alpha, renderer.materials[0].GetFloat("_Alpha"), 3);
        }
    }

    sealed class CameraGlow : Fourfold.Engine.Rendering.CameraEffect
    {
        protected override void Awake() => material = new Fourfold.Engine.Rendering.Material("Glow") { shader = "Glow" };
    }

    /// <summary>The camera's glow goes off with the end particle: at 1.2 when the level is finished, else 1.6 after the 0.5 dissolve.</summary>
    [Theory]
    [InlineData(true, 1.2f)]
    [InlineData(false, 2.1f)]
    public void Dissolve_switches_the_camera_glow_off_as_its_particle_goes(bool levelFinished, float seconds)
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H).Portal(4, 4));
        var camera = Fourfold.Engine.Rendering.Camera.main!.gameObject;
        var glow = camera.AddComponent<CameraGlow>();
        var others = camera.GetComponents<Fourfold.Engine.Rendering.CameraEffect>().Where(e => e != glow && e.enabled).ToList();
        Anims.CreateBookAnimation(board[H], levelFinished);
        board.driver.Run(seconds - 0.1f);
        Assert.True(glow.enabled);
        board.driver.Run(0.15f);
        Assert.False(glow.enabled);
        Assert.All(others, e => Assert.True(e.enabled));
    }

    [Fact]
    public void Pillar_split_lasts_a_quarter_second_and_lands_the_carried_piece_beyond()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H, V).Portal(8, 8));
        var back = PlayerUtility.GetPlayerTransformPosition(new Vector2(4, 3));
        var beyond = PlayerUtility.GetPlayerTransformPosition(new Vector2(4, 5));
        var seq = Anims.CreateSplitterAnimation(board[H], back, beyond, 0);
        Assert.Equal(0.25f, seq.Duration(), 3);
        board.driver.Run(0.3f);
        Assert.True(Vector3.Distance(back, board[H].transform.position) < 1e-3f);
        Assert.True(Vector3.Distance(beyond, board[V].transform.position) < 1e-3f);
    }
}
