/*
 * Checks how a stream of per-frame mouse samples becomes the engine's touches, releases and back
 * key. Each test feeds a tracker one sample per frame and reads the outcome from the InputState
 * passed along with it. The tracker remembers the previous frame, so the order of the Feed and
 * Cancel calls is itself what is being tested. Samples are in window pixels from the top left,
 * while touches are expected in pixels from the bottom left.
 */
using System.Numerics;
using Fourfold.Desktop;
using Fourfold.Engine.Input;

namespace Fourfold.Desktop.Tests;

public class PointerTrackerTests
{
    /// <summary>
    /// Window height handed to Feed, about which y is flipped: 200 from the top becomes 720 - 200 =
    /// 520 from the bottom.
    /// </summary>
    const int Height = 720;

    /// <summary>
    /// A new pair for each test, because a press left over in the tracker would change the phase of
    /// the next sample.
    /// </summary>
    static (InputState input, PointerTracker tracker) Fresh() => (new InputState(), new PointerTracker());

    [Theory]
    [InlineData(0f, 0f, 0f, 720f)]      // window top-left is the touch's top-left, high up
    [InlineData(100f, 720f, 100f, 0f)]  // window bottom edge is touch y 0
    [InlineData(640f, 200f, 640f, 520f)]
    public void Positions_are_flipped_to_a_bottom_left_origin(float x, float y, float expectedX, float expectedY)
    {
        var (input, tracker) = Fresh();
        tracker.Feed(input, new PointerSample(true, new Vector2(x, y)), Height);
        var touch = Assert.Single(input.Touches);
        Assert.Equal(new Vector2(expectedX, expectedY), touch.Position);
        Assert.Equal(0, touch.FingerId);
    }

    [Fact]
    public void A_press_runs_through_began_stationary_moved_and_ended_then_nothing()
    {
        var (input, tracker) = Fresh();
        // One row per frame, played in order through the same tracker. A null phase means that no
        // touch is expected at all. Ended still lists the touch for one frame, and that is the
        // only frame on which the release is reported.
        var frames = new (bool down, Vector2 at, TouchPhase? phase, bool released)[]
        {
            (false, new(10, 10), null, false),
            (true, new(10, 10), TouchPhase.Began, false),
            (true, new(10, 10), TouchPhase.Stationary, false),
            (true, new(30, 5), TouchPhase.Moved, false),
            (false, new(30, 5), TouchPhase.Ended, true),
            (false, new(30, 5), null, false),
        };
        foreach (var f in frames)
        {
            tracker.Feed(input, new PointerSample(f.down, f.at), Height);
            if (f.phase is null) Assert.Empty(input.Touches);
            else Assert.Equal(f.phase, Assert.Single(input.Touches).Phase);
            Assert.Equal(f.released, input.PointerReleased);
        }
    }

    [Fact]
    public void Moves_report_their_delta_in_bottom_left_pixels()
    {
        var (input, tracker) = Fresh();
        tracker.Feed(input, new PointerSample(true, new Vector2(10, 10)), Height);
        // The first frame of a press has no earlier position to measure from, so its delta has to
        // be zero and not the distance from the origin.
        Assert.Equal(Vector2.Zero, input.GetTouch(0).DeltaPosition);
        // From (10, 10) to (30, 5) in the window is (10, 710) to (30, 715) once flipped, hence a
        // delta of (20, 5).
        tracker.Feed(input, new PointerSample(true, new Vector2(30, 5)), Height);
        // Moving up the window (smaller top-left y) is a positive touch delta.
        Assert.Equal(new Vector2(20, 5), input.GetTouch(0).DeltaPosition);
    }

    [Fact]
    public void The_back_key_lasts_one_frame()
    {
        var (input, tracker) = Fresh();
        tracker.Feed(input, new PointerSample(false, Vector2.Zero, BackKey: true), Height);
        Assert.True(input.BackPressed);
        // The second sample leaves BackKey out, so the flag has to be cleared by Feed itself.
        tracker.Feed(input, new PointerSample(false, Vector2.Zero), Height);
        Assert.False(input.BackPressed);
    }

    [Fact]
    public void Losing_the_window_mid_press_cancels_the_touch_and_the_next_press_begins_afresh()
    {
        var (input, tracker) = Fresh();
        tracker.Feed(input, new PointerSample(true, new Vector2(50, 50)), Height);
        tracker.Cancel(input);
        Assert.Equal(TouchPhase.Canceled, Assert.Single(input.Touches).Phase);
        Assert.True(input.PointerReleased);
        // The button is still down in this sample. Had Cancel not forgotten the press, the phase
        // would be Moved, with a delta from (50, 50).
        tracker.Feed(input, new PointerSample(true, new Vector2(60, 60)), Height);
        Assert.Equal(TouchPhase.Began, Assert.Single(input.Touches).Phase);
    }

    [Fact]
    public void A_release_is_reported_once_even_when_the_window_then_loses_focus()
    {
        var (input, tracker) = Fresh();
        tracker.Feed(input, new PointerSample(true, new Vector2(50, 50)), Height);
        tracker.Feed(input, new PointerSample(false, new Vector2(50, 50)), Height);
        Assert.True(input.PointerReleased);
        // The release was already reported on the frame before, so Cancel finds no press to
        // cancel; it still has to clear that frame's touch and release flag, or a click would
        // count twice.
        tracker.Cancel(input);
        Assert.False(input.PointerReleased);
        Assert.Empty(input.Touches);
    }
}
