/*
 * Drives the level selection as a row of book transforms that slides along Z until the chosen book
 * lies at the view's origin. The layout runs once, before the view is first shown, and records
 * each box's gathered position, colours and lock state; enableGroup and disableGroup then tween
 * one book open or shut. Drags and turnBook only set targets: Update eases the row towards
 * targetPos while init is set, and moveTheBook derives how far the books spread from their
 * distance to the front. Each connector keeps the two end positions of its box and redraws the
 * line to the next one. ScrollController passes pointer drags on through the static instance.
 */
using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The depth view of the level selection: the books stand one behind the other, each a cluster
/// of level boxes joined by lines. A drag moves the row of books through the depth and a release
/// snaps to the previous or next book; the boxes of the book in front spread out, the others
/// gather. A tap on an unlocked box starts its level. Same unlock rules as the carousel.
/// </summary>
public class LevelSelectionController : Component
{
    public static LevelSelectionController? instance;
    public const string BoxTag = "LevelSelection";

    public Transform? pageNavigation;
    public int scrollSpeed = 10;
    public int particleScrollSpeed = 70;
    /// <summary>
    /// True while Update has to ease the row towards targetPos. A drag or turnBook raises it;
    /// Update clears it once the row has arrived and delta is zero, and disableGroup(-1) clears it
    /// to stop a glide halfway.
    /// </summary>
    public bool init;
    public Material currentLevelBorder = new("CurrentBorder", Color.white) { texture = "Images/frame", shader = "Unlit", renderQueue = 3001 };
    /// <summary>
    /// Index of the book in front. It also names the book whose level a tap starts, so it has to
    /// change together with targetPos.
    /// </summary>
    public int currentIndex;
    public Vector3 targetPos;
    public Vector3 particleTargetPosition;
    /// <summary>
    /// Last drag movement that had a horizontal part. Its sign picks the book on release, and while
    /// it is not zero Update keeps init set even if the row has caught up with the pointer.
    /// </summary>
    public Vector2 delta;
    public float cellSpacing = 21f;
    public float particleSpacing = 4f;
    public Vector3 maxBoxSize = new(0.35f);
    public Vector3 minBoxSize = Vector3.Zero;
    public Vector3 selectedDotSize = new(1.4f), selectedDotChildSize = new(0.5f);
    public Vector3 dotSize = new(0.75f), dotChildSize = new(0.85f);
    public float dotDifferents = 0.125f;
    public bool isDragging;
    /// <summary>
    /// Running tweens of the boxes and of the title. Each is killed before its successor is built,
    /// so two sequences do not pull the same objects in different directions.
    /// </summary>
    public Sequence? currentBookSeq, titleSeq;
    public Vector3 titilePosition;
    /// <summary>
    /// Books and page dots on either side of currentIndex, null at the ends of the row. Only these
    /// neighbours are blended along with the front book, and Update drops them when the row comes
    /// to rest.
    /// </summary>
    public Transform? leftChild, rightChild, leftDot, rightDot;
    /// <summary>The book the current drag began on: a drag moves at most one book from it.</summary>
    public int dragStartIndex;

    /// <summary>Width of a spread book of five columns, in the view's own units.</summary>
    public const float ClusterWidth = 7f;

    /// <summary>Largest scale of the view against the height of the camera's view.</summary>
    public const float HeightShare = 0.115f;

    /// <summary>Scale of the page dots' row while shown.</summary>
    public const float DotsShown = 0.06f;

    public static readonly Color K = new(12f / 255f, 15f / 255f, 17f / 255f, 1f);

    HomeManager? Home => HomeManager.instance;
    public int BookCount => transform.childCount;

    protected override void Awake()
    {
        // A live controller of the same world keeps its place; only a missing or destroyed one, or
        // one from another world, is replaced.
        if (instance is null || instance.gameObject.destroyed || instance.world != world) instance = this;
    }

    protected override void OnDestroy()
    {
        // A later controller may already hold the field, so only the registered one clears it.
        if (instance == this) instance = null;
    }

    // The home scene's arrival from the game may show the view before its own start-up has run.
    bool laidOut;

