using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// The keyboard's highlight on the board: a second copy of the game's own tile marker (the four
/// corner brackets), apart from the one the rules show and hide, so the two never cut each other
/// short. Each new tile it lands on, its brackets slide in from the corners as the marker's do.
/// </summary>
public sealed class KeyHighlight
{
    const float Slide = 0.15f;
    static readonly float[] StartX = { -0.49f, 0f, 0.49f, 0f, -0.49f, 0f, 0.49f, 0f };
    static readonly float[] StartY = { 0f, 0.49f, 0f, 0.49f, 0f, -0.49f, 0f, -0.49f };

    readonly GameObject root;
    readonly object slideId = new();
    Tile? on;

    KeyHighlight(GameObject root) { this.root = root; }

    public GameObject gameObject => root;

    /// <summary>A hidden highlight in the game scene's board holder; null when the scene has no board.</summary>
    public static KeyHighlight? Create(GameWorld world)
    {
        if (GameManagerScript.instance is not { } gm || gm.gameHolder is null || gm.gameHolder.destroyed) return null;
        var marker = gm.templates.tileSelected.Instantiate(gm.gameHolder.transform);
        marker.name = "KeyHighlight";
        // No flash: the highlight only points, it does not answer a tap.
        marker.transform.GetChild(0).gameObject.SetActive(false);
        marker.SetActive(false);
        return new KeyHighlight(marker);
    }

    public Tile? tile => root.activeSelf ? on : null;

    public void Show(Tile tile)
    {
        if (root.destroyed) return;
        if (on == tile && root.activeSelf) return;
        on = tile;
        root.transform.localPosition = tile.transform.position;
        root.transform.localScale = System.Numerics.Vector3.One;
        root.SetActive(true);
        Tweens.KillById(slideId);
        var bars = root.transform.GetChild(1);
        var seq = Tweens.Sequence().SetId(slideId);
        for (int i = 0; i < 8 && i < bars.childCount; i++)
        {
            var bar = bars.GetChild(i);
            var lp = bar.localPosition;
            if (i % 2 == 0)
            {
                bar.localPosition = new System.Numerics.Vector3(StartX[i], lp.Y, 0f);
                bar.localScale = new System.Numerics.Vector3(0.07f);
                seq.Insert(0f, bar.LocalMoveXTo(StartX[i] < 0 ? -0.4f : 0.4f, Slide));
                seq.Insert(0f, bar.ScaleXTo(0.25f, Slide));
            }
            else
            {
                bar.localPosition = new System.Numerics.Vector3(lp.X, StartY[i], 0f);
                bar.localScale = new System.Numerics.Vector3(0.07f);
                seq.Insert(0f, bar.LocalMoveYTo(StartY[i] < 0 ? -0.4f : 0.4f, Slide));
                seq.Insert(0f, bar.ScaleYTo(0.25f, Slide));
            }
        }
    }

    public void Hide()
    {
        if (root.destroyed || !root.activeSelf) return;
        Tweens.KillById(slideId);
        root.SetActive(false);
        on = null;
    }
}
