/*
 * Builds a three-level hierarchy plus a separate switched-off root, applies one named change and
 * compares the leaf's active state with two answers: the one in the theory data and one worked out
 * from the parents. No frame is stepped, so each change has to show as soon as its call returns.
 */
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Scene;

/// <summary>
/// Whether an object is active in the hierarchy follows every switch and move above it at once,
/// even when it was asked just before (the answer is kept between changes).
/// </summary>
public class ActivationTests
{
    /// <summary>
    /// Top, Middle and Leaf form one chain, with everything on; Off is a root of its own, ready to
    /// take a branch that is moved under it.
    /// </summary>
    sealed class Tree
    {
        public readonly GameWorld World = new();
        public readonly GameObject Top, Middle, Leaf, Off;

        public Tree()
        {
            Top = new GameObject("top", World);
            Middle = new GameObject("middle", World);
            Middle.Transform.SetParent(Top.Transform);
            Leaf = new GameObject("leaf", World);
            Leaf.Transform.SetParent(Middle.Transform);
            Off = new GameObject("off", World);
            Off.SetActive(false);
        }
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "top off", false },
        { "middle off", false },
        { "middle off and on again", true },
        { "leaf off", false },
        { "middle moved under a switched-off object", false },
        { "leaf moved out to the root, middle off", true },
        { "off object switched on, leaf moved under it", true },
        { "top destroyed", false },
        { "an unrelated object switched off", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_an_object_is_seen_at_once(string change, bool leafActive)
    {
        var t = new Tree();
        // Reading the state first matters: it gives the world an answer to keep, which the change
        // must then replace.
        Assert.True(t.Leaf.ActiveInHierarchy);
        Assert.True(t.Middle.ActiveInHierarchy);

        // The labels must match those in Changes exactly. A row without a case here changes
        // nothing, and would pass untested if it expected true.
        switch (change)
        {
            case "top off": t.Top.SetActive(false); break;
            case "middle off": t.Middle.SetActive(false); break;
            case "middle off and on again":
                t.Middle.SetActive(false);
                // Asked midway so that false is the kept answer, which switching Middle back on
                // must replace.
                Assert.False(t.Leaf.ActiveInHierarchy);
                t.Middle.SetActive(true);
                break;
            case "leaf off": t.Leaf.SetActive(false); break;
            case "middle moved under a switched-off object": t.Middle.Transform.SetParent(t.Off.Transform); break;
            case "leaf moved out to the root, middle off":
                t.Leaf.Transform.SetParent(null);
                t.Middle.SetActive(false);
                break;
            case "off object switched on, leaf moved under it":
                t.Leaf.Transform.SetParent(t.Off.Transform);
                Assert.False(t.Leaf.ActiveInHierarchy);
                t.Off.SetActive(true);
                break;
            case "top destroyed": GameObject.Destroy(t.Top); break;
            // A change elsewhere in the same world must leave the leaf's answer true.
            case "an unrelated object switched off": new GameObject("other", t.World).SetActive(false); break;
        }

        Assert.Equal(leafActive, t.Leaf.ActiveInHierarchy);
        // The same answer as walking up the parents by hand.
        bool walked = !t.Leaf.Destroyed;
        // Starts at the leaf itself, so its own switch counts too. With Middle off, the leaf gives
        // true, Middle turns the result false and Top cannot turn it back. A destroyed leaf starts
        // out false.
        for (var p = t.Leaf.Transform; p is not null; p = p.Parent) walked &= p.GameObject.ActiveSelf;
        Assert.Equal(walked, t.Leaf.ActiveInHierarchy);
    }
}
