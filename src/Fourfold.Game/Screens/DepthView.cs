/*
 * Runs the level selection in which books stand in a row along the z axis and the whole row slides
 * to bring one to the front. The controller lays the boxes out once, hidden, and EnableGroup and
 * DisableGroup then open and close a book with tweens. Drags reach it through the drag area, which
 * forwards them to the shared Instance; they set TargetPos, and Update eases the row towards it
 * while Init is set. MoveTheBook derives the spreading of the boxes from the row's position, so
 * box poses follow the glide. CurrentIndex, the book in front, ties taps, titles and page dots
 * together.
 */
using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The depth view of the level selection: the books stand one behind the other, each a cluster
/// of level boxes joined by lines. A drag moves the row of books through the depth and a release
/// snaps to the previous or next book; the boxes of the book in front spread out, the others
/// gather. A tap on an unlocked box starts its level. Same unlock rules as the carousel.
/// </summary>
public class DepthViewController : Component
{
    public static DepthViewController? Instance;
    /// <summary>
    /// The tap ray in Update asks for this tag, so the box colliders must carry it to be found.
    /// </summary>
    public const string BoxTag = "LevelSelection";

    /// <summary>
    /// The row of page dots: child i stands for book i, and a dot's own first child is its coloured
    /// centre.
    /// </summary>
    public Transform? PageNavigation;
    /// <summary>
    /// Divisors, so larger values scroll more slowly: a pointer movement of 30 shifts the row's
    /// target by 30 / 10 = 3 units.
    /// </summary>
    public int ScrollSpeed = 10;
    public int ParticleScrollSpeed = 70;
    /// <summary>
    /// True while Update has to move the row, from the start of a drag or a turn until the row
    /// rests at its target.
    /// </summary>
    public bool Init;
    /// <summary>
    /// A template: the layout clones it for the current level's box and colours the clone, leaving
    /// this one unchanged.
    /// </summary>
    public Material CurrentLevelBorder = new("CurrentBorder", Color.White) { Texture = "Images/frame", Shader = "Unlit", RenderQueue = 3001 };
    public int CurrentIndex;
    public Vector3 TargetPos;
    public Vector3 ParticleTargetPosition;
    /// <summary>
    /// The last drag movement with a horizontal part. Its sign chooses the direction on release,
    /// and while it is not zero Update keeps Init set.
    /// </summary>
    public Vector2 Delta;
    /// <summary>
    /// Distance between neighbouring books. Book b stands at z = 21 * b inside the row, so the row
    /// at z = -21 * b brings it to the front.
    /// </summary>
    public float CellSpacing = 21f;
    public float ParticleSpacing = 4f;
    public Vector3 MaxBoxSize = new(0.35f);
    public Vector3 MinBoxSize = Vector3.Zero;
    public Vector3 SelectedDotSize = new(1.4f), SelectedDotChildSize = new(0.5f);
    public Vector3 DotSize = new(0.75f), DotChildSize = new(0.85f);
    public float DotSpacing = 0.125f;
    public bool IsDragging;
    public Sequence? CurrentBookSequence, TitleSequence;
    public Vector3 TitlePosition;
    /// <summary>
    /// The books and dots beside the front one. They are null at the ends of the row and cleared
    /// once a glide has come to rest.
    /// </summary>
    public Transform? LeftChild, RightChild, LeftDot, RightDot;
    /// <summary>The book the current drag began on: a drag moves at most one book from it.</summary>
    public int DragStartIndex;

    /// <summary>Width of a spread book of five columns, in the view's own units.</summary>
    public const float ClusterWidth = 7f;

    /// <summary>Largest scale of the view against the height of the camera's view.</summary>
    public const float HeightShare = 0.115f;

    /// <summary>Scale of the page dots' row while shown.</summary>
    public const float DotsShown = 0.06f;

    /// <summary>
    /// Used opaque for the face of the current level's box and at 0.6 alpha for the box shadows.
    /// </summary>
    public static readonly Color K = new(12f / 255f, 15f / 255f, 17f / 255f, 1f);

