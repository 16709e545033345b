/*
 * Moves a row of book pages sideways and opens the level that is clicked. Awake collects the pages
 * and sets up their level buttons from stored progress, then Start lays out the row and records
 * where each page is centred. ScrollToIndex jumps to a page, while drags, focus keys and
 * AnimateToIndex only set TargetPos and leave the motion to Update. Update runs while Init is
 * true: it eases the content panel, rescales the pages near the centre and, when another page
 * becomes the nearest, hands over through ChangeColor. CurrentIndex is the shared notion of the
 * centred book, and level clicks and key turns read it.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The book carousel of the level-selection screen: one page per book laid side by side on the
/// moving content panel. The centred page is large and takes touches, its two neighbours are
/// smaller and dimmed, every other page is inactive. A swipe snaps to the next or previous book.
/// Page i stands at local x = (i − (n − 1) / 2) × (cell width + spacing).
/// </summary>
public class LevelCarousel : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IFocusEdgeHandler
{
    public const float CellWidth = 900f;
    public const float CellHeight = 620f;
    public const float Spacing = 160f;
    /// <summary>
    /// Distance between the centres of adjoining pages: 900 + 160 = 1060 units.
    /// </summary>
    public const float Pitch = CellWidth + Spacing;

    public RectTransform Rect = null!;
    /// <summary>
    /// The page ScrollToIndex will jump to. It may be set before Start, which then places the row
    /// on it; glides and drags leave it unchanged.
    /// </summary>
    public int TargetIndex;
    /// <summary>
    /// True while the row may be moving. Update does nothing when it is false, so a new TargetPos
    /// has no effect until this is set.
    /// </summary>
    public bool Init;
    /// <summary>
    /// For each page, the content panel's local x that centres it, which is the negative of the
    /// page's own x. It stays null until Start, and other methods take null to mean not laid out
    /// yet.
    /// </summary>
    public List<float>? Distance;
    /// <summary>
    /// Half the distance between two pages, 530 units, used by CheckChildPosition to turn an offset
    /// into a scale.
    /// </summary>
    public float CommonDifference;
    public List<RectTransform> Children = new();
    public int CurrentIndex;
    public Vector2 TargetPos;
    /// <summary>
    /// A latch for the button set-up: it drops to false at the first locked level and nothing here
    /// raises it again, so a second pass over the buttons would lock them all.
    /// </summary>
    public bool CheckLevel = true;
    public float StartX;
    public float MinDistance;
    public int MinIndex;
    public float MaxScale = 1f;
    public float MinScale = 0.6f;
    public bool GoToHome;
    public Sequence? TitleSequence;
    public Vector3 TitlePosition;
    /// <summary>
    /// The last drag movement that had a horizontal part, in canvas units. Its sign decides which
    /// way the row snaps on release, and while it isn't zero Update keeps running even if the row
    /// has reached its target.
    /// </summary>
    public Vector2 Delta;
    public static readonly Color Gray = new(6f / 255f, 12f / 255f, 17f / 255f, 1f);
    /// <summary>How far a neighbour page's buttons are dimmed: enough to show they wait, not so far that dark books vanish.</summary>
    public const float NeighbourDim = 0.55f;
    public const int LockedFontSize = 32;
    public const float LockedLabelY = -15f;
    public static readonly Color Bg = new(0f, 0f, 0f, 1f);
    public float ContentWidth => Rect.SizeDelta.X;

    protected override void Awake()
    {
        Rect = GetComponent<RectTransform>()!;
        // Hierarchy order becomes the book index used for progress, theme colours and positions,
        // so reordering the pages changes which book each one stands for.
        foreach (var child in Transform.Children) Children.Add(child.GameObject.GetComponent<RectTransform>()!);
        InitializeButtonsAndEvents();
    }

    protected override void Start()
    {
        int n = Children.Count;
        // The row's full width less a quarter of a cell: four pages give 3600 + 480 - 225 = 3855.
        // OnDrag uses half of this as its outer limit.
        Rect.SizeDelta = new Vector2(CellWidth * n + (n - 1) * Spacing - 0.25f * CellWidth, Rect.SizeDelta.Y);
        MinIndex = 0;
        CurrentIndex = 0;
        Init = false;
        StartX = Pitch * (n / 2);
        Distance = new List<float>(n);
        for (int i = 0; i < n; i++)
        {
            Children[i].Transform.LocalPosition = new Vector3((i - (n - 1) * 0.5f) * Pitch, 0f, 0f);
            Distance.Add(-Children[i].Transform.LocalPosition.X);
        }
        CommonDifference = n > 1 ? (Distance[0] - Distance[1]) * 0.5f : Pitch * 0.5f;
        // Comes last because ScrollToIndex returns early without Distance and reads StartX for the
        // position.
        ScrollToIndex();
    }

    /// <summary>Colours and wires the level buttons from the stored progress; every button after the first locked one is locked.</summary>
    void InitializeButtonsAndEvents()
    {
        int currentBook = PlayerSettings.GetCurrentBookInt();
        int unlockedBook = PlayerSettings.GetUnlockedBookInt();
        int currentLevel = PlayerSettings.GetCurrentLevelInt();
        int unlockedLevel = PlayerSettings.GetUnlockedLevelInt();
        for (int b = 0; b < Children.Count; b++)
        {
            var text = DataManager.TryGetThemeColor(b, "levelUnlockedText", out var t) ? t : Color.White;
            var back = DataManager.TryGetThemeColor(b, "levelUnlockedBG", out var g) ? g : Color.White;
            var levels = Children[b].Transform.GetChild(0);
            foreach (var buttonTransform in levels.Children)
            {
                var button = buttonTransform.GameObject;
                // The object's name is the level number, so a name that isn't a whole number
                // throws here and stops the set-up.
                int i = int.Parse(button.Name, System.Globalization.CultureInfo.InvariantCulture);
                // Books before the unlocked one are open in full, and the unlocked book is open up
                // to its unlocked level. With unlocked book 1 and level 7, all of book 0 and
                // levels up to 7 of book 1 pass; level 8 fails and trips the latch for every
                // button visited after it.
                bool unlocked = CheckLevel && (b < unlockedBook || (b == unlockedBook && i <= unlockedLevel));
                if (!unlocked) CheckLevel = false;
                bool current = unlocked && b == currentBook && i == currentLevel;
                // The child order is a contract with whatever builds the buttons: child 0 holds
                // background, frame, lock and label in that order, and child 1 of the button, if
                // present, is the dimming overlay that Overlays looks for.
                var main = buttonTransform.GetChild(0);
                var mainImage = main.GameObject.GetComponent<Image>()!;
                var background = main.GetChild(0).GameObject.GetComponent<Image>()!;
                var frame = main.GetChild(1).GameObject.GetComponent<Image>()!;
                var lockIcon = main.GetChild(2).GameObject.GetComponent<Image>()!;
                var label = main.GetChild(3).GameObject.GetComponent<Text>()!;
                label.Content = button.Name;
                var selectable = button.GetComponent<Button>()!;
                if (current)
                {
                    label.Color = Bg;
                    mainImage.Color = text.WithAlpha(1f);
                    background.Color = Bg;
                    frame.Sprite = null;
                    frame.Color = text.WithAlpha(1f);
                }
                else if (unlocked)
                {
                    label.Color = text.WithAlpha(1f);
                    mainImage.Color = text.WithAlpha(1f);
                    background.Color = back.WithAlpha(0.15f);
                    frame.Color = text.WithAlpha(0.4f);
                }
                else
                {
                    // The number stands on the lock's body, inside the button.
                    label.Color = Bg;
                    label.FontSize = LockedFontSize;
                    label.Transform.LocalPosition = new Vector3(0f, LockedLabelY, 0f);
                    mainImage.Color = text.WithAlpha(0.7f);
                    background.Color = Gray.WithAlpha(0.2f);
                    frame.Enabled = false;
                    lockIcon.GameObject.SetActive(true);
                    lockIcon.Color = text.WithAlpha(0.8f);
                    selectable.Interactable = false;
                    // Skips the listener below, so a locked button has no click action from here
                    // besides being non-interactable.
                    continue;
                }
                selectable.OnClick.AddListener(() => LevelClicked(button));
            }
        }
    }

    /// <summary>
    /// The panel moves against the index: each later page lies one pitch further left. With four
    /// pages StartX is 2120, so the targets are 1590, 530, -530 and -1590. The height is kept as it
    /// is.
    /// </summary>
    Vector2 GetTargetPosition(int index) =>
        new(StartX - 0.5f * Pitch - index * Pitch, Rect.Transform.LocalPosition.Y);

    /// <summary>Places the carousel at once on <see cref="TargetIndex"/>; before set-up it waits for it.</summary>
    public void ScrollToIndex()
    {
        if (Distance is null) return;
        int n = Children.Count;
        // Needs at least one page, since Math.Clamp throws when the upper bound is below the
        // lower.
        TargetIndex = Math.Clamp(TargetIndex, 0, n - 1);
        Init = false;
        GoToHome = false;
        // CurrentIndex is still the old page here; this undoes the fade ResetScroll may have left
        // on its left neighbour.
        if (CurrentIndex > 0) Group(CurrentIndex - 1).Alpha = 1f;
        if (HomeManager.Instance is { } home)
        {
            if (home.LevelSelectionBack is { } back) Group(back).Alpha = 0f;
            if (home.ChapterTitle is { } title)
            {
                title.Color = title.Color.WithAlpha(0f);
                title.Content = HomeManager.BookTitle(TargetIndex);
            }
        }
        var p = GetTargetPosition(TargetIndex);
        Rect.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        // Everything goes off first, so only the centred page and its direct neighbours are active
        // afterwards, wherever the row stood before.
        foreach (var page in Children) page.GameObject.SetActive(false);
        CurrentIndex = TargetIndex;
        ShowPage(CurrentIndex, MaxScale);
        EnableGroup(CurrentIndex);
        if (CurrentIndex > 0)
        {
            ShowPage(CurrentIndex - 1, MinScale);
            DisableGroup(CurrentIndex - 1);
            var group = Group(CurrentIndex - 1);
            // The left neighbour starts invisible and fades in after a 0.4 second wait, reaching
            // full strength 0.7 seconds after the jump.
            group.Alpha = 0f;
            group.FadeTo(1f, 0.3f).SetDelay(0.4f);
        }
        if (CurrentIndex < n - 1)
        {
            ShowPage(CurrentIndex + 1, MinScale);
            DisableGroup(CurrentIndex + 1);
        }
        TargetPos = GetTargetPosition(TargetIndex);
        if (HomeManager.Instance?.ChapterTitle is { } t)
        {
            TitlePosition = HomeManager.ChapterTitleRest(t);
        }
    }

    void ShowPage(int index, float scale)
    {
        Children[index].GameObject.SetActive(true);
        Children[index].Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The carousel glides to the page.</summary>
    public void AnimateToIndex(int index)
    {
        // Only the goal is set; CurrentIndex follows later, when Update finds the new page nearest
        // to the centre.
        TargetPos = GetTargetPosition(Math.Clamp(index, 0, Children.Count - 1));
        Init = true;
    }

    /// <summary>Prepares the way back to the home screen.</summary>
    public void ResetScroll()
    {
        // Stops the backdrop from following the row; ScrollToIndex clears the flag again.
        GoToHome = true;
        if (CurrentIndex > 0) Group(CurrentIndex - 1).FadeTo(0f, 0.2f);
    }

    protected override void Update()
    {
        if (!Init || Distance is null) return;
        float dt = World.Time.DeltaTime;
        var position = new Vector2(Rect.Transform.LocalPosition.X, Rect.Transform.LocalPosition.Y);
        // Each frame covers a share of the remaining way, about 8% at 60 frames a second, so the
        // row never quite arrives and 0.2 units counts as there. The clamp keeps a long frame from
        // overshooting.
        if (Vector2.Distance(position, TargetPos) > 0.2f)
        {
            var next = Vector2.Lerp(position, TargetPos, Math.Clamp(dt * 5f, 0f, 1f));
            Rect.Transform.LocalPosition = new Vector3(next.X, next.Y, 0f);
            // The backdrop's motes drift along with the books, unless the way home has begun or power is saved.
            if (!GoToHome && !PlayerSettings.SavePowerIsOn() && HomeManager.Instance?.Particle is { } particle)
            {
                var p = particle.LocalPosition;
                var follow = Vector2.Lerp(new Vector2(p.X, p.Y), new Vector2(ScreenTransition.ParticleFollowX(this), -3f), Math.Clamp(dt * 5f, 0f, 1f));
                particle.LocalPosition = new Vector3(follow.X, follow.Y, 0f);
            }
        }
        else if (Delta == Vector2.Zero) Init = false;

        // Reset on each pass so MinIndex is chosen afresh. Only the centred page and its
        // neighbours compete, so the centre moves by at most one page a frame.
        MinDistance = float.PositiveInfinity;
        if (CurrentIndex > 0) CheckChildPosition(CurrentIndex - 1);
        CheckChildPosition(CurrentIndex);
        if (CurrentIndex < Children.Count - 1) CheckChildPosition(CurrentIndex + 1);
        if (MinIndex != CurrentIndex)
        {
            // Must run before CurrentIndex is overwritten, as it needs both the new and the old
            // page.
            ChangeColor(MinIndex, CurrentIndex);
            CurrentIndex = MinIndex;
        }
    }

    void CheckChildPosition(int index)
    {
        float d = MathF.Abs(Rect.Transform.LocalPosition.X - Distance![index]);
        // A centred page stands at MaxScale, one page away (d = 2 × CommonDifference) at MinScale.
        float s = MathF.Max(MinScale * 0.5f, MaxScale - d / CommonDifference * (MaxScale - MinScale) * 0.5f);
        var page = Children[index].Transform;
        var scale = Vector3.Lerp(page.LocalScale, new Vector3(s, s, page.LocalScale.Z), Math.Clamp(World.Time.DeltaTime * 70f, 0f, 1f));
        page.LocalScale = scale;
        // The strict comparison lets the lower index win a tie, because pages are checked in
        // rising order.
        if (d < MinDistance)
        {
            MinDistance = d;
            MinIndex = index;
        }
    }

    /// <summary>The centred page changes: the book title slides over and the pages swap their dimming.</summary>
    public void ChangeColor(int currentIndex, int previousIndex)
    {
        // The pattern matches only a non-null result, so without a home manager the title fields
        // keep their values.
        if (HomeManager.Instance?.SlideChapterTitle(currentIndex, previousIndex, TitleSequence) is var (rest, slide))
        {
            TitlePosition = rest;
            TitleSequence = slide;
        }
        DisableGroup(previousIndex);
        EnableGroup(currentIndex);
        int n = Children.Count;
        // Shifts the window of three active pages by one. Going from 1 to 2 shows page 3 and hides
        // page 0; the checks skip pages beyond either end.
        if (previousIndex < currentIndex)
        {
            if (currentIndex + 1 < n) Children[currentIndex + 1].GameObject.SetActive(true);
            if (previousIndex - 1 >= 0) Children[previousIndex - 1].GameObject.SetActive(false);
        }
        else
        {
            if (currentIndex - 1 >= 0) Children[currentIndex - 1].GameObject.SetActive(true);
            if (previousIndex + 1 < n) Children[previousIndex + 1].GameObject.SetActive(false);
        }
    }

    public void EnableGroup(int index)
    {
        Group(index).BlocksRaycasts = true;
        foreach (var overlay in Overlays(index, activeOnly: false)) overlay.ColorTo(Gray.WithAlpha(0f), 0.5f);
    }

    public void DisableGroup(int index)
    {
        Group(index).BlocksRaycasts = false;
        foreach (var overlay in Overlays(index, activeOnly: true)) overlay.ColorTo(Gray.WithAlpha(NeighbourDim), 0.5f);
    }

    /// <summary>
    /// Yields the overlay image of each level button and passes over buttons without one. Dimming
    /// takes only active buttons, but clearing takes them all, so a button hidden since it was
    /// dimmed doesn't keep its shade.
    /// </summary>
    IEnumerable<Image> Overlays(int index, bool activeOnly)
    {
        foreach (var button in Children[index].Transform.GetChild(0).Children)
        {
            if (activeOnly && !button.GameObject.ActiveSelf) continue;
            if (button.ChildCount > 1 && button.GetChild(1).GameObject.GetComponent<Image>() is { } overlay) yield return overlay;
        }
    }

    CanvasGroup Group(int index) => Group(Children[index]);
    static CanvasGroup Group(RectTransform r) => r.GameObject.GetComponent<CanvasGroup>() ?? r.GameObject.AddComponent<CanvasGroup>();

    /// <summary>The book centred when the drag began: one drag moves at most one book from it.</summary>
    public int DragStartIndex;

    public void OnBeginDrag(PointerEventData eventData)
    {
        Delta = Vector2.Zero;
        Init = true;
        DragStartIndex = CurrentIndex;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // The finger's movement in canvas units, so a swipe feels the same at any window size.
        float scale = Rect.Canvas?.ScaleFactor ?? 1f;
        var m = eventData.Delta / MathF.Max(scale, 1e-3f);
        // The goal is set four times the finger's step ahead, at most 700 units, because Update
        // closes only part of the gap each frame. A step of 10 units aims 40 units on from the
        // present position.
        float k = 4f * m.X;
        float x = Rect.Transform.LocalPosition.X;
        float half = 0.5f * ContentWidth;
        float target = m.X < 0f ? MathF.Max(x + MathF.Max(k, -700f), -half) : MathF.Min(x + MathF.Min(k, 700f), half);
        // The finger may pull the pages no further than the neighbours of the book it started on.
        float near = GetTargetPosition(Math.Min(Children.Count - 1, DragStartIndex + 1)).X;
        float far = GetTargetPosition(Math.Max(0, DragStartIndex - 1)).X;
        // At the first or last book one bound is that book's own position, so the row can't be
        // pulled past the end. With four pages and a drag begun on book 1, the range is -530 to
        // 1590.
        target = Math.Clamp(target, MathF.Min(near, far), MathF.Max(near, far));
        TargetPos = new Vector2(target, Rect.Transform.LocalPosition.Y);
        if (m.X != 0f) Delta = m;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // Counts from the book the drag began on, since CurrentIndex may already have changed
        // under the finger. There is no minimum distance: the last horizontal movement decides,
        // rightwards for the previous book, and the ends hold.
        int page = Delta.X > 0f ? Math.Max(0, DragStartIndex - 1) : Math.Min(Children.Count - 1, DragStartIndex + 1);
        Delta = Vector2.Zero;
        TargetPos = GetTargetPosition(page);
        SoundManager.Instance?.PlayLevelSelectionSound();
    }

    /// <summary>The keys turn the page when the focus ring has no level further that way, as a swipe does.</summary>
    public bool OnFocusEdge(Vector2 direction)
    {
        if (MathF.Abs(direction.X) < 0.5f || Distance is null) return false;
        // Counts from the centred page, not from a glide's goal, so a second press before the
        // centre changes aims at the same page again.
        int page = direction.X < 0f ? CurrentIndex - 1 : CurrentIndex + 1;
        if (page < 0 || page >= Children.Count) return false;
        AnimateToIndex(page);
        SoundManager.Instance?.PlayLevelSelectionSound();
        return true;
    }

    void LevelClicked(GameObject button)
    {
        SoundManager.Instance?.PlayTapSound();
        int level = int.Parse(button.Name, System.Globalization.CultureInfo.InvariantCulture);
        var main = button.Transform.GetChild(0).Position;
        // The book is taken from CurrentIndex, not from the button's own page. This relies on
        // EnableGroup and DisableGroup leaving touches to the centred page.
        HomeManager.Instance?.LevelSelectedAction(CurrentIndex, level, main);
    }
}
