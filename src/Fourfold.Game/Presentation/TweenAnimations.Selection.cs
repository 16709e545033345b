/*
 * Shows what is selected or active on the board: the glow under a piece, the bracket marker on a
 * tile, particle highlights on element and god tiles, the portal particle and the see-through
 * view. Most effects come as a pair, one method to show and one to hide. The tile marker's two
 * halves share SelectTileSequence and DeSelectTileSequence, so that each can kill the other while
 * it runs. Element highlights are pooled under HighlightObjectHolder, and fadingOut records those
 * still on their way back there.
 */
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
    // ---- Selection glow -------------------------------------------------------------------

    /// <summary>The glow under a selected piece fades in; the piece is put at its standing height.</summary>
    public Sequence SelectedAnimation(Player player)
    {
        var seq = Tweens.Sequence();
        var ps = PowerSave;
        var glow = player.BottomGlowPlane;
        var utility = PlayerUtility.Instance!;
        if (!ps && glow is not null)
        {
            glow.SetActive(true);
            glow.Transform.Position = player.Transform.Position - new Vector3(0f, utility.PlayerHeight * 0.5f, 0f);
        }
        var p = player.Transform.Position;
        player.Transform.Position = new Vector3(p.X, utility.PlayerY, p.Z);
        if (!ps && GlowPlaneMaterial(player) is { } m) seq.Join(m.FadeTo(1f, 0.5f));
        return seq;
    }

    /// <summary>
    /// Fades the selection glow out in 0.2 s and only then switches its object off, so that the
    /// fade is seen. In power saving the sequence is empty, since SelectedAnimation shows no glow
    /// there.
    /// </summary>
    public Sequence DeSelectAnimation(Player player)
    {
        var seq = Tweens.Sequence();
        if (PowerSave) return seq;
        var glow = player.BottomGlowPlane;
        if (GlowPlaneMaterial(player) is { } m) seq.Join(m.FadeTo(0f, 0.2f));
        seq.AppendCallback(() => glow?.SetActive(false));
        return seq;
    }

    // ---- Tile marker ------------------------------------------------------------------------

    static readonly float[] StartX = { -0.49f, 0f, 0.49f, 0f, -0.49f, 0f, 0.49f, 0f };
    /// <summary>
    /// Starting places of the marker's eight bars. Even indices slide along X and read StartX, odd
    /// ones slide along Y and read StartY; the zeros sit at the indices that are not read.
    /// </summary>
    static readonly float[] StartY = { 0f, 0.49f, 0f, 0.49f, 0f, -0.49f, 0f, -0.49f };

    /// <summary>The corner brackets slide in from the tile's corners while the flash plane blinks.</summary>
    public Sequence TileSelect(Vector3 position)
    {
        var marker = GameController.Instance?.TileSelected;
        var seq = Tweens.Sequence();
        if (marker is null) return seq;
        // A closing sequence still running would hide the marker in its callback at 0.2 s, after
        // it has been opened here, so it is killed first.
        if (DeSelectTileSequence is { } running && running.IsPlaying()) running.Kill();

        marker.Transform.LocalPosition = position;
        marker.Transform.LocalScale = Vector3.Zero;
        var flash = FirstMaterial(marker.Transform.GetChild(0).GameObject);
        if (flash is not null) flash.Color = flash.Color.WithAlpha(0f);
        var bars = marker.Transform.GetChild(1);
        for (int i = 0; i < 8 && i < bars.ChildCount; i++)
        {
            var bar = bars.GetChild(i);
            var lp = bar.LocalPosition;
            bar.LocalPosition = i % 2 == 0 ? new Vector3(StartX[i], lp.Y, 0f) : new Vector3(lp.X, StartY[i], 0f);
            bar.LocalScale = new Vector3(0.07f);
        }
        marker.SetActive(true);

        if (flash is not null)
        {
            // The blink runs by itself and is not part of seq: it takes 0.5 s and ends lit, while
            // seq is done after 0.32 s.
            Tweens.Sequence()
                .Append(flash.FadeTo(1f, 0.1f)).Append(flash.FadeTo(0f, 0.1f))
                .Append(flash.FadeTo(1f, 0.1f)).Append(flash.FadeTo(0f, 0.1f))
                .Append(flash.FadeTo(1f, 0.1f));
        }

        seq.Insert(0f, marker.Transform.ScaleTo(Vector3.One, 0.02f));
        for (int i = 0; i < 8 && i < bars.ChildCount; i++)
        {
            var bar = bars.GetChild(i);
            if (i % 2 == 0)
            {
                // The bar grows inwards. If it is one unit wide at scale 1, its outer edge stays
                // put: -0.49 - 0.07 / 2 and -0.4 - 0.25 / 2 both give -0.525. Changing one of the
                // target numbers alone would make that edge drift.
                seq.Insert(0.02f, bar.LocalMoveXTo(StartX[i] < 0 ? -0.4f : 0.4f, 0.3f));
                seq.Insert(0.02f, bar.ScaleXTo(0.25f, 0.3f));
            }
            else
            {
                seq.Insert(0.02f, bar.LocalMoveYTo(StartY[i] < 0 ? -0.4f : 0.4f, 0.3f));
                seq.Insert(0.02f, bar.ScaleYTo(0.25f, 0.3f));
            }
        }
        SelectTileSequence = seq;
        return seq;
    }

    /// <summary>
    /// Plays the bars of TileSelect backwards in 0.2 s, fades the flash and then hides the marker.
    /// A missing or inactive marker gives an empty sequence and leaves DeSelectTileSequence as it
    /// was.
    /// </summary>
    public Sequence TileDeselect()
    {
        var marker = GameController.Instance?.TileSelected;
        var seq = Tweens.Sequence();
        if (marker is null || !marker.ActiveSelf) return seq;
        if (SelectTileSequence is { } running && running.IsPlaying()) running.Kill();

        var flash = FirstMaterial(marker.Transform.GetChild(0).GameObject);
        if (flash is not null) seq.Insert(0f, flash.FadeTo(0f, 0.2f));
        var bars = marker.Transform.GetChild(1);
        for (int i = 0; i < 8 && i < bars.ChildCount; i++)
        {
            var bar = bars.GetChild(i);
            if (i % 2 == 0)
            {
                seq.Insert(0f, bar.LocalMoveXTo(StartX[i], 0.2f));
                seq.Insert(0f, bar.ScaleXTo(0.07f, 0.2f));
            }
            else
            {
                seq.Insert(0f, bar.LocalMoveYTo(StartY[i], 0.2f));
                seq.Insert(0f, bar.ScaleYTo(0.07f, 0.2f));
            }
        }
        // The 0.2 s matches the length of the tweens above; change them together, or the marker
        // vanishes early or lingers.
        seq.InsertCallback(0.2f, () =>
        {
            marker.Transform.LocalScale = Vector3.Zero;
            marker.SetActive(false);
        });
        DeSelectTileSequence = seq;
        return seq;
    }

    // ---- Element highlights -----------------------------------------------------------------

    /// <summary>Shows the particle highlight "e" (element) or "s" (swap) on a free tile; always returns an empty sequence.</summary>
    public Sequence StartHighlight(Tile tile, bool animation, bool isSwapHighlight)
    {
        var seq = Tweens.Sequence();
        if (tile.StandingPlayerType != PlayerType.None) return seq;
        // StopHighlight finds the highlight again by this name, and CreatePathTween looks for "s",
        // so the names must match there.
        string name = isSwapHighlight ? "s" : "e";
        var existing = tile.Transform.Find(name);
        if (existing is not null)
        {
            existing.GameObject.SetActive(true);
            // Remove returns true only for a highlight that is on its way out, and TakeBack then
            // cancels its fade; for any other, switching it on is enough.
            if (fadingOut.Remove(existing.GameObject)) TakeBack(existing.GameObject, animation);
            return seq;
        }

        var gm = GameController.Instance;
        if (gm is null) return seq;
        GameObject highlight;
        var pool = gm.HighlightObjectHolder.Transform;
        // A pooled highlight is reused before a new one is made, and the SetParent below also
        // takes it out of the pool. In power saving a new one loses its first child, which is
        // where the particles are looked up.
        if (pool.ChildCount > 0) highlight = pool.GetChild(0).GameObject;
        else
        {
            highlight = gm.Templates.SwapParticle.Instantiate();
            if (PowerSave && highlight.Transform.ChildCount > 0) GameObject.Destroy(highlight.Transform.GetChild(0).GameObject);
        }
        // A pooled highlight may still bear the other name from its last use.
        highlight.Name = name;
        highlight.Transform.SetParent(tile.Transform, worldPositionStays: false);
        highlight.Transform.LocalPosition = Vector3.Zero;
        highlight.SetActive(true);

        var colour = tile.Transform.Find("Text(Clone)")?.GameObject.GetComponent<TextMesh>()?.Color ?? Color.White;
        var plane = FirstMaterial(highlight);
        if (plane is not null)
        {
            plane.Color = colour.WithAlpha(0f);
            if (animation) plane.FadeTo(0.2f, 0.5f); else plane.Color = colour.WithAlpha(0.2f);
        }
        if (PowerSave) return seq;
        var particles = highlight.Transform.ChildCount > 0 ? highlight.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>() : null;
        if (particles is not null)
        {
            particles.Main.Prewarm = !animation;
            particles.Main.StartColor = colour.WithAlpha(1f);
            particles.Play();
        }
        return seq;
    }

    // Highlights fading out on their way back to the pool; a path shown again in the meantime keeps them.
    readonly HashSet<GameObject> fadingOut = new();

    /// <summary>Stops a highlight's fade-out before it is put away and shows it again.</summary>
    void TakeBack(GameObject highlight, bool animation)
    {
        var plane = FirstMaterial(highlight);
        if (plane is not null)
        {
            // Ends the fade whose completion would run Park and send the highlight to the pool;
            // the caller has already taken it out of fadingOut.
            Tweens.Kill(plane);
            if (animation) plane.FadeTo(0.2f, 0.5f); else plane.Color = plane.Color.WithAlpha(0.2f);
        }
        if (PowerSave) return;
        var particles = highlight.Transform.ChildCount > 0 ? highlight.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>() : null;
        particles?.Play();
    }

    /// <summary>
    /// Puts a tile's highlight back in the pool, at once or after a 0.5 s fade; if the tile has
    /// none, nothing happens. While it fades it stays under the tile and in fadingOut, which is how
    /// StartHighlight can find it and take it back.
    /// </summary>
    public void StopHighlight(Tile tile, bool animation, bool isSwapHighlight)
    {
        var found = tile.Transform.Find(isSwapHighlight ? "s" : "e");
        if (found is null) return;
        var highlight = found.GameObject;
        var gm = GameController.Instance;
        var particles = highlight.Transform.ChildCount > 0 ? highlight.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>() : null;
        var plane = FirstMaterial(highlight);
        if (animation)
        {
            if (!PowerSave) particles?.Stop(true, ParticleStopBehavior.StopEmitting);
            var fade = plane is not null ? plane.FadeTo(0f, 0.5f) : null;
            void Park()
            {
                fadingOut.Remove(highlight);
                if (gm is not null) highlight.Transform.SetParent(gm.HighlightObjectHolder.Transform, worldPositionStays: false);
                highlight.SetActive(false);
            }
            if (fade is null) Park();
            else
            {
                fadingOut.Add(highlight);
                fade.OnComplete(Park);
            }
        }
        else
        {
            fadingOut.Remove(highlight);
            // A fade still running must be stopped here: its Park would fire later, when the
            // highlight may already serve another tile.
            if (plane is not null) Tweens.Kill(plane);
            if (!PowerSave) { particles?.Clear(); particles?.Stop(true, ParticleStopBehavior.StopEmittingAndClear); }
            if (gm is not null) highlight.Transform.SetParent(gm.HighlightObjectHolder.Transform, worldPositionStays: false);
            if (plane is not null) plane.Color = plane.Color.WithAlpha(0f);
            highlight.SetActive(false);
        }
    }

    /// <summary>
    /// Shows the god tile's particle, except in hint mode. The object is made once under the tile
    /// and named "Particle", so later calls and DeHighlightGodTile find it by that name; its colour
    /// fades from clear to white in 0.5 s.
    /// </summary>
    public void HighlightGodTile(Tile tile, bool animation)
    {
        if ((HintManager.Instance?.HintMode ?? false)) return;
        var gm = GameController.Instance;
        if (gm is null) return;
        var particle = tile.Transform.Find("Particle")?.GameObject;
        if (particle is null)
        {
            particle = gm.Templates.GodParticle.Instantiate(tile.Transform);
            particle.Transform.LocalPosition = Vector3.Zero;
            particle.Transform.LocalScale = Vector3.One;
            particle.Name = "Particle";
        }
        else particle.SetActive(true);
        var m = particle.GetComponent<ParticleSystem>()?.ParticleRenderer?.Material;
        if (m is not null)
        {
            m.Color = new Color(0, 0, 0, 0);
            m.ColorTo(new Color(1, 1, 1, 1), 0.5f);
        }
        particle.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>
    /// Fades the particle out and then runs Off, or runs Off at once when there is no animation or
    /// no material to fade. The object is switched off rather than destroyed, so HighlightGodTile
    /// can use it again.
    /// </summary>
    public void DeHighlightGodTile(Tile tile, bool animation)
    {
        if ((HintManager.Instance?.HintMode ?? false)) return;
        var particle = tile.Transform.Find("Particle")?.GameObject;
        if (particle is null) return;
        var system = particle.GetComponent<ParticleSystem>();
        void Off()
        {
            system?.Clear();
            system?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            particle.SetActive(false);
        }
        var m = system?.ParticleRenderer?.Material;
        if (animation && m is not null) m.ColorTo(new Color(0, 0, 0, 0), 0.5f).OnComplete(Off);
        else Off();
    }

    // ---- End-portal particle ----------------------------------------------------------------

    public void BookParticleEnable(bool animation)
    {
        var p = GameController.Instance?.BookParticle;
        if (p is null) return;
        p.SetActive(true);
        p.GetComponent<ParticleSystem>()?.Play();
    }

    public void BookParticleDisable(bool animation)
    {
        var p = GameController.Instance?.BookParticle;
        if (p is null) return;
        var system = p.GetComponent<ParticleSystem>();
        // Cleared before hiding, so no old particles are left when BookParticleEnable switches it
        // on again.
        system?.Clear();
        system?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        p.SetActive(false);
    }

    // ---- See-through view -------------------------------------------------------------------

    /// <summary>Every piece fades to nearly invisible so the tiles under them can be seen.</summary>
    public Sequence HidePlayers()
    {
        var seq = Tweens.Sequence();
        var lm = LevelManager.Instance;
        if (lm is null) return seq;
        foreach (var player in lm.PlayersByKind.Values)
        {
            // Pieces that carry others or stand in a stack are skipped. ShowPlayers uses the same
            // test, so while the stacks are unchanged it restarts just the arrows paused here.
            if (player.StackedPlayers.Count == 0 && !PlayerUtility.IsStacked(player)) PlayerUtility.PauseArrowSequence(player);
            if (!PowerSave)
            {
                if (player.TopGlowPlane is not null) seq.Insert(0f, player.TopGlowPlane.FadeTo(0f, 0.25f));
                if (player.Shadow is not null) seq.Insert(0f, player.Shadow.FadeTo(0f, 0.25f));
            }
            // "_Alpha" works as transparency here: 0.9 is nearly invisible, and the 0 set by
            // ShowPlayers is solid.
            if (BodyMaterial(player) is { } body) seq.Insert(0f, body.FloatTo(0.9f, "_Alpha", 0.5f));
        }
        return seq;
    }

    /// <summary>
    /// Undoes HidePlayers with the same timings: glow and shadow return in 0.25 s to their normal
    /// strengths, 0.4 and 0.63, and the body in 0.5 s.
    /// </summary>
    public Sequence ShowPlayers()
    {
        var seq = Tweens.Sequence();
        var lm = LevelManager.Instance;
        if (lm is null) return seq;
        foreach (var player in lm.PlayersByKind.Values)
        {
            bool stacked = PlayerUtility.IsStacked(player);
            if (player.StackedPlayers.Count == 0 && !stacked) PlayerUtility.PlayArrowSequence(player);
            if (!PowerSave)
            {
                if (player.TopGlowPlane is not null) seq.Insert(0f, player.TopGlowPlane.FadeTo(0.4f, 0.25f));
                // CreateStackTween fades out the shadow of a piece that joins a stack, so a
                // stacked piece's shadow must not come back here.
                if (!stacked && player.Shadow is not null) seq.Insert(0f, player.Shadow.FadeTo(0.63f, 0.25f));
            }
            if (BodyMaterial(player) is { } body) seq.Insert(0f, body.FloatTo(0f, "_Alpha", 0.5f));
        }
        return seq;
    }
}
