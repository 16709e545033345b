using System.Collections;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The home scene's controller: it wires the buttons of the home screen, the level selection, the
/// settings and language panels, picks the first screen from how the scene was entered
/// (<see cref="DataManager.transitionToHomeType"/>), starts a chosen level behind the loading
/// curtain and owns the settings switches. Every button flow sets the back key's screen to −1
/// first and to its target only when its animation has finished.
/// </summary>
public partial class HomeManager : Component
{
    public RectTransform? homeScreenPanel;
    public RectTransform? levelSelectionPanel;
    public RectTransform? morePanel;
    public RectTransform? languagePanel;
    /// <summary>The title in the world: child 0 the drifting holder of its two marks and its word.</summary>
    public Transform? mainTitle;
    public RectTransform? achievementButton;
    public Text? headPhoneText;
    public RectTransform? infoPanel;
    public RectTransform? infoButton;
    public RectTransform? hapticButton;
    public RectTransform? iCloudButton;
    public RectTransform? quitPanel;
    public Transform? particle;
    public Transform? particleOne;
    public Vector3 particlePosition;
    public GlitchEffect? glitch;
    public HomeLineGentrator? lineGenerator;
    public PowerSaveController? powerSave;
    public RectTransform? moreButton;
    public RectTransform? levelSelectionButton;
    public RectTransform? musicButton;
    public RectTransform? soundButton;
    public RectTransform? powerSaveButton;
    public RectTransform? moreClose;
    public RectTransform? levelSelectionBack;
    public Text? chapterTitle;
    public Text? chapterTitleTemp;
    public RectTransform? transitionPanel;
    public RectTransform? languageButton;
    public RectTransform? languagePanelCloseButton;
    public string border = "Images/pill";
    public Text? settingsLanguageText;
    public RectTransform? LoadingPanel;
    public Image? gredeint;
    public int currentBookInt, unlockedBookInt, currentLevelInt, unlockedLevelInt;
    public Vector2 canvasSize;
    public static HomeManager? instance;
    public bool animationStart;

    /// <summary>
    /// Set when the player starts any screen change: the title animation's last step then leaves
    /// the back key's screen to that change instead of claiming the home screen.
    /// </summary>
    public bool screenChanging;

    /// <summary>The key of the hint text under the home screen's buttons.</summary>
    public const string HeadphoneKey = "Best With Headphones";

    /// <summary>The grey of an unselected language button.</summary>
    public static readonly Color LanguageGrey = new(0.19607843f, 0.19607843f, 0.19607843f, 1f);

    /// <summary>The carousel of the level selection: the first one among the panel's descendants.</summary>
    public ScrollCont? Carousel => levelSelectionPanel?.gameObject.GetComponentInChildren<ScrollCont>(includeInactive: true);

    /// <summary>The scene asked to load the game; kept so a second tap cannot start a second load.</summary>
    public bool loadingGame;

    protected override void Awake()
    {
        world.time.targetFrameRate = FrameRate.Target;
        PlayerPrefManager.checkAllBookUnlocked();
        if (instance is null || instance.gameObject.destroyed || instance.world != world) instance = this;
    }

    /// <summary>
    /// Binds the scene's buttons once the scene has handed over its references. The sound
    /// controller comes with the first home scene of a run and is kept across loads.
    /// </summary>
    public void Wire()
    {
        var sound = SoundManager.instance;
        if (sound is null || sound.gameObject.destroyed || sound.world != world)
        {
            var holder = new GameObject("SoundManager", world);
            sound = holder.AddComponent<SoundManager>();
            GameObject.DontDestroyOnLoad(holder);
        }
        sound.musicButton = musicButton;
        sound.soundButton = soundButton;
        OnClick(musicButton, musicSwitch);
        OnClick(soundButton, soundSwitch);
        OnClick(powerSaveButton, powerSaveButtonClicked);
        OnClick(levelViewButton, levelViewButtonClicked);
        OnClick(infoButton, () => GetComponent<InfoPageController>()?.infoButtonClicked());
        OnClick(levelSelectionButton, levelSelectionButtonAction);
        OnClick(moreButton, moreButtonAction);
        OnClick(moreClose, closeMorePanel);
        OnClick(levelSelectionBack, backButtonAction);
        OnClick(languageButton, moreLanguageButtonClicked);
        OnClick(languagePanelCloseButton, languagePanelClose);
        foreach (var key in LanguageManager.languageKeys)
            if (LanguageButton(key) is { } button) OnClick(button, () => languageButtonClicked(key));
        canvasSize = homeScreenPanel?.parentRect?.rect.size ?? new Vector2(1080f, 1920f);
        if (!PlayerPrefManager.soundIsOn()) disableButton(soundButton);
        if (!PlayerPrefManager.musicIsOn()) disableButton(musicButton);
    }

