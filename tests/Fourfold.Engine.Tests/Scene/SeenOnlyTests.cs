using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Scene;

/// <summary>
/// A world nothing draws never calls the update of a component that only changes how things
/// look; it still starts it, and it updates every other component. A drawn world updates both.
/// </summary>
public class SeenOnlyTests
{
    class Probe : Component
    {
        public readonly List<string> Log = new();
        protected internal override void Start() => Log.Add("start");
        protected internal override void Update() => Log.Add("update");
        protected internal override void OnDestroy() => Log.Add("destroy");
    }

    sealed class LookProbe : Probe, ISeenOnly { }

    [Theory]
    [InlineData(false, new[] { "start", "update", "update", "destroy" }, new[] { "start", "update", "update", "destroy" })]
    [InlineData(true, new[] { "start", "update", "update", "destroy" }, new[] { "start", "destroy" })]
    public void Only_the_look_of_an_unseen_world_stands_still(bool unseen, string[] rules, string[] look)
    {
        var world = new GameWorld { Unseen = unseen };
        var obj = new GameObject("obj", world);
        var rule = obj.AddComponent<Probe>();
        var shown = obj.AddComponent<LookProbe>();
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        GameObject.Destroy(obj);
        world.Step(1f / 60f);
        Assert.Equal(rules, rule.Log);
        Assert.Equal(look, shown.Log);
    }
}