    /// <summary>
    /// Looked up afresh at each use and null without a home screen, so callers test it or fall back
    /// to the stored settings.
    /// </summary>
    HomeManager? Home => HomeManager.Instance;
    public int BookCount => Transform.ChildCount;

    protected override void Awake()
    {
        // An instance that was destroyed or belongs to another world is replaced; otherwise the
        // first one stays and a second does not take over.
        if (Instance is null || Instance.GameObject.Destroyed || Instance.World != World) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // The home scene's arrival from the game may show the view before its own start-up has run.
    bool laidOut;

    protected override void Start() => LayOutOnce();

    void LayOutOnce()
    {
        // The layout must not run twice. It records the present box positions as the gathered
        // ones, which would be wrong after a spread, and it ends by hiding the view, which would
        // undo an EnableGroup that came before Start.
        if (laidOut) return;
        laidOut = true;
        CurrentIndex = Home?.CurrentBookInt ?? PlayerSettings.GetCurrentBookInt();
        SetLayOut();
    }

    /// <summary>Puts the backdrop field at the depth view's rest, sized for the row of books.</summary>
    public void FitParticle()
    {
        // A narrow window gets a larger view: the books grow with it so their boxes stay as easy to hit.
        if (Transform.Parent is { } holder && Camera.Main is { } view)
        {
            // The width of the camera's view in world units. With an orthographic size of 10 and a
            // 600 x 1000 window it is 12; the width then allows 12 * 0.85 / 7 = 1.46 and the
            // height 20 * 0.115 = 2.3, so the view is scaled by 1.46.
            float across = 2f * view.OrthographicSize * Math.Max(1, World.Screen.Width) / Math.Max(1, World.Screen.Height);
            // A wide window is bounded by its height instead: three rows of boxes and the dots under
            // them stay between the book's title and the back button.
            float fit = MathF.Min(across * 0.85f / ClusterWidth, 2f * view.OrthographicSize * HeightShare);
            holder.LocalScale = new Vector3(Math.Clamp(fit, 1f, 1.8f));
        }
        if (Home?.Particle is not { } particle || Camera.Main is not { } camera) return;
        // Here w is the height of the camera's view and w * a its width. The field is wider than
        // the view by 9 * 4 + 6 = 42 units, and its rest position is half of that, x = 21,
        // whatever the window's shape.
        float w = 2f * camera.OrthographicSize, a = (float)Math.Max(1, World.Screen.Width) / Math.Max(1, World.Screen.Height);
        particle.LocalScale = new Vector3(w * a + 9f * ParticleSpacing + 6f, 1f, 1.5f * w + 6f);
        Home.ParticlePosition = new Vector3(0.5f * (w * a + 9f * ParticleSpacing + 6f) - 0.5f * w * a, 0f, 0f);
        particle.LocalPosition = Home.ParticlePosition;
    }

    void SetLayOut()
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalPosition = Vector3.Zero;
        int unlockedBook = PlayerSettings.GetUnlockedBookInt(), unlockedLevel = PlayerSettings.GetUnlockedLevelInt();
        int currentBook = PlayerSettings.GetCurrentBookInt(), currentLevel = PlayerSettings.GetCurrentLevelInt();
        for (int b = 0; b < Transform.ChildCount; b++)
        {
            var book = Transform.GetChild(b);
            book.GameObject.SetActive(true);
            book.LocalPosition = new Vector3(0f, 0f, CellSpacing * b);
            var placeholder = DataManager.TryGetThemeColor(b, "game_placeholder", out var p) ? p : new Color(0.3f, 0.3f, 0.35f, 1f);
            var tile = DataManager.TryGetThemeColor(b, "game_tile", out var g) ? g : new Color(0.6f, 0.6f, 0.7f, 1f);
            // The number of the furthest open level in this book. With book 2 unlocked up to level
            // 5, book 1 gives its last level, book 2 gives 5 and book 3 gives 0, which matches no
            // box when levels count from 1.
            int furthest = b < unlockedBook ? book.ChildCount : b == unlockedBook ? unlockedLevel : 0;
            foreach (var levelBox in book.Children)
            {
                // The object's name is the level number, here and again when a box is tapped; a
                // name that is not a whole number throws.
                int i = int.Parse(levelBox.GameObject.Name, System.Globalization.CultureInfo.InvariantCulture);
                var connector = levelBox.GameObject.GetComponent<DepthViewLevelBox>()!;
                // The position from the scene becomes the gathered place that Spread and
                // DisableGroup return to.
                connector.StartPosition = levelBox.LocalPosition;
                // The parts are found by child order (number, face, border, inner plate) and by
                // the names "lock" and "Shadow". Reordering or renaming them in the scene breaks
                // the layout.
                var box = levelBox.GetChild(0);
                var number = box.GetChild(0).GameObject.GetComponent<TextMesh>()!;
                number.Text = levelBox.GameObject.Name;
                number.Transform.LocalRotation = Quaternion.Identity;
                number.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.75f);
                bool locked = b > unlockedBook || (b == unlockedBook && i > unlockedLevel);
                bool current = !locked && b == currentBook && i == currentLevel;
                var face = box.GetChild(1).GameObject.GetComponent<MeshRenderer>()!;
                var border = box.GetChild(2).GameObject.GetComponent<MeshRenderer>()!;
                var inner = box.GetChild(3).GameObject;
                var lockMark = box.Find("lock")!.GameObject;
                var shadow = box.Find("Shadow")!.GameObject.GetComponent<SpriteRenderer>()!;
                // LevelClicked does not test the lock itself, so this class relies on the disabled
                // collider to keep locked levels from starting.
                box.GameObject.GetComponent<BoxCollider>()!.Enabled = !locked;
                shadow.Color = K.WithAlpha(0.6f);
                // Only this branch switches the inner plate and the lock mark. Open boxes keep the
                // state the scene gave them, which suffices because the layout runs once.
                if (locked)
                {
                    number.Color = placeholder.WithAlpha(1f);
                    number.Transform.LocalPosition = new Vector3(0f, -0.5f, -0.75f);
                    number.FontSize = 24;
                    face.Material.Color = placeholder.WithAlpha(0.7f);
                    border.Material.Color = Color.White.WithAlpha(0.7f);
                    inner.SetActive(false);
                    lockMark.SetActive(true);
                    lockMark.GetComponent<SpriteRenderer>()!.Color = Color.White.WithAlpha(0.25f);
                }
                else if (current)
                {
                    number.Color = tile.WithAlpha(1f);
                    face.Material.Color = K;
                    border.Material = CurrentLevelBorder.Clone();
                    border.Material.Color = Color.White;
                    inner.GetComponent<MeshRenderer>()!.Material.Texture = null;
                    inner.GetComponent<MeshRenderer>()!.Material.RenderQueue = 2999;
                    inner.GetComponent<MeshRenderer>()!.Material.Color = Color.White.WithAlpha(0.7f);
                }
                else
                {
                    number.Color = Color.White;
                    face.Material.Color = tile.WithAlpha(1f);
                    border.Material.Color = Color.White;
                    // A soft sheen only: at full strength it would wash the book's colour out.
                    inner.GetComponent<MeshRenderer>()!.Material.Color = Color.White.WithAlpha(0.3f);
                }
                if (connector.Line is { } line)
                {
                    // Lines start transparent and boxes at scale zero, so a book stays unseen
                    // until it is spread.
                    line.Material.Color = Color.White.WithAlpha(0f);
                    // Only the line leading on from the furthest open level keeps its dashes.
                    if (i != furthest) line.Material.Texture = null;
                }
                levelBox.LocalScale = MinBoxSize;
            }
        }
        // Hidden until EnableGroup switches the holder on again.
        Transform.Parent?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Init)
        {
            if (Vector3.Distance(Transform.LocalPosition, TargetPos) > 0.01f)
            {
                float dt = World.Time.DeltaTime;
                // Covers a share of the remaining way each frame, so the row slows as it arrives:
                // at 0.02 s a frame it is 10 %, and from 0.2 s on the row jumps straight to the
                // target. The backdrop uses the slower factor 3 and stops when the row does, so it
                // may end slightly short.
                Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, TargetPos, Math.Clamp(dt * 5f, 0f, 1f));
                if (Home?.Particle is { } particle && !PlayerSettings.SavePowerIsOn())
                    particle.LocalPosition = Vector3.Lerp(particle.LocalPosition, ParticleTargetPosition, Math.Clamp(dt * 3f, 0f, 1f));
                MoveTheBook();
            }
            else if (Delta == Vector2.Zero)
            {
                // Reached when the row is within 0.01 of its target and Delta is zero. A finger
                // resting in mid-drag after a sideways movement leaves Delta set, so the drag is
                // not ended here.
                Init = false;
                LeftChild = RightChild = LeftDot = RightDot = null;
            }
        }
        // A release counts as a tap when the row is at rest or within 0.1 of its target, so
        // letting go in the middle of a glide starts no level.
        if (World.Input.FirstTouch(TouchPhase.Ended) is { } release
            && (!Init || Vector3.Distance(Transform.LocalPosition, TargetPos) < 0.1f) && Camera.Main is { } camera)
        {
            var ray = camera.ScreenPointToRay(release.Position);
            if (World.Physics.Raycast(ray, out var hit, BoxTag, 1000f) && hit.Transform.Parent is { } levelBox)
                LevelClicked(int.Parse(levelBox.GameObject.Name, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    void LevelClicked(int level)
    {
        SoundManager.Instance?.PlayTapSound();
        // The book comes from CurrentIndex, not from the box that was hit. This fits because the
        // boxes of gathered books have scale zero.
        Home?.LevelSelectedAction(CurrentIndex, level, Vector3.Zero);
    }

    /// <summary>How far a book stands from the front, in the view's own units (the holder may be scaled to the window).</summary>
    float Parent(Transform book) => (Transform.LocalPosition + book.LocalPosition).Length();

    public void MoveTheBook()
    {
        if (CurrentIndex < 0 || CurrentIndex >= BookCount) return;
        var front = Transform.GetChild(CurrentIndex);
        // The distance of the front book from the view's origin, as a share of the spacing. A row
        // dragged by 5.25 units gives t = 0.25: the front book is a quarter gathered and the
        // approaching neighbour gets 1 - t = 0.75.
        float t = Math.Clamp(Parent(front) / CellSpacing, 0f, 1f);
        Spread(front, t);
        // The dots follow the finger during a drag only; after the release the tweens of
        // UpdatePageNavigation size them, and writing here would fight those.
        if (IsDragging && Dot(CurrentIndex) is { } dot)
        {
            dot.LocalScale = Vector3.Lerp(SelectedDotSize, DotSize, t);
            if (dot.ChildCount > 0) dot.GetChild(0).LocalScale = Vector3.Lerp(SelectedDotChildSize, DotChildSize, t);
        }
        foreach (var (book, bookDot) in new[] { (LeftChild, LeftDot), (RightChild, RightDot) })
        {
            // A shift of 5 units towards the next book puts that one at 16 and the previous one at
            // 26, so just the approaching neighbour spreads. At rest both are a full spacing away
            // and are skipped.
            if (book is null || Parent(book) >= CellSpacing) continue;
            Spread(book, 1f - t);
            if (IsDragging && bookDot is not null)
            {
                bookDot.LocalScale = Vector3.Lerp(SelectedDotSize, DotSize, 1f - t);
                if (bookDot.ChildCount > 0) bookDot.GetChild(0).LocalScale = Vector3.Lerp(SelectedDotChildSize, DotChildSize, 1f - t);
            }
        }
    }

    /// <summary>A book's boxes between spread (0) and gathered (1).</summary>
    void Spread(Transform book, float t)
    {
        foreach (var levelBox in book.Children)
        {
            var c = levelBox.GameObject.GetComponent<DepthViewLevelBox>()!;
            // Position is the spread place and StartPosition the gathered one. Line alpha peaks at
            // 0.8, the same value EnableGroup fades to, so a drag starting after the opening
            // causes no jump in brightness.
            levelBox.LocalPosition = Vector3.Lerp(c.Position, c.StartPosition, t);
            levelBox.LocalScale = Vector3.Lerp(MaxBoxSize, MinBoxSize, t);
            if (c.Line is { } line) line.Material.Color = line.Material.Color.WithAlpha((1f - t) * 0.8f);
        }
    }

    /// <summary>
    /// Gives null outside the row of dots, which lets SetNeighbours ask for index - 1 at the first
    /// book.
    /// </summary>
    Transform? Dot(int index) => PageNavigation is { } nav && index >= 0 && index < nav.ChildCount ? nav.GetChild(index) : null;

    void SetNeighbours(int index)
    {
        LeftChild = index > 0 ? Transform.GetChild(index - 1) : null;
        RightChild = index < BookCount - 1 ? Transform.GetChild(index + 1) : null;
        LeftDot = Dot(index - 1);
        RightDot = Dot(index + 1);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        SetNeighbours(CurrentIndex);
        DragStartIndex = CurrentIndex;
        Delta = Vector2.Zero;
        Init = true;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var m = eventData.Delta;
        float s = m.X / ScrollSpeed;
        var p = Transform.LocalPosition;
        // One event moves the target by at most 20 units from where the row is now, not from the
        // earlier target. The ends allow 5 units of overshoot: z runs from -(21 * 7 + 5) = -152 to
        // 5, the 7 being the last index of eight books and not taken from BookCount.
        float z = m.X < 0f ? MathF.Max(p.Z + MathF.Max(s, -20f), -(CellSpacing * 7f + 5f)) : MathF.Min(p.Z + MathF.Min(s, 20f), 5f);
        TargetPos = new Vector3(p.X, p.Y, z);
        if (Home?.Particle is { } particle) ParticleTargetPosition = particle.LocalPosition + new Vector3(m.X / ParticleScrollSpeed, 0f, 0f);
        // Movements without a horizontal part are ignored, so a pause before the release does not
        // lose the direction.
        if (m.X != 0f) Delta = m;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        IsDragging = false;
        // The last sideways movement decides, not the distance covered: a long pull to the left
        // ending in a flick to the right goes back one book. At the ends the index is held, and
        // the row returns to the same book.
        int next = Delta.X > 0f ? Math.Max(0, DragStartIndex - 1) : Math.Min(BookCount - 1, DragStartIndex + 1);
        GlideTo(next);
    }

    /// <summary>Turns to the book one step before (−1) or after (+1) the one in front, as a drag released that way does; false at either end.</summary>
    public bool TurnBook(int step)
    {
        // Only the sign of the step counts, so 5 turns one book just as 1 does.
        int next = CurrentIndex + Math.Sign(step);
        if (step == 0 || next < 0 || next >= BookCount) return false;
        SetNeighbours(CurrentIndex);
        // No drag has set Init on this path, and without it Update would not move the row.
        Init = true;
        GlideTo(next);
        return true;
    }

    void GlideTo(int next)
    {
        int old = CurrentIndex;
        // Clearing Delta lets Update end the glide once the row has arrived.
        Delta = Vector2.Zero;
        TargetPos = new Vector3(0f, 0f, -CellSpacing * next);
        ParticleTargetPosition = GetParticleTargetPosition(next);
        // Without a change of book the title stays, but the row still glides back and the sound
        // plays. CurrentIndex must change before UpdatePageNavigation, which takes the dots'
        // colour from it.
        if (next != old)
        {
            ChangeText(next, old);
            CurrentIndex = next;
        }
        UpdatePageNavigation(next);
        SetNeighbours(next);
        SoundManager.Instance?.PlayLevelSelectionSound();
    }

    /// <summary>
    /// Counts back from the rest position set by FitParticle: with that at 21, book 0 gives 21 - 4
    /// = 17 and book 7 gives 21 - 32 = -11.
    /// </summary>
    Vector3 GetParticleTargetPosition(int b) => (Home?.ParticlePosition ?? Vector3.Zero) - new Vector3(ParticleSpacing * (b + 1), 0f, 0f);

    /// <summary>The book title slides over to the new book's name, in the player's language.</summary>
    public void ChangeText(int currentIndex, int previousIndex)
    {
        // A null result, for instance without a home screen, leaves the stored title position and
        // sequence as they were.
        if (Home?.SlideChapterTitle(currentIndex, previousIndex, TitleSequence) is not var (rest, slide)) return;
        TitlePosition = rest;
        TitleSequence = slide;
    }

    public void UpdatePageNavigation(int index)
    {
        if (PageNavigation is null) return;
        int unlockedBook = PlayerSettings.GetUnlockedBookInt();
        var tile = DataManager.TryGetThemeColor(Math.Clamp(CurrentIndex, 0, 7), "game_tile", out var g) ? g : Color.White;
        for (int i = 0; i < PageNavigation.ChildCount; i++)
        {
            var dot = PageNavigation.GetChild(i);
            int k = Math.Abs(i - index) - 1;
            // Dots shrink with their distance from the selected one: neighbours have 0.75, the
            // next 0.625, and from the fifth step on 0.25. The cap of 4 keeps far dots from
            // shrinking further.
            var size = i == index ? SelectedDotSize : DotSize - new Vector3(DotSpacing * Math.Min(k, 4));
            var childSize = i == index ? SelectedDotChildSize : DotChildSize;
            dot.ScaleTo(size, 0.5f);
            if (dot.ChildCount > 0) dot.GetChild(0).ScaleTo(childSize, 0.5f);
            float alpha = i > unlockedBook ? 0.5f : 1f;
            if (dot.GameObject.GetComponent<SpriteRenderer>() is { } ds) ds.Color = Color.White.WithAlpha(alpha);
            if (dot.ChildCount > 0 && dot.GetChild(0).GameObject.GetComponent<SpriteRenderer>() is { } cs) cs.Color = tile.WithAlpha(alpha);
        }
    }

    /// <summary>Shows book <paramref name="index"/> in front, its boxes spreading out.</summary>
    public void EnableGroup(int index)
    {
        // Must come before the holder is switched on, because the layout ends by switching it off
        // and also writes CurrentIndex.
        LayOutOnce();
        // Needs at least one book: with none the upper bound would be -1, and Math.Clamp throws
        // when it lies below the lower one.
        index = Math.Clamp(index, 0, BookCount - 1);
        Transform.Parent?.GameObject.SetActive(true);
        CurrentIndex = index;
        if (Home is { ChapterTitle: { } title })
        {
            title.Color = title.Color.WithAlpha(0f);
            title.Content = HomeManager.BookTitle(index);
        }
        if (PageNavigation is not null) PageNavigation.LocalScale = Vector3.Zero;
        if (Home?.Particle is { } particle && !PlayerSettings.SavePowerIsOn()) particle.LocalMoveTo(GetParticleTargetPosition(index), 1f);
        // The row starts one unit low and the tween at the end of the sequence lifts it. TargetPos
        // is already the resting place, so a drag that begins later does not pull the row towards
        // an old target.
        Transform.LocalPosition = new Vector3(0f, -1f, -CellSpacing * index);
        TargetPos = new Vector3(0f, 0f, -CellSpacing * index);
        if (Home?.ChapterTitle is { } t)
        {
            TitlePosition = HomeManager.ChapterTitleRest(t);
        }
        PageNavigation?.ScaleTo(DotsShown, 0.7f);
        UpdatePageNavigation(index);
        // Opening and closing share one stored sequence. Killing the old one keeps two tweens from
        // driving the same boxes in opposite directions.
        CurrentBookSequence?.Kill();
        var seq = Tweens.Sequence().AppendInterval(0.05f);
        var book = Transform.GetChild(index);
        foreach (var levelBox in book.Children)
        {
            var c = levelBox.GameObject.GetComponent<DepthViewLevelBox>()!;
            if (c.Line is { } line)
            {
                line.Enabled = true;
                seq.Join(line.Material.FadeTo(0.8f, 0.5f));
            }
            seq.Join(levelBox.ScaleTo(MaxBoxSize, 1f));
            seq.Join(levelBox.LocalMoveTo(c.Position, 1f));
        }
        seq.Join(Transform.LocalMoveYTo(0f, 1f));
        seq.SetEase(Ease.Linear);
        CurrentBookSequence = seq;
    }

    /// <summary>Gathers the book in front and hides the view's dots; −1 means the book in front, resetting to the current book.</summary>
    public void DisableGroup(int index)
    {
        // The front book's index is kept for gathering before CurrentIndex is reset, and clearing
        // Init stops a running glide. A call with a definite index changes neither Init nor
        // CurrentIndex.
        if (index == -1)
        {
            Init = false;
            index = CurrentIndex;
            CurrentIndex = Home?.CurrentBookInt ?? CurrentIndex;
        }
        if (index < 0 || index >= BookCount) return;
        PageNavigation?.ScaleTo(0f, 0.7f);
        CurrentBookSequence?.Kill();
        var seq = Tweens.Sequence();
        // The backdrop goes back to its rest, ahead of book 0's place, unless power saving keeps
        // it still.
        if (Home?.Particle is { } particle && !PlayerSettings.SavePowerIsOn()) seq.Join(particle.LocalMoveTo(Home.ParticlePosition, 1f));
        foreach (var levelBox in Transform.GetChild(index).Children)
        {
            var c = levelBox.GameObject.GetComponent<DepthViewLevelBox>()!;
            if (c.Line is { } line) seq.Join(line.Material.FadeTo(0f, 0.5f));
            seq.Join(levelBox.ScaleTo(MinBoxSize, 1f));
            seq.Join(levelBox.LocalMoveTo(c.StartPosition, 1f));
        }
        seq.SetEase(Ease.Linear);
        CurrentBookSequence = seq;
    }
}

/// <summary>One level box of the depth view with the line to the next level's box.</summary>
public class DepthViewLevelBox : Component
{
    /// <summary>
    /// The box at the far end of the line; without one the line's points are left alone.
    /// </summary>
    public Transform? ConnectObject;
    public Vector3 Position;
    public Vector3 StartPosition;
    public Sequence? RandomMovementSequence;
    public LineRenderer? Line;

    /// <summary>
    /// Null until Awake has run or when the object has no line; the code that fades lines skips
    /// such a box.
    /// </summary>
    protected override void Awake() => Line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (ConnectObject is null || Line is null) return;
        if (Line.PositionCount != 2) Line.PositionCount = 2;
        // Both ends are written anew each frame in world coordinates, because the two boxes move
        // separately while a book spreads or gathers.
        Line.SetPosition(0, Transform.Position);
        Line.SetPosition(1, ConnectObject.Position);
    }

    public void StartRandomMoment()
    {
        RandomMovementSequence?.Kill();
        var random = World.Random;
        float Sign() => random.Next(0, 2) == 0 ? 1f : -1f;
        // Drifts up to 0.4 units in y and z around Position, not around the present place, so
        // repeated rounds do not wander off. With Position.Y = 1, a negative sign and a roll of
        // 0.5, the target is 0.8.
        var to = new Vector3(Position.X, Position.Y + Sign() * (float)random.NextDouble() * 0.4f, Position.Z + Sign() * (float)random.NextDouble() * 0.4f);
        RandomMovementSequence = Tweens.Sequence()
            .AppendInterval((float)random.NextDouble())
            .Append(Transform.LocalMoveTo(to, 2f + (float)random.NextDouble() * 2f).SetEase(Ease.Linear))
            .OnComplete(StartRandomMoment);
    }
}

/// <summary>Takes the drags over the depth view and hands them to its controller.</summary>
public class DepthViewDragArea : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The controller is looked up at each event, so a drag without one is simply dropped.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => DepthViewController.Instance?.OnBeginDrag(eventData);
    public void OnDrag(PointerEventData eventData) => DepthViewController.Instance?.OnDrag(eventData);
    public void OnEndDrag(PointerEventData eventData) => DepthViewController.Instance?.OnEndDrag(eventData);
}
