using Fourfold.Engine.Cloud;
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Settings;

/// <summary>
/// Mirrors the furthest unlocked book and level to the cloud store while the cloud switch is on,
/// and merges them back, so a second computer (or a fresh install) continues from the furthest
/// progress of either. One per run: the first home scene makes it and it outlives scene loads; a
/// copy made by a later home scene removes itself. A failed sign-in turns the switch off.
/// </summary>
public class CloudSync : Component
{
    public string LevelKey = "Level_Key";
    public string BookKey = "Book_Key";
    public static CloudSync? Instance;

    /// <summary>A key no flow writes; the reset removes it all the same.</summary>
    public const string HintKey = "Hint_Key";
    /// <summary>How often the store is asked whether its contents changed from outside.</summary>
    public const float PollInterval = 1f;

    ICloudStore? listened;
    float nextPoll;

    ICloudStore Cloud => World.Cloud;
    Engine.Storage.ISettingsStore Store => PlayerSettings.StoreOverride ?? World.Settings;

    protected override void OnEnable()
    {
        listened = Cloud;
        listened.StoreReady += OnStoreReady;
    }

    protected override void OnDisable()
    {
        if (listened is not null) listened.StoreReady -= OnStoreReady;
        listened = null;
    }

    /// <summary>
    /// The first one signs in and merges at once, before the home scene builds its level
    /// selection, so that progress brought by the cloud shows from the first screen on.
    /// </summary>
    protected override void Awake()
    {
        if (Instance is { } other && other != this && !other.GameObject.Destroyed && other.World == World)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.KeepAcrossSceneLoads(GameObject);
        if (!PlayerSettings.IsCloudOn()) return;
        InitialiseCloud();
        // A folder is ready as soon as it is there: the merge a phone's store would wait for runs now.
        OnStoreReady(true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (Instance != this || World.Time.Elapsed < nextPoll) return;
        nextPoll = World.Time.Elapsed + PollInterval;
        Cloud.Poll();
    }

    void OnStoreReady(bool done)
    {
        if (Instance != this) return;
        if (Cloud.IsSignedIn) CheckValue();
        else SwitchOff();
    }

    /// <summary>The cloud switch goes off, as after a refused sign-in; the home screen dims its button.</summary>
    void SwitchOff()
    {
        PlayerSettings.UpdateCloud(false);
        if (HomeManager.Instance is { } home && !home.GameObject.Destroyed) HomeManager.DisableButton(home.CloudButton);
    }

    /// <summary>Signs in unless already signed in; a sign-in that works merges at once.</summary>
    public void InitialiseCloud()
    {
        if (Cloud.IsSignedIn) return;
        Cloud.SignIn((success, error) =>
        {
            if (!success)
            {
                Log.Info("Cloud sign-in failed: " + error);
                SwitchOff();
            }
            else if (Cloud.IsSignedIn) CheckValue();
            else SwitchOff();
        });
    }

    public void CheckInitialized() => InitialiseCloud();

    /// <summary>The achievement button: the game draws the board itself, so no account is needed to see it.</summary>
    public void ShowAchievementBoard() => AchievementBoard.Instance?.Show();

    /// <summary>
    /// Merges the unlocked place with the cloud's: the one further on (book first, then level)
    /// wins and is written to the other side. Nothing happens with the cloud switch off; a store
    /// that cannot be read is never written over, and turns the switch off.
    /// </summary>
    public void CheckValue()
    {
        if (!PlayerSettings.IsCloudOn()) return;
        if (Cloud.Read() is not { } values)
        {
            SwitchOff();
            return;
        }
        int cloudLevel = Whole(values, LevelKey), cloudBook = Whole(values, BookKey);
        int level = PlayerSettings.GetUnlockedLevelInt(), book = PlayerSettings.GetUnlockedBookInt();
        int order = ProgressOrder.Compare(cloudBook, cloudLevel, book, level);
        if (order < 0)
        {
            Cloud.SetDoubles([new(LevelKey, level), new(BookKey, book)]);
        }
        else if (order == 0)
        {
            if (!Store.HasKey(PlayerSettings.IsFirstTimeKey) && !(cloudLevel == 1 && cloudBook == 0))
                Store.SetInt(PlayerSettings.IsFirstTimeKey, 0);
        }
        else
        {
            // One save for the pair, so a second window never reads the cloud's level beside the old book.
            PlayerSettings.SetUnlockedProgress(cloudBook, cloudLevel);
            if (!Store.HasKey(PlayerSettings.IsFirstTimeKey)) Store.SetInt(PlayerSettings.IsFirstTimeKey, 0);
        }
    }

    /// <summary>A stored number as a whole number: truncated towards zero; absent reads as 0.</summary>
    public static int Whole(IReadOnlyDictionary<string, double> values, string key) =>
        values.TryGetValue(key, out var v) ? (int)Math.Clamp(Math.Truncate(v), int.MinValue, int.MaxValue) : 0;
}
