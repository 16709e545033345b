/*
 * Drives touches through a headless UI and checks which widget receives them and how it reacts:
 * clicks, tints, drags, scrolling, masks, toggles and listeners. A test builds its widgets through
 * UiFixture, often by way of the two-button Scene, and moves the fixture's finger to screen
 * positions converted from canvas points. The finger calls also step the world, so widgets react
 * between one call and the next. The test then reads the click list or the widget's own state.
 */
using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Engine.Tests.UI;

public class EventSystemTests
{
    // Two overlapping buttons: "back" spans x -200..200, "front" (drawn later) x 0..200, both y -50..50.
    static readonly Vector2 Overlap = new(100, 0);
    static readonly Vector2 BackOnly = new(-100, 0);
    static readonly Vector2 Outside = new(500, 500);

    /// <summary>
    /// Both buttons add their name to Clicks when clicked, so the list shows who got a tap and in
    /// what order.
    /// </summary>
    sealed class Scene
    {
        public readonly UiFixture Ui = new();
        public readonly List<string> Clicks = new();
        public readonly Button Back, Front;

        public Scene()
        {
            Back = Ui.Button("back", Vector2.Zero, new Vector2(400, 100), Clicks);
            // Made second under the same canvas, so it draws over the back button and is asked
            // first where they overlap.
            Front = Ui.Button("front", new Vector2(100, 0), new Vector2(200, 100), Clicks);
        }

        /// <summary>
        /// Test points are in canvas units from the centre, while the finger works in screen
        /// positions.
        /// </summary>
        public void Tap(Vector2 canvasPoint) => Ui.Finger.Tap(Ui.Screen(canvasPoint));
    }

