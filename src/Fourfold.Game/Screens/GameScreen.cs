using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;
using Fourfold.Game.Board;
using Fourfold.Game.Presentation;

namespace Fourfold.Game.Screens;

/// <summary>
/// The game screen's interface over the board: the undo, hint and more buttons (each a button with
/// a fading group), the level title screen, the more panel and the toast, handed to the game
/// controller that the rest of the game reaches them through.
/// </summary>
public partial class GameScreen : Component
{
    public static GameScreen? Instance;

    public Canvas? Canvas;
    public RectTransform? UndoButton;
    public RectTransform? HintButton;
    public RectTransform? MoreButton;
    public RectTransform? MainPanel;
    public RectTransform? MorePanel;
    public RectTransform? MoreCloseButton;
    public RectTransform? ReloadButton;
    public RectTransform? HomeButton;
    public RectTransform? LevelSelectionButton;
    public RectTransform? SoundButton;
    public RectTransform? MusicButton;
    public Toast? Toast;

    public static readonly Vector2 ButtonSize = new(200f, 200f);
    /// <summary>Distance of each button's centre from its bottom corner of the screen, in canvas units.</summary>
    public static readonly Vector2 ButtonInset = new(170f, 170f);

    protected override void Awake()
    {
        Instance = this;
        Build();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    void Build()
    {
        var root = new GameObject("GameCanvas", World);
        Canvas = root.AddComponent<Canvas>();
        Canvas.SortOrder = 1;

        UndoButton = MakeButton(root.Transform, "UndoButton", "Images/undo", new Vector2(0f, 0f), new Vector2(ButtonInset.X, ButtonInset.Y));
        UndoButton.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => UndoManager.Instance?.StartUndo());
        // Nothing to take back yet.
        UndoButton.GameObject.GetComponent<Button>()!.Interactable = false;
        UndoButton.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0.25f;

        HintButton = MakeButton(root.Transform, "HintButton", null, new Vector2(1f, 0f), new Vector2(-ButtonInset.X, ButtonInset.Y));
        // The picture child draws the button; its own rectangle only takes the touch.
        HintButton.GameObject.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0f);
        // Held down, the button asks for the move from the current position instead.
        var hold = HintButton.GameObject.AddComponent<HintButtonHold>();
        HintButton.GameObject.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            if (hold.TakeHold()) return;
            if (GameController.Instance is { } gm) gm.HintAction();
            else HintManager.Instance?.HintAction();
        });
        // Child 0 holds the picture (its child 0); child 1 the count badge with its text.
        var icon = RectTransform.Create("Icon", HintButton.Transform, ButtonSize);
        var picture = RectTransform.Create("Picture", icon.Transform, ButtonSize * 0.7f);
        picture.GameObject.AddComponent<Image>().RaycastTarget = false;
        var badge = RectTransform.Create("Badge", HintButton.Transform, new Vector2(70f, 70f));
        badge.AnchoredPosition = new Vector2(70f, 70f);
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.RaycastTarget = false;
        badgeImage.Color = new Color(0.9f, 0.2f, 0.3f);
        var count = RectTransform.Create("Count", badge.Transform, new Vector2(70f, 70f));
        var label = count.GameObject.AddComponent<Text>();
        label.RaycastTarget = false;
        label.Alignment = Engine.Rendering.TextAnchor.MiddleCenter;
        label.FontSize = 40;

        BuildMore(root.Transform);

        if (GameController.Instance is { } gm)
        {
            gm.UndoButton = UndoButton;
            gm.HintButton = HintButton;
            gm.MoreButton = MoreButton;
            gm.MainPanel = MainPanel;
            gm.MorePanel = MorePanel;
            gm.MoreCloseButton = MoreCloseButton;
            gm.ReloadButton = ReloadButton;
            gm.HomeButton = HomeButton;
            gm.LevelSelectionButton = LevelSelectionButton;
        }
        if (SoundManager.Instance is { } sound)
        {
            sound.SoundButton = SoundButton;
            sound.MusicButton = MusicButton;
        }
        if (HintManager.Instance is { } hints)
        {
            hints.HintLabel = label;
            hints.HintImageUpdate();
        }
    }

    internal static RectTransform MakeButton(Transform parent, string name, string? sprite, Vector2 anchor, Vector2 position)
    {
        var rect = RectTransform.Create(name, parent, ButtonSize);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = new Color(1f, 1f, 1f, 0.9f);
        rect.GameObject.AddComponent<CanvasGroup>();
        rect.GameObject.AddComponent<Button>().TargetGraphic = image;
        return rect;
    }

    /// <summary>The centre of a button in screen pixels (origin bottom-left), where a finger presses it.</summary>
    public static Vector2 ScreenCentre(RectTransform button)
    {
        var r = button.GetScreenRect();
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }
}
