using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Board;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Presentation;

public partial class TweenAnimations
{
    /// <summary>X and Y scale factor of the piece at stack level <paramref name="level"/>.</summary>
    static float LevelScale(int level) => (0.9f - 0.08f * level) * 0.5f;

    static float BodyHeight(Player player) =>
        player.GetComponent<Renderer>()?.Bounds.Size.Y ?? PlayerUtility.Instance?.PlayerHeight ?? 1f;

    static Tweener AlphaTo(Player player, float alpha, float duration)
    {
        var body = BodyMaterial(player);
        if (body is not null) return body.FloatTo(alpha, "_Alpha", duration);
        // A piece without a body material still takes the time, so the sequence keeps its length.
        float dummy = 0f;
        return Tweens.To(() => dummy, v => dummy = v, alpha, duration);
    }

    /// <summary>Fades of the top glow and the shadow, joined at <paramref name="at"/>; none in power saving.</summary>
    static void InsertDecorationFades(Sequence seq, float at, Player player, float glow, float? shadow, float duration)
    {
        if (PowerSave) return;
        if (player.TopGlowPlane is not null) seq.Insert(at, player.TopGlowPlane.FadeTo(glow, duration));
        if (shadow is { } s && player.Shadow is not null) seq.Insert(at, player.Shadow.FadeTo(s, duration));
    }

    // ---- Flip -------------------------------------------------------------------------------

    /// <summary>
    /// Turns the pieces upside down on the holder: each shrinks in turn to the top piece's size, the
    /// holder turns half over, and each snaps upright and takes the size of its new level. The pieces
    /// stay on the holder; the caller releases them. Lasts 0.45 + 0.2 × n.
    /// </summary>
    public Sequence CreateFlipTween(List<Player> sourcePlayers)
    {
        ElementSounds.PlayFlipSound?.Invoke();
        var pieces = sourcePlayers.ToList();
        int n = pieces.Count;
        var seq = Tweens.Sequence();
        if (n == 0) return seq;

        Transform.Position = (pieces[0].Transform.Position + pieces[n - 1].Transform.Position) * 0.5f;
        foreach (var p in pieces) p.Transform.SetParent(Transform, worldPositionStays: true);

        pieces.Reverse();
        var topScale = pieces[0].Transform.LocalScale;
        foreach (var p in pieces) seq.Append(p.Transform.ScaleTo(topScale, 0.1f));
        seq.AppendInterval(0.15f);
        float turnStart = seq.Duration();
        seq.Append(Transform.RotateTo(new Vector3(-180f, 45f, 0f), 0.3f, RotateMode.FastBeyond360));

        // Half-way through the turn every piece takes its upside-down local pose.
        var mid = Tweens.Sequence().AppendInterval(0.15f);
        foreach (var p in pieces)
        {
            var piece = p;
            var local = IsStraightRightKind(piece.Type) ? new Vector3(90f, 90f, 315f) : new Vector3(90f, 90f, 225f);
            mid.AppendCallback(() => piece.Transform.LocalRotation = Rotation.Euler(local));
        }
        seq.Insert(turnStart, mid);

        // Each piece snaps upright as the rescale of the one before it begins (the first at the
        // turn's end), then rescales once that rescale is over.
        float turnEnd = turnStart + 0.3f;
        for (int k = 0; k < n; k++)
        {
            var piece = pieces[k];
            var upright = IsStraightRightKind(piece.Type) ? new Vector3(270f, 0f, 90f) : new Vector3(270f, 0f, 0f);
            seq.InsertCallback(turnEnd + 0.1f * Math.Max(0, k - 1), () => piece.Transform.Rotation = Rotation.Euler(upright));
            float c = LevelScale(k);
            float at = turnEnd + 0.1f * k;
            seq.Insert(at, piece.Transform.ScaleXTo(c, 0.1f));
            seq.Insert(at, piece.Transform.ScaleYTo(c, 0.1f));
        }
        return seq;
    }