    static void OnClick(RectTransform? button, Action action) =>
        button?.gameObject.GetComponent<Button>()?.onClick.AddListener(action);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        currentBookInt = PlayerPrefManager.getCurrentBookInt();
        unlockedBookInt = PlayerPrefManager.getUnlockedBookInt();
        currentLevelInt = PlayerPrefManager.getCurrentLevelInt();
        unlockedLevelInt = PlayerPrefManager.getUnlockedLevelInt();
        var language = LanguageManager.applyLanguage(PlayerPrefManager.getLanguage());
        highlightButton(language);
        if (settingsLanguageText is not null) settingsLanguageText.text = LanguageManager.getText("Name");
        if (headPhoneText is not null) headPhoneText.text = LanguageManager.TryGetText(HeadphoneKey, out var hint) ? hint : "";

        switch (DataManager.transitionToHomeType)
        {
            case 2:
            case 3:
                var arrival = Transition.gameToLevelSelectionForNextBook(false);
                if (Group(levelSelectionBack) is { } back) arrival.Append(back.FadeTo(1f, 0.2f).OnComplete(() => AndroidPageNavigation.SetScreen(1)));
                else arrival.AppendCallback(() => AndroidPageNavigation.SetScreen(1));
                arrival.InsertCallback(1.5f, () =>
                    {
                        SetTouchable(levelSelectionPanel, true);
                        homeScreenPanel?.gameObject.SetActive(false);
                        transitionPanel?.gameObject.SetActive(false);
                    });
                animationStart = true;
                HomeTweenAnimations.titleAtRest(this);
                break;
            case 5:
                Transition.gameToLevelSelection().AppendCallback(() =>
                {
                    ShowSelectionHeader();
                    homeScreenPanel?.gameObject.SetActive(false);
                    transitionPanel?.gameObject.SetActive(false);
                });
                animationStart = true;
                HomeTweenAnimations.titleAtRest(this);
                break;
            case 4:
                animationStart = true;
                SetAlpha(moreButton, 0f);
                SetAlpha(levelSelectionButton, 0f);
                SetAlpha(achievementButton, 0f);
                if (infoPanel is not null)
                {
                    infoPanel.gameObject.SetActive(true);
                    var page = Group(infoPanel)!;
                    page.alpha = 0f;
                    page.blocksRaycasts = false;
                    page.FadeTo(1f, 1f).OnComplete(() =>
                    {
                        page.blocksRaycasts = true;
                        AndroidPageNavigation.SetScreen(3);
                    });
                }
                break;
            default:
                SetAlpha(moreButton, 0f);
                SetAlpha(levelSelectionButton, 0f);
                // The splash and the title come first; the corner button follows the others in.
                SetAlpha(achievementButton, 0f);
                break;
        }
    }

    ScreenTransition Transition => ScreenTransition.instance ?? gameObject.AddComponent<ScreenTransition>();

    protected override void Update()
    {
        if (animationStart || !DataManager.splaseScreenShowned) return;
        animationStart = true;
        screenChanging = false;
        // The back key waits for the title, also when it follows the information page of the game's end.
        AndroidPageNavigation.SetScreen(-1);
        SetTouchable(homeScreenPanel, false);
        (HomeTweenAnimations.instance ?? gameObject.AddComponent<HomeTweenAnimations>()).titileAnimaiton();
    }

    /// <summary>Every button flow starts here: the back key waits until the flow shows its screen.</summary>
    void BeginChange()
    {
        screenChanging = true;
        AndroidPageNavigation.SetScreen(-1);
    }

    // ---- Glitch -------------------------------------------------------------------------------

    public void resetGlitchTimer()
    {
        if (glitch is not null) glitch.glitchOn = false;
    }

    /// <summary>The camera glitch for <paramref name="time"/> seconds.</summary>
    public IEnumerator UndoGlitch(float time)
    {
        if (glitch is not null) glitch.glitchOn = true;
        yield return new WaitForSeconds(time);
        resetGlitchTimer();
    }

    public IEnumerator glitchOn()
    {
        if (glitch is not null) glitch.glitchOn = true;
        yield return new WaitForSeconds(2f);
        resetGlitchTimer();
    }

    // ---- Play and level selection ------------------------------------------------------------

    /// <summary>The play button: the very first time straight into the current level, afterwards the level selection.</summary>
    public void levelSelectionButtonAction()
    {
        BeginChange();
        SetTouchable(homeScreenPanel, false);
        if (levelSelectionButton is not null) DataManager.buttonClickAnimation(levelSelectionButton);
        if (Store.HasKey(PlayerPrefManager.IsFirstTimeKey))
        {
            Tweens.DelayedCall(0.2f, () => Transition.homeTolevelSelection().AppendCallback(() =>
            {
                ShowSelectionHeader();
                SetTouchable(levelSelectionPanel, true);
                homeScreenPanel?.gameObject.SetActive(false);
            }));
        }
        else
        {
            Tweens.DelayedCall(0.4f, () =>
            {
                StartLoading(PlayerPrefManager.getCurrentBookInt(), PlayerPrefManager.getCurrentLevelInt());
                Store.SetInt(PlayerPrefManager.IsFirstTimeKey, 0);
            });
        }
    }

    Engine.Storage.ISettingsStore Store => PlayerPrefManager.store ?? world.settings;

    /// <summary>The back button and book title come in once the level selection is in place.</summary>
    void ShowSelectionHeader()
    {
        Group(levelSelectionBack)?.FadeTo(1f, 0.2f);
        if (chapterTitle is not { } title) return;
        title.FadeTo(1f, 0.2f);
        var rest = ChapterTitleRest(title);
        title.transform.localPosition = rest + new Vector3(100f, 0f, 0f);
        title.transform.LocalMoveXTo(rest.X, 0.2f).OnComplete(() =>
        {
            SetTouchable(levelSelectionPanel, true);
            AndroidPageNavigation.SetScreen(1);
        });
    }

    /// <summary>Starts level <paramref name="levelIndex"/> (1-based) of book <paramref name="bookIndex"/>.</summary>
    public void levelSelectedAction(int bookIndex, int levelIndex, Vector3 buttonPosition)
    {
        if (loadingGame) return;
        BeginChange();
        PlayerPrefManager.setCurrentBookIndex(bookIndex);
        PlayerPrefManager.setCurrentLevelIndex(levelIndex);
        if (bookIndex != currentBookInt) DataManager.setCurrentTheme();
        StartLoading(bookIndex, levelIndex);
    }

    /// <summary>The loading curtain in the book's colours, then the game scene.</summary>
    void StartLoading(int bookIndex, int levelIndex)
    {
        if (LoadingPanel is null || loadingGame) return;
        loadingGame = true;
        SetTouchable(levelSelectionPanel, false);
        SetTouchable(homeScreenPanel, false);
        var title = LoadingPanel.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        var count = LoadingPanel.transform.GetChild(1).gameObject.GetComponent<Text>()!;
        int book = Math.Clamp(bookIndex, 0, DataManager.levelsCount.Length - 1);
        count.text = levelIndex + "/" + DataManager.levelsCount[book];
        title.text = BookTitle(book);
        LoadingPanel.gameObject.SetActive(true);
        var curtain = LoadingPanel.gameObject.GetComponent<Image>()!;
        DataManager.setCurrentTheme();
        curtain.color = Theme("loadingBG", Color.black).WithAlpha(0f);
        title.color = Theme("loadingText1", Color.white).WithAlpha(0f);
        count.color = Theme("loadingText2", Color.white).WithAlpha(0f);
        curtain.FadeTo(1f, 0.2f);
        title.FadeTo(1f, 0.5f);
        gredeint?.FadeTo(0f, 0.5f);
        count.FadeTo(1f, 0.5f).OnComplete(() => world.Scenes.LoadSceneAsync(GameScene.Name));
    }

    /// <summary>Back from the level selection to the home screen.</summary>
    public void backButtonAction()
    {
        BeginChange();
        SetTouchable(levelSelectionPanel, false);
        if (levelSelectionBack is not null) DataManager.buttonClickAnimation(levelSelectionBack);
        Tweens.DelayedCall(0.2f, () =>
        {
            Carousel?.ResetScroll();
            LeaveDepthView();
            Group(levelSelectionBack)?.FadeTo(0f, 0.2f);
            chapterTitle?.FadeTo(0f, 0.05f);
            if (levelSelectionPanel is { } selection && selection.transform.childCount > 0 && selection.transform.GetChild(0).gameObject.GetComponent<Image>() is { } backdrop)
                backdrop.FadeTo(0f, 0.2f);
            Transition.levelSelectionToHome().AppendCallback(() =>
            {
                SetTouchable(homeScreenPanel, true);
                resetGlitchTimer();
                depthView?.transform.parent?.gameObject.SetActive(false);
                levelSelectionPanel?.gameObject.SetActive(false);
                AndroidPageNavigation.SetScreen(0);
            });
        });
    }

    // ---- Settings panel ----------------------------------------------------------------------

    public void moreButtonAction()
    {
        BeginChange();
        SetTouchable(morePanel, false);
        SetTouchable(homeScreenPanel, false);
        if (moreButton is not null) DataManager.buttonClickAnimation(moreButton);
        Tweens.DelayedCall(0.2f, () => Transition.homeToMore().AppendCallback(() =>
        {
            Group(settingsLanguageText?.rectTransform)?.FadeTo(1f, 0.2f);
            SetTouchable(morePanel, true);
            if (moreClose is { } close)
            {
                Group(close)?.FadeTo(1f, 0.2f).OnComplete(() => AndroidPageNavigation.SetScreen(2));
                close.transform.ScaleYTo(1f, 0.2f).SetEase(Ease.InSine);
            }
            else AndroidPageNavigation.SetScreen(2);
        }));
    }

    public void closeMorePanel()
    {
        BeginChange();
        SetTouchable(morePanel, false);
        if (moreClose is not null) DataManager.buttonClickAnimation(moreClose);
        Tweens.DelayedCall(0.2f, () =>
        {
            Group(settingsLanguageText?.rectTransform)?.FadeTo(0f, 0.2f);
            Transition.moreToHome().AppendCallback(() =>
            {
                AndroidPageNavigation.SetScreen(0);
                resetGlitchTimer();
            });
        });
    }

    public void moreLanguageButtonClicked()
    {
        BeginChange();
        if (languageButton is not null) DataManager.buttonClickAnimation(languageButton);
        SetTouchable(morePanel, false);
        if (languagePanel is null) return;
        languagePanel.gameObject.SetActive(true);
        SetTouchable(languagePanel, false);
        var group = Group(languagePanel)!;
        group.alpha = 0f;
        group.FadeTo(1f, 0.5f).OnComplete(() =>
        {
            AndroidPageNavigation.SetScreen(4);
            SetTouchable(languagePanel, true);
        });
    }

    public void languagePanelClose()
    {
        BeginChange();
        if (languagePanelCloseButton is not null) DataManager.buttonClickAnimation(languagePanelCloseButton);
        SetTouchable(languagePanel, false);
        Group(languagePanel)?.FadeTo(0f, 0.5f).OnComplete(() =>
        {
            languagePanel?.gameObject.SetActive(false);
            SetTouchable(morePanel, true);
            AndroidPageNavigation.SetScreen(2);
        });
    }

    /// <summary>A language button: the new language shows wherever a text is next looked up.</summary>
    public void languageButtonClicked(string language)
    {
        var stored = PlayerPrefManager.getLanguage();
        if (language == stored || !LanguageManager.languageDict.ContainsKey(language)) return;
        SoundManager.instance?.playTapSound();
        dehighlightButton(stored);
        PlayerPrefManager.setLanguage(language);
        LanguageManager.applyLanguage(language);
        if (settingsLanguageText is not null) settingsLanguageText.text = LanguageManager.getText("Name");
        highlightButton(language);
    }

    /// <summary>The button of a language key: a child of the language panel's child 0 named by the key.</summary>
    public RectTransform? LanguageButton(string language) =>
        languagePanel is not null && languagePanel.transform.childCount > 0
            ? languagePanel.transform.GetChild(0).Find(language)?.gameObject.GetComponent<RectTransform>() : null;

    (Image image, Text? label, Image? own)? LanguageParts(string language)
    {
        if (LanguageButton(language) is not { } button || button.transform.childCount == 0) return null;
        var imageObject = button.transform.GetChild(0);
        if (imageObject.gameObject.GetComponent<Image>() is not { } image) return null;
        var label = imageObject.childCount > 0 ? imageObject.GetChild(0).gameObject.GetComponent<Text>() : null;
        return (image, label, button.gameObject.GetComponent<Image>());
    }

    /// <summary>The selected look: a filled box in the button's colour with a black label.</summary>
    public void highlightButton(string language)
    {
        if (LanguageParts(language) is not var (image, label, own) || image.sprite is null) return;
        image.sprite = null;
        if (label is not null) label.color = Color.black;
        image.color = (own?.color ?? Color.white).WithAlpha(1f);
        if (LanguageButton(language)?.gameObject.GetComponent<Button>() is { } chosen) chosen.focusFirst = true;
    }

    /// <summary>The unselected look: a grey outline with the label in the button's colour.</summary>
    public void dehighlightButton(string language)
    {
        if (LanguageParts(language) is not var (image, label, own) || image.sprite is not null) return;
        image.sprite = border;
        if (label is not null) label.color = (own?.color ?? Color.white).WithAlpha(1f);
        image.color = LanguageGrey;
        if (LanguageButton(language)?.gameObject.GetComponent<Button>() is { } other) other.focusFirst = false;
    }

    // ---- Switches ----------------------------------------------------------------------------

    /// <summary>The dimmed look of a switch button.</summary>
    public static void disableButton(RectTransform? button) => SwitchLook(button, 0.3f, 0f);

    /// <summary>The normal look of a switch button.</summary>
    public static void enableButton(RectTransform? button) => SwitchLook(button, 1f, 1f);

    static void SwitchLook(RectTransform? button, float outer, float fill)
    {
        if (button is null) return;
        button.gameObject.GetComponent<Image>()?.FadeTo(outer, 0.2f);
        if (button.transform.childCount == 0) return;
        var child = button.transform.GetChild(0);
        child.gameObject.GetComponent<Image>()?.FadeTo(fill, 0.2f);
        if (child.childCount > 0) child.GetChild(0).gameObject.GetComponent<Image>()?.FadeTo(outer, 0.2f);
    }

    /// <summary>The sound switch: the sound controller keeps the setting; this screen shows it.</summary>
    void soundSwitch()
    {
        bool wasOn = PlayerPrefManager.soundIsOn();
        SoundManager.instance?.soundButtonClicked();
        if (wasOn) disableButton(soundButton); else enableButton(soundButton);
    }

    void musicSwitch()
    {
        bool wasOn = PlayerPrefManager.musicIsOn();
        SoundManager.instance?.musicButtonClicked();
        if (wasOn) disableButton(musicButton); else enableButton(musicButton);
    }

    /// <summary>The power-saving switch: the home screen applies it at once, the game scene the next time it opens.</summary>
    public void powerSaveButtonClicked() => (powerSave ?? GetComponent<PowerSaveController>() ?? gameObject.AddComponent<PowerSaveController>()).powerSaveButtonClicked();

    // ---- Helpers -----------------------------------------------------------------------------

    /// <summary>The current language's name of a book.</summary>
    public static string BookTitle(int book) => GameManagerScript.ChapterName(book);

    internal static CanvasGroup? Group(RectTransform? rect) => rect?.gameObject.GetComponent<CanvasGroup>();

    internal static void SetTouchable(RectTransform? rect, bool on)
    {
        if (Group(rect) is { } g) g.blocksRaycasts = on;
    }

    static void SetAlpha(RectTransform? rect, float alpha)
    {
        if (Group(rect) is { } g) g.alpha = alpha;
    }

    static Color Theme(string name, Color fallback) =>
        DataManager.TryGetCurrentThemeColorWithName(name, out var c) ? c : fallback;
}
