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
    /// <summary>How far off (absolute world X or Z) tiles fly in from and away to.</summary>
    public const float FlyDistance = 40f;

    /// <summary>The closing level's words, shown letter by letter as its moves are made.</summary>
    public static readonly string[] FinalWords = { "THANKS", "FOR", "PLAYING" };

    /// <summary>The letter of the closing level's words: a flat text with a material of its own.</summary>
    public static readonly Template FinalTextTemplate = new("FinalText", BuildFinalText);

    /// <summary>The board's entry or exit that is under way, so a new one never fights it.</summary>
    Sequence? levelSequence;
    bool levelSequenceIsEntry;

    static GameObject BuildFinalText()
    {
        var root = new GameObject("FinalText");
        var text = root.AddComponent<TextMesh>();
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        text.Font = "Bold";
        text.FontSize = 100;
        text.CharacterSize = 0.125f;
        text.Color = Color.White;
        // Lifted off the tile's face (the text's back is its −Z side), so the face never hides it.
        text.OffsetZ = -0.02f;
        text.Material = new Material("FinalText", Color.White) { RenderQueue = 3003 };
        // Lying on the tile like its labels, so it reads upright to the camera.
        root.Transform.LocalRotation = Rotation.Euler(90f, 45f, 0f);
        return root;
    }

    /// <summary>
    /// Ends the board's entry or exit if one is still under way, before the board is built again:
    /// an entry is played to its end so the pieces are whole and their arrows made; an exit's
    /// remaining flight does not matter, as construction puts everything back in place.
    /// </summary>
    public void StopLevelAnimation()
    {
        var running = levelSequence;
        levelSequence = null;
        if (running is null || !running.IsActive() || running.IsComplete()) return;
        if (levelSequenceIsEntry) running.Complete();
        running.Kill();
    }

    float RandomDelay(float max) => World.Random.Next(0, 1_000_001) / 1_000_000f * max;

    /// <summary>
    /// The board comes in (entry) or goes away (exit). Entering, the tiles fly in first and the
    /// pieces pop up when the last tile has landed; leaving, every tile flies off with what stands on it.
    /// </summary>
    public Sequence LevelCreateAnimation(bool entry)
    {
        StopLevelAnimation();
        var lm = LevelManager.Instance!;
        var seq = Tweens.Sequence();
        for (int x = 0; x < lm.MapSizeX; x++)
            for (int y = 0; y < lm.MapSizeY; y++)
            {
                if (x >= lm.MapData.Count || y >= lm.MapData[x].Count) continue;
                var tile = lm.MapData[x][y];
                if (tile.TileElementType == ElementType.Empty) continue;
                seq.Join(EntryAnimation(tile, entry));
            }
        levelSequence = seq;
        levelSequenceIsEntry = entry;
        if (!entry) return seq;

        var pieces = Tweens.Sequence();
        if (lm.CurrentLevel is { } level)
            foreach (var row in level.PlayerDetails)
            {
                if (row.Count < 2) continue;
                var kind = (PlayerType)Convert.ToInt32(row[1]);
                if (lm.PlayersByKind.TryGetValue(kind, out var piece)) pieces.Join(PlayerEntryAnimation(piece));
            }
        seq.Append(pieces);
        return seq;
    }

    /// <summary>One tile's flight, and on the way out that of the pieces standing on it, all one way.</summary>
    public Sequence EntryAnimation(Tile tile, bool entry)
    {
        int rand = World.Random.Next(0, 4);
        float delay = RandomDelay(entry ? 0.5f : 0.3f);
        var seq = Tweens.Sequence();
        if (!entry && tile.StandingPlayerType != PlayerType.None
            && LevelManager.Instance!.PlayersByKind.TryGetValue(tile.StandingPlayerType, out var owner))
        {
            seq.Join(CheckAndCreateSequence(owner.GameObject, rand, delay, false, false, 1f));
            foreach (var type in owner.StackedPlayers)
                if (LevelManager.Instance.PlayersByKind.TryGetValue(type, out var carried))
                    seq.Join(CheckAndCreateSequence(carried.GameObject, rand, delay, false, false, 1f));
        }
        seq.Join(CheckAndCreateSequence(tile.GameObject, rand, delay, entry, true, 1f));
        return seq;
    }

    public Sequence CheckAndCreateSequence(GameObject obj, int rand, float delay, bool entry, bool isTile, float alpha) =>
        entry ? CreateEntrySequence(obj, rand, delay, false) : CreateExitSequence(obj, rand, delay, false);

    static Tweener FlyAxis(Transform t, int rand, float end, float duration) =>
        rand % 2 == 0 ? t.MoveXTo(end, duration) : t.MoveZTo(end, duration);

    static float FlyEnd(int rand) => rand < 2 ? -FlyDistance : FlyDistance;

    /// <summary>The object is put far off and see-through at once, and comes back after its delay.</summary>
    public Sequence CreateEntrySequence(GameObject obj, int rand, float delay, bool isTile)
    {
        var t = obj.Transform;
        var seq = Tweens.Sequence();
        float here = rand % 2 == 0 ? t.Position.X : t.Position.Z;
        seq.Append(FlyAxis(t, rand, here, 1f).From(FlyEnd(rand)));
        if (FirstMaterial(obj) is { } m) seq.Join(m.FadeTo(m.Color.A, 1f).From(0f));
        seq.SetDelay(delay);
        return seq;
    }

    public Sequence CreateExitSequence(GameObject obj, int rand, float delay, bool isTile)
    {
        var seq = Tweens.Sequence();
        seq.Append(FlyAxis(obj.Transform, rand, FlyEnd(rand), 1f));
        seq.SetDelay(delay).SetEase(Ease.InSine);
        return seq;
    }

    /// <summary>
    /// The piece and what it carries grow from nothing with a twist under a white flash that fades;
    /// its arrows start pulsing at the end.
    /// </summary>
    public Sequence PlayerEntryAnimation(Player player)
    {
        var ps = PowerSave;
        var seq = Tweens.Sequence();
        var shared = GameController.Instance?.GlowMaterial;
        shared?.SetColor("_Color", new Color(1f, 1f, 1f, 0.5f));

        var glow = WithFlash(player, shared);
        if (!ps)
        {
            if (player.TopGlowPlane is { } top) seq.Join(top.FadeTo(0.4f, 1f));
            if (player.Shadow is { } shadow) seq.Join(shadow.FadeTo(0.63f, 1f));
        }
        if (glow is not null) seq.Join(glow.FadeTo(0f, 0.5f));

        var carried = player.StackedPlayers.Select(PlayerUtility.GetPlayer).ToList();
        foreach (var piece in carried)
        {
            piece.Transform.SetParent(player.Transform, worldPositionStays: true);
            var flash = WithFlash(piece, shared);
            if (!ps && piece.TopGlowPlane is { } top) seq.Join(top.FadeTo(0.4f, 0.5f));
            if (flash is not null) seq.Join(flash.FadeTo(0f, 0.5f));
        }

        var t = player.Transform;
        seq.Join(t.ScaleTo(t.LocalScale, 0.5f).From(Vector3.Zero));
        var q = t.LocalRotation;
        var random = World.Random;
        float sign = random.Next(0, 2) == 1 ? 1f : -1f;
        int k = random.Next(20, 35);
        seq.Join(t.LocalRotateTo(Rotation.ToEuler(q), 0.5f, RotateMode.FastBeyond360).From(new Vector3(q.X, q.Y, q.Z - sign * k)));

        seq.AppendCallback(() =>
        {
            player.ArrowSequence ??= ArrowAnimation(player);
            if (player.StackedPlayers.Count == 0) PlayerUtility.PlayArrowSequence(player);
            else PlayerUtility.PauseArrowSequence(player);
            BodyOnly(player);
            foreach (var piece in carried)
            {
                piece.ArrowSequence ??= ArrowAnimation(piece);
                PlayerUtility.PauseArrowSequence(piece);
                BodyOnly(piece);
                piece.Transform.SetParent(player.Transform.Parent, worldPositionStays: true);
            }
        });
        return seq;
    }

    /// <summary>Gives the piece its body and a copy of the white glow over it; returns the copy.</summary>
    static Material? WithFlash(Player player, Material? shared)
    {
        var renderer = player.GetComponent<Renderer>();
        if (renderer is null || shared is null || renderer.Materials.Count == 0) return null;
        var body = renderer.Materials[0];
        var glow = shared.Clone();
        renderer.Materials.Clear();
        renderer.Materials.Add(body);
        renderer.Materials.Add(glow);
        return glow;
    }

    /// <summary>The flash is over: the body alone, fully shown.</summary>
    static void BodyOnly(Player player)
    {
        var renderer = player.GetComponent<Renderer>();
        if (renderer is null || renderer.Materials.Count == 0) return;
        var body = renderer.Materials[0];
        body.SetFloat("_Alpha", 0f);
        renderer.Materials.Clear();
        renderer.Materials.Add(body);
    }

    /// <summary>The piece's two arrows slide apart along its line while they blink, without end.</summary>
    public Sequence ArrowAnimation(Player player)
    {
        var seq = Tweens.Sequence();
        var left = player.Transform.Find("Arrow<");
        var right = player.Transform.Find("Arrow>");
        bool straight = player.Type is PlayerType.Horizontal or PlayerType.Vertical;
        if (left is not null)
            seq.Insert(0f, straight ? left.LocalMoveYTo(0.8f, 2f) : left.LocalMoveTo(new Vector3(0.7f, 0.7f, 1.01f), 2f));
        if (right is not null)
            seq.Insert(0f, straight ? right.LocalMoveYTo(-0.8f, 2f) : right.LocalMoveTo(new Vector3(-0.7f, -0.7f, 1.01f), 2f));
        foreach (var arrow in new[] { left, right })
        {
            if (FirstMaterial(arrow?.GameObject) is not { } m) continue;
            seq.Insert(0f, m.FadeTo(0.9f, 0.5f));
            seq.Insert(0f, Tweens.Sequence().AppendInterval(1f).Append(m.FadeTo(0f, 1f)));
            // The arrow's dark edge blinks with it.
            if (FirstMaterial(arrow!.Find(GameTemplates.ArrowEdgeName)?.GameObject) is { } edge)
            {
                edge.Color = edge.Color.WithAlpha(0f);
                seq.Insert(0f, edge.FadeTo(GameTemplates.ArrowEdgeAlpha, 0.5f));
                seq.Insert(0f, Tweens.Sequence().AppendInterval(1f).Append(edge.FadeTo(0f, 1f)));
            }
        }
        // At rest the arrows stand at the bright point of their blink.
        seq.SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetRestPose(0.75f);
        return seq;
    }

    /// <summary>
    /// The closing level spells one of its words on the tiles just before the tile a move ends on:
    /// index 0 and 1 are the jumping tiles' variants, 2 the portal.
    /// </summary>
    public void EndLevelAnimation(int index, int tileIndex)
    {
        (float first, float step, float fade) timing;
        switch (index)
        {
            case 0: timing = (0f, 0.1f, 0.5f); break;
            case 1: timing = (0.2f, 0.2f, 0.6f); break;
            case 2: timing = (0.1f, 0.05f, 0.5f); break;
            default: return;
        }
        var word = FinalWords[index];
        var controller = GameController.Instance;
        if (controller is null) return;
        var holder = controller.TileHolder.Transform;
        for (int i = 0; i < word.Length; i++)
        {
            int at = tileIndex - word.Length + i;
            // A layout without room for the word shows only the letters that land on a tile.
            if (at < 0 || at >= holder.ChildCount) continue;
            var letter = controller.FinalText.Instantiate(holder.GetChild(at));
            letter.Transform.LocalScale = new Vector3(0.6f);
            letter.Transform.LocalPosition = Vector3.Zero;
            var text = letter.GetComponent<TextMesh>();
            if (text is null) continue;
            text.Text = word[i].ToString();
            var m = text.Material;
            m.FadeTo(m.Color.A, timing.fade).From(0f).SetDelay(timing.first + i * timing.step);
        }
    }
}