    static bool IsStraightRightKind(PlayerType type) => type is PlayerType.Horizontal or PlayerType.RightDiagonal;

    // ---- Pillar split -----------------------------------------------------------------------

    /// <summary>
    /// The source jumps to <paramref name="parentDest"/> while what it carries jumps to
    /// <paramref name="childDest"/>, the first carried piece landing at level <paramref name="stack"/>. Lasts 0.25.
    /// </summary>
    public Sequence CreateSplitterAnimation(Player source, Vector3 parentDest, Vector3 childDest, int stack)
    {
        var seq = Tweens.Sequence();
        float y = source.Transform.Position.Y;
        float h = BodyHeight(source);
        int s = stack;
        foreach (var type in source.StackedPlayers)
        {
            var piece = PlayerUtility.GetPlayer(type);
            float a = PlayerUtility.GetAdjustFactor(s);
            var to = new Vector3(childDest.X + a, y + h * s, childDest.Z + a);
            seq.Insert(0f, piece.Transform.JumpTo(to, 1f, 1, 0.25f));
            seq.Insert(0f, piece.Transform.ScaleXTo(LevelScale(s), 0.25f));
            seq.Insert(0f, piece.Transform.ScaleYTo(LevelScale(s), 0.25f));
            s++;
        }
        seq.Insert(0f, source.Transform.JumpTo(parentDest, 1f, 1, 0.25f));
        return seq;
    }

    // ---- Jump -------------------------------------------------------------------------------

    /// <summary>
    /// The piece and its stack rise and vanish, then drop onto <paramref name="destination"/>, the
    /// source landing at level <paramref name="stack"/>. Lasts 0.8, eased in-quad; glow and shadow stay faded.
    /// </summary>
    public Sequence CreateJumpAnimation(Player source, Vector3 destination, int stack)
    {
        ElementSounds.PlayJumpSound?.Invoke();
        var kinds = new List<PlayerType> { source.Type };
        kinds.AddRange(source.StackedPlayers);
        var seq = Tweens.Sequence();

        foreach (var type in kinds)
        {
            var piece = PlayerUtility.GetPlayer(type);
            var rise = Tweens.Sequence();
            rise.Insert(0f, piece.Transform.MoveYTo(piece.Transform.Position.Y + 2f, 0.3f));
            rise.Insert(0f, AlphaTo(piece, 1f, 0.3f));
            InsertDecorationFades(rise, 0f, piece, 0f, 0f, 0.3f);
            seq.Insert(0f, rise);
        }
        seq.AppendInterval(0.0001f);

        int s = stack;
        foreach (var type in kinds)
        {
            var piece = PlayerUtility.GetPlayer(type);
            float a = PlayerUtility.GetAdjustFactor(s);
            float h = BodyHeight(piece);
            var d = new Vector3(destination.X + a, destination.Y + h * s, destination.Z + a);
            float c = LevelScale(s);
            var land = Tweens.Sequence();
            land.Append(piece.Transform.MoveTo(d + new Vector3(0f, 2f, 0f), 0.1f));
            land.AppendCallback(() => piece.Transform.LocalScale = new Vector3(c, c, piece.Transform.LocalScale.Z));
            land.Append(piece.Transform.MoveTo(d, 0.3f));
            land.Join(AlphaTo(piece, 0f, 0.3f));
            InsertDecorationFades(land, 0.1f, piece, 0f, 0f, 0.3f);
            seq.Insert(0.3f, land);
            s++;
        }
        seq.AppendInterval(0.1f);
        seq.SetEase(Ease.InQuad);
        return seq;
    }

    // ---- Swap -------------------------------------------------------------------------------

