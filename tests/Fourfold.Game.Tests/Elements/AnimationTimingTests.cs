/*
 * Checks how long the piece animations last and what they have done at certain moments. Each test
 * builds an ElementBoard first, then asks TweenAnimations for a sequence directly instead of
 * playing a move, and compares its Duration. It then advances the board's driver and reads
 * transforms, materials or effects. Driver.Run takes seconds and is used for end states, while
 * Host.Frames steps sixtieths of a second to land just before or just after a change.
 */
using System.Numerics;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;
using Fourfold.Game.Presentation;

/// <summary>Lengths and key moments of the element animations, built on a level standing in the game scene.</summary>
public class AnimationTimingTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal;

    /// <summary>
    /// Looked up on each use rather than stored, because every test reads it after building a board
    /// of its own.
    /// </summary>
    static TweenAnimations Anims => TweenAnimations.Instance!;

    /// <summary>
    /// Each piece beyond the first adds 0.2 seconds to the 0.65 of a lone piece, so three pieces
    /// take 0.65 + 0.2 + 0.2 = 1.05.
    /// </summary>
    [Theory]
    [InlineData(1, 0.65f)]
    [InlineData(2, 0.85f)]
    [InlineData(3, 1.05f)]
    public void Flip_lasts_by_the_number_of_pieces(int pieces, float seconds)
    {
        // One piece gives an empty list, two give V, and three give V and R, with H as the owner
        // each time.
        var carried = new[] { V, R }.Take(pieces - 1).ToArray();
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H, carried).Portal(8, 8));
        var list = new[] { H }.Concat(carried).Select(t => board[t]).ToList();
        var seq = Anims.CreateFlipTween(list);
        Assert.Equal(seconds, seq.Duration(), 3);
        board.Driver.Run(seconds + 0.05f);
        // An ended sequence may report itself complete or may already be inactive, and both count
        // as ended.
        Assert.True(seq.IsComplete() || !seq.IsActive());
        // Upside down and upright again: the old bottom piece now stands highest.
        if (pieces > 1) Assert.True(board[H].Transform.Position.Y > board[carried[^1]].Transform.Position.Y);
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
        // The upright pose differs by piece: R and H are expected with a last angle of 90 degrees,
        // V with 0.
        var straightUp = Fourfold.Engine.Mathematics.Rotation.Euler(270f, 0f, 90f);
        var otherUp = Fourfold.Engine.Mathematics.Rotation.Euler(270f, 0f, 0f);
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // threshold lets through a difference of about 1.6 degrees.
        static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

        // 47 frames fall between the turn's end at 0.75 and V's rescale at 0.85, so R and V are
        // upright and H is not yet. Six more frames pass 0.85.
        board.Driver.Host.Frames(47); // 0.783 s
        Assert.True(Same(straightUp, board[R].Transform.Rotation));
        Assert.True(Same(otherUp, board[V].Transform.Rotation));
        Assert.False(Same(straightUp, board[H].Transform.Rotation));
        board.Driver.Host.Frames(6); // 0.883 s
        Assert.True(Same(straightUp, board[H].Transform.Rotation));
    }

    [Fact]
    public void Jump_lasts_0_8_and_lands_a_piece_at_level_0()
    {
        // The piece stays at (4,0), away from the jumping tile, since the animation gets its
        // landing point and level as arguments.
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, H).Jump(4, 4, 1, 1).Portal(8, 8));
        var landing = PlayerUtility.GetPlayerTransformPosition(new Vector2(1, 1));
        var seq = Anims.CreateJumpAnimation(board[H], landing, 0);
        Assert.Equal(0.8f, seq.Duration(), 3);
        board.Driver.Run(0.85f);
        Assert.True(Vector3.Distance(landing, board[H].Transform.Position) < 1e-3f);
        Assert.Equal(0.45f, board[H].Transform.LocalScale.X, 3);
        Assert.Equal(0.45f, board[H].Transform.LocalScale.Y, 3);
        Assert.Equal(0f, TweenAnimations.BodyMaterial(board[H])!.GetFloat("_Alpha"), 3);
    }

    [Fact]
    public void Swap_exchanges_the_holders_at_0_65_and_ends_at_1_65()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H).Piece(1, 1, V).Swap(4, 4, 1, 1).Portal(8, 8));
        // Vector3 is a value type, so these keep the starting places while the transforms move on.
        var start1 = board[H].Transform.Position;
        var start2 = board[V].Transform.Position;
        var seq = Anims.CreateSwapAnimation(board[H], board[V]);
        Assert.Equal(1.65f, seq.Duration(), 3);
        // The holders are the pieces' parents once the animation has been created, so they must be
        // read after that call. They are kept in locals because the pieces have another parent by
        // the time the holders are checked for destruction.
        var holder1 = board[H].Transform.Parent!;
        var holder2 = board[V].Transform.Parent!;
        Assert.NotSame(holder1, holder2);

        board.Driver.Host.Frames(38); // 0.633 s
        // The exchange at 0.65 is a jump, not a glide: at 38 frames the first holder is still over
        // half a unit from its goal, and at 40 it is there. Height is left out because the pieces
        // rise only later.
        Assert.True(Flat(holder1.Position - start2).Length() > 0.5f);
        board.Driver.Host.Frames(2); // 0.667 s
        Assert.True(Flat(holder1.Position - start2).Length() < 1e-3f);
        Assert.True(Flat(holder2.Position - start1).Length() < 1e-3f);

        board.Driver.Host.Frames(34); // 1.233 s: both have risen
        // Each piece must reach the height the other one started from, well before the sequence
        // ends at 1.65.
        Assert.Equal(start2.Y, board[H].Transform.Position.Y, 3);
        Assert.Equal(start1.Y, board[V].Transform.Position.Y, 3);
        Assert.False(seq.IsComplete());
        board.Driver.Host.Frames(26); // 1.667 s
        Assert.True(seq.IsComplete() || !seq.IsActive());

        Anims.DeparentAndDestroy(board[H]);
        Anims.DeparentAndDestroy(board[V]);
        Assert.Equal(board.Driver.Controller.PlayerHolder.Transform, board[H].Transform.Parent);
        Assert.True(holder1.GameObject.Destroyed && holder2.GameObject.Destroyed);
    }

    /// <summary>
    /// Drops the height, leaving the position on the board's plane.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void Interchange_exchanges_scales_and_places_at_0_51_and_ends_at_0_76()
    {
        // V is carried by R, so it sits one level up while H stands at level 0. That makes the
        // exchange visible in scale as well as in place.
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H).Piece(1, 1, R, V).Portal(8, 8));
        var place1 = board[H].Transform.LocalPosition;
        var place2 = board[V].Transform.LocalPosition;
        var seq = Anims.CreateInterchangeAnimation(board[H], board[V]);
        Assert.Equal(0.76f, seq.Duration(), 3);
        board.Driver.Host.Frames(30); // 0.5 s
        // Up to 0.2 of movement is allowed before the exchange; one frame later, past 0.51, both
        // pieces must be exactly in each other's place.
        Assert.True(Vector3.Distance(place1, board[H].Transform.LocalPosition) < 0.2f);
        board.Driver.Host.Frames(1); // 0.517 s
        Assert.True(Vector3.Distance(place2, board[H].Transform.LocalPosition) < 1e-3f);
        Assert.True(Vector3.Distance(place1, board[V].Transform.LocalPosition) < 1e-3f);
        Assert.Equal(PlayerUtility.GetPlayerScale(1), board[H].Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1.2f)]
    public void Portal_dissolve_of_a_stack_of_three(bool levelFinished, float seconds)
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H, V, R).Portal(4, 4));
        var seq = Anims.CreateBookAnimation(board[H], levelFinished);
        Assert.Equal(seconds, seq.Duration(), 3);
        // One end particle per piece exists as soon as the animation is created, each 0.1 smaller
        // than the one before. They are collected before any frame runs.
        var particles = board.Driver.World.Scenes.AllRoots().Where(o => o.Name == "EndParticle(Clone)").ToList();
        Assert.Equal(new[] { 1f, 0.9f, 0.8f }, particles.Select(p => MathF.Round(p.Transform.LocalScale.X, 3)));
        board.Driver.Run(seconds + 0.05f);
        // With the level finished the pieces keep an _Alpha of 1; otherwise it is back at 0 when
        // the sequence ends. Either way a single material must remain on each.
        float alpha = levelFinished ? 1f : 0f;
        foreach (var t in new[] { H, V, R })
        {
            var renderer = board[t].GetComponent<Fourfold.Engine.Rendering.Renderer>()!;
            Assert.Single(renderer.Materials);
            Assert.Equal(alpha, renderer.Materials[0].GetFloat("_Alpha"), 3);
        }
    }

    /// <summary>
    /// An extra camera effect using the Glow shader, which gives the dissolve something to switch
    /// off.
    /// </summary>
    sealed class CameraGlow : Fourfold.Engine.Rendering.CameraEffect
    {
        protected override void Awake() => Material = new Fourfold.Engine.Rendering.Material("Glow") { Shader = "Glow" };
    }

    /// <summary>The camera's glow goes off with the end particle: at 1.2 when the level is finished, else 1.6 after the 0.5 dissolve.</summary>
    [Theory]
    [InlineData(true, 1.2f)]
    [InlineData(false, 2.1f)]
    public void Dissolve_switches_the_camera_glow_off_as_its_particle_goes(bool levelFinished, float seconds)
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H).Portal(4, 4));
        var camera = Fourfold.Engine.Rendering.Camera.Main!.GameObject;
        var glow = camera.AddComponent<CameraGlow>();
        // ToList fixes the set of enabled effects now. A lazy query would run after the dissolve
        // and leave out any effect wrongly switched off, so the last check could not fail.
        var others = camera.GetComponents<Fourfold.Engine.Rendering.CameraEffect>().Where(e => e != glow && e.Enabled).ToList();
        Anims.CreateBookAnimation(board[H], levelFinished);
        // Checks from 0.1 before the expected moment to 0.05 after it; for 2.1 that means looking
        // at 2.0 and 2.15.
        board.Driver.Run(seconds - 0.1f);
        Assert.True(glow.Enabled);
        board.Driver.Run(0.15f);
        Assert.False(glow.Enabled);
        Assert.All(others, e => Assert.True(e.Enabled));
    }

    [Fact]
    public void Pillar_split_lasts_a_quarter_second_and_lands_the_carried_piece_beyond()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H, V).Portal(8, 8));
        var back = PlayerUtility.GetPlayerTransformPosition(new Vector2(4, 3));
        var beyond = PlayerUtility.GetPlayerTransformPosition(new Vector2(4, 5));
        // The owner H goes to the first position and the carried V to the second, one cell to
        // either side of (4,4).
        var seq = Anims.CreateSplitterAnimation(board[H], back, beyond, 0);
        Assert.Equal(0.25f, seq.Duration(), 3);
        board.Driver.Run(0.3f);
        Assert.True(Vector3.Distance(back, board[H].Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(beyond, board[V].Transform.Position) < 1e-3f);
    }
}
