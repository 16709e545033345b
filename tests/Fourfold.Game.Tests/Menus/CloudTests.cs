/*
 * Tests how the progress on this machine and its cloud copy are brought together. Local fills the
 * settings store with a place and the cloud switch, and Open starts the home scene on a
 * CountingCloud. The first merge runs during that start, so a test can compare both sides straight
 * afterwards: PlayerSettings for the local unlocked place, the cloud's Values for the other. The
 * counters show whether the cloud was touched at all. Further tests press the switch, use a
 * damaged file on disk, and restart a level to see a later merge.
 */
using Fourfold.Engine.Cloud;
using Fourfold.Engine.Storage;
using Fourfold.Engine.UI;
using Fourfold.Game.Board;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The cloud copy of progress: the merge, the switch, sign-in and a damaged or unreadable cloud file.</summary>
public class CloudTests
{
    /// <summary>
    /// The services are put in place before the home scene starts, because the first merge already
    /// uses them. Without a recorder the analytics stay as HomeGame sets them up.
    /// </summary>
    static HomeGame Open(CountingCloud cloud, Action<MemorySettingsStore>? progress = null, RecordingAnalytics? analytics = null) =>
        new(progress, services: w =>
        {
            w.Cloud = cloud;
            if (analytics is not null) w.Analytics = analytics;
        });

    static void Local(MemorySettingsStore s, int book, int level, bool seenBefore, bool cloudOn = true)
    {
        // Current and unlocked place get the same values, so a merge that moves just the unlocked
        // one shows up as a difference between them. The value of seenBefore decides whether the
        // first-run key is stored.
        HomeGame.Progress(s, book, level, book, level, seenBefore);
        s.SetInt(PlayerSettings.CloudKey, cloudOn ? 1 : 0);
    }