    /// <summary>
    /// The two stacks sink into their tiles (the second 0.15 later), exchange places at 0.65 and rise
    /// on the other's tile by 1.2; the sequence ends at 1.65. Each stack travels on a swap holder of its
    /// own, which the caller removes with <see cref="DeparentAndDestroy"/>.
    /// </summary>
    public Sequence CreateSwapAnimation(Player swap1, Player swap2)
    {
        ElementSounds.PlaySwapSound?.Invoke();
        var holder1 = SwapHolder(swap1);
        var holder2 = SwapHolder(swap2);
        if (!PowerSave)
        {
            swap1.Shadow?.FadeTo(0f, 0.3f);
            swap2.Shadow?.FadeTo(0f, 0.3f);
        }
        var pos1 = holder1.Transform.Position;
        var pos2 = holder2.Transform.Position;

        var swapAnim = Tweens.Sequence();
        swapAnim.Append(CreateSwap1Sequence(holder1, swap1, false));
        swapAnim.Join(Tweens.Sequence().AppendInterval(0.15f).Append(CreateSwap1Sequence(holder2, swap2, false)));
        swapAnim.Append(holder1.Transform.MoveTo(pos2, 0.000001f));
        swapAnim.Join(holder2.Transform.MoveTo(pos1, 0.000001f));
        swapAnim.AppendCallback(() =>
        {
            var rise = Tweens.Sequence();
            rise.Append(CreateSwap1Sequence(holder1, swap1, true));
            rise.Join(Tweens.Sequence().AppendInterval(0.15f).Append(CreateSwap1Sequence(holder2, swap2, true)));
        });
        swapAnim.AppendInterval(1f);
        swapAnim.AppendCallback(() =>
        {
            if (PowerSave) return;
            swap1.Shadow?.FadeTo(0.63f, 0.3f);
            swap2.Shadow?.FadeTo(0.63f, 0.3f);
        });
        return swapAnim;
    }

    static GameObject SwapHolder(Player bottom)
    {
        var holder = new GameObject("SwapHolder");
        holder.Transform.SetParent(bottom.Transform.Parent, worldPositionStays: false);
        holder.Transform.Position = bottom.Transform.Position;
        bottom.Transform.SetParent(holder.Transform, worldPositionStays: true);
        foreach (var type in bottom.StackedPlayers)
            PlayerUtility.GetPlayer(type).Transform.SetParent(holder.Transform, worldPositionStays: true);
        return holder;
    }

    /// <summary>One holder's half of a swap: sinking (0.5) or, with <paramref name="back"/>, rising (0.4).</summary>
    public Sequence CreateSwap1Sequence(GameObject parent, Player bottom, bool back)
    {
        var seq = Tweens.Sequence();
        var pieces = parent.Transform.Children.Select(c => c.GameObject.GetComponent<Player>()).OfType<Player>().ToList();
        int n = parent.Transform.ChildCount;
        float h = BodyHeight(bottom);
        float y = bottom.Transform.Position.Y;
        float sunk = y - h * n - 0.05f;
        if (!back)
        {
            var small = PlayerUtility.GetPlayerScale(n - 1);
            foreach (var p in pieces) seq.Insert(0f, p.Transform.ScaleTo(small, 0.2f));
            seq.Insert(0.2f, parent.Transform.MoveYTo(sunk, 0.3f));
            foreach (var p in pieces) seq.Insert(0.2f, AlphaTo(p, 1f, 0.3f));
        }
        else
        {
            seq.Insert(0f, parent.Transform.MoveYTo(y, 0.2f).From(sunk));
            foreach (var p in pieces) seq.Insert(0f, AlphaTo(p, 0f, 0.2f));
            seq.AppendInterval(0.1f);
            for (int i = 0; i < pieces.Count; i++)
                seq.Insert(0.2f, pieces[i].Transform.ScaleTo(PlayerUtility.GetPlayerScale(i), 0.2f));
            seq.SetEase(MovementCurve);
        }
        return seq;
    }

    /// <summary>Returns the piece and its stack to the piece holder and removes the swap holder they rode on.</summary>
    public void DeparentAndDestroy(Player player)
    {
        var parent = player.Transform.Parent;
        var home = GameController.Instance?.PlayerHolder?.Transform;
        player.Transform.SetParent(home, worldPositionStays: true);
        foreach (var type in player.StackedPlayers)
            PlayerUtility.GetPlayer(type).Transform.SetParent(home, worldPositionStays: true);
        if (parent is not null && parent != home && parent.ChildCount == 0) GameObject.Destroy(parent.GameObject);
    }

