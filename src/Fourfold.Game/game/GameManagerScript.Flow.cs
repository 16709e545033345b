using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The flow around play: the title screen and its go button, moving on when a level is solved
/// (next level, next book, the closing level), the restart, the more panel and the back key.
/// Where the game goes home it loads the home scene; a world without one (a tool's, a test's)
/// plays on in this scene instead.
/// </summary>
public partial class GameManagerScript
{
    /// <summary>
    /// What the back key acts on: −1 while a change runs, 0 the game screen, 1 the more panel,
    /// 3 the title screen waiting for the go button, 4 the end of the game.
    /// </summary>
    public int screenType = -1;

    /// <summary>How long a level takes to come in before the board takes input.</summary>
    public const float EntryTime = 2f;
    /// <summary>The pause that stands for the board's way out when the scene has no board animations.</summary>
    public const float ExitTime = 0.6f;
    /// <summary>The wait after the exit before a restart or a new book is loaded.</summary>
    public const float ChangeWait = 1.2f;

    public const int LastBook = 7;
    public const int BookCount = 8;
    public const string GameEndLevelId = "GameEnd";

    bool finishing;

    /// <summary>The counter text of the current level: "3/15".</summary>
    public static string CounterText() =>
        PlayerPrefManager.getCurrentLevelInt() + "/" + LevelsIn(PlayerPrefManager.getCurrentBookInt());

    /// <summary>The current language's name of a book.</summary>
    public static string ChapterName(int book)
    {
        var key = DataManager.chapterName[Math.Clamp(book, 0, DataManager.chapterName.Length - 1)];
        return LanguageManager.TryGetText(key, out var text) ? text : key;
    }

    static int LevelsIn(int book) => DataManager.levelsCount[Math.Clamp(book, 0, DataManager.levelsCount.Length - 1)];

    Text? TitleText => TitleScreen.TextAt(mainPanel, 0);
    Text? CounterTitle => TitleScreen.TextAt(mainPanel, 1);
    Image? Backdrop => mainPanel?.gameObject.GetComponent<Image>();
    RectTransform? GoButton => TitleScreen.GoButton(mainPanel);

    protected override void Update()
    {
        if (world.input.backPressed) backAction();
    }

    /// <summary>
    /// The back key: on the game screen it opens the more panel, in the more panel it closes it;
    /// on the title screen waiting for the go button, and after the end of the game, it leaves the game.
    /// </summary>
    public void backAction()
    {
        switch (screenType)
        {
            case 0: moreAction(); break;
            case 1: moreClose(); break;
            case 3: levelStartScreentoHome(); break;
            case 4: if (!LoadHomeScene()) world.quitRequested = true; break;
        }
    }

    // ---- Title screen ------------------------------------------------------------------------

    /// <summary>The title as the scene opens: shown at once, then faded away while the level comes in.</summary>
    void ShowStartTitle()
    {
        if (mainPanel is null) return;
        TitleScreen.Colour(mainPanel);
        setTitile();
        FillInGameTitle();
        if (Backdrop is { } backdrop) backdrop.color = backdrop.color.WithAlpha(1f);
        if (TitleText is { } title) title.color = title.color.WithAlpha(1f);
        if (CounterTitle is { } counter) counter.color = counter.color.WithAlpha(1f);
        var seq = Tweens.Sequence().AppendInterval(0.2f);
        if (Backdrop is { } b) seq.Append(b.FadeTo(0f, 0.75f));
        if (TitleText is { } t) seq.Join(t.FadeTo(0f, 0.5f));
        if (CounterTitle is { } c) seq.Join(c.FadeTo(0f, 0.5f));
    }

    public void setTitile()
    {
        if (CounterTitle is { } counter) counter.text = CounterText();
        if (TitleText is { } title) title.text = ChapterName(PlayerPrefManager.getCurrentBookInt());
    }

    void FillInGameTitle()
    {
        var (name, counter) = TitleScreen.InGameTexts(mainPanel);
        if (name is not null) name.text = ChapterName(PlayerPrefManager.getCurrentBookInt());
        if (counter is not null) counter.text = CounterText();
    }