    /// <summary>
    /// A front widget that no longer takes touches lets the tap fall through to the back button;
    /// one that merely cannot be used swallows the tap, and nobody is clicked.
    /// </summary>
    public static TheoryData<string, string[]> Setups => new()
    {
        { "plain", new[] { "front" } },
        { "front group lets touches through", new[] { "back" } },
        { "front parent inactive", new[] { "back" } },
        { "front not a raycast target", new[] { "back" } },
        { "front button not interactable", new string[0] },
        { "front under a non-interactable group", new string[0] },
        { "front object disabled graphic", new[] { "back" } },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_tap_on_the_overlap_goes_to_the_topmost_widget_that_takes_touches(string setup, string[] expected)
    {
        var s = new Scene();
        switch (setup)
        {
            case "front group lets touches through":
                s.Front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "front parent inactive":
                var holder = RectTransform.Create("holder", s.Ui.Canvas.Transform, new Vector2(1080, 1920));
                // The holder is centred like the canvas and false keeps the local placement, so
                // the button stays over the overlap and the inactive parent is what changes the
                // result.
                s.Front.Transform.SetParent(holder.Transform, false);
                holder.GameObject.SetActive(false);
                break;
            case "front not a raycast target":
                s.Front.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "front button not interactable":
                // Still drawn and still in the way: the back button does not get the tap either.
                s.Front.Interactable = false;
                break;
            case "front under a non-interactable group":
                // Interactable on a group disables the button but leaves its image blocking,
                // unlike BlocksRaycasts.
                s.Front.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "front object disabled graphic":
                s.Front.GetComponent<Image>()!.Enabled = false;
                break;
        }
        s.Tap(Overlap);
        Assert.Equal(expected, s.Clicks);
    }

    [Fact]
    public void A_tap_beside_the_front_widget_reaches_the_one_behind()
    {
        var s = new Scene();
        s.Tap(BackOnly);
        s.Tap(Outside);
        Assert.Equal(new[] { "back" }, s.Clicks);
    }

    /// <summary>
    /// Rows give the down and up points in canvas units. The front button covers x 0 to 200 and y
    /// -50 to 50, so (150, 20) is still on it.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 100, 0, true)]
    [InlineData(100, 0, 500, 500, false)]   // down inside, up outside
    [InlineData(500, 500, 100, 0, false)]   // down outside, up inside
    [InlineData(100, 0, -100, 0, false)]    // down on front, up on the back button
    [InlineData(100, 0, 150, 20, true)]     // wandering inside the same button
    public void A_click_needs_the_touch_to_begin_and_end_on_the_button(float downX, float downY, float upX, float upY, bool clicked)
    {
        var s = new Scene();
        s.Ui.Finger.Press(s.Ui.Screen(new Vector2(downX, downY)));
        s.Ui.Finger.Move(s.Ui.Screen(new Vector2(upX, upY)), 3);
        s.Ui.Finger.Release();
        Assert.Equal(clicked ? new[] { "front" } : Array.Empty<string>(), s.Clicks.Where(c => c == "front"));
        Assert.DoesNotContain("back", s.Clicks);
    }

    [Fact]
    public void Pressing_tints_the_button_and_releasing_restores_it()
    {
        var s = new Scene();
        // No fade, so the tint can be compared right after the state changes.
        s.Front.Colors.FadeDuration = 0f;
        var image = s.Front.GetComponent<Image>()!;
        s.Ui.Finger.Press(s.Ui.Screen(Overlap));
        s.Ui.Finger.Hold(0.05f);
        Assert.Equal(s.Front.Colors.PressedColor, image.Tint);
        // The state colour goes into Tint; the image's own Color must stay as it was.
        Assert.Equal(Mathematics.Color.White, image.Color);
        s.Ui.Finger.Release();
        s.Ui.Finger.Wait();
        Assert.Equal(s.Front.Colors.NormalColor, image.Tint);
        s.Front.Interactable = false;
        s.Ui.Finger.Wait();
        Assert.Equal(s.Front.Colors.DisabledColor, image.Tint);

        s.Front.Interactable = true;
        s.Ui.Finger.Wait();
        Assert.Equal(s.Front.Colors.NormalColor, image.Tint);

        // Hidden and shown again, it shows its current state at once, not a look left from being hidden.
        s.Front.Colors.FadeDuration = 1f;
        s.Front.GameObject.SetActive(false);
        s.Front.GameObject.SetActive(true);
        // With a one-second fade, a tint starting from the wrong colour would still be on its way
        // when it is read.
        s.Ui.Finger.Wait();
        Assert.Equal(s.Front.Colors.NormalColor, image.Tint);
    }

    [Fact]
    public void A_button_added_before_its_image_still_tints_the_image()
    {
        var ui = new UiFixture();
        var rt = RectTransform.Create("late", ui.Canvas.Transform, new Vector2(100, 100));
        // No image exists yet, so the button has to find it later than its own creation.
        var button = rt.GameObject.AddComponent<Button>();
        button.Colors.FadeDuration = 0f;
        var image = rt.GameObject.AddComponent<Image>();
        ui.Finger.Press(ui.Screen(Vector2.Zero));
        ui.Finger.Hold(0.05f);
        Assert.Equal(button.Colors.PressedColor, image.Tint);
        ui.Finger.Release();
    }

    [Fact]
    public void Pointer_over_UI_respects_blocking_groups_and_raycast_targets()
    {
        var s = new Scene();
        var events = EventSystem.Of(s.Ui.World);
        Assert.True(events.IsPointerOverUI(s.Ui.Screen(Overlap)));
        Assert.False(events.IsPointerOverUI(s.Ui.Screen(Outside)));

        var group = s.Ui.Canvas.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.False(events.IsPointerOverUI(s.Ui.Screen(Overlap)));
        group.BlocksRaycasts = true;
        s.Back.GetComponent<Image>()!.RaycastTarget = false;
        Assert.False(events.IsPointerOverUI(s.Ui.Screen(BackOnly)));
        Assert.True(events.IsPointerOverUI(s.Ui.Screen(Overlap)));
    }

    [Fact]
    public void Pointer_over_game_object_looks_at_this_frames_touches()
    {
        var s = new Scene();
        var answers = new List<bool>();
        var probe = new GameObject("probe", s.Ui.World).AddComponent<Probe>();
        probe.OnUpdate = () => answers.Add(EventSystem.Current!.IsPointerOverGameObject());
        s.Tap(Overlap);
        s.Tap(Outside);
        s.Ui.Finger.Wait();
        // One entry per update: the tap on the overlap gives the two true ones, while the tap
        // outside and the wait give false.
        Assert.Equal(new[] { true, true, false, false, false }, answers);
    }

    sealed class Probe : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }

