/*
 * Drives the board's selection and highlight effects: the glow under a piece, the tile marker, the
 * highlights on element and god tiles, the portal particle and the see-through view. The marker is
 * one shared object, so tileSelect and tileDeselect store their sequences in selectTileSeq and
 * deSelectTileSeq and each kills the other's before starting. Element highlights move between a
 * tile and the pool under highlightObjectHolder; fadingOut records those still on a tile but on
 * their way back, so that startHighlight can reclaim them. Many of the fades run on their own and
 * are not part of a returned sequence.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

public partial class TweenAnimations
{
    // ---- Selection glow -------------------------------------------------------------------

    /// <summary>The glow under a selected piece fades in; the piece is put at its standing height.</summary>
    public Sequence selectedAnimation(Player player)
    {
        var seq = Tweens.Sequence();
        var ps = PowerSave;
        var glow = player.buttomGlowPlane;
        var utility = PlayerUtility.instance!;
        // Power-save mode leaves the glow out, but the piece is still set to its standing height
        // below.
        if (!ps && glow is not null)
        {
            glow.SetActive(true);
            glow.transform.position = player.transform.position - new Vector3(0f, utility.playerHeight * 0.5f, 0f);
        }
        var p = player.transform.position;
        player.transform.position = new Vector3(p.X, utility.playerY, p.Z);
        if (!ps && GlowPlaneMaterial(player) is { } m) seq.Join(m.FadeTo(1f, 0.5f));
        return seq;
    }

    /// <summary>
    /// Fades the glow out in 0.2 s and only then switches it off, so the fade stays visible. In
    /// power-save mode the sequence is empty but not null, which lets CreateMovementTween append it
    /// without a test.
    /// </summary>
    public Sequence deSelectAnimation(Player player)
    {
        var seq = Tweens.Sequence();
        if (PowerSave) return seq;
        var glow = player.buttomGlowPlane;
        if (GlowPlaneMaterial(player) is { } m) seq.Join(m.FadeTo(0f, 0.2f));
        seq.AppendCallback(() => glow?.SetActive(false));
        return seq;
    }

    // ---- Tile marker ------------------------------------------------------------------------

    static readonly float[] StartX = { -0.49f, 0f, 0.49f, 0f, -0.49f, 0f, 0.49f, 0f };
    /// <summary>
    /// Even bars slide along X and read StartX; odd bars slide along Y and read StartY. The zeros
    /// stand at the indexes that are not read. The sign picks the side: bar 0 goes from X -0.49 to
    /// -0.4, bar 7 from Y -0.49 to -0.4.
    /// </summary>
    static readonly float[] StartY = { 0f, 0.49f, 0f, 0.49f, 0f, -0.49f, 0f, -0.49f };

    /// <summary>The corner brackets slide in from the tile's corners while the flash plane blinks.</summary>
    public Sequence tileSelect(Vector3 position)
    {
        var marker = GameManagerScript.instance?.tileSelected;
        var seq = Tweens.Sequence();
        if (marker is null) return seq;
        // A deselect still running would hide the marker in its closing callback and pull the bars
        // the other way, so it is killed before the marker is set up again.
        if (deSelectTileSeq is { } running && running.IsPlaying()) running.Kill();

        marker.transform.localPosition = position;
        marker.transform.localScale = Vector3.Zero;
        // The marker must have the flash plane as child 0 and the parent of the bars as child 1;
        // tileDeselect relies on the same order.
        var flash = FirstMaterial(marker.transform.GetChild(0).gameObject);
        if (flash is not null) flash.color = flash.color.WithAlpha(0f);
        var bars = marker.transform.GetChild(1);
        for (int i = 0; i < 8 && i < bars.childCount; i++)
        {
            var bar = bars.GetChild(i);
            var lp = bar.localPosition;
            // Only the sliding axis and Z are set; the other axis keeps the bar's own place along
            // the edge. This reset is needed because an interrupted run leaves the bars part-way.
            bar.localPosition = i % 2 == 0 ? new Vector3(StartX[i], lp.Y, 0f) : new Vector3(lp.X, StartY[i], 0f);
            bar.localScale = new Vector3(0.07f);
        }
        marker.SetActive(true);

        if (flash is not null)
        {
            // The blink is a separate sequence that ends lit after 0.5 s. The returned one lasts
            // 0.32 s, so steps appended to it do not wait for the blink.
            Tweens.Sequence()
                .Append(flash.FadeTo(1f, 0.1f)).Append(flash.FadeTo(0f, 0.1f))
                .Append(flash.FadeTo(1f, 0.1f)).Append(flash.FadeTo(0f, 0.1f))
                .Append(flash.FadeTo(1f, 0.1f));
        }

        seq.Insert(0f, marker.transform.ScaleTo(Vector3.One, 0.02f));
        for (int i = 0; i < 8 && i < bars.childCount; i++)
        {
            var bar = bars.GetChild(i);
            if (i % 2 == 0)
            {
                // Starts at 0.02 s, when the marker has reached full size. Each bar grows from
                // 0.07 to 0.25 along the axis it slides on.
                seq.Insert(0.02f, bar.LocalMoveXTo(StartX[i] < 0 ? -0.4f : 0.4f, 0.3f));
                seq.Insert(0.02f, bar.ScaleXTo(0.25f, 0.3f));
            }
            else
            {
                seq.Insert(0.02f, bar.LocalMoveYTo(StartY[i] < 0 ? -0.4f : 0.4f, 0.3f));
                seq.Insert(0.02f, bar.ScaleYTo(0.25f, 0.3f));
            }
        }
        selectTileSeq = seq;
        return seq;
    }

    /// <summary>
    /// Plays the marker's entry backwards in 0.2 s and then hides it. The tweens start from
    /// wherever the bars are, so a half-finished tileSelect is reversed smoothly. With no marker,
    /// or one already hidden, the result is an empty sequence and deSelectTileSeq stays as it was.
    /// </summary>
    public Sequence tileDeselect()
    {
        var marker = GameManagerScript.instance?.tileSelected;
        var seq = Tweens.Sequence();
        if (marker is null || !marker.activeSelf) return seq;
        if (selectTileSeq is { } running && running.IsPlaying()) running.Kill();

        var flash = FirstMaterial(marker.transform.GetChild(0).gameObject);
        if (flash is not null) seq.Insert(0f, flash.FadeTo(0f, 0.2f));
        var bars = marker.transform.GetChild(1);
        for (int i = 0; i < 8 && i < bars.childCount; i++)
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
        // Placed at 0.2 s, the length of the tweens above, so the marker is not hidden before they
        // finish.
        seq.InsertCallback(0.2f, () =>
        {
            marker.transform.localScale = Vector3.Zero;
            marker.SetActive(false);
        });
        deSelectTileSeq = seq;
        return seq;
    }

    // ---- Element highlights -----------------------------------------------------------------

    /// <summary>Shows the particle highlight "e" (element) or "s" (swap) on a free tile; always returns an empty sequence.</summary>
    public Sequence startHighlight(Tile tile, bool animation, bool isSwapHighlight)
    {
        var seq = Tweens.Sequence();
        if (tile.standingPlayerType != PlayerType.None) return seq;
        string name = isSwapHighlight ? "s" : "e";
        // A highlight that is fading out is still a child of the tile, so it is found here and
        // reused instead of a second one being added.
        var existing = tile.transform.Find(name);
        if (existing is not null)
        {
            existing.gameObject.SetActive(true);
            // Remove returns true only for a highlight on its way out. One that is already showing
            // needs no more than the activation above.
            if (fadingOut.Remove(existing.gameObject)) TakeBack(existing.gameObject, animation);
            return seq;
        }

        var gm = GameManagerScript.instance;
        if (gm is null) return seq;
        GameObject highlight;
        // Both kinds share one pool and one template and differ only in name, which is why the
        // name is set again on each use. Reparenting to the tile is what takes the object out of
        // the pool.
        var pool = gm.highlightObjectHolder.transform;
        if (pool.childCount > 0) highlight = pool.GetChild(0).gameObject;
        else
        {
            highlight = gm.templates.swapParticle.Instantiate();
            if (PowerSave && highlight.transform.childCount > 0) GameObject.Destroy(highlight.transform.GetChild(0).gameObject);
        }
        highlight.name = name;
        highlight.transform.SetParent(tile.transform, worldPositionStays: false);
        highlight.transform.localPosition = Vector3.Zero;
        highlight.SetActive(true);

        // The highlight takes the colour of the tile's text, or white if the tile has none.
        var colour = tile.transform.Find("Text(Clone)")?.gameObject.GetComponent<TextMesh>()?.color ?? Color.white;
        var plane = FirstMaterial(highlight);
        if (plane is not null)
        {
            plane.color = colour.WithAlpha(0f);
            // The fade is not added to the returned sequence, so a caller cannot wait for it or
            // kill it through that.
            if (animation) plane.FadeTo(0.2f, 0.5f); else plane.color = colour.WithAlpha(0.2f);
        }
        if (PowerSave) return seq;
        var particles = highlight.transform.childCount > 0 ? highlight.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>() : null;
        if (particles is not null)
        {
            // Without animation the particles appear as if they had been running for a while; with
            // it they build up from nothing. Both settings must be in place before Play.
            particles.main.prewarm = !animation;
            particles.main.startColor = colour.WithAlpha(1f);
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
            // Killing the fade also keeps its completion step, Park, from sending the highlight to
            // the pool while it is in use again.
            Tweens.Kill(plane);
            if (animation) plane.FadeTo(0.2f, 0.5f); else plane.color = plane.color.WithAlpha(0.2f);
        }
        if (PowerSave) return;
        // stopHighlight ended the emission, so it has to be started again. The particle colour is
        // still the one set when the highlight was placed.
        var particles = highlight.transform.childCount > 0 ? highlight.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>() : null;
        particles?.Play();
    }

    /// <summary>
    /// Returns a tile's highlight to the pool, either after a 0.5 s fade or at once. A tile without
    /// that highlight is left alone.
    /// </summary>
    public void stopHighlight(Tile tile, bool animation, bool isSwapHighlight)
    {
        var found = tile.transform.Find(isSwapHighlight ? "s" : "e");
        if (found is null) return;
        var highlight = found.gameObject;
        var gm = GameManagerScript.instance;
        var particles = highlight.transform.childCount > 0 ? highlight.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>() : null;
        var plane = FirstMaterial(highlight);
        if (animation)
        {
            // Only the emission stops; particles already in the air live out their time during the
            // fade.
            if (!PowerSave) particles?.Stop(true, ParticleStopBehavior.StopEmitting);
            var fade = plane is not null ? plane.FadeTo(0f, 0.5f) : null;
            // Leaves the set before joining the pool, so the next tile to use this object does not
            // take it for one that is fading.
            void Park()
            {
                fadingOut.Remove(highlight);
                if (gm is not null) highlight.transform.SetParent(gm.highlightObjectHolder.transform, worldPositionStays: false);
                highlight.SetActive(false);
            }
            // Without a material there is no fade to wait for, so the highlight is put away
            // immediately.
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
            // An earlier animated stop may still be fading. Its Park would otherwise run later and
            // pull the highlight off whichever tile had taken it from the pool by then.
            if (plane is not null) Tweens.Kill(plane);
            if (!PowerSave) { particles?.Clear(); particles?.Stop(true, ParticleStopBehavior.StopEmittingAndClear); }
            if (gm is not null) highlight.transform.SetParent(gm.highlightObjectHolder.transform, worldPositionStays: false);
            if (plane is not null) plane.color = plane.color.WithAlpha(0f);
            highlight.SetActive(false);
        }
    }

    /// <summary>
    /// Shows the god tile's own particle, creating it on first use. It is not pooled: it stays
    /// under the tile as "Particle" and is switched on again next time. Nothing happens in hint
    /// mode.
    /// </summary>
    public void highlightGodTile(Tile tile, bool animation)
    {
        if ((HintManager.instance?.hintMode ?? false)) return;
        var gm = GameManagerScript.instance;
        if (gm is null) return;
        var particle = tile.transform.Find("Particle")?.gameObject;
        if (particle is null)
        {
            particle = gm.templates.godParticle.Instantiate(tile.transform);
            particle.transform.localPosition = Vector3.Zero;
            particle.transform.localScale = Vector3.One;
            particle.name = "Particle";
        }
        else particle.SetActive(true);
        var m = particle.GetComponent<ParticleSystem>()?.particleRenderer?.material;
        if (m is not null)
        {
            // Starts fully transparent so that the material fades in over 0.5 s.
            m.color = new Color(0, 0, 0, 0);
            m.ColorTo(new Color(1, 1, 1, 1), 0.5f);
        }
        particle.GetComponent<ParticleSystem>()?.Play();
    }

    public void deHighlightGodTile(Tile tile, bool animation)
    {
        if ((HintManager.instance?.hintMode ?? false)) return;
        var particle = tile.transform.Find("Particle")?.gameObject;
        if (particle is null) return;
        var system = particle.GetComponent<ParticleSystem>();
        // Clears the live particles as well, so none are left over when the object is switched on
        // again.
        void Off()
        {
            system?.Clear();
            system?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            particle.SetActive(false);
        }
        var m = system?.particleRenderer?.material;
        // Off must wait for the fade, as it deactivates the object. Without a material to fade it
        // runs at once.
        if (animation && m is not null) m.ColorTo(new Color(0, 0, 0, 0), 0.5f).OnComplete(Off);
        else Off();
    }

    // ---- End-portal particle ----------------------------------------------------------------

    public void bookParticleEnable(bool animation)
    {
        var p = GameManagerScript.instance?.bookParticle;
        if (p is null) return;
        p.SetActive(true);
        p.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>
    /// Removes the particles before switching the object off, so the next bookParticleEnable starts
    /// empty.
    /// </summary>
    public void bookParticleDisable(bool animation)
    {
        var p = GameManagerScript.instance?.bookParticle;
        if (p is null) return;
        var system = p.GetComponent<ParticleSystem>();
        system?.Clear();
        system?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        p.SetActive(false);
    }

    // ---- See-through view -------------------------------------------------------------------

    /// <summary>Every piece fades to nearly invisible so the tiles under them can be seen.</summary>
    public Sequence hidePlayers()
    {
        var seq = Tweens.Sequence();
        var lm = LevelManager.instance;
        if (lm is null) return seq;
        foreach (var player in lm.playersDict.Values)
        {
            // Only a piece standing alone has its arrow paused; showPlayers uses the same test to
            // resume it, so the two must match.
            if (player.stackedPlayers.Count == 0 && !PlayerUtility.isStacked(player)) PlayerUtility.pauseArrowSeq(player);
            if (!PowerSave)
            {
                if (player.topGlowPlane is not null) seq.Insert(0f, player.topGlowPlane.FadeTo(0f, 0.25f));
                if (player.shadow is not null) seq.Insert(0f, player.shadow.FadeTo(0f, 0.25f));
            }
            // "_Alpha" works in reverse: 0 shows the body and 1 hides it, so 0.9 leaves a faint
            // trace.
            if (BodyMaterial(player) is { } body) seq.Insert(0f, body.FloatTo(0.9f, "_Alpha", 0.5f));
        }
        return seq;
    }

    /// <summary>
    /// Undoes hidePlayers by fading to fixed resting values, 0.4 for the top glow and 0.63 for the
    /// shadow, not to values remembered from before.
    /// </summary>
    public Sequence showPlayers()
    {
        var seq = Tweens.Sequence();
        var lm = LevelManager.instance;
        if (lm is null) return seq;
        foreach (var player in lm.playersDict.Values)
        {
            bool stacked = PlayerUtility.isStacked(player);
            if (player.stackedPlayers.Count == 0 && !stacked) PlayerUtility.playArrowSeq(player);
            if (!PowerSave)
            {
                if (player.topGlowPlane is not null) seq.Insert(0f, player.topGlowPlane.FadeTo(0.4f, 0.25f));
                // A stacked piece gets no shadow back, because CreateStackTween faded it to 0 when
                // the piece joined the stack.
                if (!stacked && player.shadow is not null) seq.Insert(0f, player.shadow.FadeTo(0.63f, 0.25f));
            }
            if (BodyMaterial(player) is { } body) seq.Insert(0f, body.FloatTo(0f, "_Alpha", 0.5f));
        }
        return seq;
    }
}