    /// <summary>The book-completed title: congratulations over the name of the book just finished.</summary>
    public void setTransitionScreenForLevelSelection(bool newBook)
    {
        ShowCompleted(PlayerPrefManager.getCurrentBookInt() - 1);
        DataManager.transitionToHomeType = newBook ? 3 : 2;
    }

    void ShowCompleted(int book)
    {
        if (TitleText is not { } title || CounterTitle is not { } counter) return;
        (title.color, counter.color) = (counter.color, title.color);
        counter.text = "'" + ChapterName(book) + "' " + LanguageManager.getText("Completed") + ".";
        title.text = LanguageManager.getText("CONGRATULATIONS!");
        TitleScreen.SetSize(counter, 200);
        TitleScreen.SetSize(title, 300);
    }

    /// <summary>Back to the chapter-title look after a completed-book title.</summary>
    void RestoreTitleLook()
    {
        if (mainPanel is null) return;
        if (TitleText is { } title) TitleScreen.SetSize(title, TitleScreen.TitleFontSize);
        if (CounterTitle is { } counter) TitleScreen.SetSize(counter, TitleScreen.CounterFontSize);
        TitleScreen.Colour(mainPanel);
    }

    /// <summary>Brings the title screen up over the board; with the go button, the player starts the next level.</summary>
    public void showMain(bool isGobuttonEnable)
    {
        if (mainPanel is null) return;
        mainPanel.gameObject.SetActive(true);
        var go = GoButton;
        if (isGobuttonEnable && go is not null)
        {
            go.gameObject.SetActive(true);
            SetTouchable(go, false);
            if (TitleText is { } t) t.transform.localPosition = TitleScreen.TitleGoPosition;
            if (CounterTitle is { } c) c.transform.localPosition = TitleScreen.CounterGoPosition;
        }
        var seq = Tweens.Sequence();
        if (Group(TitleScreen.ChildRect(mainPanel, 2)) is { } inGame) seq.Append(inGame.FadeTo(0f, 0.5f));
        seq.AppendInterval(0.4f);
        if (TitleText is { } title) seq.Append(title.FadeTo(1f, 0.5f));
        if (CounterTitle is { } counter) seq.Join(counter.FadeTo(1f, 0.5f));
        if (isGobuttonEnable && Group(go) is { } goGroup) seq.Join(goGroup.FadeTo(1f, 0.5f));
        seq.AppendCallback(() =>
        {
            if (isGobuttonEnable)
            {
                SetTouchable(go, true);
                SetMainPanelTouchable(true);
                screenType = 3;
            }
            FillInGameTitle();
        });
        Backdrop?.FadeTo(1f, 0.3f).SetDelay(0.4f);
    }

    /// <summary>Fades the title screen away; from the go button it also puts the go button away.</summary>
    public void hideMain(bool isGoButtonAction)
    {
        if (mainPanel is null) return;
        var go = GoButton;
        if (isGoButtonAction && go is not null)
        {
            DataManager.buttonClickAnimation(go);
            PressKeepingShape(hintButton);
            SetTouchable(go, false);
        }
        var seq = Tweens.Sequence().AppendInterval(0.3f);
        if (Backdrop is { } backdrop) seq.Append(backdrop.FadeTo(0f, 0.75f));
        if (TitleText is { } title) seq.Join(title.FadeTo(0f, 0.5f));
        if (CounterTitle is { } counter) seq.Join(counter.FadeTo(0f, 0.5f));
        if (isGoButtonAction && Group(go) is { } goGroup) seq.Join(goGroup.FadeTo(0f, 0.5f));
        seq.AppendCallback(() =>
        {
            RestoreTitleLook();
            if (!isGoButtonAction) return;
            if (TitleText is { } t) t.transform.localPosition = TitleScreen.TitleRestPosition;
            if (CounterTitle is { } c) c.transform.localPosition = TitleScreen.CounterRestPosition;
            go?.gameObject.SetActive(false);
        });
    }