    sealed class DragLog : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.Delta.X}");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    [Fact]
    public void A_drag_reaches_the_handler_above_the_widget_and_takes_the_click_away()
    {
        var s = new Scene();
        // The handler sits on the parent of the button, as a carousel sits on the page holding the level buttons.
        var panel = RectTransform.Create("panel", s.Ui.Canvas.Transform, new Vector2(1080, 600));
        var drag = panel.GameObject.AddComponent<DragLog>();
        s.Front.Transform.SetParent(panel.Transform, false);

        s.Ui.Finger.Press(s.Ui.Screen(Overlap));
        s.Ui.Finger.Move(s.Ui.Screen(Overlap + new Vector2(4, 0)));   // below the drag threshold
        s.Ui.Finger.Move(s.Ui.Screen(Overlap + new Vector2(40, 0)));
        s.Ui.Finger.Move(s.Ui.Screen(Overlap + new Vector2(10, 0)));
        s.Ui.Finger.Release();

        // The 4-unit step raises no event, and the first delta runs from there: 40 - 4 = 36, then
        // 10 - 40 = -30.
        Assert.Equal(new[] { "begin", "drag 36", "drag -30", "end" }, drag.Log);
        // The finger lifts at x 110, still on the front button, so the drag is what cancels the
        // click.
        Assert.Empty(s.Clicks);
        Assert.False(s.Front.IsPressed);
    }

    [Fact]
    public void A_scroll_rect_moves_its_content_within_bounds()
    {
        var ui = new UiFixture();
        var view = RectTransform.Create("view", ui.Canvas.Transform, new Vector2(400, 200));
        // The content has no graphic, so this image is what the finger hits.
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Inertia = false;
        var content = RectTransform.Create("content", view.Transform, new Vector2(1000, 200));
        // Pinned to the left edge, the content sits at 0 when scrolled to the start and at 400 -
        // 1000 = -600 at the end.
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        scroll.Content = content;
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);

        var start = ui.Screen(Vector2.Zero);
        ui.Finger.Press(start);
        ui.Finger.Move(start + new Vector2(-300, 50), 3);
        // The content follows the whole 300 units, with nothing taken off for the drag threshold;
        // the 50 units of Y are dropped as Vertical is off.
        Assert.Equal(-300f, content.AnchoredPosition.X, 3);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 4);
        ui.Finger.Move(start + new Vector2(-2000, 0), 2);
        ui.Finger.Release();
        // The finger went 2000 to the left, yet the content stops at the end of its range.
        Assert.Equal(-600f, content.AnchoredPosition.X, 3);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 4);

        // Setting the property works the other way: 0.25 × -600 = -150.
        scroll.HorizontalNormalizedPosition = 0.25f;
        Assert.Equal(-150f, content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_mask_clips_the_touches_and_the_drawing_of_its_children()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var window = RectTransform.Create("window", ui.Canvas.Transform, new Vector2(200, 200));
        window.GameObject.AddComponent<RectMask2D>();
        // The button sticks out 100 units to the right of the window.
        ui.Button("wide", new Vector2(50, 0), new Vector2(300, 50), clicks, window.Transform);

        // This point is on the button, which spans x -100 to 200, but outside the window, which
        // ends at 100.
        ui.Finger.Tap(ui.Screen(new Vector2(150, 0)));
        Assert.Empty(clicks);
        ui.Finger.Tap(ui.Screen(new Vector2(50, 0)));
        Assert.Equal(new[] { "wide" }, clicks);

        var item = UIDrawList.Collect(ui.World).Single(i => i.Graphic.Name == "wide");
        // Clip is the window: 540 - 100 = 440 and 960 - 100 = 860. The item's own rectangle stays
        // whole, 300 wide, so the two must be combined to get the visible part.
        Assert.Equal(new Rect(440, 860, 200, 200), item.Clip);
        Assert.Equal(new Rect(440, 935, 300, 50), item.ScreenRect);
    }

    [Fact]
    public void With_inertia_the_content_glides_on_after_the_finger_lifts_and_comes_to_rest_within_bounds()
    {
        var ui = new UiFixture();
        var view = RectTransform.Create("view", ui.Canvas.Transform, new Vector2(400, 200));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = RectTransform.Create("content", view.Transform, new Vector2(4000, 200));
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        // The content may travel from 0 to 400 - 4000 = -3600.
        scroll.Content = content;

        var start = ui.Screen(Vector2.Zero);
        ui.Finger.Press(start);
        ui.Finger.Move(start + new Vector2(-150, 0), 5);
        ui.Finger.Release();
        var released = content.AnchoredPosition.X;
        ui.Host.Advance(0.5f);
        var glided = content.AnchoredPosition.X;
        Assert.True(glided < released - 50f, $"{released} -> {glided}");
        ui.Host.Advance(5f);
        var rest = content.AnchoredPosition.X;
        ui.Host.Advance(0.5f);
        // Compared exactly, so a slow leftover drift would fail.
        Assert.Equal(rest, content.AnchoredPosition.X);
        Assert.InRange(rest, -3600f, glided);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_tells_its_listeners()
    {
        var ui = new UiFixture();
        var image = ui.Image("switch", Vector2.Zero, new Vector2(100, 100));
        var check = ui.Image("check", Vector2.Zero, new Vector2(50, 50), image.Transform);
        var toggle = image.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // The toggle starts on, so the first tap turns it off and hides its graphic.
        ui.Finger.Tap(ui.Screen(Vector2.Zero));
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        toggle.Interactable = false;
        ui.Finger.Tap(ui.Screen(Vector2.Zero));
        Assert.True(toggle.IsOn);
        // Just the first tap was reported: neither the silent change nor the refused tap adds an
        // entry.
        Assert.Equal(new[] { false }, seen);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        var s = new Scene();
        // Added after the fixture's own click recorder and before the next listener, so the
        // failure comes in the middle.
        s.Front.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        s.Front.OnClick.AddListener(() => s.Clicks.Add("after"));
        var lines = new List<string>();
        // The exception is expected in the log, so the sink is swapped for a list; it is shared
        // static state, and finally puts it back even if the tap throws.
        var old = Core.Log.Sink;
        Core.Log.Sink = lines.Add;
        try { s.Tap(Overlap); }
        finally { Core.Log.Sink = old; }
        Assert.Equal(new[] { "front", "after" }, s.Clicks);
        Assert.Contains(lines, l => l.Contains("boom"));
    }
}
