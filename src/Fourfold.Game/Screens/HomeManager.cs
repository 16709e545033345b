using System.Collections;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The home scene's controller: it wires the buttons of the home screen, the level selection, the
/// settings and language panels, picks the first screen from how the scene was entered
/// (<see cref="DataManager.TransitionToHomeType"/>), starts a chosen level behind the loading
/// curtain and owns the settings switches. Every button flow sets the back key's screen to −1
/// first and to its target only when its animation has finished.
/// </summary>
public partial class HomeManager : Component
{
    public RectTransform? HomeScreenPanel;
    public RectTransform? LevelSelectionPanel;
    public RectTransform? MorePanel;
    public RectTransform? LanguagePanel;
    /// <summary>The title in the world: child 0 the drifting holder of its two marks and its word.</summary>
    public Transform? MainTitle;
    public RectTransform? AchievementButton;
    public Text? HeadPhoneText;
    public RectTransform? InfoPanel;
    public RectTransform? InfoButton;
    public RectTransform? CloudButton;
    public RectTransform? QuitPanel;
    public Transform? Particle;
    public Transform? ParticleOne;
    public Vector3 ParticlePosition;
    public GlitchEffect? Glitch;
    public HomeLineGenerator? LineGenerator;
    public PowerSaveController? PowerSave;
    public RectTransform? MoreButton;
    public RectTransform? LevelSelectionButton;
    public RectTransform? MusicButton;
    public RectTransform? SoundButton;
    public RectTransform? PowerSaveButton;
    public RectTransform? MoreClose;
    public RectTransform? LevelSelectionBack;
    public Text? ChapterTitle;
    public Text? ChapterTitleTemp;
    public RectTransform? TransitionPanel;
    public RectTransform? LanguageMenuButton;
    public RectTransform? LanguagePanelCloseButton;
    public string Border = "Images/pill";
    public Text? SettingsLanguageText;
    public RectTransform? LoadingPanel;
    public Image? Gradient;
    public int CurrentBookInt, UnlockedBookInt, CurrentLevelInt, UnlockedLevelInt;
    public Vector2 CanvasSize;
    public static HomeManager? Instance;
    public bool AnimationStart;

    /// <summary>
    /// Set when the player starts any screen change: the title animation's last step then leaves
    /// the back key's screen to that change instead of claiming the home screen.
    /// </summary>
    public bool ScreenChanging;

    /// <summary>The key of the hint text under the home screen's buttons.</summary>
    public const string HeadphoneKey = "Best With Headphones";

    /// <summary>The grey of an unselected language button.</summary>
    public static readonly Color LanguageGrey = new(0.19607843f, 0.19607843f, 0.19607843f, 1f);

    /// <summary>The carousel of the level selection: the first one among the panel's descendants.</summary>
    public LevelCarousel? Carousel => LevelSelectionPanel?.GameObject.GetComponentInChildren<LevelCarousel>(includeInactive: true);

    /// <summary>The scene asked to load the game; kept so a second tap cannot start a second load.</summary>
    public bool LoadingGame;

    protected override void Awake()
    {
        World.Time.TargetFrameRate = FrameRate.Target;
        PlayerSettings.CheckAllBookUnlocked();
        if (Instance is null || Instance.GameObject.Destroyed || Instance.World != World) Instance = this;
    }

    /// <summary>
    /// Binds the scene's buttons once the scene has handed over its references. The sound
    /// controller comes with the first home scene of a run and is kept across loads.
    /// </summary>
    public void Wire()
    {
        var sound = SoundManager.Instance;
        if (sound is null || sound.GameObject.Destroyed || sound.World != World)
        {
            var holder = new GameObject("SoundManager", World);
            sound = holder.AddComponent<SoundManager>();
            GameObject.KeepAcrossSceneLoads(holder);
        }
        sound.MusicButton = MusicButton;
        sound.SoundButton = SoundButton;
        OnClick(MusicButton, MusicSwitch);
        OnClick(SoundButton, SoundSwitch);
        OnClick(PowerSaveButton, PowerSaveButtonClicked);
        OnClick(LevelViewButton, LevelViewButtonClicked);
        OnClick(InfoButton, () => GetComponent<InfoPageController>()?.InfoButtonClicked());
        OnClick(LevelSelectionButton, LevelSelectionButtonAction);
        OnClick(MoreButton, MoreButtonAction);
        OnClick(MoreClose, CloseMorePanel);
        OnClick(LevelSelectionBack, BackButtonAction);
        OnClick(LanguageMenuButton, MoreLanguageButtonClicked);
        OnClick(LanguagePanelCloseButton, LanguagePanelClose);
        foreach (var key in LanguageManager.LanguageKeys)
            if (LanguageButton(key) is { } button) OnClick(button, () => LanguageButtonClicked(key));
        CanvasSize = HomeScreenPanel?.ParentRect?.Rect.Size ?? new Vector2(1080f, 1920f);
        if (!PlayerSettings.SoundIsOn()) DisableButton(SoundButton);
        if (!PlayerSettings.MusicIsOn()) DisableButton(MusicButton);
    }

