using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The achievement board of the home screen, drawn by the game: the eight books under their
/// names in the current language, a gold cup for each finished one and a dim one for the rest,
/// and a close button. While it is in front the back key closes it.
/// </summary>
public class AchievementBoard : Component
{
    /// <summary>The back key's screen number while the board is in front (the home scene's others are 0 to 4).</summary>
    public const int ScreenType = 6;
    public const float FadeTime = 0.5f;
    /// <summary>Names up to this many characters stay on one line.</summary>
    public const int OneLineLength = 11;

    public static readonly Color DoneCup = new(1f, 0.78f, 0.25f, 1f);
    public static readonly Color OpenCup = new(0.55f, 0.58f, 0.66f, 0.35f);
    public static readonly Color DoneName = new(1f, 1f, 1f, 1f);
    public static readonly Color OpenName = new(0.62f, 0.65f, 0.72f, 1f);

    public static AchievementBoard? Instance;

    /// <summary>One cell per book, in book order: child 0 the cup, child 1 the name, child 2 a tick under a finished one.</summary>
    public RectTransform? Books;
    public RectTransform? CloseButton;

    CanvasGroup? Group => GameObject.GetComponent<CanvasGroup>();

    protected override void Awake()
    {
        if (Instance is null || Instance.GameObject.Destroyed || Instance.World != World) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Whether each book's cell shows it finished, in book order.</summary>
    public bool[] DoneShown()
    {
        var shown = new bool[Books?.Transform.ChildCount ?? 0];
        for (int i = 0; i < shown.Length; i++) shown[i] = Cup(i)?.Color == DoneCup;
        return shown;
    }

    Image? Cup(int book) => Cell(book, 0)?.GetComponent<Image>();
    Text? BookNameText(int book) => Cell(book, 1)?.GetComponent<Text>();
    Image? Tick(int book) => Cell(book, 2)?.GetComponent<Image>();

    GameObject? Cell(int book, int part) =>
        Books is not null && book < Books.Transform.ChildCount && Books.Transform.GetChild(book).ChildCount > part
            ? Books.Transform.GetChild(book).GetChild(part).GameObject : null;

    /// <summary>Fills the cells from the stored achievements in the current language.</summary>
    public void Refresh()
    {
        for (int book = 0; book < (Books?.Transform.ChildCount ?? 0); book++)
        {
            bool done = Achievements.IsDone(book);
            if (Cup(book) is { } cup) cup.Color = done ? DoneCup : OpenCup;
            if (BookNameText(book) is { } name)
            {
                name.Content = TwoLines(HomeManager.BookTitle(book));
                name.Color = done ? DoneName : OpenName;
            }
            if (Tick(book) is { } tick) tick.Color = DoneCup.WithAlpha(done ? 1f : 0f);
        }
    }

    /// <summary>
    /// A name on at most two lines, broken at the space that balances them best: the names are
    /// shrunk to fit rather than broken inside a word.
    /// </summary>
    public static string TwoLines(string name)
    {
        if (name.Length <= OneLineLength) return name;
        int best = -1, bestLength = name.Length;
        for (int i = name.IndexOf(' '); i >= 0; i = name.IndexOf(' ', i + 1))
        {
            int longer = Math.Max(i, name.Length - i - 1);
            if (longer <= bestLength) (best, bestLength) = (i, longer);
        }
        return best < 0 ? name : name[..best] + "\n" + name[(best + 1)..];
    }

    /// <summary>Fades the board in over the home screen; the back key closes it once it is in place.</summary>
    public void Show()
    {
        if (IsShown) return;
        BackNavigation.SetScreen(-1);
        SetHomeTouchable(false);
        Refresh();
        GameObject.SetActive(true);
        if (Group is not { } group) return;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.FadeTo(1f, FadeTime).OnComplete(() =>
        {
            group.BlocksRaycasts = true;
            BackNavigation.SetScreen(ScreenType);
        });
    }

    /// <summary>The close button and the back key: back to the home screen.</summary>
    public void Close()
    {
        if (!IsShown || Group is not { BlocksRaycasts: true } group) return;
        BackNavigation.SetScreen(-1);
        group.BlocksRaycasts = false;
        if (CloseButton is not null) DataManager.ButtonClickAnimation(CloseButton);
        group.FadeTo(0f, FadeTime).OnComplete(() =>
        {
            GameObject.SetActive(false);
            SetHomeTouchable(true);
            BackNavigation.SetScreen(0);
        });
    }

    static void SetHomeTouchable(bool on)
    {
        if (HomeManager.Instance?.HomeScreenPanel?.GameObject.GetComponent<CanvasGroup>() is { } g) g.BlocksRaycasts = on;
    }
}
