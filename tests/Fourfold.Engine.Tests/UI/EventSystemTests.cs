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

    sealed class Scene
    {
        public readonly UiFixture ui = new();
        public readonly List<string> clicks = new();
        public readonly Button back, front;

        public Scene()
        {
            back = ui.Button("back", Vector2.Zero, new Vector2(400, 100), clicks);
            front = ui.Button("front", new Vector2(100, 0), new Vector2(200, 100), clicks);
        }

        public void Tap(Vector2 canvasPoint) => ui.finger.Tap(ui.Screen(canvasPoint));
    }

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
                s.front.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "front parent inactive":
                var holder = RectTransform.Create("holder", s.ui.canvas.transform, new Vector2(1080, 1920));
                s.front.transform.SetParent(holder.transform, false);
                holder.gameObject.SetActive(false);
                break;
            case "front not a raycast target":
                s.front.GetComponent<Image>()!.raycastTarget = false;
                break;
            case "front button not interactable":
                // Still drawn and still in the way: the back button does not get the tap either.
                s.front.interactable = false;
                break;
            case "front under a non-interactable group":
                s.front.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "front object disabled graphic":
                s.front.GetComponent<Image>()!.enabled = false;
                break;
        }
        s.Tap(Overlap);
        Assert.Equal(expected, s.clicks);
    }

    [Fact]
    public void A_tap_beside_the_front_widget_reaches_the_one_behind()
    {
        var s = new Scene();
        s.Tap(BackOnly);
        s.Tap(Outside);
        Assert.Equal(new[] { "back" }, s.clicks);
    }

    [Theory]
    [InlineData(100, 0, 100, 0, true)]
    [InlineData(100, 0, 500, 500, false)]   // down inside, up outside
    [InlineData(500, 500, 100, 0, false)]   // down outside, up inside
    [InlineData(100, 0, -100, 0, false)]    // down on front, up on the back button
    [InlineData(100, 0, 150, 20, true)]     // wandering inside the same button
    public void A_click_needs_the_touch_to_begin_and_end_on_the_button(float downX, float downY, float upX, float upY, bool clicked)
    {
        var s = new Scene();
        s.ui.finger.Press(s.ui.Screen(new Vector2(downX, downY)));
        s.ui.finger.Move(s.ui.Screen(new Vector2(upX, upY)), 3);
        s.ui.finger.Release();
        Assert.Equal(clicked ? new[] { "front" } : Array.Empty<string>(), s.clicks.Where(c => c == "front"));
        Assert.DoesNotContain("back", s.clicks);
    }

    [Fact]
    public void Pressing_tints_the_button_and_releasing_restores_it()
    {
        var s = new Scene();
        s.front.colors.fadeDuration = 0f;
        var image = s.front.GetComponent<Image>()!;
        s.ui.finger.Press(s.ui.Screen(Overlap));
        s.ui.finger.Hold(0.05f);
        Assert.Equal(s.front.colors.pressedColor, image.tint);
        Assert.Equal(Mathematics.Color.white, image.color);
        s.ui.finger.Release();
        s.ui.finger.Wait();
        Assert.Equal(s.front.colors.normalColor, image.tint);
        s.front.interactable = false;
        s.ui.finger.Wait();
        Assert.Equal(s.front.colors.disabledColor, image.tint);

        s.front.interactable = true;
        s.ui.finger.Wait();
        Assert.Equal(s.front.colors.normalColor, image.tint);

        // Hidden and shown again, it shows its current state at once, not a look left from being hidden.
        s.front.colors.fadeDuration = 1f;
        s.front.gameObject.SetActive(false);
        s.front.gameObject.SetActive(true);
        s.ui.finger.Wait();
        Assert.Equal(s.front.colors.normalColor, image.tint);
    }

    [Fact]
    public void A_button_added_before_its_image_still_tints_the_image()
    {
        var ui = new UiFixture();
        var rt = RectTransform.Create("late", ui.canvas.transform, new Vector2(100, 100));
        var button = rt.gameObject.AddComponent<Button>();
        button.colors.fadeDuration = 0f;
        var image = rt.gameObject.AddComponent<Image>();
        ui.finger.Press(ui.Screen(Vector2.Zero));
        ui.finger.Hold(0.05f);
        Assert.Equal(button.colors.pressedColor, image.tint);
        ui.finger.Release();
    }

    [Fact]
    public void Pointer_over_UI_respects_blocking_groups_and_raycast_targets()
    {
        var s = new Scene();
        var events = EventSystem.Of(s.ui.world);
        Assert.True(events.IsPointerOverUI(s.ui.Screen(Overlap)));
        Assert.False(events.IsPointerOverUI(s.ui.Screen(Outside)));

        var group = s.ui.canvas.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Assert.False(events.IsPointerOverUI(s.ui.Screen(Overlap)));
        group.blocksRaycasts = true;
        s.back.GetComponent<Image>()!.raycastTarget = false;
        Assert.False(events.IsPointerOverUI(s.ui.Screen(BackOnly)));
        Assert.True(events.IsPointerOverUI(s.ui.Screen(Overlap)));
    }

    [Fact]
    public void Pointer_over_game_object_looks_at_this_frames_touches()
    {
        var s = new Scene();
        var answers = new List<bool>();
        var probe = new GameObject("probe", s.ui.world).AddComponent<Probe>();
        probe.onUpdate = () => answers.Add(EventSystem.current!.IsPointerOverGameObject());
        s.Tap(Overlap);
        s.Tap(Outside);
        s.ui.finger.Wait();
        Assert.Equal(new[] { true, true, false, false, false }, answers);
    }

    sealed class Probe : Component
    {
        public Action? onUpdate;
        protected internal override void Update() => onUpdate?.Invoke();
    }

    sealed class DragLog : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> log = new();
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add($"drag {e.delta.X}");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    [Fact]
    public void A_drag_reaches_the_handler_above_the_widget_and_takes_the_click_away()
    {
        var s = new Scene();
        // The handler sits on the parent of the button, as a carousel sits on the page holding the level buttons.
        var panel = RectTransform.Create("panel", s.ui.canvas.transform, new Vector2(1080, 600));
        var drag = panel.gameObject.AddComponent<DragLog>();
        s.front.transform.SetParent(panel.transform, false);

        s.ui.finger.Press(s.ui.Screen(Overlap));
        s.ui.finger.Move(s.ui.Screen(Overlap + new Vector2(4, 0)));   // below the drag threshold
        s.ui.finger.Move(s.ui.Screen(Overlap + new Vector2(40, 0)));
        s.ui.finger.Move(s.ui.Screen(Overlap + new Vector2(10, 0)));
        s.ui.finger.Release();

        Assert.Equal(new[] { "begin", "drag 36", "drag -30", "end" }, drag.log);
        Assert.Empty(s.clicks);
        Assert.False(s.front.isPressed);
    }

    [Fact]
    public void A_scroll_rect_moves_its_content_within_bounds()
    {
        var ui = new UiFixture();
        var view = RectTransform.Create("view", ui.canvas.transform, new Vector2(400, 200));
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        scroll.inertia = false;
        var content = RectTransform.Create("content", view.transform, new Vector2(1000, 200));
        content.pivot = new Vector2(0, 0.5f);
        content.anchorMin = content.anchorMax = new Vector2(0, 0.5f);
        scroll.content = content;
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 4);

        var start = ui.Screen(Vector2.Zero);
        ui.finger.Press(start);
        ui.finger.Move(start + new Vector2(-300, 50), 3);
        Assert.Equal(-300f, content.anchoredPosition.X, 3);
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 4);
        ui.finger.Move(start + new Vector2(-2000, 0), 2);
        ui.finger.Release();
        Assert.Equal(-600f, content.anchoredPosition.X, 3);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 4);

        scroll.horizontalNormalizedPosition = 0.25f;
        Assert.Equal(-150f, content.anchoredPosition.X, 3);
    }

    [Fact]
    public void A_mask_clips_the_touches_and_the_drawing_of_its_children()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var window = RectTransform.Create("window", ui.canvas.transform, new Vector2(200, 200));
        window.gameObject.AddComponent<RectMask2D>();
        // The button sticks out 100 units to the right of the window.
        ui.Button("wide", new Vector2(50, 0), new Vector2(300, 50), clicks, window.transform);

        ui.finger.Tap(ui.Screen(new Vector2(150, 0)));
        Assert.Empty(clicks);
        ui.finger.Tap(ui.Screen(new Vector2(50, 0)));
        Assert.Equal(new[] { "wide" }, clicks);

        var item = UIDrawList.Collect(ui.world).Single(i => i.graphic.name == "wide");
        Assert.Equal(new Rect(440, 860, 200, 200), item.clip);
        Assert.Equal(new Rect(440, 935, 300, 50), item.screenRect);
    }

    [Fact]
    public void With_inertia_the_content_glides_on_after_the_finger_lifts_and_comes_to_rest_within_bounds()
    {
        var ui = new UiFixture();
        var view = RectTransform.Create("view", ui.canvas.transform, new Vector2(400, 200));
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = RectTransform.Create("content", view.transform, new Vector2(4000, 200));
        content.pivot = new Vector2(0, 0.5f);
        content.anchorMin = content.anchorMax = new Vector2(0, 0.5f);
        scroll.content = content;

        var start = ui.Screen(Vector2.Zero);
        ui.finger.Press(start);
        ui.finger.Move(start + new Vector2(-150, 0), 5);
        ui.finger.Release();
        var released = content.anchoredPosition.X;
        ui.host.Advance(0.5f);
        var glided = content.anchoredPosition.X;
        Assert.True(glided < released - 50f, $"{released} -> {glided}");
        ui.host.Advance(5f);
        var rest = content.anchoredPosition.X;
        ui.host.Advance(0.5f);
        Assert.Equal(rest, content.anchoredPosition.X);
        Assert.InRange(rest, -3600f, glided);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_tells_its_listeners()
    {
        var ui = new UiFixture();
        var image = ui.Image("switch", Vector2.Zero, new Vector2(100, 100));
        var check = ui.Image("check", Vector2.Zero, new Vector2(50, 50), image.transform);
        var toggle = image.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        ui.finger.Tap(ui.Screen(Vector2.Zero));
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.enabled);
        toggle.interactable = false;
        ui.finger.Tap(ui.Screen(Vector2.Zero));
        Assert.True(toggle.isOn);
        Assert.Equal(new[] { false }, seen);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        var s = new Scene();
        s.front.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        s.front.onClick.AddListener(() => s.clicks.Add("after"));
        var lines = new List<string>();
        var old = Core.Log.Sink;
        Core.Log.Sink = lines.Add;
        try { s.Tap(Overlap); }
        finally { Core.Log.Sink = old; }
        Assert.Equal(new[] { "front", "after" }, s.clicks);
        Assert.Contains(lines, l => l.Contains("boom"));
    }
}
