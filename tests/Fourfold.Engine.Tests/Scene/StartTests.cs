/*
 * Checks when Start runs for a component that sleeps, by stepping a GameWorld by hand and reading
 * the calls a Probe has logged. The theory puts an object or component to sleep in the way its
 * string names, runs five frames, wakes it and expects start and update in the next frame. The
 * fact covers a component that another component's Start adds to an inactive object. Both switches
 * match on the strings in Wakers, so a new waker needs a case in each.
 */
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Scene;

/// <summary>
/// A component waiting on an inactive object (or disabled) starts on the first frame after
/// whatever wakes it, however many frames it slept through, and not before.
/// </summary>
public class StartTests
{
    sealed class Probe : Component
    {
        public readonly List<string> Log = new();
        protected internal override void Start() => Log.Add("start");
        protected internal override void Update() => Log.Add("update");
    }

    public static TheoryData<string> Wakers => new() { "own object on", "parent on", "enabled", "moved under an active parent" };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_sleeping_component_starts_on_the_frame_after_it_wakes(string waker)
    {
        var world = new GameWorld();
        var parent = new GameObject("parent", world);
        var active = new GameObject("active", world);
        var obj = new GameObject("obj", world);
        obj.Transform.SetParent(parent.Transform);
        var probe = obj.AddComponent<Probe>();
        switch (waker)
        {
            case "own object on": obj.SetActive(false); break;
            case "parent on": parent.SetActive(false); break;
            case "enabled": probe.Enabled = false; break;
            // The parent sleeps and obj itself stays on, so moving obj under an active parent is
            // enough to wake it.
            case "moved under an active parent": parent.SetActive(false); break;
        }
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        Assert.Empty(probe.Log);

        switch (waker)
        {
            case "own object on": obj.SetActive(true); break;
            case "parent on": parent.SetActive(true); break;
            case "enabled": probe.Enabled = true; break;
            case "moved under an active parent": obj.Transform.SetParent(active.Transform); break;
        }
        world.Step(1f / 60f);
        Assert.Equal(new[] { "start", "update" }, probe.Log);
        // A second frame adds an update and no second start.
        world.Step(1f / 60f);
        Assert.Equal(new[] { "start", "update", "update" }, probe.Log);
    }

    [Fact]
    public void A_component_made_by_a_start_on_a_sleeping_object_waits_for_it()
    {
        var world = new GameWorld();
        var sleeper = new GameObject("sleeper", world);
        sleeper.SetActive(false);
        var maker = new GameObject("maker", world).AddComponent<Maker>();
        maker.Target = sleeper;
        // Maker's Start adds the Probe during this step, so GetComponent has nothing to find
        // before it.
        world.Step(1f / 60f);
        var made = sleeper.GetComponent<Probe>()!;
        // Gives the new Probe a whole frame in which it could start too early.
        world.Step(1f / 60f);
        Assert.Empty(made.Log);
        sleeper.SetActive(true);
        world.Step(1f / 60f);
        Assert.Equal(new[] { "start", "update" }, made.Log);
    }

    sealed class Maker : Component
    {
        public GameObject? Target;
        protected internal override void Start() => Target!.AddComponent<Probe>();
    }
}