    // ---- Interchange ------------------------------------------------------------------------

    /// <summary>
    /// The two pieces tremble and fade out, trade scales and positions at 0.51 while invisible, and
    /// fade back in; lasts 0.76, linear. The shadows are left faded out.
    /// </summary>
    public Sequence CreateInterchangeAnimation(Player player1, Player player2)
    {
        ElementSounds.PlayInterchangeSound?.Invoke();
        var scale1 = player1.Transform.LocalScale;
        var scale2 = player2.Transform.LocalScale;
        var position1 = player1.Transform.LocalPosition;
        var position2 = player2.Transform.LocalPosition;
        if (!PowerSave && player1.BottomGlowPlane is not null && player2.BottomGlowPlane is not null)
        {
            var g1 = player1.BottomGlowPlane.Transform;
            var g2 = player2.BottomGlowPlane.Transform;
            (g1.LocalPosition, g2.LocalPosition) = (g2.LocalPosition, g1.LocalPosition);
        }

        var seq = Tweens.Sequence();
        var strength = new Vector3(0.1f, 0f, 0.1f);
        seq.Append(player1.Transform.ShakePosition(0.5f, strength, 30, 180f, false, false));
        seq.Join(player2.Transform.ShakePosition(0.5f, strength, 30, 180f, false, false));
        seq.Join(AlphaTo(player1, 1f, 0.51f));
        seq.Join(AlphaTo(player2, 1f, 0.51f));
        InsertDecorationFades(seq, 0f, player1, 0f, 0f, 0.51f);
        InsertDecorationFades(seq, 0f, player2, 0f, 0f, 0.51f);
        seq.AppendCallback(() =>
        {
            player1.Transform.LocalScale = scale2;
            player1.Transform.LocalPosition = position2;
            player2.Transform.LocalScale = scale1;
            player2.Transform.LocalPosition = position1;
        });
        float back = seq.Duration();
        seq.Insert(back, AlphaTo(player1, 0f, 0.25f));
        seq.Insert(back, AlphaTo(player2, 0f, 0.25f));
        InsertDecorationFades(seq, back, player1, 0.4f, null, 0.25f);
        InsertDecorationFades(seq, back, player2, 0.4f, null, 0.25f);
        seq.SetEase(Ease.Linear);
        return seq;
    }

    // ---- End portal -------------------------------------------------------------------------

    /// <summary>Every piece of the stack dissolves into the portal together; lasts 0.5, or 1.2 when the level is finished.</summary>
    public Sequence CreateBookAnimation(Player player, bool levelFinished)
    {
        ElementSounds.PlayEndPortalSound?.Invoke();
        var tile = TileUtility.GetTileForGridPosition(player.CurrentGridPosition);
        var position = tile is not null ? tile.Transform.Position : player.Transform.Position;
        var seq = Tweens.Sequence();
        seq.Insert(0f, EndPortalAnimation(player, 0, position, levelFinished));
        int k = 1;
        foreach (var type in player.StackedPlayers)
            seq.Insert(0f, EndPortalAnimation(PlayerUtility.GetPlayer(type), k++, position, levelFinished));
        return seq;
    }

