using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Presentation;

/// <summary>
/// Short notices (a switch turned on or off) shown for a moment near the bottom of the screen.
/// The text is the current language's entry for the key.
/// </summary>
public class Toast : Component
{
    public static Toast? Instance;

    public string ToastString = "";
    public Text? Label;
    public CanvasGroup? Group;

    public const float FadeTime = 0.2f;
    public const float HoldTime = 1.6f;

    readonly object fadeId = new();

    protected override void Awake()
    {
        if (Instance is null || Instance.GameObject.Destroyed || Instance.World != World) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Builds the toast under a canvas: a dark strip with a line of text, hidden until used.</summary>
    public static Toast Build(Transform canvas)
    {
        var strip = RectTransform.Create("Toast", canvas, new Vector2(900f, 110f));
        strip.AnchorMin = strip.AnchorMax = new Vector2(0.5f, 0f);
        strip.AnchoredPosition = new Vector2(0f, 130f);
        var back = strip.GameObject.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.75f);
        back.RaycastTarget = false;
        var group = strip.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var textRect = RectTransform.Create("Text", strip.Transform, new Vector2(880f, 110f));
        var text = textRect.GameObject.AddComponent<Text>();
        text.RaycastTarget = false;
        text.Alignment = Engine.Rendering.TextAnchor.MiddleCenter;
        text.FontSize = 54;
        // Longer notices (the way out of a dead end, in any language) shrink to stay on the strip.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 28;
        text.ResizeTextMaxSize = 54;
        text.Color = Color.White;
        var toast = strip.GameObject.AddComponent<Toast>();
        toast.Label = text;
        toast.Group = group;
        strip.GameObject.AddComponent<SettingsNotice>();
        return toast;
    }

    /// <summary>Shows the current language's text for the key; an unknown key shows the key itself.</summary>
    public static void ShowToastWithString(string text)
    {
        if (Instance is not { } toast || toast.GameObject.Destroyed) return;
        toast.Show(LanguageManager.TryGetText(text, out var localised) ? localised : text);
    }

    public void Show(string text, float holdTime = HoldTime)
    {
        ToastString = text;
        if (Label is not null) Label.Content = text;
        if (Group is null) return;
        Tweens.KillById(fadeId);
        Tweens.Sequence()
            .Append(Group.FadeTo(1f, FadeTime))
            .AppendInterval(holdTime)
            .Append(Group.FadeTo(0f, FadeTime))
            .SetId(fadeId);
    }
}
