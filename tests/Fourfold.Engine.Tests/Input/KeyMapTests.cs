/*
 * Tests how keys, pad buttons and sticks become game actions, and how those actions and asked-for
 * taps live from frame to frame. The first tests call the mapping directly, without a world. The
 * later ones step a headless host and read the world's input during a frame or in FrameEnded,
 * because it is cleared once the frame is over.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;

namespace Fourfold.Engine.Tests.Input;

public class KeyMapTests
{
    /// <summary>
    /// Null means that the key stands for no action. Modifiers count per key: Shift turns Tab and H
    /// into other actions but leaves Left as it is, and Control is accepted with Z yet refused with
    /// R.
    /// </summary>
    public static TheoryData<Key, KeyModifiers, GameAction?> KeyCases => new()
    {
        { Key.Tab, KeyModifiers.None, GameAction.Next },
        { Key.Tab, KeyModifiers.Shift, GameAction.Previous },
        { Key.Up, KeyModifiers.None, GameAction.Up },
        { Key.Left, KeyModifiers.Shift, GameAction.Left },
        { Key.Enter, KeyModifiers.None, GameAction.Confirm },
        { Key.KeypadEnter, KeyModifiers.None, GameAction.Confirm },
        { Key.Space, KeyModifiers.None, GameAction.Confirm },
        { Key.Escape, KeyModifiers.None, GameAction.Back },
        { Key.Z, KeyModifiers.None, GameAction.Undo },
        { Key.Z, KeyModifiers.Control, GameAction.Undo },
        { Key.H, KeyModifiers.None, GameAction.Hint },
        { Key.H, KeyModifiers.Shift, GameAction.HintFromHere },
        { Key.R, KeyModifiers.None, GameAction.Restart },
        { Key.M, KeyModifiers.None, GameAction.Music },
        { Key.One, KeyModifiers.None, GameAction.Piece1 },
        { Key.Keypad4, KeyModifiers.None, GameAction.Piece4 },
        // The window's and the system's chords are left alone.
        { Key.Enter, KeyModifiers.Alt, null },
        { Key.F11, KeyModifiers.None, null },
        { Key.Tab, KeyModifiers.Alt, null },
        { Key.Tab, KeyModifiers.Control, null },
        { Key.R, KeyModifiers.Control, null },
        { Key.Z, KeyModifiers.Shift | KeyModifiers.Control, null },
    };

    [Theory, MemberData(nameof(KeyCases))]
    public void Keys_stand_for_their_actions(Key key, KeyModifiers modifiers, GameAction? expected) =>
        Assert.Equal(expected, KeyMap.ForKey(key, modifiers));

    [Theory]
    [InlineData(PadButton.DPadUp, GameAction.Up)]
    [InlineData(PadButton.DPadDown, GameAction.Down)]
    [InlineData(PadButton.DPadLeft, GameAction.Left)]
    [InlineData(PadButton.DPadRight, GameAction.Right)]
    [InlineData(PadButton.LeftShoulder, GameAction.Previous)]
    [InlineData(PadButton.RightShoulder, GameAction.Next)]
    [InlineData(PadButton.A, GameAction.Confirm)]
    [InlineData(PadButton.B, GameAction.Back)]
    [InlineData(PadButton.X, GameAction.Undo)]
    [InlineData(PadButton.Y, GameAction.Hint)]
    public void Pad_buttons_stand_for_their_actions(PadButton button, GameAction expected) =>
        Assert.Equal(expected, KeyMap.ForPad(button));

    /// <summary>
    /// Feed remembers the push between readings, so the order of the samples matters. An arrow
    /// comes on the reading that leaves rest, and each later arrow here follows a return to near
    /// the centre. In the last sample 0.6 sideways beats 0.55 vertically, so the answer is Left.
    /// </summary>
    [Fact]
    public void A_stick_presses_an_arrow_once_per_push_along_its_stronger_axis()
    {
        var stick = new StickArrows();
        var seen = new List<GameAction?>();
        foreach (var p in new Vector2[]
        {
            new(0.2f, 0f),      // resting: nothing
            new(0.8f, 0.3f),    // pushed right
            new(0.9f, 0.1f),    // held: nothing more
            new(0.4f, 0f),      // eased off, but not back to rest: still held
            new(0.1f, 0.1f),    // back to rest
            new(0.3f, -0.7f),   // pushed up (pads report y downwards)
            new(0f, 0f),
            new(-0.6f, 0.55f),  // left wins a near tie
        })
            seen.Add(stick.Feed(p));
        Assert.Equal(new GameAction?[] { null, GameAction.Right, null, null, null, GameAction.Up, null, GameAction.Left }, seen);
    }

    [Fact]
    public void Device_readings_become_the_frames_actions_and_last_one_frame()
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world);
        var devices = new DeviceInput();
        bool sawBack = false;
        var seenInFrame = new List<GameAction>();
        host.FrameStarting += _ =>
        {
            // FrameCount is still 0 when the first frame starts and already 1 when it ends, so
            // this check and the one in FrameEnded pick the same frame.
            if (world.Time.FrameCount != 0) return;
            // Shift+Tab gives Previous, Escape gives Back even with Shift held, X gives Undo, and
            // the second stick at y 0.9 gives Down. F11 has no action and adds nothing, which
            // leaves four.
            devices.Feed(world.Input, new DeviceFrame(
                new[] { Key.Tab, Key.F11, Key.Escape }, KeyModifiers.Shift,
                new[] { PadButton.X },
                new[] { Vector2.Zero, new Vector2(0f, 0.9f) }));
        };
        host.FrameEnded += _ =>
        {
            if (world.Time.FrameCount != 1) return;
            sawBack = world.Input.BackPressed;
        };
        // Read the actions during the frame, as a component would.
        var probe = new Engine.Scene.GameObject("probe", world).AddComponent<Probe>();
        // Must be set before the first step, because the probe records nothing while its list is
        // null.
        probe.Seen = seenInFrame;
        host.Step();
        // Sorted by enum value, so the test does not depend on the order in which the devices are
        // read.
        Assert.Equal(new[] { GameAction.Down, GameAction.Previous, GameAction.Back, GameAction.Undo }, seenInFrame.Order());
        Assert.True(sawBack, "the back action is also the back key");
        seenInFrame.Clear();
        // Nothing is fed in this second frame, so any action seen now would be left over from the
        // first.
        host.Step();
        Assert.Empty(seenInFrame);
    }

    sealed class Probe : Engine.Scene.Component
    {
        public List<GameAction>? Seen;
        protected internal override void Update() => Seen?.AddRange(World.Input.Actions);
    }

    /// <summary>
    /// Press runs one frame, Hold two, Release one and the last call three, which makes the seven
    /// entries expected below.
    /// </summary>
    [Fact]
    public void An_asked_for_tap_begins_and_ends_on_its_own_frames_and_waits_for_a_real_finger()
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world);
        var finger = new TouchDriver(host);
        var frames = new List<string>();
        host.FrameEnded += _ =>
        {
            var t = world.Input.Touches;
            // Written in FrameEnded, while the frame's touches and flags are still there. A frame
            // without any of them gives an empty string.
            frames.Add(string.Join(",", t.Select(x => $"{x.FingerId}:{x.Phase}")) + (world.Input.PointerReleased ? " released" : "") + (world.Input.TapPending ? " pending" : ""));
        };

        finger.Press(new Vector2(10, 10));
        // Queued while finger 0 is down, so the tap must hold back until the frame after that
        // finger's Ended.
        world.Input.QueueTap(new Vector2(50, 60));
        finger.Hold(2f / 60f);      // the finger is down: the tap waits
        finger.Release();
        host.Frames(3);
        var id = InputState.SyntheticFingerId;
        // The tap has its own finger id and takes two frames, one to begin and one to end. It
        // counts as pending through the frame in which it ends, and only the frame after that is
        // empty.
        Assert.Equal(new[]
        {
            "0:Began",  // asked for after this frame ran
            $"0:Stationary pending", "0:Stationary pending",
            "0:Ended released pending",
            $"{id}:Began pending",
            $"{id}:Ended released pending",
            "",
        }, frames);
    }

    [Fact]
    public void A_key_counts_as_input_for_a_still_screen()
    {
        var world = new GameWorld();
        // Each step lasts 0.1 seconds, so the key press below costs one short frame rather than a
        // noticeable part of the wait.
        var host = new HeadlessHost(world, 0.1f);
        world.Stillness.Allowed = () => true;
        host.Advance(9f);
        // Without this press the quiet time would run on to about 18 seconds by the next check,
        // and the screen would already be resting.
        world.Input.Press(GameAction.Right);
        host.Step();
        Assert.Equal(0f, world.Stillness.QuietFor);
        host.Advance(9f);
        Assert.False(world.Stillness.Resting);
        // Brings the quiet time since the key from 9 to 11 seconds, so the limit for resting must
        // lie between the two.
        host.Advance(2f);
        Assert.True(world.Stillness.Resting);
    }
}