    /// <summary>
    /// The press of a button that may be folded away at that moment (the hint button while the
    /// next level comes in): it shrinks and comes back to the scale it had, so a folded button
    /// stays folded. The go button's own press gives the tap sound.
    /// </summary>
    static void PressKeepingShape(RectTransform? button)
    {
        if (button is null || !button.gameObject.activeInHierarchy) return;
        var t = button.transform;
        var scale = t.localScale;
        Tweens.Sequence()
            .Append(t.ScaleTo(scale * DataManager.buttonPressedScale, DataManager.buttonPressDuration))
            .Append(t.ScaleTo(scale, DataManager.buttonPressDuration));
    }

    /// <summary>The go button: the stored current level comes in as the title fades.</summary>
    public void goButtonAciion()
    {
        screenType = -1;
        GetComponent<BoxPariticle>()?.clear();
        iCloudManager.instance?.checkValue();
        levelIdToLoad = PlayerPrefManager.getCurrentLevelId();
        LoadLevel(levelIdToLoad, true);
        hideMain(true);
    }

    // ---- Level changes -----------------------------------------------------------------------

    /// <summary>
    /// Leaves the level: to the next one (isNext) after saving progress, or back into the same one
    /// (a restart). Within a book the title waits for the go button; a new book, a restart and the
    /// end of the last book carry on by themselves.
    /// </summary>
    public void goToLevel(bool isNext)
    {
        screenType = -1;
        // Nothing on the board may move while it is on its way out.
        InputManager.clickAllow = false;
        bool goingNextBook = false, newBookUnlocked = false;
        if (isNext)
        {
            goingNextBook = PlayerPrefManager.updateCurrentLevel();
            newBookUnlocked = PlayerPrefManager.checkUnlockedLevelsInt();
            if (goingNextBook) setTransitionScreenForLevelSelection(true);
            else setTitile();
            if (goingNextBook && newBookUnlocked) BookCompleted();
        }
        else
        {
            if (tapAction is { } tap && tap.gameObject.activeInHierarchy) tap.stopAnimation();
            // The title may still hold a completed book's lines from the last change of book.
            setTitile();
        }

        var exit = LevelExit();
        if (moreButton is not { } more || more.transform.localScale.Y != 0f)
            foreach (var button in new[] { moreButton, undoButton, hintButton })
            {
                if (button is null) continue;
                if (Group(button) is { } g) exit.Join(g.FadeTo(0f, 0.2f));
                exit.Join(button.transform.ScaleYTo(0f, 0.2f).SetEase(Ease.OutSine));
            }

        if (isNext && !goingNextBook)
        {
            showMain(true);
            return;
        }
        showMain(false);
        exit.AppendInterval(ChangeWait).AppendCallback(() =>
        {
            GetComponent<BoxPariticle>()?.clear();
            if (!goingNextBook)
            {
                iCloudManager.instance?.checkValue();
                levelIdToLoad = PlayerPrefManager.getCurrentLevelId();
                LoadLevel(levelIdToLoad, true);
                hideMain(false);
            }
            else if (PlayerPrefManager.getCurrentBookInt() < BookCount)
            {
                DataManager.transitionToHomeType = newBookUnlocked ? 2 : 3;
                if (LoadHomeScene()) return;
                // With no home scene to show the new book, the game opens its first level here.
                DataManager.setCurrentTheme();
                changeTheme();
                levelIdToLoad = PlayerPrefManager.getCurrentLevelId();
                LoadLevel(levelIdToLoad, true);
                hideMain(false);
            }
            else
            {
                PlayerPrefManager.setCurrentBookIndex(LastBook);
                PlayerPrefManager.setCurrentLevelIndex(DataManager.levelsCount[LastBook]);
                hideMain(false);
                setEndOfTheGameLevel();
                var store = PlayerPrefManager.store ?? world.settings;
                if (!store.HasKey(PlayerPrefManager.GameFinishedKey))
                {
                    world.analytics.Design("GameFinished");
                    store.SetInt(PlayerPrefManager.GameFinishedKey, 0);
                }
            }
        });
    }

