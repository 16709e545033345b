using System.Numerics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

public static partial class DataManager
{
    /// <summary>
    /// Plays the tap sound. The sound controller installs it when it starts, so a press made while
    /// no sound controller exists is silent instead of failing.
    /// </summary>
    public static Action? playTapSound;

    public const float buttonPressDuration = 0.1f;
    public const float buttonPressedScale = 0.9f;

    /// <summary>The press of a UI button: tap sound, shrink to 0.9 and back to full size.</summary>
    public static Sequence buttonClickAnimation(RectTransform rect)
    {
        playTapSound?.Invoke();
        var tr = rect.transform;
        return Tweens.Sequence()
            .Append(tr.ScaleTo(buttonPressedScale, buttonPressDuration))
            .Append(tr.ScaleTo(1f, buttonPressDuration));
    }

    /// <summary>The press of a scene object: tap sound, shrink by 0.1 on each axis and back to its scale.</summary>
    public static Sequence buttonClickAnimation(GameObject target)
    {
        playTapSound?.Invoke();
        var tr = target.transform;
        var scale = tr.localScale;
        return Tweens.Sequence()
            .Append(tr.ScaleTo(scale - new Vector3(0.1f), buttonPressDuration))
            .Append(tr.ScaleTo(scale, buttonPressDuration));
    }
}
