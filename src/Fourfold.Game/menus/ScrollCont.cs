/*
 * Lays out the book pages, moves the row that holds them and keeps track of which page is centred.
 * Awake collects the pages and wires their level buttons; Start computes the layout and calls
 * scrolltoIndex for the first placement. After that, drags, focus keys and animateToIndex only set
 * targetPos, and Update carries the row there while init is true. Update also finds the page
 * nearest the centre and, when it changes, has ChangeColor swap title, touches and dimming. A
 * tapped level goes to HomeManager together with currentIndex as its book.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The book carousel of the level-selection screen: one page per book laid side by side on the
/// moving content panel. The centred page is large and takes touches, its two neighbours are
/// smaller and dimmed, every other page is inactive. A swipe snaps to the next or previous book.
/// Page i stands at local x = (i − (n − 1) / 2) × (cell width + spacing).
/// </summary>
public class ScrollCont : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IFocusEdgeHandler
{
    public const float CellWidth = 900f;
    public const float CellHeight = 620f;
    public const float Spacing = 160f;
    public const float Pitch = CellWidth + Spacing;

    public RectTransform rect = null!;
    /// <summary>
    /// Read by scrolltoIndex only; animateToIndex and drags leave it unchanged, so it may differ
    /// from the page in view.
    /// </summary>
    public int targetIndex;
    /// <summary>
    /// True while the row has somewhere to go. Update does nothing when it is false, so whatever
    /// sets a new targetPos must make sure it is true.
    /// </summary>
    public bool init;
    /// <summary>
    /// For each page, the local x of the row at which that page is centred. It is null until Start
    /// has run, and that null is the sign that the carousel is not laid out.
    /// </summary>
    public List<float>? distance;
    /// <summary>
    /// Half the step between two pages, 530 units, which is also how far the row travels before the
    /// neighbour becomes the nearest page.
    /// </summary>
    public float commonDifference;
    public List<RectTransform> children = new();
    /// <summary>
    /// The page nearest the centre as of the last update. During a glide it changes about halfway,
    /// not on arrival.
    /// </summary>
    public int currentIndex;
    public Vector2 targetPos;
    /// <summary>
    /// Turns false at the first locked button and stays so, which locks the buttons visited after
    /// it.
    /// </summary>
    public bool checkLevel = true;
    public float startX;
    public float minDistance;
    public int minIndex;
    public float maxScale = 1f;
    public float minScale = 0.6f;
    public bool goToHome;
    public Sequence? titleSeq;
    public Vector3 titilePosition;
    /// <summary>
    /// The last sideways finger movement of the drag under way. Its sign picks the page on release,
    /// and while it is not zero Update keeps running.
    /// </summary>
    public Vector2 delta;
    public static readonly Color gray = new(6f / 255f, 12f / 255f, 17f / 255f, 1f);
    /// <summary>How far a neighbour page's buttons are dimmed: enough to show they wait, not so far that dark books vanish.</summary>
    public const float NeighbourDim = 0.55f;
    public const int LockedFontSize = 32;
    public const float LockedLabelY = -15f;
    public static readonly Color bg = new(0f, 0f, 0f, 1f);

    public int PageCount => children.Count;
    public float ContentWidth => rect.sizeDelta.X;

    /// <summary>
    /// The list must be filled before the buttons are wired. Its order is the child order, and a
    /// page's index in it is used as the book number.
    /// </summary>
    protected override void Awake()
    {
        rect = GetComponent<RectTransform>()!;
        foreach (var child in transform.Children) children.Add(child.gameObject.GetComponent<RectTransform>()!);
        InitializeButtonsAndEvents();
    }

    protected override void Start()
    {
        int n = children.Count;
        // A quarter cell narrower than the row of pages: four pages give 3600 + 480 − 225 = 3855.
        // OnDrag takes its outer limits from this width and ScreenTransition scales the particle's
        // drift by it.
        rect.sizeDelta = new Vector2(CellWidth * n + (n - 1) * Spacing - 0.25f * CellWidth, rect.sizeDelta.Y);
        minIndex = 0;
        currentIndex = 0;
        init = false;
        // Integer division. With an even number of pages GetTargetPosition(i) equals distance[i]:
        // four pages give startX = 2120 and the targets 1590, 530, −530 and −1590.
        startX = Pitch * (n / 2);
        distance = new List<float>(n);
        for (int i = 0; i < n; i++)
        {
            children[i].transform.localPosition = new Vector3((i - (n - 1) * 0.5f) * Pitch, 0f, 0f);
            // The row has to move opposite to a page's own offset to centre it, hence the sign.
            distance.Add(-children[i].transform.localPosition.X);
        }
        // A single page has no second distance to compare with, so the constant stands in and
        // gives the same 530.
        commonDifference = n > 1 ? (distance[0] - distance[1]) * 0.5f : Pitch * 0.5f;
        // Honours a targetIndex set before the layout existed. It needs at least one page, as
        // Math.Clamp throws when its upper bound is below its lower one.
        scrolltoIndex();
    }

    /// <summary>Colours and wires the level buttons from the stored progress; every button after the first locked one is locked.</summary>
    void InitializeButtonsAndEvents()
    {
        int currentBook = PlayerPrefManager.getCurrentBookInt();
        int unlockedBook = PlayerPrefManager.getUnlockedBookInt();
        int currentLevel = PlayerPrefManager.getCurrentLevelInt();
        int unlockedLevel = PlayerPrefManager.getUnlockedLevelInt();
        for (int b = 0; b < children.Count; b++)
        {
            var text = DataManager.TryGetThemeColor(b, "levelUnlockedText", out var t) ? t : Color.white;
            var back = DataManager.TryGetThemeColor(b, "levelUnlockedBG", out var g) ? g : Color.white;
            var levels = children[b].transform.GetChild(0);
            foreach (var buttonTransform in levels.Children)
            {
                var button = buttonTransform.gameObject;
                // The object's name is the level number, here and in LevelClicked; a name that is
                // not an integer throws.
                int i = int.Parse(button.name, System.Globalization.CultureInfo.InvariantCulture);
                // With book 1 and level 5 unlocked, all of book 0 and levels 1 to 5 of book 1 are
                // open. Level 6 clears checkLevel and the rest is locked, so buttons must stand in
                // ascending order within their page.
                bool unlocked = checkLevel && (b < unlockedBook || (b == unlockedBook && i <= unlockedLevel));
                if (!unlocked) checkLevel = false;
                bool current = unlocked && b == currentBook && i == currentLevel;
                var main = buttonTransform.GetChild(0);
                var mainImage = main.gameObject.GetComponent<Image>()!;
                // The children are found by position: background, frame, lock icon, label.
                // Reordering them breaks the casts that follow.
                var background = main.GetChild(0).gameObject.GetComponent<Image>()!;
                var frame = main.GetChild(1).gameObject.GetComponent<Image>()!;
                var lockIcon = main.GetChild(2).gameObject.GetComponent<Image>()!;
                var label = main.GetChild(3).gameObject.GetComponent<Text>()!;
                label.text = button.name;
                var selectable = button.GetComponent<Button>()!;
                if (current)
                {
                    label.color = bg;
                    mainImage.color = text.WithAlpha(1f);
                    background.color = bg;
                    frame.sprite = null;
                    frame.color = text.WithAlpha(1f);
                }
                else if (unlocked)
                {
                    label.color = text.WithAlpha(1f);
                    mainImage.color = text.WithAlpha(1f);
                    background.color = back.WithAlpha(0.15f);
                    frame.color = text.WithAlpha(0.4f);
                }
                else
                {
                    // The number stands on the lock's body, inside the button.
                    label.color = bg;
                    label.fontSize = LockedFontSize;
                    label.transform.localPosition = new Vector3(0f, LockedLabelY, 0f);
                    mainImage.color = text.WithAlpha(0.7f);
                    background.color = gray.WithAlpha(0.2f);
                    frame.enabled = false;
                    lockIcon.gameObject.SetActive(true);
                    lockIcon.color = text.WithAlpha(0.8f);
                    selectable.interactable = false;
                    // Skips the listener below, so a locked button has no click action from here
                    // besides being not interactable.
                    continue;
                }
                selectable.onClick.AddListener(() => LevelClicked(button));
            }
        }
    }

    /// <summary>
    /// A higher index gives a smaller x, because the row moves left to show later books. The y is
    /// kept as it stands.
    /// </summary>
    Vector2 GetTargetPosition(int index) =>
        new(startX - 0.5f * Pitch - index * Pitch, rect.transform.localPosition.Y);

    /// <summary>Places the carousel at once on <see cref="targetIndex"/>; before set-up it waits for it.</summary>
    public void scrolltoIndex()
    {
        if (distance is null) return;
        int n = children.Count;
        targetIndex = Math.Clamp(targetIndex, 0, n - 1);
        // Stops a glide under way, which would otherwise pull the row off its new place in the
        // next update.
        init = false;
        goToHome = false;
        // ResetScroll, or the delayed fade below, may have left this page transparent. It must be
        // restored while currentIndex still names the old page.
        if (currentIndex > 0) Group(currentIndex - 1).alpha = 1f;
        if (HomeManager.instance is { } home)
        {
            if (home.levelSelectionBack is { } back) Group(back).alpha = 0f;
            if (home.chapterTitle is { } title)
            {
                title.color = title.color.WithAlpha(0f);
                title.text = HomeManager.BookTitle(targetIndex);
            }
        }
        var p = GetTargetPosition(targetIndex);
        rect.transform.localPosition = new Vector3(p.X, p.Y, 0f);
        // Everything goes off first, then the target page and its neighbours come on, so at most
        // three pages are active whatever was shown before.
        foreach (var page in children) page.gameObject.SetActive(false);
        currentIndex = targetIndex;
        ShowPage(currentIndex, maxScale);
        enableGroup(currentIndex);
        if (currentIndex > 0)
        {
            ShowPage(currentIndex - 1, minScale);
            disableGroup(currentIndex - 1);
            var group = Group(currentIndex - 1);
            // When homeTolevelSelection slides the panel in from the right, the left neighbour
            // leads the way; it stays transparent for the first 0.4 s of that slide.
            group.alpha = 0f;
            group.FadeTo(1f, 0.3f).SetDelay(0.4f);
        }
        if (currentIndex < n - 1)
        {
            ShowPage(currentIndex + 1, minScale);
            disableGroup(currentIndex + 1);
        }
        // Beginning a drag sets init without choosing a target, so an outdated targetPos would
        // drag the row away from the page just placed.
        targetPos = GetTargetPosition(targetIndex);
        if (HomeManager.instance?.chapterTitle is { } t)
        {
            titilePosition = HomeManager.ChapterTitleRest(t);
        }
    }

    void ShowPage(int index, float scale)
    {
        children[index].gameObject.SetActive(true);
        children[index].transform.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The carousel glides to the page.</summary>
    public void animateToIndex(int index)
    {
        // currentIndex is left alone; Update changes it as pages pass the centre.
        targetPos = GetTargetPosition(Math.Clamp(index, 0, children.Count - 1));
        init = true;
    }

    /// <summary>Prepares the way back to the home screen.</summary>
    public void ResetScroll()
    {
        goToHome = true;
        // Only the left neighbour is faded, on the side from which the home screen returns.
        // scrolltoIndex makes it opaque again.
        if (currentIndex > 0) Group(currentIndex - 1).FadeTo(0f, 0.2f);
    }

    protected override void Update()
    {
        if (!init || distance is null) return;
        float dt = world.time.deltaTime;
        var position = new Vector2(rect.transform.localPosition.X, rect.transform.localPosition.Y);
        // Each frame covers a share of the remaining way, about a twelfth at 60 frames per second,
        // and a frame of 0.2 s or more lands on the target. Within 0.2 units the glide ends,
        // unless a finger that has moved still holds the row, as delta is then not zero.
        if (Vector2.Distance(position, targetPos) > 0.2f)
        {
            var next = Vector2.Lerp(position, targetPos, Math.Clamp(dt * 5f, 0f, 1f));
            rect.transform.localPosition = new Vector3(next.X, next.Y, 0f);
            // The backdrop's motes drift along with the books, unless the way home has begun or power is saved.
            if (!goToHome && !PlayerPrefManager.savePowerIsOn() && HomeManager.instance?.particle is { } particle)
            {
                var p = particle.localPosition;
                var follow = Vector2.Lerp(new Vector2(p.X, p.Y), new Vector2(ScreenTransition.ParticleFollowX(this), -3f), Math.Clamp(dt * 5f, 0f, 1f));
                particle.localPosition = new Vector3(follow.X, follow.Y, 0f);
            }
        }
        else if (delta == Vector2.Zero) init = false;

        // The search starts afresh each frame and looks only at the centred page and its
        // neighbours, so currentIndex moves by at most one page per frame.
        minDistance = float.PositiveInfinity;
        if (currentIndex > 0) CheckChildPosition(currentIndex - 1);
        CheckChildPosition(currentIndex);
        if (currentIndex < children.Count - 1) CheckChildPosition(currentIndex + 1);
        if (minIndex != currentIndex)
        {
            ChangeColor(minIndex, currentIndex);
            currentIndex = minIndex;
        }
    }

    void CheckChildPosition(int index)
    {
        // The scale falls evenly with the distance: halfway between two pages, d = 530, it is 0.8.
        // From d = 1855 on it is held at 0.3, half of minScale.
        float d = MathF.Abs(rect.transform.localPosition.X - distance![index]);
        // A centred page stands at maxScale, one page away (d = 2 × commonDifference) at minScale.
        float s = MathF.Max(minScale * 0.5f, maxScale - d / commonDifference * (maxScale - minScale) * 0.5f);
        var page = children[index].transform;
        // The factor reaches 1 once a frame lasts 1/70 s, so at 60 frames per second the scale is
        // taken over at once; only faster frames smooth it.
        var scale = Vector3.Lerp(page.localScale, new Vector3(s, s, page.localScale.Z), Math.Clamp(world.time.deltaTime * 70f, 0f, 1f));
        page.localScale = scale;
        if (d < minDistance)
        {
            minDistance = d;
            minIndex = index;
        }
    }

    /// <summary>The centred page changes: the book title slides over and the pages swap their dimming.</summary>
    public void ChangeColor(int currIndex, int prevIndex)
    {
        if (HomeManager.instance is { chapterTitle: { } title } home)
        {
            titilePosition = HomeManager.ChapterTitleRest(title);
            // A slide still running would go on moving the title, and its callback would write the
            // previous book's name. Both labels are then put back to their resting state, since
            // the slide may have stopped midway.
            titleSeq?.Kill();
            var temp = home.chapterTitleTemp;
            if (temp is not null) temp.color = temp.color.WithAlpha(0f);
            title.color = title.color.WithAlpha(1f);
            title.transform.localPosition = titilePosition;
            // Going forward, the old title leaves 200 units to the left and the new one comes in
            // from 200 to the right; going back mirrors this.
            float s = prevIndex < currIndex ? 200f : -200f;
            var name = HomeManager.BookTitle(currIndex);
            var seq = Tweens.Sequence().Append(title.transform.LocalMoveXTo(titilePosition.X - s, 0.3f)).Join(title.FadeTo(0f, 0.3f));
            if (temp is not null)
            {
                temp.text = name;
                temp.transform.localPosition = titilePosition + new Vector3(s, 0f, 0f);
                seq.Join(temp.transform.LocalMoveXTo(titilePosition.X, 0.3f)).Join(temp.FadeTo(1f, 0.3f));
            }
            // The main label takes over the name and place of the temporary one, which is hidden
            // again, so the next change starts from the same roles. Without a temporary label the
            // title reappears at its resting place.
            seq.AppendCallback(() =>
            {
                title.text = name;
                title.transform.localPosition = temp?.transform.localPosition ?? titilePosition;
                title.color = title.color.WithAlpha(1f);
                if (temp is not null) temp.color = temp.color.WithAlpha(0f);
            });
            titleSeq = seq;
        }
        disableGroup(prevIndex);
        enableGroup(currIndex);
        int n = children.Count;
        // Moves the window of active pages along by one: from book 2 to 3, page 4 is switched on
        // and page 1 off. The bounds checks cover the first and last book.
        if (prevIndex < currIndex)
        {
            if (currIndex + 1 < n) children[currIndex + 1].gameObject.SetActive(true);
            if (prevIndex - 1 >= 0) children[prevIndex - 1].gameObject.SetActive(false);
        }
        else
        {
            if (currIndex - 1 >= 0) children[currIndex - 1].gameObject.SetActive(true);
            if (prevIndex + 1 < n) children[prevIndex + 1].gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Clears the dimming on inactive buttons as well, while disableGroup dims only the active
    /// ones.
    /// </summary>
    public void enableGroup(int index)
    {
        Group(index).blocksRaycasts = true;
        foreach (var overlay in Overlays(index, activeOnly: false)) overlay.ColorTo(gray.WithAlpha(0f), 0.5f);
    }

    public void disableGroup(int index)
    {
        Group(index).blocksRaycasts = false;
        foreach (var overlay in Overlays(index, activeOnly: true)) overlay.ColorTo(gray.WithAlpha(NeighbourDim), 0.5f);
    }

    /// <summary>
    /// The overlay is a button's second child; buttons without one, or without an image on it, are
    /// passed over.
    /// </summary>
    IEnumerable<Image> Overlays(int index, bool activeOnly)
    {
        foreach (var button in children[index].transform.GetChild(0).Children)
        {
            if (activeOnly && !button.gameObject.activeSelf) continue;
            if (button.childCount > 1 && button.GetChild(1).gameObject.GetComponent<Image>() is { } overlay) yield return overlay;
        }
    }

    CanvasGroup Group(int index) => Group(children[index]);
    static CanvasGroup Group(RectTransform r) => r.gameObject.GetComponent<CanvasGroup>() ?? r.gameObject.AddComponent<CanvasGroup>();

    /// <summary>The book centred when the drag began: one drag moves at most one book from it.</summary>
    public int dragStartIndex;

    public void OnBeginDrag(PointerEventData eventData)
    {
        delta = Vector2.Zero;
        init = true;
        // Kept apart from currentIndex, which may already change during the drag; the limits in
        // OnDrag and the page chosen on release both count from here.
        dragStartIndex = currentIndex;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // The finger's movement in canvas units, so a swipe feels the same at any window size.
        float scale = rect.canvas?.scaleFactor ?? 1f;
        var m = eventData.delta / MathF.Max(scale, 1e-3f);
        // The pages are sent four times as far as the finger moved, at most 700 units per event: a
        // movement of −50 from x = 530 aims at 330. Update then eases towards that target.
        float k = 4f * m.X;
        float x = rect.transform.localPosition.X;
        float half = 0.5f * ContentWidth;
        float target = m.X < 0f ? MathF.Max(x + MathF.Max(k, -700f), -half) : MathF.Min(x + MathF.Min(k, 700f), half);
        // The finger may pull the pages no further than the neighbours of the book it started on.
        float near = GetTargetPosition(Math.Min(children.Count - 1, dragStartIndex + 1)).X;
        float far = GetTargetPosition(Math.Max(0, dragStartIndex - 1)).X;
        // The page after has the smaller x, so the bounds are sorted before clamping. Starting on
        // page 1 of four they are −530 and 1590; on the first or last page one bound is that
        // page's own place.
        target = Math.Clamp(target, MathF.Min(near, far), MathF.Max(near, far));
        targetPos = new Vector2(target, rect.transform.localPosition.Y);
        // A finger that rests or moves straight up sends no sideways movement; skipping it keeps
        // the last direction for the release.
        if (m.X != 0f) delta = m;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The last sideways movement decides, not the distance covered: from page 2, a final
        // movement to the left leads to 3, one to the right to 1. Clearing delta afterwards lets
        // Update come to rest on the target.
        int page = delta.X > 0f ? Math.Max(0, dragStartIndex - 1) : Math.Min(children.Count - 1, dragStartIndex + 1);
        delta = Vector2.Zero;
        targetPos = GetTargetPosition(page);
        SoundManager.instance?.playLevelSelectionSound();
    }

    /// <summary>The keys turn the page when the focus ring has no level further that way, as a swipe does.</summary>
    public bool OnFocusEdge(Vector2 direction)
    {
        // Mostly vertical directions are declined, as is a step past the first or last book. Since
        // currentIndex changes only halfway through a glide, a second quick press aims at the same
        // page again.
        if (MathF.Abs(direction.X) < 0.5f || distance is null) return false;
        int page = direction.X < 0f ? currentIndex - 1 : currentIndex + 1;
        if (page < 0 || page >= children.Count) return false;
        animateToIndex(page);
        SoundManager.instance?.playLevelSelectionSound();
        return true;
    }

    void LevelClicked(GameObject button)
    {
        SoundManager.instance?.playTapSound();
        int level = int.Parse(button.name, System.Globalization.CultureInfo.InvariantCulture);
        var main = button.transform.GetChild(0).position;
        // The book is taken from the centred page rather than looked up from the button, which
        // holds because only that page takes touches.
        HomeManager.instance?.levelSelectedAction(currentIndex, level, main);
    }
}