    /// <summary>The closing level, read from the last book's folder.</summary>
    public void setEndOfTheGameLevel()
    {
        endLevel = true;
        // The closing level is played without the game's buttons, also when the game opens on it.
        foreach (var button in new[] { moreButton, undoButton, hintButton })
        {
            if (button is null) continue;
            if (Group(button) is { } g) g.alpha = 0f;
            SetTouchable(button, false);
            button.transform.localScale = button.transform.localScale with { Y = 0f };
        }
        levelIdToLoad = GameEndLevelId;
        FileManager.chapterIndex = LastBook;
        LoadLevel(GameEndLevelId, true);
    }

    /// <summary>
    /// The last piece of the closing level is in: after a moment the finished title shows and
    /// stays (there is no home scene to return to); the back key then leaves the game.
    /// </summary>
    public void gameFinished()
    {
        gameFinishedCount++;
        if (finishing) return;
        finishing = true;
        screenType = -1;
        DataManager.transitionToHomeType = 4;
        Tweens.Sequence().AppendInterval(1f).AppendCallback(() => LevelExit().AppendCallback(() =>
        {
            if (mainPanel is null) return;
            mainPanel.gameObject.SetActive(true);
            TitleScreen.Colour(mainPanel);
            ShowCompleted(LastBook);
            showMain(false);
            Tweens.DelayedCall(1f, () => screenType = 4);
            // The finished title stays a while before the home scene takes over.
            Tweens.DelayedCall(FinishedTitleTime, () => { if (screenType == 4) LoadHomeScene(); });
        }));
    }

    /// <summary>How long the finished title of the closing level shows before the home scene loads.</summary>
    public const float FinishedTitleTime = 4f;

    /// <summary>The back key on the title screen: back to the level selection, or out of the game when there is no home scene.</summary>
    public void levelStartScreentoHome()
    {
        SetTouchable(GoButton, false);
        screenType = -1;
        var seq = Tweens.Sequence();
        if (Backdrop is { } backdrop) seq.Insert(0f, backdrop.ColorTo(Color.black, 0.1f));
        if (TitleText is { } title) seq.Insert(0f, title.FadeTo(0f, 0.1f));
        if (CounterTitle is { } counter) seq.Insert(0f, counter.FadeTo(0f, 0.1f));
        if (Group(GoButton) is { } go) seq.Insert(0f, go.FadeTo(0f, 0.1f));
        seq.AppendCallback(() =>
        {
            DataManager.transitionToHomeType = 5;
            if (!LoadHomeScene()) world.quitRequested = true;
        });
    }

    /// <summary>The menu entries for home (1) and the level selection (5).</summary>
    public void home() => LeaveForHome(1);

    public void levelSelection() => LeaveForHome(5);

    void LeaveForHome(int transition)
    {
        if (!moreScreenShown || !world.Scenes.IsRegistered(HomeScene.Name)) return;
        screenType = -1;
        SetTouchable(morePanel, false);
        if ((transition == 1 ? homeButton : levelSelectionButton) is { } pressed) DataManager.buttonClickAnimation(pressed);
        var seq = Tweens.Sequence();
        if (morePanel?.gameObject.GetComponent<Image>() is { } image) seq.Append(image.FadeTo(1f, 0.5f));
        if (Group(MoreButtons()) is { } buttons) seq.Join(buttons.FadeTo(0f, 0.5f));
        seq.AppendCallback(() =>
        {
            DataManager.transitionToHomeType = transition;
            LoadHomeScene();
        });
    }

    /// <summary>Loads the home scene; false when this world has none.</summary>
    public bool LoadHomeScene()
    {
        if (!world.Scenes.IsRegistered(HomeScene.Name)) return false;
        screenType = -1;
        InputManager.clickAllow = false;
        world.Scenes.LoadSceneAsync(HomeScene.Name);
        return true;
    }