    // cloud book and level (null: never written), local book and level, "isFirstTime" before,
    // then the unlocked place after, the cloud's place after and "isFirstTime" after.
    public static TheoryData<int?, int?, int, int, bool, (int, int), (int, int)?, bool> Merges => new()
    {
        // A fresh install signing in to a cloud further on takes its progress and skips the first-run start.
        { 3, 4, 0, 1, false, (3, 4), (3, 4), true },
        // The same book, further here: the cloud is overwritten.
        { 2, 5, 2, 9, true, (2, 9), (2, 9), true },
        // The book decides before the level.
        { 1, 12, 2, 1, true, (2, 1), (2, 1), true },
        { 2, 1, 1, 12, true, (2, 1), (2, 1), true },
        // Both at the very start: nothing changes and the first run is still to come.
        { 0, 1, 0, 1, false, (0, 1), (0, 1), false },
        // The same place further on, on a machine that never passed the first run: it has now.
        { 2, 3, 2, 3, false, (2, 3), (2, 3), true },
        // A cloud never written reads as 0 and takes the local progress.
        { null, null, 0, 1, false, (0, 1), (0, 1), false },
        { null, null, 4, 2, true, (4, 2), (4, 2), true },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Opening_the_home_screen_merges_the_furthest_place_of_either_side(
        int? cloudBook, int? cloudLevel, int book, int level, bool seenBefore, (int, int) local, (int, int)? inCloud, bool firstRunPassed)
    {
        // CountingCloud takes the level before the book, the reverse of the order used in the rows
        // above.
        var cloud = new CountingCloud(cloudLevel, cloudBook);
        using var game = Open(cloud, s => Local(s, book, level, seenBefore));
        // Both sides must end on the same place whichever was ahead. Cloud (3, 4) against local
        // (0, 1) changes the local side; local (2, 9) against cloud (2, 5) changes the cloud.
        Assert.Equal(local, (PlayerSettings.GetUnlockedBookInt(), PlayerSettings.GetUnlockedLevelInt()));
        Assert.Equal(inCloud, (CloudSync.Whole(cloud.Values, "Book_Key"), CloudSync.Whole(cloud.Values, "Level_Key")));
        // The key is there afterwards if it was there before, or if the merged place lies beyond
        // the very start, book 0 level 1.
        Assert.Equal(firstRunPassed, game.Store.HasKey(PlayerSettings.IsFirstTimeKey));
        // The current place is the player's own: a pull does not move it.
        Assert.Equal((book, level), (PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt()));
    }

    [Fact]
    public void Progress_pulled_from_the_cloud_opens_the_level_selection_on_the_first_play()
    {
        // Fractions are cut off, not rounded: 4.9 becomes level 4 and 3.2 becomes book 3.
        var cloud = new CountingCloud(level: 4.9, book: 3.2);
        using var game = Open(cloud, s => Local(s, 0, 1, seenBefore: false));
        Assert.Equal((3, 4), (PlayerSettings.GetUnlockedBookInt(), PlayerSettings.GetUnlockedLevelInt()));
        game.OpenLevelSelection();
        // Locally this is a first run at book 0 level 1. The pulled progress is what makes the
        // play button open the level selection here.
        Assert.Equal(HomeScene.Name, game.Scene);
        Assert.Equal(1, game.Screen);
        // Level 4 is the furthest one unlocked in book 3, so it can be pressed and level 5 cannot.
        Assert.True(game.LevelButton(3, 4).GameObject.GetComponent<Button>()!.Interactable);
        Assert.False(game.LevelButton(3, 5).GameObject.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void With_the_cloud_switch_off_no_merge_reads_or_writes_anything()
    {
        // The cloud is far ahead, so a merge that ran in spite of the switch would change the
        // local place.
        var cloud = new CountingCloud(level: 9, book: 5);
        using var game = Open(cloud, s => Local(s, 1, 2, seenBefore: true, cloudOn: false));
        game.OpenLevelSelection();
        // Asks for a merge outright, which shows that CheckValue itself respects the switch and
        // does not leave that to its callers.
        CloudSync.Instance!.CheckValue();
        Assert.Equal((0, 0, 0), (cloud.Reads, cloud.Writes, cloud.SignIns));
        Assert.Equal((1, 2), (PlayerSettings.GetUnlockedBookInt(), PlayerSettings.GetUnlockedLevelInt()));
        // The switch shows off from the start.
        Assert.Equal(0.3f, game.Home.CloudButton!.GameObject.GetComponent<Image>()!.Color.A, 2);
    }

    /// <summary>
    /// A CountingCloud that cannot be read also reports itself as not signed in, so both cases end
    /// in a refused sign-in.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_refused_sign_in_or_an_unreadable_cloud_turns_the_switch_off_and_dims_it(bool signedIn, bool readable)
    {
        var cloud = new CountingCloud(level: 9, book: 5) { SignedIn = signedIn, Readable = readable };
        using var game = Open(cloud, s => Local(s, 1, 2, seenBefore: true));
        game.Run(0.3f);
        Assert.False(PlayerSettings.IsCloudOn());
        Assert.Equal(0.3f, game.Home.CloudButton!.GameObject.GetComponent<Image>()!.Color.A, 2);
        // The cloud is ahead at book 5 level 9, yet nothing is written to it and nothing is taken
        // from it.
        Assert.Equal(0, cloud.Writes);
        Assert.Equal((1, 2), (PlayerSettings.GetUnlockedBookInt(), PlayerSettings.GetUnlockedLevelInt()));
    }

    [Fact]
    public void The_cloud_switch_toasts_and_reports_as_it_goes_off_and_on()
    {
        // The cloud starts empty, so opening the home screen pushes book 2 level 6 to it. The
        // place stored further down is then one that has moved ahead of this machine.
        var cloud = new CountingCloud();
        var analytics = new RecordingAnalytics();
        using var game = Open(cloud, s => Local(s, 2, 6, seenBefore: true), analytics);
        game.OpenSettings();
        var button = game.Home.CloudButton!;
        var ring = button.GameObject.GetComponent<Image>()!;

        game.Press(button);
        game.Run(0.5f);
        Assert.False(PlayerSettings.IsCloudOn());
        Assert.Equal("Cloud Service Disabled!", Toast.Instance!.ToastString);
        Assert.Equal(0.3f, ring.Color.A, 2);
        Assert.Equal(1, game.Audio.Played.Count(p => p.clip == SoundManager.Instance!.ButtonOffSound));

        // Signed in already: back on with its own toast; the merge runs at once.
        cloud.SetDoubles([new("Book_Key", 4), new("Level_Key", 1)]);
        game.Press(button);
        game.Run(0.5f);
        Assert.True(PlayerSettings.IsCloudOn());
        Assert.Equal("Cloud Service Enabled!", Toast.Instance!.ToastString);
        Assert.Equal(1f, ring.Color.A, 2);
        Assert.Equal((4, 1), (PlayerSettings.GetUnlockedBookInt(), PlayerSettings.GetUnlockedLevelInt()));

        // Not signed in: the press starts the sign-in, which is refused, so the switch stays off.
        game.Press(button);
        game.Run(0.5f);
        // Changed after the switch has gone off, so that just the next press meets the refusal.
        cloud.SignedIn = false;
        game.Press(button);
        game.Run(0.5f);
        Assert.False(PlayerSettings.IsCloudOn());
        Assert.Equal(0.3f, ring.Color.A, 2);
        Assert.True(cloud.SignIns >= 1);
        Assert.Equal(["Cloud Off", "Cloud Off", "Cloud On"], analytics.Events);
    }

    [Fact]
    public void A_damaged_cloud_file_reads_as_empty_and_is_kept_aside_when_progress_is_pushed()
    {
        // A random name gives the run a folder of its own, so runs side by side do not meet in one
        // file.
        var folder = Path.Combine(Path.GetTempPath(), "fourfold-home-cloud-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, FolderCloudStore.FileName);
            // Cut off inside the second key, so this is not valid JSON, although a level of 7 can
            // be made out. That 7 must not turn up as progress.
            File.WriteAllText(file, "{\"Level_Key\": 7, \"Book_K");
            using var game = new HomeGame(s => Local(s, 2, 3, seenBefore: true), services: w => w.Cloud = new FolderCloudStore(folder));
            Assert.True(PlayerSettings.IsCloudOn());
            Assert.Equal((2, 3), (PlayerSettings.GetUnlockedBookInt(), PlayerSettings.GetUnlockedLevelInt()));
            // Pushing the local progress moves the damaged file to a name of its own before the
            // new one is written. There must be exactly one such copy, with its text unchanged.
            var kept = Directory.GetFiles(folder, "cloud.json.bad-*");
            Assert.Equal("{\"Level_Key\": 7, \"Book_K", File.ReadAllText(Assert.Single(kept)));
            // Read through a new store, so the values come from the file on disk and not from the
            // store the game used.
            Assert.Equal(new Dictionary<string, double> { ["Level_Key"] = 3, ["Book_Key"] = 2 }, new FolderCloudStore(folder).Read());
            // The settings panel names the folder in use.
            Assert.Equal(HomeCloud.FolderLine(folder), game.Home.CloudFolderText!.Content);
        }
        finally
        {
            // The game is declared inside the try block and so is disposed before its folder is
            // deleted, also when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void One_cloud_controller_lives_through_the_whole_run_and_merges_before_each_level()
    {
        var cloud = new CountingCloud();
        using var game = Open(cloud, s => Local(s, 0, 2, seenBefore: true));
        // Held for comparison by reference after each change of scene.
        var first = CloudSync.Instance;
        game.OpenLevelSelection();
        game.Press(game.LevelButton(0, 2));
        game.Run(1.5f);
        Assert.Equal(GameScene.Name, game.Scene);
        Assert.Same(first, CloudSync.Instance);

        // Another computer got further meanwhile; the restart's merge brings it in.
        cloud.SetDoubles([new("Book_Key", 1), new("Level_Key", 3)]);
        var controller = GameController.Instance!;
        // The more panel is opened once the level takes input; ten seconds is the limit for the
        // wait.
        Assert.True(game.Host.RunUntil(() => InputManager.ClickAllow, 10f));
        game.Press(controller.MoreButton!);
        game.Run(Flow.MorePanelTests.OpenTime);
        Assert.True(controller.MoreScreenShown);
        game.Press(controller.ReloadButton!);
        // The merge comes at some point during the restart, so the wait is for its result and not
        // for a fixed time.
        Assert.True(game.Host.RunUntil(() => PlayerSettings.GetUnlockedBookInt() == 1, 10f));
        Assert.Equal((1, 3), (PlayerSettings.GetUnlockedBookInt(), PlayerSettings.GetUnlockedLevelInt()));

        Assert.True(game.Host.RunUntil(() => InputManager.ClickAllow, 10f));
        controller.MoreAction();
        game.Run(Flow.MorePanelTests.OpenTime);
        Assert.True(controller.MoreScreenShown);
        controller.Home();
        Assert.True(game.Host.RunUntil(() => game.Scene == HomeScene.Name, 5f));
        game.Run(0.5f);
        Assert.Same(first, CloudSync.Instance);
        // Entering the home scene a second time must not add another controller beside the one
        // that lived through the game scene.
        Assert.Single(game.World.ComponentsOf<CloudSync>());
    }

    /// <summary>
    /// In the second row "/home/ana" begins "/home/anabel" as text but is not a parent folder of
    /// it, so nothing is shortened. The third row keeps the last 45 characters behind an ellipsis,
    /// 46 in all.
    /// </summary>
    public static TheoryData<string, string, string> FolderLines => new()
    {
        { "/home/ana/.config/fourfold/cloud", "/home/ana", "~/.config/fourfold/cloud" },
        { "/home/anabel/cloud", "/home/ana", "/home/anabel/cloud" },
        { "/srv/sync/a/very/long/path/that/goes/on/and/on/for/ever/fourfold-cloud", "/home/ana", "…h/that/goes/on/and/on/for/ever/fourfold-cloud" },
    };

    [Theory]
    [MemberData(nameof(FolderLines))]
    public void The_folder_line_shortens_the_home_folder_and_keeps_the_end_of_a_long_path(string folder, string home, string shown)
    {
        // The rows use Unix paths, so on Windows the test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(shown, HomeCloud.FolderLine(folder, home));
        // Holds the expected text itself to the limit, so a row cannot ask for a line that is too
        // long.
        Assert.True(shown.Length <= HomeCloud.FolderLineLength);
    }
}
