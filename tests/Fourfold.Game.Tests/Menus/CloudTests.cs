using Fourfold.Engine.Cloud;
using Fourfold.Engine.Storage;
using Fourfold.Engine.UI;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The cloud copy of progress: the merge, the switch, sign-in and a damaged or unreadable cloud file.</summary>
public class CloudTests
{
    static HomeGame Open(CountingCloud cloud, Action<MemorySettingsStore>? progress = null, RecordingAnalytics? analytics = null) =>
        new(progress, services: w =>
        {
            w.cloud = cloud;
            if (analytics is not null) w.analytics = analytics;
        });

    static void Local(MemorySettingsStore s, int book, int level, bool seenBefore, bool cloudOn = true)
    {
        HomeGame.Progress(s, book, level, book, level, seenBefore);
        s.SetInt(PlayerPrefManager.iCloudKey, cloudOn ? 1 : 0);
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
        var cloud = new CountingCloud(cloudLevel, cloudBook);
        using var game = Open(cloud, s => Local(s, book, level, seenBefore));
        Assert.Equal(local, (PlayerPrefManager.getUnlockedBookInt(), PlayerPrefManager.getUnlockedLevelInt()));
        Assert.Equal(inCloud, (iCloudManager.Whole(cloud.values, "Book_Key"), iCloudManager.Whole(cloud.values, "Level_Key")));
        Assert.Equal(firstRunPassed, game.store.HasKey(PlayerPrefManager.IsFirstTimeKey));
        // The current place is the player's own: a pull does not move it.
        Assert.Equal((book, level), (PlayerPrefManager.getCurrentBookInt(), PlayerPrefManager.getCurrentLevelInt()));
    }