    /// <summary>Rebuilds the current level: with animation after the board's way out, else at once.</summary>
    public void reloadThisLevel(bool animation)
    {
        screenType = -1;
        if (!animation)
        {
            LoadLevel(levelIdToLoad, false);
            return;
        }
        LevelExit().AppendCallback(() => LoadLevel(levelIdToLoad, true));
    }

    /// <summary>The board flies away, carrying its pieces; the caller appends what comes next.</summary>
    Sequence LevelExit() =>
        TweenAnimations.instance is { } anims ? anims.LevelCreateAnimation(false) : Tweens.Sequence().AppendInterval(ExitTime);

    /// <summary>The hint and undo buttons as the first levels want them.</summary>
    void ApplyLevelButtons()
    {
        int book, level;
        try
        {
            book = PlayerPrefManager.getCurrentBookInt();
            level = PlayerPrefManager.getCurrentLevelInt();
        }
        catch (InvalidOperationException) { return; }
        var undo = UndoManager.instance;
        if (endLevel) return;
        if (book == 0 && level == 1) hintButton?.gameObject.SetActive(false);
        else if (book == 0 && level == 3)
        {
            if (undo is not null) undo.highlightUndoThisLevel = true;
        }
        else
        {
            if (undo is not null) undo.highlightUndoThisLevel = false;
            hintButton?.gameObject.SetActive(true);
        }
    }

    /// <summary>Colours the board's backdrop and the camera in the current book's theme.</summary>
    public void changeTheme()
    {
        if (backgroundPlane?.GetComponent<MeshRenderer>() is { material: { } plane }
            && DataManager.TryGetCurrentThemeColorWithName("game_placeholder", out var placeholder))
            plane.color = placeholder;
        if (mainCamera?.GetComponent<Camera>() is { } cam && DataManager.TryGetCurrentThemeColorWithName("game_bg", out var bg))
            cam.backgroundColor = bg;
        if (mainCamera?.GetComponent<GameBloom>() is { } bloom && DataManager.TryGetCurrentThemeColorWithName("gameGlow", out var glow))
            bloom.color = glow;
        if (GradientMaterial() is { } veil) veil.ColorTo(GradientTint, 0.5f);
        foreach (var image in new[] { morePanel?.gameObject.GetComponent<Image>(), MorePanelBackdrop() })
            if (image is not null) image.color = new Color(0f, 0f, 0f, 0f);
        if (mainPanel is not null) TitleScreen.Colour(mainPanel);
    }

    /// <summary>The colour the floor's veil is brought to: black at 0.71, shaped by its gradient.</summary>
    public static readonly Color GradientTint = new(0f, 0f, 0f, 0.71f);

    /// <summary>The first material of the veil (the gradient plane's own, or its picture's).</summary>
    public Material? GradientMaterial()
    {
        if (gradientPlane is null) return null;
        var r = gradientPlane.GetComponent<Renderer>()
            ?? (gradientPlane.transform.childCount > 0 ? gradientPlane.transform.GetChild(0).gameObject.GetComponent<Renderer>() : null);
        return r is { materials.Count: > 0 } ? r.materials[0] : null;
    }

    Image? MorePanelBackdrop() =>
        morePanel is not null && morePanel.transform.childCount > 0 ? morePanel.transform.GetChild(0).gameObject.GetComponent<Image>() : null;

    // ---- More panel --------------------------------------------------------------------------

    /// <summary>Opens the more panel; ignored while anything on the board moves.</summary>
    public void moreAction()
    {
        if (!InputManager.clickAllow || moreScreenShown || morePanel is null) return;
        screenType = -1;
        moreScreenShown = true;
        SetMainPanelTouchable(false);
        if (moreButton is not null) DataManager.buttonClickAnimation(moreButton);
        (GameScreen.instance)?.RefreshSwitches();
        StopRunningLines();
        SetTouchable(morePanel, false);
        MenuOpen().AppendCallback(() =>
        {
            SetTouchable(morePanel, true);
            if (moreCloseButton is { } close)
            {
                SetTouchable(close, true);
                Group(close)?.FadeTo(1f, 0.2f);
                close.transform.ScaleYTo(1f, 0.2f).SetEase(Ease.InSine);
            }
            morePanel.gameObject.GetComponent<Image>()?.FadeTo(0.7f, 0.2f).OnComplete(() => screenType = 1);
        });
    }