    static void OnClick(RectTransform? button, Action action) =>
        button?.GameObject.GetComponent<Button>()?.OnClick.AddListener(action);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        CurrentBookInt = PlayerSettings.GetCurrentBookInt();
        UnlockedBookInt = PlayerSettings.GetUnlockedBookInt();
        CurrentLevelInt = PlayerSettings.GetCurrentLevelInt();
        UnlockedLevelInt = PlayerSettings.GetUnlockedLevelInt();
        var language = LanguageManager.ApplyLanguage(PlayerSettings.GetLanguage());
        HighlightButton(language);
        if (SettingsLanguageText is not null) SettingsLanguageText.Content = LanguageManager.GetText("Name");
        if (HeadPhoneText is not null) HeadPhoneText.Content = LanguageManager.TryGetText(HeadphoneKey, out var hint) ? hint : "";

        switch (DataManager.TransitionToHomeType)
        {
            case 2:
            case 3:
                var arrival = Transition.GameToLevelSelectionForNextBook(false);
                if (Group(LevelSelectionBack) is { } back) arrival.Append(back.FadeTo(1f, 0.2f).OnComplete(() => BackNavigation.SetScreen(1)));
                else arrival.AppendCallback(() => BackNavigation.SetScreen(1));
                arrival.InsertCallback(1.5f, () =>
                    {
                        SetTouchable(LevelSelectionPanel, true);
                        HomeScreenPanel?.GameObject.SetActive(false);
                        TransitionPanel?.GameObject.SetActive(false);
                    });
                AnimationStart = true;
                HomeTweenAnimations.TitleAtRest(this);
                break;
            case 5:
                Transition.GameToLevelSelection().AppendCallback(() =>
                {
                    ShowSelectionHeader();
                    HomeScreenPanel?.GameObject.SetActive(false);
                    TransitionPanel?.GameObject.SetActive(false);
                });
                AnimationStart = true;
                HomeTweenAnimations.TitleAtRest(this);
                break;
            case 4:
                AnimationStart = true;
                SetAlpha(MoreButton, 0f);
                SetAlpha(LevelSelectionButton, 0f);
                SetAlpha(AchievementButton, 0f);
                if (InfoPanel is not null)
                {
                    InfoPanel.GameObject.SetActive(true);
                    var page = Group(InfoPanel)!;
                    page.Alpha = 0f;
                    page.BlocksRaycasts = false;
                    page.FadeTo(1f, 1f).OnComplete(() =>
                    {
                        page.BlocksRaycasts = true;
                        BackNavigation.SetScreen(3);
                    });
                }
                break;
            default:
                SetAlpha(MoreButton, 0f);
                SetAlpha(LevelSelectionButton, 0f);
                // The splash and the title come first; the corner button follows the others in.
                SetAlpha(AchievementButton, 0f);
                break;
        }
    }

    ScreenTransition Transition => ScreenTransition.Instance ?? GameObject.AddComponent<ScreenTransition>();

    protected override void Update()
    {
        if (AnimationStart || !DataManager.SplashScreenShown) return;
        AnimationStart = true;
        ScreenChanging = false;
        // The back key waits for the title, also when it follows the information page of the game's end.
        BackNavigation.SetScreen(-1);
        SetTouchable(HomeScreenPanel, false);
        (HomeTweenAnimations.Instance ?? GameObject.AddComponent<HomeTweenAnimations>()).TitleAnimation();
    }

    /// <summary>Every button flow starts here: the back key waits until the flow shows its screen.</summary>
    void BeginChange()
    {
        ScreenChanging = true;
        BackNavigation.SetScreen(-1);
    }

    // ---- Glitch -------------------------------------------------------------------------------

    public void ResetGlitchTimer()
    {
        if (Glitch is not null) Glitch.GlitchOn = false;
    }

    /// <summary>The camera glitch for <paramref name="time"/> seconds.</summary>
    public IEnumerator UndoGlitch(float time)
    {
        if (Glitch is not null) Glitch.GlitchOn = true;
        yield return new WaitForSeconds(time);
        ResetGlitchTimer();
    }

    // ---- Play and level selection ------------------------------------------------------------

    /// <summary>The play button: the very first time straight into the current level, afterwards the level selection.</summary>
    public void LevelSelectionButtonAction()
    {
        BeginChange();
        SetTouchable(HomeScreenPanel, false);
        if (LevelSelectionButton is not null) DataManager.ButtonClickAnimation(LevelSelectionButton);
        if (Store.HasKey(PlayerSettings.IsFirstTimeKey))
        {
            Tweens.DelayedCall(0.2f, () => Transition.HomeToLevelSelection().AppendCallback(() =>
            {
                ShowSelectionHeader();
                SetTouchable(LevelSelectionPanel, true);
                HomeScreenPanel?.GameObject.SetActive(false);
            }));
        }
        else
        {
            Tweens.DelayedCall(0.4f, () =>
            {
                StartLoading(PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt());
                Store.SetInt(PlayerSettings.IsFirstTimeKey, 0);
            });
        }
    }

    Engine.Storage.ISettingsStore Store => PlayerSettings.StoreOverride ?? World.Settings;

    /// <summary>The back button and book title come in once the level selection is in place.</summary>
    void ShowSelectionHeader()
    {
        Group(LevelSelectionBack)?.FadeTo(1f, 0.2f);
        if (ChapterTitle is not { } title) return;
        title.FadeTo(1f, 0.2f);
        var rest = ChapterTitleRest(title);
        title.Transform.LocalPosition = rest + new Vector3(100f, 0f, 0f);
        title.Transform.LocalMoveXTo(rest.X, 0.2f).OnComplete(() =>
        {
            SetTouchable(LevelSelectionPanel, true);
            BackNavigation.SetScreen(1);
        });
    }

    /// <summary>Starts level <paramref name="levelIndex"/> (1-based) of book <paramref name="bookIndex"/>.</summary>
    public void LevelSelectedAction(int bookIndex, int levelIndex, Vector3 buttonPosition)
    {
        if (LoadingGame) return;
        BeginChange();
        PlayerSettings.SetCurrentBookIndex(bookIndex);
        PlayerSettings.SetCurrentLevelIndex(levelIndex);
        if (bookIndex != CurrentBookInt) DataManager.SetCurrentTheme();
        StartLoading(bookIndex, levelIndex);
    }

    /// <summary>The loading curtain in the book's colours, then the game scene.</summary>
    void StartLoading(int bookIndex, int levelIndex)
    {
        if (LoadingPanel is null || LoadingGame) return;
        LoadingGame = true;
        SetTouchable(LevelSelectionPanel, false);
        SetTouchable(HomeScreenPanel, false);
        var title = LoadingPanel.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        var count = LoadingPanel.Transform.GetChild(1).GameObject.GetComponent<Text>()!;
        int book = Math.Clamp(bookIndex, 0, DataManager.LevelsCount.Count - 1);
        count.Content = levelIndex + "/" + DataManager.LevelsCount[book];
        title.Content = BookTitle(book);
        LoadingPanel.GameObject.SetActive(true);
        var curtain = LoadingPanel.GameObject.GetComponent<Image>()!;
        DataManager.SetCurrentTheme();
        curtain.Color = Theme("loadingBG", Color.Black).WithAlpha(0f);
        title.Color = Theme("loadingText1", Color.White).WithAlpha(0f);
        count.Color = Theme("loadingText2", Color.White).WithAlpha(0f);
        curtain.FadeTo(1f, 0.2f);
        title.FadeTo(1f, 0.5f);
        Gradient?.FadeTo(0f, 0.5f);
        count.FadeTo(1f, 0.5f).OnComplete(() => World.Scenes.LoadSceneAsync(GameScene.Name));
    }

    /// <summary>Back from the level selection to the home screen.</summary>
    public void BackButtonAction()
    {
        BeginChange();
        SetTouchable(LevelSelectionPanel, false);
        if (LevelSelectionBack is not null) DataManager.ButtonClickAnimation(LevelSelectionBack);
        Tweens.DelayedCall(0.2f, () =>
        {
            Carousel?.ResetScroll();
            LeaveDepthView();
            Group(LevelSelectionBack)?.FadeTo(0f, 0.2f);
            ChapterTitle?.FadeTo(0f, 0.05f);
            if (LevelSelectionPanel is { } selection && selection.Transform.ChildCount > 0 && selection.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } backdrop)
                backdrop.FadeTo(0f, 0.2f);
            Transition.LevelSelectionToHome().AppendCallback(() =>
            {
                SetTouchable(HomeScreenPanel, true);
                ResetGlitchTimer();
                DepthView?.Transform.Parent?.GameObject.SetActive(false);
                LevelSelectionPanel?.GameObject.SetActive(false);
                BackNavigation.SetScreen(0);
            });
        });
    }

    // ---- Settings panel ----------------------------------------------------------------------

    public void MoreButtonAction()
    {
        BeginChange();
        SetTouchable(MorePanel, false);
        SetTouchable(HomeScreenPanel, false);
        if (MoreButton is not null) DataManager.ButtonClickAnimation(MoreButton);
        Tweens.DelayedCall(0.2f, () => Transition.HomeToMore().AppendCallback(() =>
        {
            Group(SettingsLanguageText?.RectTransform)?.FadeTo(1f, 0.2f);
            SetTouchable(MorePanel, true);
            if (MoreClose is { } close)
            {
                Group(close)?.FadeTo(1f, 0.2f).OnComplete(() => BackNavigation.SetScreen(2));
                close.Transform.ScaleYTo(1f, 0.2f).SetEase(Ease.InSine);
            }
            else BackNavigation.SetScreen(2);
        }));
    }

    public void CloseMorePanel()
    {
        BeginChange();
        SetTouchable(MorePanel, false);
        if (MoreClose is not null) DataManager.ButtonClickAnimation(MoreClose);
        Tweens.DelayedCall(0.2f, () =>
        {
            Group(SettingsLanguageText?.RectTransform)?.FadeTo(0f, 0.2f);
            Transition.MoreToHome().AppendCallback(() =>
            {
                BackNavigation.SetScreen(0);
                ResetGlitchTimer();
            });
        });
    }

    public void MoreLanguageButtonClicked()
    {
        BeginChange();
        if (LanguageMenuButton is not null) DataManager.ButtonClickAnimation(LanguageMenuButton);
        SetTouchable(MorePanel, false);
        if (LanguagePanel is null) return;
        LanguagePanel.GameObject.SetActive(true);
        SetTouchable(LanguagePanel, false);
        var group = Group(LanguagePanel)!;
        group.Alpha = 0f;
        group.FadeTo(1f, 0.5f).OnComplete(() =>
        {
            BackNavigation.SetScreen(4);
            SetTouchable(LanguagePanel, true);
        });
    }

    public void LanguagePanelClose()
    {
        BeginChange();
        if (LanguagePanelCloseButton is not null) DataManager.ButtonClickAnimation(LanguagePanelCloseButton);
        SetTouchable(LanguagePanel, false);
        Group(LanguagePanel)?.FadeTo(0f, 0.5f).OnComplete(() =>
        {
            LanguagePanel?.GameObject.SetActive(false);
            SetTouchable(MorePanel, true);
            BackNavigation.SetScreen(2);
        });
    }

    /// <summary>A language button: the new language shows wherever a text is next looked up.</summary>
    public void LanguageButtonClicked(string language)
    {
        var stored = PlayerSettings.GetLanguage();
        if (language == stored || !LanguageManager.LanguageTables.ContainsKey(language)) return;
        SoundManager.Instance?.PlayTapSound();
        DehighlightButton(stored);
        PlayerSettings.SetLanguage(language);
        LanguageManager.ApplyLanguage(language);
        if (SettingsLanguageText is not null) SettingsLanguageText.Content = LanguageManager.GetText("Name");
        HighlightButton(language);
    }

    /// <summary>The button of a language key: a child of the language panel's child 0 named by the key.</summary>
    public RectTransform? LanguageButton(string language) =>
        LanguagePanel is not null && LanguagePanel.Transform.ChildCount > 0
            ? LanguagePanel.Transform.GetChild(0).Find(language)?.GameObject.GetComponent<RectTransform>() : null;

    (Image image, Text? label, Image? own)? LanguageParts(string language)
    {
        if (LanguageButton(language) is not { } button || button.Transform.ChildCount == 0) return null;
        var imageObject = button.Transform.GetChild(0);
        if (imageObject.GameObject.GetComponent<Image>() is not { } image) return null;
        var label = imageObject.ChildCount > 0 ? imageObject.GetChild(0).GameObject.GetComponent<Text>() : null;
        return (image, label, button.GameObject.GetComponent<Image>());
    }

    /// <summary>The selected look: a filled box in the button's colour with a black label.</summary>
    public void HighlightButton(string language)
    {
        if (LanguageParts(language) is not var (image, label, own) || image.Sprite is null) return;
        image.Sprite = null;
        if (label is not null) label.Color = Color.Black;
        image.Color = (own?.Color ?? Color.White).WithAlpha(1f);
        if (LanguageButton(language)?.GameObject.GetComponent<Button>() is { } chosen) chosen.FocusFirst = true;
    }

    /// <summary>The unselected look: a grey outline with the label in the button's colour.</summary>
    public void DehighlightButton(string language)
    {
        if (LanguageParts(language) is not var (image, label, own) || image.Sprite is not null) return;
        image.Sprite = Border;
        if (label is not null) label.Color = (own?.Color ?? Color.White).WithAlpha(1f);
        image.Color = LanguageGrey;
        if (LanguageButton(language)?.GameObject.GetComponent<Button>() is { } other) other.FocusFirst = false;
    }

    // ---- Switches ----------------------------------------------------------------------------

    /// <summary>The dimmed look of a switch button.</summary>
    public static void DisableButton(RectTransform? button) => SwitchLook(button, 0.3f, 0f);

    /// <summary>The normal look of a switch button.</summary>
    public static void EnableButton(RectTransform? button) => SwitchLook(button, 1f, 1f);

    static void SwitchLook(RectTransform? button, float outer, float fill)
    {
        if (button is null) return;
        button.GameObject.GetComponent<Image>()?.FadeTo(outer, 0.2f);
        if (button.Transform.ChildCount == 0) return;
        var child = button.Transform.GetChild(0);
        child.GameObject.GetComponent<Image>()?.FadeTo(fill, 0.2f);
        if (child.ChildCount > 0) child.GetChild(0).GameObject.GetComponent<Image>()?.FadeTo(outer, 0.2f);
    }

    /// <summary>The sound switch: the sound controller keeps the setting; this screen shows it.</summary>
    void SoundSwitch()
    {
        bool wasOn = PlayerSettings.SoundIsOn();
        SoundManager.Instance?.SoundButtonClicked();
        if (wasOn) DisableButton(SoundButton); else EnableButton(SoundButton);
    }

    void MusicSwitch()
    {
        bool wasOn = PlayerSettings.MusicIsOn();
        SoundManager.Instance?.MusicButtonClicked();
        if (wasOn) DisableButton(MusicButton); else EnableButton(MusicButton);
    }

    /// <summary>The power-saving switch: the home screen applies it at once, the game scene the next time it opens.</summary>
    public void PowerSaveButtonClicked() => (PowerSave ?? GetComponent<PowerSaveController>() ?? GameObject.AddComponent<PowerSaveController>()).PowerSaveButtonClicked();

    // ---- Helpers -----------------------------------------------------------------------------

    /// <summary>The current language's name of a book.</summary>
    public static string BookTitle(int book) => GameController.ChapterName(book);

    internal static CanvasGroup? Group(RectTransform? rect) => rect?.GameObject.GetComponent<CanvasGroup>();

    internal static void SetTouchable(RectTransform? rect, bool on)
    {
        if (Group(rect) is { } g) g.BlocksRaycasts = on;
    }

    static void SetAlpha(RectTransform? rect, float alpha)
    {
        if (Group(rect) is { } g) g.Alpha = alpha;
    }

    static Color Theme(string name, Color fallback) =>
        DataManager.TryGetCurrentThemeColorWithName(name, out var c) ? c : fallback;
}