    protected override void Start() => LayOutOnce();

    /// <summary>
    /// Reached from Start and from enableGroup, whichever comes first. A second pass would record
    /// boxes that have already moved as their gathered positions, and would hide the view again,
    /// since setLayOut ends by deactivating the holder.
    /// </summary>
    void LayOutOnce()
    {
        if (laidOut) return;
        laidOut = true;
        currentIndex = Home?.currentBookInt ?? PlayerPrefManager.getCurrentBookInt();
        setLayOut();
    }

    /// <summary>Puts the backdrop field at the depth view's rest, sized for the row of books.</summary>
    public void FitParticle()
    {
        // A narrow window gets a larger view: the books grow with it so their boxes stay as easy to hit.
        if (transform.parent is { } holder && Camera.main is { } view)
        {
            // Width of the camera's view in world units. With an orthographic size of 10 and a 450
            // by 900 window it is 10, so fit is the smaller of 10 × 0.85 / 7 ≈ 1.21 and 20 × 0.115
            // = 2.3, and the holder is scaled by 1.21. Math.Max keeps a window of zero size from
            // causing a division by zero.
            float across = 2f * view.orthographicSize * Math.Max(1, world.screen.width) / Math.Max(1, world.screen.height);
            // A wide window is bounded by its height instead: three rows of boxes and the dots under
            // them stay between the book's title and the back button.
            float fit = MathF.Min(across * 0.85f / ClusterWidth, 2f * view.orthographicSize * HeightShare);
            holder.localScale = new Vector3(Math.Clamp(fit, 1f, 1.8f));
        }
        if (Home?.particle is not { } particle || Camera.main is not { } camera) return;
        // Here w is the height of the view and a its aspect ratio, so w * a is the visible width.
        // The field is made wider than that by nine particle steps plus 6, which leaves it room to
        // shift sideways as books turn.
        float w = 2f * camera.orthographicSize, a = (float)Math.Max(1, world.screen.width) / Math.Max(1, world.screen.height);
        particle.localScale = new Vector3(w * a + 9f * particleSpacing + 6f, 1f, 1.5f * w + 6f);
        // The visible width cancels out, leaving half the surplus: (9 × 4 + 6) / 2 = 21 with the
        // default spacing, whatever the window. Book offsets are counted from this rest position.
        Home.particlePosition = new Vector3(0.5f * (w * a + 9f * particleSpacing + 6f) - 0.5f * w * a, 0f, 0f);
        particle.localPosition = Home.particlePosition;
    }

