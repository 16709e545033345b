using Fourfold.Engine.Cloud;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;

namespace Fourfold.Game;

/// <summary>
/// Mirrors the furthest unlocked book and level to the cloud store while the cloud switch is on,
/// and merges them back, so a second computer (or a fresh install) continues from the furthest
/// progress of either. One per run: the first home scene makes it and it outlives scene loads; a
/// copy made by a later home scene removes itself. A failed sign-in turns the switch off.
/// </summary>
public class iCloudManager : Component
{
    public string levelKey = "Level_Key";
    public string bookKey = "Book_Key";
    public static iCloudManager? instance;

    /// <summary>A key no flow writes; the reset removes it all the same.</summary>
    public const string HintKey = "Hint_Key";
    /// <summary>How often the store is asked whether its contents changed from outside.</summary>
    public const float PollInterval = 1f;

    ICloudStore? listened;
    float nextPoll;

    ICloudStore Cloud => world.cloud;
    Engine.Storage.ISettingsStore Store => PlayerPrefManager.store ?? world.settings;

    protected override void OnEnable()
    {
        listened = Cloud;
        listened.storeReady += OnStoreReady;
    }

    protected override void OnDisable()
    {
        if (listened is not null) listened.storeReady -= OnStoreReady;
        listened = null;
    }

    /// <summary>
    /// The first one signs in and merges at once, before the home scene builds its level
    /// selection, so that progress brought by the cloud shows from the first screen on.
    /// </summary>
    protected override void Awake()
    {
        if (instance is { } other && other != this && !other.gameObject.destroyed && other.world == world)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        if (!PlayerPrefManager.isiCloudOn()) return;
        InitialiseiCloud();
        // A folder is ready as soon as it is there: the merge a phone's store would wait for runs now.
        OnStoreReady(true);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (instance != this || world.time.time < nextPoll) return;
        nextPoll = world.time.time + PollInterval;
        Cloud.Poll();
    }

    void OnStoreReady(bool done)
    {
        if (instance != this) return;
        if (Cloud.isSignedIn) checkValue();
        else SwitchOff();
    }

    /// <summary>The cloud switch goes off, as after a refused sign-in; the home screen dims its button.</summary>
    void SwitchOff()
    {
        PlayerPrefManager.updateiCloud(false);
        if (HomeManager.instance is { } home && !home.gameObject.destroyed) HomeManager.disableButton(home.iCloudButton);
    }

    /// <summary>Signs in unless already signed in; a sign-in that works merges at once.</summary>
    public void InitialiseiCloud()
    {
        if (Cloud.isSignedIn) return;
        Cloud.SignIn((success, error) =>
        {
            if (!success)
            {
                Log.Info("Cloud sign-in failed: " + error);
                SwitchOff();
            }
            else if (Cloud.isSignedIn) checkValue();
            else SwitchOff();
        });
    }

    public void checkInitialized() => InitialiseiCloud();

    /// <summary>The achievement button: the game draws the board itself, so no account is needed to see it.</summary>
    public void showAchievemnetUI() => AchievementBoard.instance?.Show();

    /// <summary>
    /// Merges the unlocked place with the cloud's: the one further on (book first, then level)
    /// wins and is written to the other side. Nothing happens with the cloud switch off; a store
    /// that cannot be read is never written over, and turns the switch off.
    /// </summary>
    public void checkValue()
    {
        if (!PlayerPrefManager.isiCloudOn()) return;
        if (Cloud.Read() is not { } values)
        {
            SwitchOff();
            return;
        }
        int cloudLevel = Whole(values, levelKey), cloudBook = Whole(values, bookKey);
        int level = PlayerPrefManager.getUnlockedLevelInt(), book = PlayerPrefManager.getUnlockedBookInt();
        int order = ProgressOrder.Compare(cloudBook, cloudLevel, book, level);
        if (order < 0)
        {
            Cloud.SetDoubles([new(levelKey, level), new(bookKey, book)]);
        }
        else if (order == 0)
        {
            if (!Store.HasKey(PlayerPrefManager.IsFirstTimeKey) && !(cloudLevel == 1 && cloudBook == 0))
                Store.SetInt(PlayerPrefManager.IsFirstTimeKey, 0);
        }
        else
        {
            // One save for the pair, so a second window never reads the cloud's level beside the old book.
            PlayerPrefManager.setUnlockedProgress(cloudBook, cloudLevel);
            if (!Store.HasKey(PlayerPrefManager.IsFirstTimeKey)) Store.SetInt(PlayerPrefManager.IsFirstTimeKey, 0);
        }
    }

    /// <summary>A stored number as a whole number: truncated towards zero; absent reads as 0.</summary>
    public static int Whole(IReadOnlyDictionary<string, double> values, string key) =>
        values.TryGetValue(key, out var v) ? (int)Math.Clamp(Math.Truncate(v), int.MinValue, int.MaxValue) : 0;

    /// <summary>Forgets everything: the local store, then the cloud's keys. No flow of the game calls it.</summary>
    public void removeAll()
    {
        Log.Info("All Data clear");
        Store.DeleteAll();
        Cloud.RemoveKey(HintKey);
        Cloud.RemoveKey(levelKey);
        Cloud.RemoveKey(bookKey);
    }
}
