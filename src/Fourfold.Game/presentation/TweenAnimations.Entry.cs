using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

public partial class TweenAnimations
{
    /// <summary>How far off (absolute world X or Z) tiles fly in from and away to.</summary>
    public const float FlyDistance = 40f;

    /// <summary>The closing level's words, shown letter by letter as its moves are made.</summary>
    public static readonly string[] finalWords = { "THANKS", "FOR", "PLAYING" };

    /// <summary>The letter of the closing level's words: a flat text with a material of its own.</summary>
    public static readonly Template finalTextTemplate = new("FinalText", BuildFinalText);

    /// <summary>The board's entry or exit that is under way, so a new one never fights it.</summary>
    Sequence? levelSeq;
    bool levelSeqIsEntry;

    static GameObject BuildFinalText()
    {
        var root = new GameObject("FinalText");
        var text = root.AddComponent<TextMesh>();
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        text.font = "Bold";
        text.fontSize = 100;
        text.characterSize = 0.125f;
        text.color = Color.white;
        // Lifted off the tile's face (the text's back is its −Z side), so the face never hides it.
        text.offsetZ = -0.02f;
        text.material = new Material("FinalText", Color.white) { renderQueue = 3003 };
        // Lying on the tile like its labels, so it reads upright to the camera.
        root.transform.localRotation = Rotation.Euler(90f, 45f, 0f);
        return root;
    }

    /// <summary>
    /// Ends the board's entry or exit if one is still under way, before the board is built again:
    /// an entry is played to its end so the pieces are whole and their arrows made; an exit's
    /// remaining flight does not matter, as construction puts everything back in place.
    /// </summary>
    public void StopLevelAnimation()
    {
        var running = levelSeq;
        levelSeq = null;
        if (running is null || !running.IsActive() || running.IsComplete()) return;
        if (levelSeqIsEntry) running.Complete();
        running.Kill();
    }

    float RandomDelay(float max) => world.random.Next(0, 1_000_001) / 1_000_000f * max;

    /// <summary>
    /// The board comes in (entry) or goes away (exit). Entering, the tiles fly in first and the
    /// pieces pop up when the last tile has landed; leaving, every tile flies off with what stands on it.
    /// </summary>
    public Sequence LevelCreateAnimation(bool entry)
    {
        StopLevelAnimation();
        var lm = LevelManager.instance!;
        var seq = Tweens.Sequence();
        for (int x = 0; x < lm.mapSizeX; x++)
            for (int y = 0; y < lm.mapSizeY; y++)
            {
                if (x >= lm.mapData.Count || y >= lm.mapData[x].Count) continue;
                var tile = lm.mapData[x][y];
                if (tile.tileElementType == ElementType.Empty) continue;
                seq.Join(EntryAnimation(tile, entry));
            }
        levelSeq = seq;
        levelSeqIsEntry = entry;
        if (!entry) return seq;

        var pieces = Tweens.Sequence();
        if (lm.currentLevel is { } level)
            foreach (var row in level.playerDetails)
            {
                if (row.Count < 2) continue;
                var kind = (PlayerType)Convert.ToInt32(row[1]);
                if (lm.playersDict.TryGetValue(kind, out var piece)) pieces.Join(PlayerEntryAnimation(piece));
            }
        seq.Append(pieces);
        return seq;
    }

    /// <summary>One tile's flight, and on the way out that of the pieces standing on it, all one way.</summary>
    public Sequence EntryAnimation(Tile tile, bool entry)
    {
        int rand = world.random.Next(0, 4);
        float delay = RandomDelay(entry ? 0.5f : 0.3f);
        var seq = Tweens.Sequence();
        if (!entry && tile.standingPlayerType != PlayerType.None
            && LevelManager.instance!.playersDict.TryGetValue(tile.standingPlayerType, out var owner))
        {
            seq.Join(CheckAndCreateSeq(owner.gameObject, rand, delay, false, false, 1f));
            foreach (var type in owner.stackedPlayers)
                if (LevelManager.instance.playersDict.TryGetValue(type, out var carried))
                    seq.Join(CheckAndCreateSeq(carried.gameObject, rand, delay, false, false, 1f));
        }
        seq.Join(CheckAndCreateSeq(tile.gameObject, rand, delay, entry, true, 1f));
        return seq;
    }

    public Sequence CheckAndCreateSeq(GameObject obj, int rand, float delay, bool entry, bool isTile, float alpha) =>
        entry ? CreateEntrySeq(obj, rand, delay, false) : CreateExitSeq(obj, rand, delay, false);

    static Tweener FlyAxis(Transform t, int rand, float end, float duration) =>
        rand % 2 == 0 ? t.MoveXTo(end, duration) : t.MoveZTo(end, duration);

    static float FlyEnd(int rand) => rand < 2 ? -FlyDistance : FlyDistance;

    /// <summary>The object is put far off and see-through at once, and comes back after its delay.</summary>
    public Sequence CreateEntrySeq(GameObject obj, int rand, float delay, bool isTile)
    {
        var t = obj.transform;
        var seq = Tweens.Sequence();
        float here = rand % 2 == 0 ? t.position.X : t.position.Z;
        seq.Append(FlyAxis(t, rand, here, 1f).From(FlyEnd(rand)));
        if (FirstMaterial(obj) is { } m) seq.Join(m.FadeTo(m.color.a, 1f).From(0f));
        seq.SetDelay(delay);
        return seq;
    }