    /// <summary>
    /// Expects each level box to be named with its level number and to hold one box object, whose
    /// first four children are number, face, border and inner, in that order, besides children
    /// named "lock" and "Shadow". A name that is not a number makes int.Parse throw.
    /// </summary>
    void setLayOut()
    {
        if (transform.childCount > 0) transform.GetChild(0).localPosition = Vector3.Zero;
        int unlockedBook = PlayerPrefManager.getUnlockedBookInt(), unlockedLevel = PlayerPrefManager.getUnlockedLevelInt();
        int currentBook = PlayerPrefManager.getCurrentBookInt(), currentLevel = PlayerPrefManager.getCurrentLevelInt();
        for (int b = 0; b < transform.childCount; b++)
        {
            var book = transform.GetChild(b);
            book.gameObject.SetActive(true);
            // Book b stands at cellSpacing * b, so moving the whole row to -cellSpacing * b brings
            // it to the front: book 2 at 42 and the row at -42 add up to zero.
            book.localPosition = new Vector3(0f, 0f, cellSpacing * b);
            var placeholder = DataManager.TryGetThemeColor(b, "game_placeholder", out var p) ? p : new Color(0.3f, 0.3f, 0.35f, 1f);
            var tile = DataManager.TryGetThemeColor(b, "game_tile", out var g) ? g : new Color(0.6f, 0.6f, 0.7f, 1f);
            // Level whose outgoing line keeps its texture: the child count in books before the
            // unlocked one, the unlocked level in that book, and 0 in later books.
            int furthest = b < unlockedBook ? book.childCount : b == unlockedBook ? unlockedLevel : 0;
            foreach (var levelBox in book.Children)
            {
                int i = int.Parse(levelBox.gameObject.name, System.Globalization.CultureInfo.InvariantCulture);
                var connector = levelBox.gameObject.GetComponent<LevelSelectionConnector>()!;
                // The position found here becomes the gathered end of the box's movement, so it
                // must be read before any tween or drag moves the box.
                connector.startPosition = levelBox.localPosition;
                var box = levelBox.GetChild(0);
                var number = box.GetChild(0).gameObject.GetComponent<TextMesh>()!;
                number.text = levelBox.gameObject.name;
                number.transform.localRotation = Quaternion.Identity;
                number.transform.localPosition = new Vector3(0f, 0.05f, -0.75f);
                // With book 2 and level 5 unlocked, all of books 0 and 1 is open, book 2 is open
                // up to level 5, and book 3 onwards is locked.
                bool locked = b > unlockedBook || (b == unlockedBook && i > unlockedLevel);
                bool current = !locked && b == currentBook && i == currentLevel;
                var face = box.GetChild(1).gameObject.GetComponent<MeshRenderer>()!;
                var border = box.GetChild(2).gameObject.GetComponent<MeshRenderer>()!;
                var inner = box.GetChild(3).gameObject;
                var lockMark = box.Find("lock")!.gameObject;
                var shadow = box.Find("Shadow")!.gameObject.GetComponent<SpriteRenderer>()!;
                // This is what makes locked levels ignore taps: the ray in Update finds no
                // collider on them, so levelClicked needs no lock check of its own.
                box.gameObject.GetComponent<BoxCollider>()!.enabled = !locked;
                shadow.color = K.WithAlpha(0.6f);
                if (locked)
                {
                    number.color = placeholder.WithAlpha(1f);
                    number.transform.localPosition = new Vector3(0f, -0.5f, -0.75f);
                    number.fontSize = 24;
                    face.material.color = placeholder.WithAlpha(0.7f);
                    border.material.color = Color.white.WithAlpha(0.7f);
                    inner.SetActive(false);
                    lockMark.SetActive(true);
                    lockMark.GetComponent<SpriteRenderer>()!.color = Color.white.WithAlpha(0.25f);
                }
                else if (current)
                {
                    number.color = tile.WithAlpha(1f);
                    face.material.color = K;
                    // The border material is cloned so that colouring it does not touch the shared
                    // field.
                    border.material = currentLevelBorder.Clone();
                    border.material.color = Color.white;
                    inner.GetComponent<MeshRenderer>()!.material.texture = null;
                    inner.GetComponent<MeshRenderer>()!.material.renderQueue = 2999;
                    inner.GetComponent<MeshRenderer>()!.material.color = Color.white.WithAlpha(0.7f);
                }
                else
                {
                    number.color = Color.white;
                    face.material.color = tile.WithAlpha(1f);
                    border.material.color = Color.white;
                    // A soft sheen only: at full strength it would wash the book's colour out.
                    inner.GetComponent<MeshRenderer>()!.material.color = Color.white.WithAlpha(0.3f);
                }
                if (connector.line is { } line)
                {
                    // Together with the minimum box scale below, a transparent line is the fully
                    // gathered state, the same one Spread gives for t = 1.
                    line.material.color = Color.white.WithAlpha(0f);
                    // Only the line leading on from the furthest open level keeps its dashes.
                    if (i != furthest) line.material.texture = null;
                }
                levelBox.localScale = minBoxSize;
            }
        }
        // The holder stays hidden until enableGroup activates it, which is why enableGroup runs
        // the layout first.
        transform.parent?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (init)
        {
            if (Vector3.Distance(transform.localPosition, targetPos) > 0.01f)
            {
                float dt = world.time.deltaTime;
                // Moves a share of the remaining distance each frame, so the row slows as it nears
                // the target. The clamp keeps a long frame from overshooting: at 0.3 s the factor
                // would be 1.5 and is held at 1.
                transform.localPosition = Vector3.Lerp(transform.localPosition, targetPos, Math.Clamp(dt * 5f, 0f, 1f));
                // In power saving mode the backdrop stays still while the books go on moving.
                if (Home?.particle is { } particle && !PlayerPrefManager.savePowerIsOn())
                    particle.localPosition = Vector3.Lerp(particle.localPosition, particleTargetPosition, Math.Clamp(dt * 3f, 0f, 1f));
                moveTheBook();
            }
            else if (delta == Vector2.Zero)
            {
                init = false;
                leftChild = rightChild = leftDot = rightDot = null;
            }
        }
        // A tap counts only when the row is at rest or within 0.1 of its target, so lifting the
        // finger in the middle of a glide does not start a level.
        if (world.input.Touches.FirstOrDefault(t => t.phase == TouchPhase.Ended) is { phase: TouchPhase.Ended } release
            && (!init || Vector3.Distance(transform.localPosition, targetPos) < 0.1f) && Camera.main is { } camera)
        {
            var ray = camera.ScreenPointToRay(release.position);
            // The collider sits on the inner box, so the level number is read from the name of its
            // parent.
            if (world.Physics.Raycast(ray, out var hit, BoxTag, 1000f) && hit.transform.parent is { } levelBox)
                levelClicked(int.Parse(levelBox.gameObject.name, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    void levelClicked(int level)
    {
        SoundManager.instance?.playTapSound();
        Home?.levelSelectedAction(currentIndex, level, Vector3.Zero);
    }

    /// <summary>How far a book stands from the front, in the view's own units (the holder may be scaled to the window).</summary>
    float Parent(Transform book) => (transform.localPosition + book.localPosition).Length();

    /// <summary>
    /// Blends the front book and its neighbours in opposite directions. Dragged 5.25 units away,
    /// the front book has t = 5.25 / 21 = 0.25 and its neighbour gets 0.75. When GlideTo then makes
    /// that neighbour the front book, its distance is 15.75, again 0.75, and the old book gets
    /// 0.25, so nothing jumps at the change.
    /// </summary>
    public void moveTheBook()
    {
        if (currentIndex < 0 || currentIndex >= BookCount) return;
        var front = transform.GetChild(currentIndex);
        float t = Math.Clamp(Parent(front) / cellSpacing, 0f, 1f);
        Spread(front, t);
        // Dots follow the distance only during a drag. After release the tweens started by
        // updatePageNavigation size them, and writing here as well would fight those tweens.
        if (isDragging && Dot(currentIndex) is { } dot)
        {
            dot.localScale = Vector3.Lerp(selectedDotSize, dotSize, t);
            if (dot.childCount > 0) dot.GetChild(0).localScale = Vector3.Lerp(selectedDotChildSize, dotChildSize, t);
        }
        foreach (var (book, bookDot) in new[] { (leftChild, leftDot), (rightChild, rightDot) })
        {
            // Skips a neighbour a full cell or more away, which is the one the row is moving away
            // from.
            if (book is null || Parent(book) >= cellSpacing) continue;
            Spread(book, 1f - t);
            if (isDragging && bookDot is not null)
            {
                bookDot.localScale = Vector3.Lerp(selectedDotSize, dotSize, 1f - t);
                if (bookDot.childCount > 0) bookDot.GetChild(0).localScale = Vector3.Lerp(selectedDotChildSize, dotChildSize, 1f - t);
            }
        }
    }

    /// <summary>A book's boxes between spread (0) and gathered (1).</summary>
    void Spread(Transform book, float t)
    {
        foreach (var levelBox in book.Children)
        {
            var c = levelBox.gameObject.GetComponent<LevelSelectionConnector>()!;
            levelBox.localPosition = Vector3.Lerp(c.position, c.startPosition, t);
            levelBox.localScale = Vector3.Lerp(maxBoxSize, minBoxSize, t);
            // The peak of 0.8 equals the alpha enableGroup fades to, so a drag starting from an
            // opened book does not make the lines flicker.
            if (c.line is { } line) line.material.color = line.material.color.WithAlpha((1f - t) * 0.8f);
        }
    }

    Transform? Dot(int index) => pageNavigation is { } nav && index >= 0 && index < nav.childCount ? nav.GetChild(index) : null;

    void SetNeighbours(int index)
    {
        leftChild = index > 0 ? transform.GetChild(index - 1) : null;
        rightChild = index < BookCount - 1 ? transform.GetChild(index + 1) : null;
        leftDot = Dot(index - 1);
        rightDot = Dot(index + 1);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        SetNeighbours(currentIndex);
        dragStartIndex = currentIndex;
        delta = Vector2.Zero;
        init = true;
        isDragging = true;
    }

    /// <summary>
    /// A movement of 30 to the right with scrollSpeed 10 sets the target 3 units ahead of the row's
    /// present position, not of the previous target. One event shifts it by at most 20, and the
    /// target stays between 5 and -(21 × 7 + 5) = -152, a small overshoot past the first and the
    /// eighth book.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        var m = eventData.delta;
        float s = m.X / scrollSpeed;
        var p = transform.localPosition;
        float z = m.X < 0f ? MathF.Max(p.Z + MathF.Max(s, -20f), -(cellSpacing * 7f + 5f)) : MathF.Min(p.Z + MathF.Min(s, 20f), 5f);
        targetPos = new Vector3(p.X, p.Y, z);
        if (Home?.particle is { } particle) particleTargetPosition = particle.localPosition + new Vector3(m.X / particleScrollSpeed, 0f, 0f);
        // Purely vertical movement leaves delta alone, so the last horizontal direction still
        // decides the release.
        if (m.X != 0f) delta = m;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isDragging = false;
        // Clamped at both ends: dragging right from book 0 gives Max(0, -1) = 0, and the row
        // glides back to where it was.
        int next = delta.X > 0f ? Math.Max(0, dragStartIndex - 1) : Math.Min(BookCount - 1, dragStartIndex + 1);
        GlideTo(next);
    }

    /// <summary>Turns to the book one step before (−1) or after (+1) the one in front, as a drag released that way does; false at either end.</summary>
    public bool turnBook(int step)
    {
        // Only the sign of step counts, so 3 turns one book just as 1 does.
        int next = currentIndex + Math.Sign(step);
        if (step == 0 || next < 0 || next >= BookCount) return false;
        SetNeighbours(currentIndex);
        init = true;
        GlideTo(next);
        return true;
    }

    /// <summary>
    /// Shared end of a drag and of turnBook. It only sets targets; the movement itself happens in
    /// Update, which needs init to be set by the caller.
    /// </summary>
    void GlideTo(int next)
    {
        int old = currentIndex;
        delta = Vector2.Zero;
        targetPos = new Vector3(0f, 0f, -cellSpacing * next);
        particleTargetPosition = GetParticleTargetPosition(next);
        if (next != old)
        {
            changeText(next, old);
            // Must come before updatePageNavigation, which colours the dots from currentIndex. The
            // neighbours are set afresh afterwards so that the book just left, now a neighbour,
            // keeps gathering during the glide.
            currentIndex = next;
        }
        updatePageNavigation(next);
        SetNeighbours(next);
        SoundManager.instance?.playLevelSelectionSound();
    }

    /// <summary>
    /// Each book shifts the backdrop one more step to the left of its rest: 4 units for book 0, 12
    /// for book 2.
    /// </summary>
    Vector3 GetParticleTargetPosition(int b) => (Home?.particlePosition ?? Vector3.Zero) - new Vector3(particleSpacing * (b + 1), 0f, 0f);

    /// <summary>The book title slides over to the new book's name, in the player's language.</summary>
    public void changeText(int currIndex, int prevIndex)
    {
        if (Home is not { chapterTitle: { } title } home) return;
        titilePosition = HomeManager.ChapterTitleRest(title);
        titleSeq?.Kill();
        var temp = home.chapterTitleTemp;
        // The previous slide may have been killed halfway, so alpha and position of both texts are
        // put back before the new one starts.
        if (temp is not null) temp.color = temp.color.WithAlpha(0f);
        title.color = title.color.WithAlpha(1f);
        title.transform.localPosition = titilePosition;
        // Going forward, the old title leaves to the left and the new one enters from the right;
        // going back mirrors this.
        float s = prevIndex < currIndex ? 200f : -200f;
        var name = HomeManager.BookTitle(currIndex);
        var seq = Tweens.Sequence().Append(title.transform.LocalMoveXTo(titilePosition.X - s, 0.3f)).Join(title.FadeTo(0f, 0.3f));
        if (temp is not null)
        {
            temp.text = name;
            temp.transform.localPosition = titilePosition + new Vector3(s, 0f, 0f);
            seq.Join(temp.transform.LocalMoveXTo(titilePosition.X, 0.3f)).Join(temp.FadeTo(1f, 0.3f));
        }
        seq.AppendCallback(() =>
        {
            // The main title takes over the new name at the rest position in the same step that
            // hides the temporary one, so the swap is not visible.
            title.text = name;
            title.transform.localPosition = titilePosition;
            title.color = title.color.WithAlpha(1f);
            if (temp is not null) temp.color = temp.color.WithAlpha(0f);
        });
        titleSeq = seq;
    }

    public void updatePageNavigation(int index)
    {
        if (pageNavigation is null) return;
        int unlockedBook = PlayerPrefManager.getUnlockedBookInt();
        var tile = DataManager.TryGetThemeColor(Math.Clamp(currentIndex, 0, 7), "game_tile", out var g) ? g : Color.white;
        for (int i = 0; i < pageNavigation.childCount; i++)
        {
            var dot = pageNavigation.GetChild(i);
            // Number of dots between this one and the selected one. Direct neighbours get 0.75,
            // the next ones 0.625, and from five places away the size stays at 0.25 because k is
            // capped at 4.
            int k = Math.Abs(i - index) - 1;
            var size = i == index ? selectedDotSize : dotSize - new Vector3(dotDifferents * Math.Min(k, 4));
            var childSize = i == index ? selectedDotChildSize : dotChildSize;
            dot.ScaleTo(size, 0.5f);
            if (dot.childCount > 0) dot.GetChild(0).ScaleTo(childSize, 0.5f);
            float alpha = i > unlockedBook ? 0.5f : 1f;
            if (dot.gameObject.GetComponent<SpriteRenderer>() is { } ds) ds.color = Color.white.WithAlpha(alpha);
            if (dot.childCount > 0 && dot.GetChild(0).gameObject.GetComponent<SpriteRenderer>() is { } cs) cs.color = tile.WithAlpha(alpha);
        }
    }

    /// <summary>Shows book <paramref name="index"/> in front, its boxes spreading out.</summary>
    public void enableGroup(int index)
    {
        LayOutOnce();
        index = Math.Clamp(index, 0, BookCount - 1);
        transform.parent?.gameObject.SetActive(true);
        currentIndex = index;
        if (Home is { chapterTitle: { } title })
        {
            title.color = title.color.WithAlpha(0f);
            title.text = HomeManager.BookTitle(index);
        }
        if (pageNavigation is not null) pageNavigation.localScale = Vector3.Zero;
        if (Home?.particle is { } particle && !PlayerPrefManager.savePowerIsOn()) particle.LocalMoveTo(GetParticleTargetPosition(index), 1f);
        // The row starts one unit low, already at the right depth, and the sequence below lifts it
        // to zero while the boxes spread.
        transform.localPosition = new Vector3(0f, -1f, -cellSpacing * index);
        targetPos = new Vector3(0f, 0f, -cellSpacing * index);
        if (Home?.chapterTitle is { } t)
        {
            titilePosition = HomeManager.ChapterTitleRest(t);
        }
        pageNavigation?.ScaleTo(DotsShown, 0.7f);
        updatePageNavigation(index);
        currentBookSeq?.Kill();
        var seq = Tweens.Sequence().AppendInterval(0.05f);
        var book = transform.GetChild(index);
        foreach (var levelBox in book.Children)
        {
            var c = levelBox.gameObject.GetComponent<LevelSelectionConnector>()!;
            if (c.line is { } line)
            {
                line.enabled = true;
                seq.Join(line.material.FadeTo(0.8f, 0.5f));
            }
            seq.Join(levelBox.ScaleTo(maxBoxSize, 1f));
            seq.Join(levelBox.LocalMoveTo(c.position, 1f));
        }
        seq.Join(transform.LocalMoveYTo(0f, 1f));
        seq.SetEase(Ease.Linear);
        currentBookSeq = seq;
    }

    /// <summary>Gathers the book in front and hides the view's dots; −1 means the book in front, resetting to the current book.</summary>
    public void disableGroup(int index)
    {
        if (index == -1)
        {
            init = false;
            // The book on screen has to be remembered before currentIndex goes back to the home
            // scene's book, otherwise the wrong book would gather.
            index = currentIndex;
            currentIndex = Home?.currentBookInt ?? currentIndex;
        }
        if (index < 0 || index >= BookCount) return;
        pageNavigation?.ScaleTo(0f, 0.7f);
        currentBookSeq?.Kill();
        var seq = Tweens.Sequence();
        // Returns the backdrop to the rest position computed by FitParticle, undoing the offset of
        // the book.
        if (Home?.particle is { } particle && !PlayerPrefManager.savePowerIsOn()) seq.Join(particle.LocalMoveTo(Home.particlePosition, 1f));
        foreach (var levelBox in transform.GetChild(index).Children)
        {
            var c = levelBox.gameObject.GetComponent<LevelSelectionConnector>()!;
            if (c.line is { } line) seq.Join(line.material.FadeTo(0f, 0.5f));
            seq.Join(levelBox.ScaleTo(minBoxSize, 1f));
            seq.Join(levelBox.LocalMoveTo(c.startPosition, 1f));
        }
        seq.SetEase(Ease.Linear);
        currentBookSeq = seq;
    }
}

/// <summary>One level box of the depth view with the line to the next level's box.</summary>
public class LevelSelectionConnector : Component
{
    public Transform? connectObjet;
    /// <summary>
    /// Where the box stands when its book is spread; startPosition is where it stands when
    /// gathered. Spread and the open and close tweens move between the two.
    /// </summary>
    public Vector3 position;
    public Vector3 startPosition;
    public Sequence? randomMovementSeq;
    public LineRenderer? line;

    protected override void Awake() => line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        // A box with no successor has no connectObjet and its line is left untouched. For the
        // others both ends are rewritten each frame, because the boxes move while books spread,
        // gather and slide.
        if (connectObjet is null || line is null) return;
        if (line.positionCount != 2) line.positionCount = 2;
        line.SetPosition(0, transform.position);
        line.SetPosition(1, connectObjet.position);
    }

    /// <summary>
    /// Lets the box drift without end: each leg takes 2 to 4 seconds after a pause of up to one,
    /// and its completion calls this method again until stopMoment kills the sequence. Targets are
    /// measured from position, not from where the box is, so the drift stays within 0.4 in Y and Z
    /// and does not add up.
    /// </summary>
    public void startRandomMoment()
    {
        randomMovementSeq?.Kill();
        var random = world.random;
        float Sign() => random.Next(0, 2) == 0 ? 1f : -1f;
        var to = new Vector3(position.X, position.Y + Sign() * (float)random.NextDouble() * 0.4f, position.Z + Sign() * (float)random.NextDouble() * 0.4f);
        randomMovementSeq = Tweens.Sequence()
            .AppendInterval((float)random.NextDouble())
            .Append(transform.LocalMoveTo(to, 2f + (float)random.NextDouble() * 2f).SetEase(Ease.Linear))
            .OnComplete(startRandomMoment);
    }

    public void stopMoment() => randomMovementSeq?.Kill();
}

/// <summary>Takes the drags over the depth view and hands them to its controller.</summary>
public class ScrollController : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Without a registered controller the drag events are dropped silently.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => LevelSelectionController.instance?.OnBeginDrag(eventData);
    public void OnDrag(PointerEventData eventData) => LevelSelectionController.instance?.OnDrag(eventData);
    public void OnEndDrag(PointerEventData eventData) => LevelSelectionController.instance?.OnEndDrag(eventData);
}
