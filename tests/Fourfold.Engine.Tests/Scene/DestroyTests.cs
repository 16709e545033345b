/*
 * Destroys objects in a small hierarchy from outside a frame, from another component's update and
 * from OnDestroy, then counts what still runs. Board supplies the shared tree: a root, child and
 * grandchild with a renderer and a counter, and a sibling outside that branch as the one that
 * should survive. Tests that use tweens make the board's world current before creating them, and
 * frames pass only through explicit steps.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Tests.Scene;

/// <summary>
/// Taking a hierarchy down: every tween on what went (the objects, their transforms, components
/// and materials, however deep) stops, what stayed keeps running, and a destroyed component is
/// never updated, started or listed again, however the destroy came about.
/// </summary>
public class DestroyTests
{
    const float Step = 1f / 60f;

    sealed class Counter : Component
    {
        public int Updates, Starts;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
    }

    /// <summary>Destroys another object from its own update.</summary>
    sealed class Killer : Component
    {
        /// <summary>
        /// Null until a test sets it, while Update calls Destroy every frame regardless; the test
        /// therefore relies on Destroy accepting null, and later an object that is already gone.
        /// </summary>
        public GameObject? Victim;
        protected internal override void Update() => GameObject.Destroy(Victim);
    }

    /// <summary>Takes another object down with it.</summary>
    sealed class Dragger : Component
    {
        public GameObject? Other;
        protected internal override void OnDestroy() => GameObject.Destroy(Other);
    }

    sealed class Board
    {
        public readonly GameWorld World = new();
        public readonly GameObject Root, Child, Grandchild, Sibling;
        public readonly MeshRenderer Renderer;
        public readonly Counter Counter;

        public Board()
        {
            Root = new GameObject("root", World);
            Child = new GameObject("child", World);
            Child.Transform.SetParent(Root.Transform);
            Grandchild = new GameObject("grandchild", World);
            Grandchild.Transform.SetParent(Child.Transform);
            Renderer = Grandchild.AddComponent<MeshRenderer>();
            Counter = Grandchild.AddComponent<Counter>();
            Sibling = new GameObject("sibling", World);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) World.Step(Step);
        }
    }

    /// <summary>
    /// Each label picks the object the tween is bound to, one for each kind of thing that can go
    /// down with the root. The switch in the test sends any label it does not list to the material.
    /// </summary>
    public static TheoryData<string> Targets => new() { "root", "child transform", "grandchild component", "grandchild material" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Destroying_a_root_stops_the_tweens_on_everything_under_it_and_no_other(string target)
    {
        var b = new Board();
        b.World.MakeCurrent();
        int doomedWrites = 0, keptWrites = 0;
        object on = target switch
        {
            "root" => b.Root,
            "child transform" => b.Child.Transform,
            "grandchild component" => b.Counter,
            _ => b.Renderer.Material,
        };
        // Both tweens last 5 s, about 300 frames, and the test runs only six, so neither can end
        // by itself and a stopped tween can only be due to the destroy.
        var doomed = Tweens.To(() => 0f, _ => doomedWrites++, 1f, 5f).SetTarget(on);
        var kept = b.Sibling.Transform.MoveXTo(3f, 5f).OnUpdate(() => keptWrites++);
        b.Frames(3);
        // Both must be seen writing first, otherwise a count that stays the same later would prove
        // nothing.
        Assert.True(doomedWrites > 0 && keptWrites > 0);

        GameObject.Destroy(b.Root);
        // Taken after the destroy and before the next frame, so even one late write by the doomed
        // tween would show.
        int before = doomedWrites, keptBefore = keptWrites;
        b.Frames(3);

        Assert.False(doomed.IsActive());
        Assert.Equal(before, doomedWrites);
        Assert.True(kept.IsActive());
        Assert.True(keptWrites > keptBefore);
        // Exactly the sibling's tween is left, so the doomed one is gone from the playing count as
        // well as inactive.
        Assert.Equal(1, b.World.Tweens.PlayingCount);
    }

    [Fact]
    public void An_object_taken_down_by_another_ones_destroy_loses_its_tweens_too()
    {
        var b = new Board();
        b.World.MakeCurrent();
        // The sibling is not under the root, so it goes down only because OnDestroy on the root
        // destroys it in turn.
        b.Root.AddComponent<Dragger>().Other = b.Sibling;
        var onSibling = b.Sibling.Transform.MoveXTo(3f, 5f);
        b.Frames(2);

        GameObject.Destroy(b.Root);
        b.Frames(2);

        Assert.True(b.Sibling.Destroyed);
        Assert.False(onSibling.IsActive());
        Assert.Equal(0, b.World.Tweens.PlayingCount);
    }

    [Fact]
    public void A_component_destroyed_during_a_frame_is_not_updated_again_nor_listed()
    {
        var b = new Board();
        // Created after the board's counter, so within a frame the counter updates before the
        // killer does; the expected count of 2 depends on that order.
        var killer = new GameObject("killer", b.World).AddComponent<Killer>();
        // Listed before the destroy, so the kind's list has to lose it.
        Assert.Single(b.World.ComponentsOf<Counter>());
        b.Frames(1);
        Assert.Equal(1, b.Counter.Updates);

        killer.Victim = b.Root;
        // The first of these frames brings the counter to 2 and then destroys it; the other two
        // would raise it to 4 if it were still updated.
        b.Frames(3);

        // Destroyed in the killer's update, after the counter's update of that frame.
        Assert.Equal(2, b.Counter.Updates);
        Assert.Empty(b.World.ComponentsOf<Counter>());
        Assert.Empty(b.World.ComponentsOf<MeshRenderer>());
        Assert.Single(b.World.ComponentsOf<Killer>());
        // A kind first asked for after the destroy does not find it either.
        Assert.DoesNotContain(b.World.ComponentsOf<Component>(), c => c.GameObject.Destroyed);
    }

    [Fact]
    public void A_component_destroyed_while_waiting_to_start_never_starts_and_the_others_do()
    {
        var world = new GameWorld();
        var waiting = new List<Counter>();
        for (int i = 0; i < 6; i++) waiting.Add(new GameObject($"o{i}", world).AddComponent<Counter>());
        // Removes just the component and leaves its object, while the next line removes a whole
        // object. Both happen before the first step, when no Start has run yet.
        GameObject.Destroy(waiting[1]);
        GameObject.Destroy(waiting[4].GameObject);

        for (int i = 0; i < 3; i++) world.Step(Step);

        Assert.Equal(new[] { 1, 0, 1, 1, 0, 1 }, waiting.Select(c => c.Starts));
        // Three updates in three steps means a component is already updated in the same step that
        // starts it.
        Assert.Equal(new[] { 3, 0, 3, 3, 0, 3 }, waiting.Select(c => c.Updates));
        Assert.Equal(4, world.ComponentsOf<Counter>().Count());
    }

    [Fact]
    public void Destroyed_objects_leave_their_parent_and_the_scene()
    {
        var b = new Board();
        GameObject.Destroy(b.Child);
        // No frame runs in this test, so leaving the parent has to happen within the destroy call
        // itself.
        Assert.Equal(0, b.Root.Transform.ChildCount);
        Assert.True(b.Grandchild.Destroyed);

        GameObject.Destroy(b.Root);
        // Only roots are listed, and the branch under Root has gone with it, leaving the sibling.
        Assert.Equal(new[] { "sibling" }, b.World.Scenes.AllRoots().Select(r => r.Name));
    }
}
