/*
 * Exercises keyboard focus on UI buttons: the order in which keys walk them, which buttons
 * qualify, and when the focus ring shows, hides or moves. Screen builds five buttons on a
 * UiFixture and logs clicks by name; its Press feeds actions to the world's input and steps a
 * frame after each, since the focus reacts as frames run. Tests then read the focused button's
 * name, the ring's rectangle or the click log.
 */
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
        public readonly UiFixture Ui = new();
        public readonly List<string> Clicks = new();
        public readonly Dictionary<string, Button> Buttons = new();
        public UIFocus Focus => UIFocus.Of(Ui.World);

        public Screen()
        {
            // The buttons are added out of reading order, so a walk that followed creation order
            // would start at c and fail the tab test.
            Add("c", new Vector2(300, 480));
            Add("a", new Vector2(-300, 500));
            Add("b", new Vector2(0, 500));
            Add("d", new Vector2(0, 0));
            Add("e", new Vector2(-300, -500));
            Ui.Host.Step();
        }

        /// <summary>
        /// Without a parent the button goes straight onto the canvas. Buttons is keyed by name, so
        /// a repeated name would replace the earlier entry.
        /// </summary>
        public Button Add(string name, Vector2 at, Transform? parent = null) =>
            Buttons[name] = Ui.Button(name, at, new Vector2(200, 120), Clicks, parent);

        public string? Focused => Focus.Focused?.Name;

        public string? Press(params GameAction[] actions)
        {
            foreach (var a in actions)
            {
                Ui.World.Input.Press(a);
                // A frame per action keeps two presses of the same key apart; pressed within one
                // frame they could not be told from a single press.
                Ui.Host.Step();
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

        // A new screen has no ring yet, so this covers Previous as the very first key: it starts
        // from the end of the order.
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
        s.Buttons["d"].FocusFirst = true;
        // The first key only brings the ring up on d and is not also applied as a move; otherwise
        // Next would already give e here.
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
        // Next is pressed once more than the index of the wanted button, because the first press
        // lands on a: for c, index 2, that is three presses.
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
        var b = s.Buttons["b"];
        switch (setup)
        {
            case "not interactable": b.Interactable = false; break;
            case "inactive": b.GameObject.SetActive(false); break;
            case "faded out": b.GameObject.AddComponent<CanvasGroup>().Alpha = 0.05f; break;
            case "squashed": b.Transform.LocalScale = new Vector3(1f, 0f, 1f); break;
            case "group lets touches through": b.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // The panel spans x -150 to 150 and y 350 to 650, which hides b but stops short of a
            // (right edge -200) and c (left edge 200).
            case "covered by a panel": s.Ui.Image("panel", new Vector2(0, 500), new Vector2(300, 300)); break;
            // The canvas ends at y 960, and a 120-high button centred at 1200 has its lower edge
            // at 1140, so no part of it shows.
            case "off the screen": b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 1200); break;
        }
        // No frame is stepped after the change, so Candidates has to work from the present state
        // of the scene.
        Assert.Equal(new[] { "a", "c", "d", "e" }, s.Focus.Candidates().Select(c => c.Name));
        Assert.False(s.Focus.CanPress(b));
        Assert.False(s.Focus.Press(b));
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void A_dimmed_switch_still_takes_focus()
    {
        var s = new Screen();
        // Together with the faded-out case at 0.05, this places the alpha limit for taking focus
        // somewhere between 0.05 and 0.35.
        s.Buttons["b"].GameObject.AddComponent<CanvasGroup>().Alpha = 0.35f;
        Assert.Contains(s.Buttons["b"], s.Focus.Candidates());
    }

    [Fact]
    public void Confirm_presses_the_focused_button_once_and_nothing_without_a_ring()
    {
        var s = new Screen();
        s.Press(GameAction.Confirm);
        Assert.Empty(s.Clicks);
        // Ending on b also shows that the earlier Confirm did not bring up the ring: had it landed
        // on a, two Next presses would reach c.
        s.Press(GameAction.Next, GameAction.Next, GameAction.Confirm);
        Assert.Equal(new[] { "b" }, s.Clicks);
        Assert.True(s.Focus.TryGetRing(out var ring));
        var expected = s.Buttons["b"].GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(expected, ring);
    }

    [Fact]
    public void A_finger_takes_the_ring_away_and_the_keys_bring_it_back_where_they_start()
    {
        var s = new Screen();
        s.Press(GameAction.Next, GameAction.Next);
        // The point lies between d, which ends at y -60, and e, which starts at -440, so the tap
        // hits no button and the effect comes from the touch alone.
        s.Ui.Finger.Tap(s.Ui.Screen(new Vector2(0, -300)));
        Assert.Null(s.Focused);
        Assert.False(s.Focus.TryGetRing(out _));
        // The walk starts over at a; had the old place been kept, Next would go from b to c.
        Assert.Equal("a", s.Press(GameAction.Next));
    }

    [Fact]
    public void When_the_screen_changes_under_the_ring_it_moves_to_the_new_screens_first_button()
    {
        var s = new Screen();
        var panel = RectTransform.Create("panel", s.Ui.Canvas.Transform, new Vector2(1080, 1920));
        panel.GameObject.SetActive(false);
        // p2 is added first but sits lower than p1, so the expected p1 comes from position and not
        // from creation order.
        s.Add("p2", new Vector2(200, -200), panel.Transform);
        s.Add("p1", new Vector2(-200, 200), panel.Transform);
        s.Press(GameAction.Next);
        foreach (var name in new[] { "a", "b", "c", "d", "e" }) s.Buttons[name].GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        s.Ui.Host.Step();
        Assert.Equal("p1", s.Focused);
    }

    [Fact]
    public void While_claimed_no_ring_shows_and_the_keys_are_left_alone()
    {
        var s = new Screen();
        s.Press(GameAction.Next);
        bool claimed = true;
        // The lambda captures the local variable, so setting claimed to false further down
        // releases the focus without assigning a new delegate.
        s.Focus.Claimed = () => claimed;
        s.Press(GameAction.Next, GameAction.Confirm);
        Assert.Null(s.Focused);
        Assert.Empty(s.Clicks);
        Assert.False(s.Focus.TryGetRing(out _));
        claimed = false;
        s.Ui.Host.Step();
        // The ring is on a and not b, so the Next pressed during the claim was not saved up as a
        // move.
        Assert.Equal("a", s.Focused);
    }

    [Fact]
    public void Keys_used_while_claimed_bring_the_ring_up_on_the_next_screen_of_buttons()
    {
        var s = new Screen();
        bool claimed = true;
        s.Focus.Claimed = () => claimed;
        s.Ui.Host.Step();
        Assert.False(s.Focus.KeyboardMode);
        s.Press(GameAction.Right);
        Assert.Null(s.Focused);
        Assert.Empty(s.Clicks);
        claimed = false;
        s.Ui.Host.Step();
        // No key was pressed after the release: the Right used under the claim is enough to bring
        // up the ring, and it appears on the first button.
        Assert.Equal("a", s.Focused);
        s.Press(GameAction.Confirm);
        Assert.Equal(new[] { "a" }, s.Clicks);
    }
}