    public Sequence CreateExitSeq(GameObject obj, int rand, float delay, bool isTile)
    {
        var seq = Tweens.Sequence();
        seq.Append(FlyAxis(obj.transform, rand, FlyEnd(rand), 1f));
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
        var shared = GameManagerScript.instance?.glowMaterial;
        shared?.SetColor("_Color", new Color(1f, 1f, 1f, 0.5f));

        var glow = WithFlash(player, shared);
        if (!ps)
        {
            if (player.topGlowPlane is { } top) seq.Join(top.FadeTo(0.4f, 1f));
            if (player.shadow is { } shadow) seq.Join(shadow.FadeTo(0.63f, 1f));
        }
        if (glow is not null) seq.Join(glow.FadeTo(0f, 0.5f));

        var carried = player.stackedPlayers.Select(PlayerUtility.getPlayer).ToList();
        foreach (var piece in carried)
        {
            piece.transform.SetParent(player.transform, worldPositionStays: true);
            var flash = WithFlash(piece, shared);
            if (!ps && piece.topGlowPlane is { } top) seq.Join(top.FadeTo(0.4f, 0.5f));
            if (flash is not null) seq.Join(flash.FadeTo(0f, 0.5f));
        }

        var t = player.transform;
        seq.Join(t.ScaleTo(t.localScale, 0.5f).From(Vector3.Zero));
        var q = t.localRotation;
        var random = world.random;
        float sign = random.Next(0, 2) == 1 ? 1f : -1f;
        int k = random.Next(20, 35);
        seq.Join(t.LocalRotateTo(Rotation.ToEuler(q), 0.5f, RotateMode.FastBeyond360).From(new Vector3(q.X, q.Y, q.Z - sign * k)));

        seq.AppendCallback(() =>
        {
            player.arrowSeq ??= arrowAanimaiton(player);
            if (player.stackedPlayers.Count == 0) PlayerUtility.playArrowSeq(player);
            else PlayerUtility.pauseArrowSeq(player);
            BodyOnly(player);
            foreach (var piece in carried)
            {
                piece.arrowSeq ??= arrowAanimaiton(piece);
                PlayerUtility.pauseArrowSeq(piece);
                BodyOnly(piece);
                piece.transform.SetParent(player.transform.parent, worldPositionStays: true);
            }
        });
        return seq;
    }

    /// <summary>Gives the piece its body and a copy of the white glow over it; returns the copy.</summary>
    static Material? WithFlash(Player player, Material? shared)
    {
        var renderer = player.GetComponent<Renderer>();
        if (renderer is null || shared is null || renderer.materials.Count == 0) return null;
        var body = renderer.materials[0];
        var glow = shared.Clone();
        renderer.materials.Clear();
        renderer.materials.Add(body);
        renderer.materials.Add(glow);
        return glow;
    }

    /// <summary>The flash is over: the body alone, fully shown.</summary>
    static void BodyOnly(Player player)
    {
        var renderer = player.GetComponent<Renderer>();
        if (renderer is null || renderer.materials.Count == 0) return;
        var body = renderer.materials[0];
        body.SetFloat("_Alpha", 0f);
        renderer.materials.Clear();
        renderer.materials.Add(body);
    }

    /// <summary>The piece's two arrows slide apart along its line while they blink, without end.</summary>
    public Sequence arrowAanimaiton(Player player)
    {
        var seq = Tweens.Sequence();
        var left = player.transform.Find("Arrow<");
        var right = player.transform.Find("Arrow>");
        bool straight = player.type is PlayerType.Horizontal or PlayerType.Vertical;
        if (left is not null)
            seq.Insert(0f, straight ? left.LocalMoveYTo(0.8f, 2f) : left.LocalMoveTo(new Vector3(0.7f, 0.7f, 1.01f), 2f));
        if (right is not null)
            seq.Insert(0f, straight ? right.LocalMoveYTo(-0.8f, 2f) : right.LocalMoveTo(new Vector3(-0.7f, -0.7f, 1.01f), 2f));
        foreach (var arrow in new[] { left, right })
        {
            if (FirstMaterial(arrow?.gameObject) is not { } m) continue;
            seq.Insert(0f, m.FadeTo(0.9f, 0.5f));
            seq.Insert(0f, Tweens.Sequence().AppendInterval(1f).Append(m.FadeTo(0f, 1f)));
            // The arrow's dark edge blinks with it.
            if (FirstMaterial(arrow!.Find(GameTemplates.ArrowEdgeName)?.gameObject) is { } edge)
            {
                edge.color = edge.color.WithAlpha(0f);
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
    public void endLevelAnimation(int index, int tileIndex)
    {
        (float first, float step, float fade) timing;
        switch (index)
        {
            case 0: timing = (0f, 0.1f, 0.5f); break;
            case 1: timing = (0.2f, 0.2f, 0.6f); break;
            case 2: timing = (0.1f, 0.05f, 0.5f); break;
            default: return;
        }
        var word = finalWords[index];
        var controller = GameManagerScript.instance;
        if (controller is null) return;
        var holder = controller.tileHolder.transform;
        for (int i = 0; i < word.Length; i++)
        {
            int at = tileIndex - word.Length + i;
            // A layout without room for the word shows only the letters that land on a tile.
            if (at < 0 || at >= holder.childCount) continue;
            var letter = controller.finalText.Instantiate(holder.GetChild(at));
            letter.transform.localScale = new Vector3(0.6f);
            letter.transform.localPosition = Vector3.Zero;
            var text = letter.GetComponent<TextMesh>();
            if (text is null) continue;
            text.text = word[i].ToString();
            var m = text.material;
            m.FadeTo(m.color.a, timing.fade).From(0f).SetDelay(timing.first + i * timing.step);
        }
    }
}
