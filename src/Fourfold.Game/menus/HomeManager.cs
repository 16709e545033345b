using System.Numerics;
using Fourfold.Engine.Mathematics;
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
public class HomeManager : Component
{
    public RectTransform? homeScreenPanel;
    public RectTransform? levelSelectionPanel;
    public RectTransform? morePanel;
    public RectTransform? languagePanel;
    public RectTransform? mainTitle;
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
    public string border = "Images/frame";
    public Text? settingsLanguageText;
    public RectTransform? LoadingPanel;
    public Image? gredeint;
    public int currentBookInt, unlockedBookInt, currentLevelInt, unlockedLevelInt;
    public Vector2 canvasSize;
    public static HomeManager? instance;
    public bool animationStart;

    /// <summary>The grey of an unselected language button.</summary>
    public static readonly Color LanguageGrey = new(0.19607843f, 0.19607843f, 0.19607843f, 1f);

    /// <summary>The carousel of the level selection: the first one among the panel's descendants.</summary>
    public ScrollCont? Carousel => levelSelectionPanel?.gameObject.GetComponentInChildren<ScrollCont>(includeInactive: true);

    /// <summary>The scene asked to load the game; kept so a second tap cannot start a second load.</summary>
    public bool loadingGame;

    protected override void Awake()
    {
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
        if (!PlayerPrefManager.savePowerIsOn()) disableButton(powerSaveButton);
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
        // There is no splash on the desktop: the title animation starts with the first frame.
        DataManager.splaseScreenShowned = true;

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
                break;
            case 5:
                Transition.gameToLevelSelection().AppendCallback(() =>
                {
                    ShowSelectionHeader();
                    homeScreenPanel?.gameObject.SetActive(false);
                    transitionPanel?.gameObject.SetActive(false);
                });
                animationStart = true;
                break;
            default:
                // 0 and 1, and the end of the game (4), which opens on the title animation too.
                SetAlpha(moreButton, 0f);
                SetAlpha(levelSelectionButton, 0f);
                break;
        }
    }

    ScreenTransition Transition => ScreenTransition.instance ?? gameObject.AddComponent<ScreenTransition>();

    protected override void Update()
    {
        if (animationStart || !DataManager.splaseScreenShowned) return;
        animationStart = true;
        SetTouchable(homeScreenPanel, false);
        titileAnimaiton();
    }

    /// <summary>The title rises in, then the play and settings buttons; the back key waits for the end.</summary>
    public Sequence titileAnimaiton()
    {
        var seq = Tweens.Sequence();
        if (mainTitle?.gameObject.GetComponent<Text>() is { } title)
        {
            var rest = mainTitle.anchoredPosition;
            title.color = title.color.WithAlpha(0f);
            mainTitle.anchoredPosition = rest - new Vector2(0f, 170f);
            seq.Insert(0.5f, title.FadeTo(1f, 1f));
            seq.Insert(0.5f, mainTitle.AnchorPosTo(rest, 2f).SetEase(Ease.OutSine));
        }
        if (Group(moreButton) is { } more) seq.Insert(2.5f, more.FadeTo(1f, 0.5f));
        if (Group(levelSelectionButton) is { } play) seq.Insert(2.5f, play.FadeTo(1f, 0.5f));
        seq.InsertCallback(2.6f, () => SetTouchable(homeScreenPanel, true));
        seq.InsertCallback(5f, () => AndroidPageNavigation.SetScreen(0));
        return seq;
    }

    // ---- Play and level selection ------------------------------------------------------------

    /// <summary>The play button: the very first time straight into the current level, afterwards the level selection.</summary>
    public void levelSelectionButtonAction()
    {
        AndroidPageNavigation.SetScreen(-1);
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
        var rest = Carousel is { titilePosition: var p } && p != Vector3.Zero ? p : title.transform.localPosition;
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
        AndroidPageNavigation.SetScreen(-1);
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
        AndroidPageNavigation.SetScreen(-1);
        SetTouchable(levelSelectionPanel, false);
        if (levelSelectionBack is not null) DataManager.buttonClickAnimation(levelSelectionBack);
        Tweens.DelayedCall(0.2f, () =>
        {
            Carousel?.ResetScroll();
            Group(levelSelectionBack)?.FadeTo(0f, 0.2f);
            chapterTitle?.FadeTo(0f, 0.05f);
            Transition.levelSelectionToHome().AppendCallback(() =>
            {
                SetTouchable(homeScreenPanel, true);
                levelSelectionPanel?.gameObject.SetActive(false);
                AndroidPageNavigation.SetScreen(0);
            });
        });
    }

    // ---- Settings panel ----------------------------------------------------------------------

    public void moreButtonAction()
    {
        AndroidPageNavigation.SetScreen(-1);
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
        AndroidPageNavigation.SetScreen(-1);
        SetTouchable(morePanel, false);
        if (moreClose is not null) DataManager.buttonClickAnimation(moreClose);
        Tweens.DelayedCall(0.2f, () =>
        {
            Group(settingsLanguageText?.rectTransform)?.FadeTo(0f, 0.2f);
            Transition.moreToHome().AppendCallback(() => AndroidPageNavigation.SetScreen(0));
        });
    }

    public void moreLanguageButtonClicked()
    {
        AndroidPageNavigation.SetScreen(-1);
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
        AndroidPageNavigation.SetScreen(-1);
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
    }

    /// <summary>The unselected look: a grey outline with the label in the button's colour.</summary>
    public void dehighlightButton(string language)
    {
        if (LanguageParts(language) is not var (image, label, own) || image.sprite is not null) return;
        image.sprite = border;
        if (label is not null) label.color = (own?.color ?? Color.white).WithAlpha(1f);
        image.color = LanguageGrey;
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

    /// <summary>The power-saving switch; the game scene reads it the next time it opens.</summary>
    public void powerSaveButtonClicked()
    {
        bool wasOn = PlayerPrefManager.savePowerIsOn();
        var seq = Tweens.Sequence();
        if (powerSaveButton is not null) seq.Append(powerSaveButton.transform.ScaleTo(0.9f, 0.1f));
        seq.AppendCallback(() =>
        {
            if (wasOn) disableButton(powerSaveButton); else enableButton(powerSaveButton);
            ShowToast.ShowToastWithString(wasOn ? "Power Saver Mode Off" : "Power Saver Mode On");
        });
        if (powerSaveButton is not null) seq.Append(powerSaveButton.transform.ScaleTo(1f, 0.1f));
        // Stored at once, so a press is never lost to a scene change during the pulse.
        PlayerPrefManager.updateSavePower(!wasOn);
    }

    // ---- Helpers -----------------------------------------------------------------------------

    /// <summary>The current language's name of a book.</summary>
    public static string BookTitle(int book) => GameManagerScript.ChapterName(book);

    static CanvasGroup? Group(RectTransform? rect) => rect?.gameObject.GetComponent<CanvasGroup>();

    static void SetTouchable(RectTransform? rect, bool on)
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