    RectTransform? MoreButtons() =>
        morePanel is not null && morePanel.transform.childCount > 1
            ? morePanel.transform.GetChild(1).gameObject.GetComponent<RectTransform>() : null;

    /// <summary>The close button of the more panel.</summary>
    public void moreClose()
    {
        if (!moreScreenShown) return;
        screenType = -1;
        if (moreCloseButton is not null) DataManager.buttonClickAnimation(moreCloseButton);
        moreCloseAnimation();
    }

    public void moreCloseAnimation()
    {
        moreScreenShown = false;
        SetTouchable(morePanel, false);
        PutCloseButtonAway().AppendCallback(() =>
        {
            lineGentrator.instance?.clearLine();
            MenuClose(showButtons: true).AppendCallback(() =>
            {
                SetMainPanelTouchable(true);
                resetGlitchTimer();
                morePanel?.gameObject.SetActive(false);
                AnimatingLineController.instance?.startAllLines();
                screenType = 0;
            });
        });
    }

    /// <summary>The running lines around the labels stop and the background lines vanish while the menu is up.</summary>
    void StopRunningLines()
    {
        AnimatingLineController.instance?.clearAllLines();
        lineGentrator.instance?.clearLine();
    }

    Sequence MenuOpen() =>
        TweenAnimations.instance is { } anims ? anims.gameToMore() : Tweens.Sequence().AppendCallback(() => morePanel?.gameObject.SetActive(true));

    Sequence MenuClose(bool showButtons) =>
        TweenAnimations.instance is { } anims ? anims.moreToGame(showButtons) : Tweens.Sequence().AppendInterval(0f);

    /// <summary>The close button fades and folds away.</summary>
    Sequence PutCloseButtonAway()
    {
        var seq = Tweens.Sequence();
        if (moreCloseButton is { } close)
        {
            SetTouchable(close, false);
            if (Group(close) is { } g) seq.Append(g.FadeTo(0f, 0.2f));
            seq.Join(close.transform.ScaleYTo(0f, 0.2f).SetEase(Ease.OutSine));
        }
        else seq.AppendInterval(0f);
        return seq;
    }

    /// <summary>The restart button: leaves hint mode if it is on and rebuilds the level from its start.</summary>
    public void reload()
    {
        if (!moreScreenShown) return;
        screenType = -1;
        UndoManager.instance?.stopHighlightButton();
        SetTouchable(morePanel, false);
        bool withHint = HintManager.instance is { hintMode: true };
        LeaveHintForRestart();
        world.analytics.Design(withHint ? "Restart Level With Hint" : "Restart Level");
        moreScreenShown = false;
        SetMainPanelTouchable(false);
        if (reloadButton is not null) DataManager.buttonClickAnimation(reloadButton);
        PutCloseButtonAway().AppendCallback(() =>
        {
            SetTouchable(morePanel, false);
            MenuClose(showButtons: false).AppendCallback(() =>
            {
                morePanel?.gameObject.SetActive(false);
                HintManager.instance?.clearHintMode();
                goToLevel(false);
            });
        });
    }

    /// <summary>A restart ends hint mode first: the hint button comes back and the target's mark goes.</summary>
    void LeaveHintForRestart()
    {
        if (HintManager.instance is not { hintMode: true } hints) return;
        var step = hints.currentHintMove;
        hints.clearHintMode();
        SetTouchable(hintButton, true);
        FadeGroup(hintButton, 1f, 0.5f);
        if (step is { Length: > 1 } && step[1].Length > 1
            && TileUtility.getTileForGridPosition(new Vector2(step[1][0], step[1][1])) is { } target
            && target.transform.childCount > 2
            && target.transform.GetChild(2).gameObject.GetComponent<Renderer>() is { } mark)
            mark.enabled = false;
        hints.stopAnimation();
    }
}
