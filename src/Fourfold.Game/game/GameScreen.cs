using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The game screen's interface over the board: the undo, hint and more buttons (each a button with
/// a fading group), the level title screen, the more panel and the toast, handed to the game
/// controller that the rest of the game reaches them through.
/// </summary>
public partial class GameScreen : Component
{
    public static GameScreen? instance;

    public Canvas? canvas;
    public RectTransform? undoButton;
    public RectTransform? hintButton;
    public RectTransform? moreButton;
    public RectTransform? mainPanel;
    public RectTransform? morePanel;
    public RectTransform? moreCloseButton;
    public RectTransform? reloadButton;
    public RectTransform? homeButton;
    public RectTransform? levelSelectionButton;
    public RectTransform? soundButton;
    public RectTransform? musicButton;
    public ShowToast? toast;

    public static readonly Vector2 ButtonSize = new(200f, 200f);
    /// <summary>Distance of each button's centre from its bottom corner of the screen, in canvas units.</summary>
    public static readonly Vector2 ButtonInset = new(170f, 170f);

    protected override void Awake()
    {
        instance = this;
        Build();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void Build()
    {
        var root = new GameObject("GameCanvas", world);
        canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = 1;

        undoButton = MakeButton(root.transform, "UndoButton", "Images/undo", new Vector2(0f, 0f), new Vector2(ButtonInset.X, ButtonInset.Y));
        undoButton.gameObject.GetComponent<Button>()!.onClick.AddListener(() => UndoManager.instance?.startUndo());
        // Nothing to take back yet.
        undoButton.gameObject.GetComponent<Button>()!.interactable = false;
        undoButton.gameObject.GetComponent<CanvasGroup>()!.alpha = 0.25f;

        hintButton = MakeButton(root.transform, "HintButton", null, new Vector2(1f, 0f), new Vector2(-ButtonInset.X, ButtonInset.Y));
        // The picture child draws the button; its own rectangle only takes the touch.
        hintButton.gameObject.GetComponent<Image>()!.color = new Color(1f, 1f, 1f, 0f);
        // Held down, the button asks for the move from the current position instead.
        var hold = hintButton.gameObject.AddComponent<HintButtonHold>();
        hintButton.gameObject.GetComponent<Button>()!.onClick.AddListener(() =>
        {
            if (hold.TakeHold()) return;
            if (GameManagerScript.instance is { } gm) gm.hintAction();
            else HintManager.instance?.hintAction();
        });
        // Child 0 holds the picture (its child 0); child 1 the count badge with its text.
        var icon = RectTransform.Create("Icon", hintButton.transform, ButtonSize);
        var picture = RectTransform.Create("Picture", icon.transform, ButtonSize * 0.7f);
        picture.gameObject.AddComponent<Image>().raycastTarget = false;
        var badge = RectTransform.Create("Badge", hintButton.transform, new Vector2(70f, 70f));
        badge.anchoredPosition = new Vector2(70f, 70f);
        var badgeImage = badge.gameObject.AddComponent<Image>();
        badgeImage.raycastTarget = false;
        badgeImage.color = new Color(0.9f, 0.2f, 0.3f);
        var count = RectTransform.Create("Count", badge.transform, new Vector2(70f, 70f));
        var label = count.gameObject.AddComponent<Text>();
        label.raycastTarget = false;
        label.alignment = Engine.Rendering.TextAnchor.MiddleCenter;
        label.fontSize = 40;

        BuildMore(root.transform);

        if (GameManagerScript.instance is { } gm)
        {
            gm.undoButton = undoButton;
            gm.hintButton = hintButton;
            gm.moreButton = moreButton;
            gm.mainPanel = mainPanel;
            gm.morePanel = morePanel;
            gm.moreCloseButton = moreCloseButton;
            gm.reloadButton = reloadButton;
            gm.homeButton = homeButton;
            gm.levelSelectionButton = levelSelectionButton;
        }
        if (SoundManager.instance is { } sound)
        {
            sound.soundButton = soundButton;
            sound.musicButton = musicButton;
        }
        if (HintManager.instance is { } hints)
        {
            hints.hintLable = label;
            hints.hintImageUpdate();
        }
    }

    internal static RectTransform MakeButton(Transform parent, string name, string? sprite, Vector2 anchor, Vector2 position)
    {
        var rect = RectTransform.Create(name, parent, ButtonSize);
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = new Color(1f, 1f, 1f, 0.9f);
        rect.gameObject.AddComponent<CanvasGroup>();
        rect.gameObject.AddComponent<Button>().targetGraphic = image;
        return rect;
    }

    /// <summary>The centre of a button in screen pixels (origin bottom-left), where a finger presses it.</summary>
    public static Vector2 ScreenCentre(RectTransform button)
    {
        var r = button.GetScreenRect();
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }
}
