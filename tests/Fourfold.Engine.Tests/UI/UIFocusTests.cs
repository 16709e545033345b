using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Engine.Tests.UI;

public class UIFocusTests
{
    // A screen of five buttons:   a   b   c      (top row, c a little lower than a and b)
    //                                 d          (middle)
    //                             e              (bottom)
    sealed class Screen
    {
        public readonly UiFixture ui = new();
        public readonly List<string> clicks = new();
        public readonly Dictionary<string, Button> buttons = new();
        public UIFocus focus => UIFocus.Of(ui.world);

        public Screen()
        {
            Add("c", new Vector2(300, 480));
            Add("a", new Vector2(-300, 500));
            Add("b", new Vector2(0, 500));
            Add("d", new Vector2(0, 0));
            Add("e", new Vector2(-300, -500));
            ui.host.Step();
        }

        public Button Add(string name, Vector2 at, Transform? parent = null) =>
            buttons[name] = ui.Button(name, at, new Vector2(200, 120), clicks, parent);

        public string? Focused => focus.focused?.name;

        public string? Press(params GameAction[] actions)
        {
            foreach (var a in actions)
            {
                ui.world.input.Press(a);
                ui.host.Step();
            }
            return Focused;
        }
    }

    [Fact]
    public void Tab_walks_the_buttons_top_row_first_left_to_right_and_wraps()
    {
        var s = new Screen();
        Assert.Null(s.Focused);
        var seen = new List<string?>();
        for (int i = 0; i < 6; i++) seen.Add(s.Press(GameAction.Next));
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "a" }, seen);
        Assert.Equal("e", s.Press(GameAction.Previous));

        var fresh = new Screen();
        Assert.Equal("e", fresh.Press(GameAction.Previous));
    }

    [Theory]
    [InlineData(GameAction.Next)]
    [InlineData(GameAction.Previous)]
    [InlineData(GameAction.Down)]
    public void A_screen_s_first_focus_lands_on_its_marked_button_whatever_the_first_key(GameAction key)
    {
        var s = new Screen();
        s.buttons["d"].focusFirst = true;
        Assert.Equal("d", s.Press(key));
        // Once there, the keys walk on from it as from any other button.
        Assert.Equal("e", s.Press(GameAction.Next));
    }

    public static TheoryData<string, GameAction, string> ArrowCases => new()
    {
        { "a", GameAction.Right, "b" },
        { "b", GameAction.Right, "c" },
        { "b", GameAction.Down, "d" },
        { "d", GameAction.Up, "b" },
        { "d", GameAction.Down, "e" },
        { "c", GameAction.Left, "b" },   // the nearer of two in the row
        { "a", GameAction.Left, "a" },   // nothing that way: the ring stays
        { "e", GameAction.Down, "e" },
    };

    [Theory, MemberData(nameof(ArrowCases))]
    public void An_arrow_moves_to_the_nearest_button_that_way(string from, GameAction arrow, string expected)
    {
        var s = new Screen();
        var order = new[] { "a", "b", "c", "d", "e" };
        for (int i = 0; i <= Array.IndexOf(order, from); i++) s.Press(GameAction.Next);
        Assert.Equal(from, s.Focused);
        Assert.Equal(expected, s.Press(arrow));
    }

    public static TheoryData<string> HiddenCases => new()
    {
        "not interactable", "inactive", "faded out", "squashed", "group lets touches through", "covered by a panel", "off the screen",
    };

    [Theory, MemberData(nameof(HiddenCases))]
    public void Only_buttons_a_finger_could_press_take_focus(string setup)
    {
        var s = new Screen();
        var b = s.buttons["b"];
        switch (setup)
        {
            case "not interactable": b.interactable = false; break;
            case "inactive": b.gameObject.SetActive(false); break;
            case "faded out": b.gameObject.AddComponent<CanvasGroup>().alpha = 0.05f; break;
            case "squashed": b.transform.localScale = new Vector3(1f, 0f, 1f); break;
            case "group lets touches through": b.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "covered by a panel": s.ui.Image("panel", new Vector2(0, 500), new Vector2(300, 300)); break;
            case "off the screen": b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 1200); break;
        }
        Assert.Equal(new[] { "a", "c", "d", "e" }, s.focus.Candidates().Select(c => c.name));
        Assert.False(s.focus.CanPress(b));
        Assert.False(s.focus.Press(b));
        Assert.Empty(s.clicks);
    }

    [Fact]
    public void A_dimmed_switch_still_takes_focus()
    {
        var s = new Screen();
        s.buttons["b"].gameObject.AddComponent<CanvasGroup>().alpha = 0.35f;
        Assert.Contains(s.buttons["b"], s.focus.Candidates());
    }

    [Fact]
    public void Confirm_presses_the_focused_button_once_and_nothing_without_a_ring()
    {
        var s = new Screen();
        s.Press(GameAction.Confirm);
        Assert.Empty(s.clicks);
        s.Press(GameAction.Next, GameAction.Next, GameAction.Confirm);
        Assert.Equal(new[] { "b" }, s.clicks);
        Assert.True(s.focus.TryGetRing(out var ring));
        var expected = s.buttons["b"].GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(expected, ring);
    }

    [Fact]
    public void A_finger_takes_the_ring_away_and_the_keys_bring_it_back_where_they_start()
    {
        var s = new Screen();
        s.Press(GameAction.Next, GameAction.Next);
        s.ui.finger.Tap(s.ui.Screen(new Vector2(0, -300)));
        Assert.Null(s.Focused);
        Assert.False(s.focus.TryGetRing(out _));
        Assert.Equal("a", s.Press(GameAction.Next));
    }

    [Fact]
    public void When_the_screen_changes_under_the_ring_it_moves_to_the_new_screens_first_button()
    {
        var s = new Screen();
        var panel = RectTransform.Create("panel", s.ui.canvas.transform, new Vector2(1080, 1920));
        panel.gameObject.SetActive(false);
        s.Add("p2", new Vector2(200, -200), panel.transform);
        s.Add("p1", new Vector2(-200, 200), panel.transform);
        s.Press(GameAction.Next);
        foreach (var name in new[] { "a", "b", "c", "d", "e" }) s.buttons[name].gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
        s.ui.host.Step();
        Assert.Equal("p1", s.Focused);
    }

    [Fact]
    public void While_claimed_no_ring_shows_and_the_keys_are_left_alone()
    {
        var s = new Screen();
        s.Press(GameAction.Next);
        bool claimed = true;
        s.focus.claimed = () => claimed;
        s.Press(GameAction.Next, GameAction.Confirm);
        Assert.Null(s.Focused);
        Assert.Empty(s.clicks);
        Assert.False(s.focus.TryGetRing(out _));
        claimed = false;
        s.ui.host.Step();
        Assert.Equal("a", s.Focused);
    }

    [Fact]
    public void Keys_used_while_claimed_bring_the_ring_up_on_the_next_screen_of_buttons()
    {
        var s = new Screen();
        bool claimed = true;
        s.focus.claimed = () => claimed;
        s.ui.host.Step();
        Assert.False(s.focus.keyboardMode);
        s.Press(GameAction.Right);
        Assert.Null(s.Focused);
        Assert.Empty(s.clicks);
        claimed = false;
        s.ui.host.Step();
        Assert.Equal("a", s.Focused);
        s.Press(GameAction.Confirm);
        Assert.Equal(new[] { "a" }, s.clicks);
    }
}
