using Fourfold.Engine.Audio;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Storage;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Tests.Entry;

/// <summary>
/// The window builds the first scene on another thread while it opens its sound device and hands the
/// sound over afterwards: building must not reach the sound, and what the first frame starts must
/// go to the sound given by then.
/// </summary>
public class FirstSceneTests
{
    sealed class Recorder : IAudio
    {
        public List<string> Calls { get; } = new();
        public void PlayOneShot(string clip, float volume = 1f) => Calls.Add("one shot " + clip);
        public IAudioSource CreateLoop(string clip)
        {
            Calls.Add("loop " + clip);
            return new SilentAudio().CreateLoop(clip);
        }
    }

    [Theory]
    [InlineData(HomeScene.Name)]
    [InlineData(GameScene.Name)]
    public void Building_a_first_scene_leaves_the_sound_alone_and_its_first_frame_uses_the_sound_given_after(string scene)
    {
        GameScene.ForgetInstances();
        HomeScene.ForgetInstances();
        var during = new Recorder();
        var world = new GameWorld(new MemorySettingsStore(), during);
        try
        {
            GameSetup.Install(world);
            world.Scenes.LoadScene(scene);
            var after = new Recorder();
            world.Audio = after;
            new HeadlessHost(world).Frames(2);
            Assert.Empty(during.Calls);
            Assert.Contains(after.Calls, c => c.StartsWith("loop ", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var root in world.Scenes.AllRoots()) Fourfold.Engine.Scene.GameObject.Destroy(root);
            GameScene.ForgetInstances();
            HomeScene.ForgetInstances();
        }
    }
}
