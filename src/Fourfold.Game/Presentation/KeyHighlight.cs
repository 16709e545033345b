using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Board;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Presentation;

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

    /// <summary>A hidden highlight in the game scene's board holder; null when the scene has no board.</summary>
    public static KeyHighlight? Create(GameWorld world)
    {
        if (GameController.Instance is not { } gm || gm.GameHolder is null || gm.GameHolder.Destroyed) return null;
        var marker = gm.Templates.TileSelected.Instantiate(gm.GameHolder.Transform);
        marker.Name = "KeyHighlight";
        // No flash: the highlight only points, it does not answer a tap.
        marker.Transform.GetChild(0).GameObject.SetActive(false);
        marker.SetActive(false);
        return new KeyHighlight(marker);
    }

    public void Show(Tile tile)
    {
        if (root.Destroyed) return;
        if (on == tile && root.ActiveSelf) return;
        on = tile;
        root.Transform.LocalPosition = tile.Transform.Position;
        root.Transform.LocalScale = System.Numerics.Vector3.One;
        root.SetActive(true);
        Tweens.KillById(slideId);
        var bars = root.Transform.GetChild(1);
        var seq = Tweens.Sequence().SetId(slideId);
        for (int i = 0; i < 8 && i < bars.ChildCount; i++)
        {
            var bar = bars.GetChild(i);
            var lp = bar.LocalPosition;
            if (i % 2 == 0)
            {
                bar.LocalPosition = new System.Numerics.Vector3(StartX[i], lp.Y, 0f);
                bar.LocalScale = new System.Numerics.Vector3(0.07f);
                seq.Insert(0f, bar.LocalMoveXTo(StartX[i] < 0 ? -0.4f : 0.4f, Slide));
                seq.Insert(0f, bar.ScaleXTo(0.25f, Slide));
            }
            else
            {
                bar.LocalPosition = new System.Numerics.Vector3(lp.X, StartY[i], 0f);
                bar.LocalScale = new System.Numerics.Vector3(0.07f);
                seq.Insert(0f, bar.LocalMoveYTo(StartY[i] < 0 ? -0.4f : 0.4f, Slide));
                seq.Insert(0f, bar.ScaleYTo(0.25f, Slide));
            }
        }
    }

    public void Hide()
    {
        if (root.Destroyed || !root.ActiveSelf) return;
        Tweens.KillById(slideId);
        root.SetActive(false);
        on = null;
    }
}