    /// <summary>
    /// One piece dissolves into a white glow while its end particle flies into the portal. When the
    /// level is finished the body is left hidden ("_Alpha" 1); otherwise it is given back at once and
    /// the particle goes 1.6 later.
    /// </summary>
    public Sequence EndPortalAnimation(Player player, int stackCount, Vector3 position, bool levelFinished)
    {
        var seq = Tweens.Sequence();
        var renderer = player.GetComponent<Renderer>();
        var controller = GameController.Instance;
        var shared = controller?.GlowMaterial;
        Material? glow = null;
        Material? body = null;
        if (renderer is not null && shared is not null)
        {
            shared.SetColor("_Color", new Color(1f, 1f, 1f, 0f));
            body = renderer.Materials.Count > 0 ? renderer.Materials[0] : null;
            glow = shared.Clone();
            renderer.Materials.Clear();
            if (body is not null) renderer.Materials.Add(body);
            renderer.Materials.Add(glow);
        }

        var particle = EndParticle.Instantiate();
        particle.Transform.Position = player.Transform.Position;
        particle.Transform.LocalScale = new Vector3(1f - 0.1f * stackCount, 1f, 1f - 0.1f * stackCount);
        particle.Transform.GetChild(1).GameObject.GetComponent<PortalCubeStream>()!.ParticleEndPosition = position;

        seq.Append(GlowTo(glow, 0.6f, 0.2f));
        InsertDecorationFades(seq, 0f, player, 0f, 0f, 0.2f);
        seq.Append(GlowTo(glow, 1f, 0.1f));
        seq.AppendCallback(() =>
        {
            if (renderer is null || glow is null) return;
            renderer.Materials.Clear();
            renderer.Materials.Add(glow);
        });
        seq.Append(GlowTo(glow, 0.6f, 0.04f));
        seq.Append(GlowTo(glow, 0f, 0.16f));

        void RestoreBody()
        {
            if (renderer is null || body is null) return;
            renderer.Materials.Clear();
            renderer.Materials.Add(body);
        }

        if (levelFinished)
        {
            seq.AppendInterval(0.7f);
            seq.AppendCallback(() =>
            {
                DestroyEndParticle(particle);
                SwitchOffCameraGlow();
                body?.SetFloat("_Alpha", 1f);
                RestoreBody();
            });
        }
        else
        {
            seq.AppendCallback(() =>
            {
                RestoreBody();
                Tweens.DelayedCall(1.6f, () =>
                {
                    DestroyEndParticle(particle);
                    SwitchOffCameraGlow();
                });
            });
        }
        return seq;
    }

    /// <summary>
    /// The particle that flies from a dissolving piece into the portal: a burst with, as child 1,
    /// the cubes that sink into the portal.
    /// </summary>
    public static readonly Template EndParticle = new("EndParticle", BuildEndParticle);

    static GameObject BuildEndParticle()
    {
        var root = new GameObject("EndParticle");
        var burst = root.AddComponent<ParticleSystem>();
        burst.Main.Loop = false;
        burst.Main.Duration = 0.5f;
        burst.Main.StartLifetime = 0.6f;
        burst.Main.StartSpeed = 0.8f;
        burst.Main.StartSize = 0.06f;
        burst.Emission.RateOverTime = 0f;
        burst.Emission.AddBurst(new Burst(0f, 20));
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(root.Transform, worldPositionStays: false);
        var stream = new GameObject("Cubes");
        stream.Transform.SetParent(root.Transform, worldPositionStays: false);
        stream.AddComponent<PortalCubeStream>();
        return root;
    }

    static void DestroyEndParticle(GameObject particle) => GameObject.Destroy(particle);

    /// <summary>The main camera's glow effect, if one is on, goes off once a dissolve is over.</summary>
    static void SwitchOffCameraGlow()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        foreach (var effect in camera.GameObject.GetComponents<CameraEffect>())
            if (effect.Enabled && effect.Material.Shader == "Glow") effect.Enabled = false;
    }

    /// <summary>Sets the main-colour alpha of a decoration and each of its direct children at once.</summary>
    internal static void SetAlphaOfChildren(GameObject parent, float alpha)
    {
        foreach (var child in parent.Transform.Children.Append(parent.Transform))
        {
            var m = FirstMaterial(child.GameObject);
            if (m is not null) m.Color = m.Color.WithAlpha(alpha);
        }
    }

    static Tween GlowTo(Material? glow, float alpha, float duration)
    {
        if (glow is not null) return glow.FadeTo(alpha, duration);
        float dummy = 0f;
        return Tweens.To(() => dummy, v => dummy = v, alpha, duration);
    }
}
