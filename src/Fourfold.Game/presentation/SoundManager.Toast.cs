using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// Short notices (a switch turned on or off) shown for a moment near the bottom of the screen.
/// The text is the current language's entry for the key.
/// </summary>
public class ShowToast : Component
{
    public static ShowToast? instance;

    public string toastString = "";
    public Text? label;
    public CanvasGroup? group;

    public const float FadeTime = 0.2f;
    public const float HoldTime = 1.6f;

    readonly object fadeId = new();

    protected override void Awake()
    {
        if (instance is null || instance.gameObject.destroyed || instance.world != world) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Builds the toast under a canvas: a dark strip with a line of text, hidden until used.</summary>
    public static ShowToast Build(Transform canvas)
    {
        var strip = RectTransform.Create("Toast", canvas, new Vector2(900f, 110f));
        strip.anchorMin = strip.anchorMax = new Vector2(0.5f, 0f);
        strip.anchoredPosition = new Vector2(0f, 130f);
        var back = strip.gameObject.AddComponent<Image>();
        back.color = new Color(0f, 0f, 0f, 0.75f);
        back.raycastTarget = false;
        var group = strip.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var textRect = RectTransform.Create("Text", strip.transform, new Vector2(880f, 110f));
        var text = textRect.gameObject.AddComponent<Text>();
        text.raycastTarget = false;
        text.alignment = Engine.Rendering.TextAnchor.MiddleCenter;
        text.fontSize = 54;
        // Longer notices (the way out of a dead end, in any language) shrink to stay on the strip.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 28;
        text.resizeTextMaxSize = 54;
        text.color = Color.white;
        var toast = strip.gameObject.AddComponent<ShowToast>();
        toast.label = text;
        toast.group = group;
        strip.gameObject.AddComponent<SettingsNotice>();
        return toast;
    }

    /// <summary>Shows the current language's text for the key; an unknown key shows the key itself.</summary>
    public static void ShowToastWithString(string text)
    {
        if (instance is not { } toast || toast.gameObject.destroyed) return;
        toast.Show(LanguageManager.TryGetText(text, out var localised) ? localised : text);
    }

    public void Show(string text, float holdTime = HoldTime)
    {
        toastString = text;
        if (label is not null) label.text = text;
        if (group is null) return;
        Tweens.KillById(fadeId);
        Tweens.Sequence()
            .Append(group.FadeTo(1f, FadeTime))
            .AppendInterval(holdTime)
            .Append(group.FadeTo(0f, FadeTime))
            .SetId(fadeId);
    }
}