    [Fact]
    public void Progress_pulled_from_the_cloud_opens_the_level_selection_on_the_first_play()
    {
        var cloud = new CountingCloud(level: 4.9, book: 3.2);
        using var game = Open(cloud, s => Local(s, 0, 1, seenBefore: false));
        Assert.Equal((3, 4), (PlayerPrefManager.getUnlockedBookInt(), PlayerPrefManager.getUnlockedLevelInt()));
        game.OpenLevelSelection();
        Assert.Equal(HomeScene.Name, game.scene);
        Assert.Equal(1, game.screen);
        Assert.True(game.LevelButton(3, 4).gameObject.GetComponent<Button>()!.interactable);
        Assert.False(game.LevelButton(3, 5).gameObject.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void With_the_cloud_switch_off_no_merge_reads_or_writes_anything()
    {
        var cloud = new CountingCloud(level: 9, book: 5);
        using var game = Open(cloud, s => Local(s, 1, 2, seenBefore: true, cloudOn: false));
        game.OpenLevelSelection();
        iCloudManager.instance!.checkValue();
        Assert.Equal((0, 0, 0), (cloud.reads, cloud.writes, cloud.signIns));
        Assert.Equal((1, 2), (PlayerPrefManager.getUnlockedBookInt(), PlayerPrefManager.getUnlockedLevelInt()));
        // The switch shows off from the start.
        Assert.Equal(0.3f, game.home.iCloudButton!.gameObject.GetComponent<Image>()!.color.a, 2);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_refused_sign_in_or_an_unreadable_cloud_turns_the_switch_off_and_dims_it(bool signedIn, bool readable)
    {
        var cloud = new CountingCloud(level: 9, book: 5) { signedIn = signedIn, readable = readable };
        using var game = Open(cloud, s => Local(s, 1, 2, seenBefore: true));
        game.Run(0.3f);
        Assert.False(PlayerPrefManager.isiCloudOn());
        Assert.Equal(0.3f, game.home.iCloudButton!.gameObject.GetComponent<Image>()!.color.a, 2);
        Assert.Equal(0, cloud.writes);
        Assert.Equal((1, 2), (PlayerPrefManager.getUnlockedBookInt(), PlayerPrefManager.getUnlockedLevelInt()));
    }

    [Fact]
    public void The_cloud_switch_toasts_and_reports_as_it_goes_off_and_on()
    {
        var cloud = new CountingCloud();
        var analytics = new RecordingAnalytics();
        using var game = Open(cloud, s => Local(s, 2, 6, seenBefore: true), analytics);
        game.OpenSettings();
        var button = game.home.iCloudButton!;
        var ring = button.gameObject.GetComponent<Image>()!;

        game.Press(button);
        game.Run(0.5f);
        Assert.False(PlayerPrefManager.isiCloudOn());
        Assert.Equal("Cloud Service Disabled!", ShowToast.instance!.toastString);
        Assert.Equal(0.3f, ring.color.a, 2);
        Assert.Equal(1, game.audio.Played.Count(p => p.clip == SoundManager.instance!.buttonOffSound));

        // Signed in already: back on with its own toast; the merge runs at once.
        cloud.SetDoubles([new("Book_Key", 4), new("Level_Key", 1)]);
        game.Press(button);
        game.Run(0.5f);
        Assert.True(PlayerPrefManager.isiCloudOn());
        Assert.Equal("Cloud Service Enabled!", ShowToast.instance!.toastString);
        Assert.Equal(1f, ring.color.a, 2);
        Assert.Equal((4, 1), (PlayerPrefManager.getUnlockedBookInt(), PlayerPrefManager.getUnlockedLevelInt()));

        // Not signed in: the press starts the sign-in, which is refused, so the switch stays off.
        game.Press(button);
        game.Run(0.5f);
        cloud.signedIn = false;
        game.Press(button);
        game.Run(0.5f);
        Assert.False(PlayerPrefManager.isiCloudOn());
        Assert.Equal(0.3f, ring.color.a, 2);
        Assert.True(cloud.signIns >= 1);
        Assert.Equal(["Cloud Off", "Cloud Off", "Cloud On"], analytics.events);
    }

    [Fact]
    public void A_damaged_cloud_file_reads_as_empty_and_is_kept_aside_when_progress_is_pushed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fourfold-home-cloud-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, FolderCloudStore.FileName);
            File.WriteAllText(file, "{\"Level_Key\": 7, \"Book_K");
            using var game = new HomeGame(s => Local(s, 2, 3, seenBefore: true), services: w => w.cloud = new FolderCloudStore(folder));
            Assert.True(PlayerPrefManager.isiCloudOn());
            Assert.Equal((2, 3), (PlayerPrefManager.getUnlockedBookInt(), PlayerPrefManager.getUnlockedLevelInt()));
            var kept = Directory.GetFiles(folder, "cloud.json.bad-*");
            Assert.Equal("{\"Level_Key\": 7, \"Book_K", File.ReadAllText(Assert.Single(kept)));
            Assert.Equal(new Dictionary<string, double> { ["Level_Key"] = 3, ["Book_Key"] = 2 }, new FolderCloudStore(folder).Read());
            // The settings panel names the folder in use.
            Assert.Equal(HomeCloud.FolderLine(folder), game.home.cloudFolderText!.text);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void One_cloud_controller_lives_through_the_whole_run_and_merges_before_each_level()
    {
        var cloud = new CountingCloud();
        using var game = Open(cloud, s => Local(s, 0, 2, seenBefore: true));
        var first = iCloudManager.instance;
        game.OpenLevelSelection();
        game.Press(game.LevelButton(0, 2));
        game.Run(1.5f);
        Assert.Equal(GameScene.Name, game.scene);
        Assert.Same(first, iCloudManager.instance);

        // Another computer got further meanwhile; the restart's merge brings it in.
        cloud.SetDoubles([new("Book_Key", 1), new("Level_Key", 3)]);
        var controller = GameManagerScript.instance!;
        Assert.True(game.host.RunUntil(() => InputManager.clickAllow, 10f));
        game.Press(controller.moreButton!);
        game.Run(Flow.MorePanelTests.OpenTime);
        Assert.True(controller.moreScreenShown);
        game.Press(controller.reloadButton!);
        Assert.True(game.host.RunUntil(() => PlayerPrefManager.getUnlockedBookInt() == 1, 10f));
        Assert.Equal((1, 3), (PlayerPrefManager.getUnlockedBookInt(), PlayerPrefManager.getUnlockedLevelInt()));

        Assert.True(game.host.RunUntil(() => InputManager.clickAllow, 10f));
        controller.moreAction();
        game.Run(Flow.MorePanelTests.OpenTime);
        Assert.True(controller.moreScreenShown);
        controller.home();
        Assert.True(game.host.RunUntil(() => game.scene == HomeScene.Name, 5f));
        game.Run(0.5f);
        Assert.Same(first, iCloudManager.instance);
        Assert.Single(game.world.ComponentsOf<iCloudManager>());
    }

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
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(shown, HomeCloud.FolderLine(folder, home));
        Assert.True(shown.Length <= HomeCloud.FolderLineLength);
    }
}
