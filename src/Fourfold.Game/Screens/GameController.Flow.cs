using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The flow around play: the title screen and its go button, moving on when a level is solved
/// (next level, next book, the closing level), the restart, the more panel and the back key.
/// Where the game goes home it loads the home scene; a world without one (a tool's, a test's)
/// plays on in this scene instead.
/// </summary>
public partial class GameController
{
    /// <summary>
    /// What the back key acts on: −1 while a change runs, 0 the game screen, 1 the more panel,
    /// 3 the title screen waiting for the go button, 4 the end of the game.
    /// </summary>
    public int ScreenType = -1;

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
        PlayerSettings.GetCurrentLevelInt() + "/" + LevelsIn(PlayerSettings.GetCurrentBookInt());

    /// <summary>The current language's name of a book.</summary>
    public static string ChapterName(int book)
    {
        var key = DataManager.ChapterName[Math.Clamp(book, 0, DataManager.ChapterName.Count - 1)];
        return LanguageManager.TryGetText(key, out var text) ? text : key;
    }

    static int LevelsIn(int book) => DataManager.LevelsCount[Math.Clamp(book, 0, DataManager.LevelsCount.Count - 1)];

    Text? TitleText => TitleScreen.TextAt(MainPanel, 0);
    Text? CounterTitle => TitleScreen.TextAt(MainPanel, 1);
    Image? Backdrop => MainPanel?.GameObject.GetComponent<Image>();
    RectTransform? GoButton => TitleScreen.GoButton(MainPanel);

    protected override void Update()
    {
        if (World.Input.BackPressed) BackAction();
    }

    /// <summary>
    /// The back key: on the game screen it opens the more panel, in the more panel it closes it;
    /// on the title screen waiting for the go button, and after the end of the game, it leaves the game.
    /// </summary>
    public void BackAction()
    {
        switch (ScreenType)
        {
            case 0: MoreAction(); break;
            case 1: MoreClose(); break;
            case 3: LevelStartScreenToHome(); break;
            case 4: if (!LoadHomeScene()) World.QuitRequested = true; break;
        }
    }

    // ---- Title screen ------------------------------------------------------------------------

    /// <summary>The title as the scene opens: shown at once, then faded away while the level comes in.</summary>
    void ShowStartTitle()
    {
        if (MainPanel is null) return;
        TitleScreen.Colour(MainPanel);
        SetTitle();
        FillInGameTitle();
        if (Backdrop is { } backdrop) backdrop.Color = backdrop.Color.WithAlpha(1f);
        if (TitleText is { } title) title.Color = title.Color.WithAlpha(1f);
        if (CounterTitle is { } counter) counter.Color = counter.Color.WithAlpha(1f);
        var seq = Tweens.Sequence().AppendInterval(0.2f);
        if (Backdrop is { } b) seq.Append(b.FadeTo(0f, 0.75f));
        if (TitleText is { } t) seq.Join(t.FadeTo(0f, 0.5f));
        if (CounterTitle is { } c) seq.Join(c.FadeTo(0f, 0.5f));
    }

    public void SetTitle()
    {
        if (CounterTitle is { } counter) counter.Content = CounterText();
        if (TitleText is { } title) title.Content = ChapterName(PlayerSettings.GetCurrentBookInt());
    }

    void FillInGameTitle()
    {
        var (name, counter) = TitleScreen.InGameTexts(MainPanel);
        if (name is not null) name.Content = ChapterName(PlayerSettings.GetCurrentBookInt());
        if (counter is not null) counter.Content = CounterText();
    }

    /// <summary>The book-completed title: congratulations over the name of the book just finished.</summary>
    public void SetTransitionScreenForLevelSelection(bool newBook)
    {
        ShowCompleted(PlayerSettings.GetCurrentBookInt() - 1);
        DataManager.TransitionToHomeType = newBook ? 3 : 2;
    }

    void ShowCompleted(int book)
    {
        if (TitleText is not { } title || CounterTitle is not { } counter) return;
        (title.Color, counter.Color) = (counter.Color, title.Color);
        counter.Content = "'" + ChapterName(book) + "' " + LanguageManager.GetText("Completed") + ".";
        title.Content = LanguageManager.GetText("CONGRATULATIONS!");
        TitleScreen.SetSize(counter, 200);
        TitleScreen.SetSize(title, 300);
    }

    /// <summary>Back to the chapter-title look after a completed-book title.</summary>
    void RestoreTitleLook()
    {
        if (MainPanel is null) return;
        if (TitleText is { } title) TitleScreen.SetSize(title, TitleScreen.TitleFontSize);
        if (CounterTitle is { } counter) TitleScreen.SetSize(counter, TitleScreen.CounterFontSize);
        TitleScreen.Colour(MainPanel);
    }

    /// <summary>Brings the title screen up over the board; with the go button, the player starts the next level.</summary>
    public void ShowMain(bool isGoButtonEnabled)
    {
        if (MainPanel is null) return;
        MainPanel.GameObject.SetActive(true);
        var go = GoButton;
        if (isGoButtonEnabled && go is not null)
        {
            go.GameObject.SetActive(true);
            SetTouchable(go, false);
            if (TitleText is { } t) t.Transform.LocalPosition = TitleScreen.TitleGoPosition;
            if (CounterTitle is { } c) c.Transform.LocalPosition = TitleScreen.CounterGoPosition;
        }
        var seq = Tweens.Sequence();
        if (Group(TitleScreen.ChildRect(MainPanel, 2)) is { } inGame) seq.Append(inGame.FadeTo(0f, 0.5f));
        seq.AppendInterval(0.4f);
        if (TitleText is { } title) seq.Append(title.FadeTo(1f, 0.5f));
        if (CounterTitle is { } counter) seq.Join(counter.FadeTo(1f, 0.5f));
        if (isGoButtonEnabled && Group(go) is { } goGroup) seq.Join(goGroup.FadeTo(1f, 0.5f));
        seq.AppendCallback(() =>
        {
            if (isGoButtonEnabled)
            {
                SetTouchable(go, true);
                SetMainPanelTouchable(true);
                ScreenType = 3;
            }
            FillInGameTitle();
        });
        Backdrop?.FadeTo(1f, 0.3f).SetDelay(0.4f);
    }

    /// <summary>Fades the title screen away; from the go button it also puts the go button away.</summary>
    public void HideMain(bool isGoButtonAction)
    {
        if (MainPanel is null) return;
        var go = GoButton;
        if (isGoButtonAction && go is not null)
        {
            DataManager.ButtonClickAnimation(go);
            PressKeepingShape(HintButton);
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
            if (TitleText is { } t) t.Transform.LocalPosition = TitleScreen.TitleRestPosition;
            if (CounterTitle is { } c) c.Transform.LocalPosition = TitleScreen.CounterRestPosition;
            go?.GameObject.SetActive(false);
        });
    }

    /// <summary>
    /// The press of a button that may be folded away at that moment (the hint button while the
    /// next level comes in): it shrinks and comes back to the scale it had, so a folded button
    /// stays folded. The go button's own press gives the tap sound.
    /// </summary>
    static void PressKeepingShape(RectTransform? button)
    {
        if (button is null || !button.GameObject.ActiveInHierarchy) return;
        var t = button.Transform;
        var scale = t.LocalScale;
        Tweens.Sequence()
            .Append(t.ScaleTo(scale * DataManager.ButtonPressedScale, DataManager.ButtonPressDuration))
            .Append(t.ScaleTo(scale, DataManager.ButtonPressDuration));
    }

    /// <summary>The go button: the stored current level comes in as the title fades.</summary>
    public void GoButtonAction()
    {
        ScreenType = -1;
        GetComponent<FloatingBoxField>()?.Clear();
        CloudSync.Instance?.CheckValue();
        LevelIdToLoad = PlayerSettings.GetCurrentLevelId();
        LoadLevel(LevelIdToLoad, true);
        HideMain(true);
    }

    // ---- Level changes -----------------------------------------------------------------------

    /// <summary>
    /// Leaves the level: to the next one (isNext) after saving progress, or back into the same one
    /// (a restart). Within a book the title waits for the go button; a new book, a restart and the
    /// end of the last book carry on by themselves.
    /// </summary>
    public void GoToLevel(bool isNext)
    {
        ScreenType = -1;
        // Nothing on the board may move while it is on its way out.
        InputManager.ClickAllow = false;
        bool goingNextBook = false, newBookUnlocked = false;
        if (isNext)
        {
            goingNextBook = PlayerSettings.UpdateCurrentLevel();
            newBookUnlocked = PlayerSettings.CheckUnlockedLevelsInt();
            if (goingNextBook) SetTransitionScreenForLevelSelection(true);
            else SetTitle();
            if (goingNextBook && newBookUnlocked) BookCompleted();
        }
        else
        {
            if (TapAction is { } tap && tap.GameObject.ActiveInHierarchy) tap.StopAnimation();
            // The title may still hold a completed book's lines from the last change of book.
            SetTitle();
        }

        var exit = LevelExit();
        if (MoreButton is not { } more || more.Transform.LocalScale.Y != 0f)
            foreach (var button in new[] { MoreButton, UndoButton, HintButton })
            {
                if (button is null) continue;
                if (Group(button) is { } g) exit.Join(g.FadeTo(0f, 0.2f));
                exit.Join(button.Transform.ScaleYTo(0f, 0.2f).SetEase(Ease.OutSine));
            }

        if (isNext && !goingNextBook)
        {
            ShowMain(true);
            return;
        }
        ShowMain(false);
        exit.AppendInterval(ChangeWait).AppendCallback(() =>
        {
            GetComponent<FloatingBoxField>()?.Clear();
            if (!goingNextBook)
            {
                CloudSync.Instance?.CheckValue();
                LevelIdToLoad = PlayerSettings.GetCurrentLevelId();
                LoadLevel(LevelIdToLoad, true);
                HideMain(false);
            }
            else if (PlayerSettings.GetCurrentBookInt() < BookCount)
            {
                DataManager.TransitionToHomeType = newBookUnlocked ? 2 : 3;
                if (LoadHomeScene()) return;
                // With no home scene to show the new book, the game opens its first level here.
                DataManager.SetCurrentTheme();
                ChangeTheme();
                LevelIdToLoad = PlayerSettings.GetCurrentLevelId();
                LoadLevel(LevelIdToLoad, true);
                HideMain(false);
            }
            else
            {
                PlayerSettings.SetCurrentBookIndex(LastBook);
                PlayerSettings.SetCurrentLevelIndex(DataManager.LevelsCount[LastBook]);
                HideMain(false);
                SetEndOfTheGameLevel();
                var store = PlayerSettings.StoreOverride ?? World.Settings;
                if (!store.HasKey(PlayerSettings.GameFinishedKey))
                {
                    World.Analytics.Design("GameFinished");
                    store.SetInt(PlayerSettings.GameFinishedKey, 0);
                }
            }
        });
    }

    /// <summary>The closing level, read from the last book's folder.</summary>
    public void SetEndOfTheGameLevel()
    {
        EndLevel = true;
        // The closing level is played without the game's buttons, also when the game opens on it.
        foreach (var button in new[] { MoreButton, UndoButton, HintButton })
        {
            if (button is null) continue;
            if (Group(button) is { } g) g.Alpha = 0f;
            SetTouchable(button, false);
            button.Transform.LocalScale = button.Transform.LocalScale with { Y = 0f };
        }
        LevelIdToLoad = GameEndLevelId;
        FileManager.ChapterIndex = LastBook;
        LoadLevel(GameEndLevelId, true);
    }

    /// <summary>
    /// The last piece of the closing level is in: after a moment the finished title shows and
    /// stays (there is no home scene to return to); the back key then leaves the game.
    /// </summary>
    public void GameFinished()
    {
        GameFinishedCount++;
        if (finishing) return;
        finishing = true;
        ScreenType = -1;
        DataManager.TransitionToHomeType = 4;
        Tweens.Sequence().AppendInterval(1f).AppendCallback(() => LevelExit().AppendCallback(() =>
        {
            if (MainPanel is null) return;
            MainPanel.GameObject.SetActive(true);
            TitleScreen.Colour(MainPanel);
            ShowCompleted(LastBook);
            ShowMain(false);
            Tweens.DelayedCall(1f, () => ScreenType = 4);
            // The finished title stays a while before the home scene takes over.
            Tweens.DelayedCall(FinishedTitleTime, () => { if (ScreenType == 4) LoadHomeScene(); });
        }));
    }

    /// <summary>How long the finished title of the closing level shows before the home scene loads.</summary>
    public const float FinishedTitleTime = 4f;

    /// <summary>The back key on the title screen: back to the level selection, or out of the game when there is no home scene.</summary>
    public void LevelStartScreenToHome()
    {
        SetTouchable(GoButton, false);
        ScreenType = -1;
        var seq = Tweens.Sequence();
        if (Backdrop is { } backdrop) seq.Insert(0f, backdrop.ColorTo(Color.Black, 0.1f));
        if (TitleText is { } title) seq.Insert(0f, title.FadeTo(0f, 0.1f));
        if (CounterTitle is { } counter) seq.Insert(0f, counter.FadeTo(0f, 0.1f));
        if (Group(GoButton) is { } go) seq.Insert(0f, go.FadeTo(0f, 0.1f));
        seq.AppendCallback(() =>
        {
            DataManager.TransitionToHomeType = 5;
            if (!LoadHomeScene()) World.QuitRequested = true;
        });
    }

    /// <summary>The menu entries for home (1) and the level selection (5).</summary>
    public void Home() => LeaveForHome(1);

    public void LevelSelection() => LeaveForHome(5);

    void LeaveForHome(int transition)
    {
        if (!MoreScreenShown || !World.Scenes.IsRegistered(HomeScene.Name)) return;
        ScreenType = -1;
        SetTouchable(MorePanel, false);
        if ((transition == 1 ? HomeButton : LevelSelectionButton) is { } pressed) DataManager.ButtonClickAnimation(pressed);
        var seq = Tweens.Sequence();
        if (MorePanel?.GameObject.GetComponent<Image>() is { } image) seq.Append(image.FadeTo(1f, 0.5f));
        if (Group(MoreButtons()) is { } buttons) seq.Join(buttons.FadeTo(0f, 0.5f));
        seq.AppendCallback(() =>
        {
            DataManager.TransitionToHomeType = transition;
            LoadHomeScene();
        });
    }

    /// <summary>Loads the home scene; false when this world has none.</summary>
    public bool LoadHomeScene()
    {
        if (!World.Scenes.IsRegistered(HomeScene.Name)) return false;
        ScreenType = -1;
        InputManager.ClickAllow = false;
        World.Scenes.LoadSceneAsync(HomeScene.Name);
        return true;
    }

    /// <summary>The board flies away, carrying its pieces; the caller appends what comes next.</summary>
    Sequence LevelExit() =>
        TweenAnimations.Instance is { } anims ? anims.LevelCreateAnimation(false) : Tweens.Sequence().AppendInterval(ExitTime);

    /// <summary>The hint and undo buttons as the first levels want them.</summary>
    void ApplyLevelButtons()
    {
        int book, level;
        try
        {
            book = PlayerSettings.GetCurrentBookInt();
            level = PlayerSettings.GetCurrentLevelInt();
        }
        catch (InvalidOperationException) { return; }
        var undo = UndoManager.Instance;
        if (EndLevel) return;
        if (book == 0 && level == 1) HintButton?.GameObject.SetActive(false);
        else if (book == 0 && level == 3)
        {
            if (undo is not null) undo.HighlightUndoThisLevel = true;
        }
        else
        {
            if (undo is not null) undo.HighlightUndoThisLevel = false;
            HintButton?.GameObject.SetActive(true);
        }
    }

    /// <summary>Colours the board's backdrop and the camera in the current book's theme.</summary>
    public void ChangeTheme()
    {
        if (BackgroundPlane?.GetComponent<MeshRenderer>() is { Material: { } plane }
            && DataManager.TryGetCurrentThemeColorWithName("game_placeholder", out var placeholder))
            plane.Color = placeholder;
        if (MainCamera?.GetComponent<Camera>() is { } cam && DataManager.TryGetCurrentThemeColorWithName("game_bg", out var bg))
            cam.BackgroundColor = bg;
        if (MainCamera?.GetComponent<GameBloom>() is { } bloom && DataManager.TryGetCurrentThemeColorWithName("gameGlow", out var glow))
            bloom.Color = glow;
        if (GradientMaterial() is { } veil) veil.ColorTo(GradientTint, 0.5f);
        foreach (var image in new[] { MorePanel?.GameObject.GetComponent<Image>(), MorePanelBackdrop() })
            if (image is not null) image.Color = new Color(0f, 0f, 0f, 0f);
        if (MainPanel is not null) TitleScreen.Colour(MainPanel);
    }

    /// <summary>The colour the floor's veil is brought to: black at 0.71, shaped by its gradient.</summary>
    public static readonly Color GradientTint = new(0f, 0f, 0f, 0.71f);

    /// <summary>The first material of the veil (the gradient plane's own, or its picture's).</summary>
    public Material? GradientMaterial()
    {
        if (GradientPlane is null) return null;
        var r = GradientPlane.GetComponent<Renderer>()
            ?? (GradientPlane.Transform.ChildCount > 0 ? GradientPlane.Transform.GetChild(0).GameObject.GetComponent<Renderer>() : null);
        return r is { Materials.Count: > 0 } ? r.Materials[0] : null;
    }

    Image? MorePanelBackdrop() =>
        MorePanel is not null && MorePanel.Transform.ChildCount > 0 ? MorePanel.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;

    // ---- More panel --------------------------------------------------------------------------

    /// <summary>Opens the more panel; ignored while anything on the board moves.</summary>
    public void MoreAction()
    {
        if (!InputManager.ClickAllow || MoreScreenShown || MorePanel is null) return;
        ScreenType = -1;
        MoreScreenShown = true;
        SetMainPanelTouchable(false);
        if (MoreButton is not null) DataManager.ButtonClickAnimation(MoreButton);
        (GameScreen.Instance)?.RefreshSwitches();
        StopRunningLines();
        SetTouchable(MorePanel, false);
        MenuOpen().AppendCallback(() =>
        {
            SetTouchable(MorePanel, true);
            if (MoreCloseButton is { } close)
            {
                SetTouchable(close, true);
                Group(close)?.FadeTo(1f, 0.2f);
                close.Transform.ScaleYTo(1f, 0.2f).SetEase(Ease.InSine);
            }
            MorePanel.GameObject.GetComponent<Image>()?.FadeTo(0.7f, 0.2f).OnComplete(() => ScreenType = 1);
        });
    }

    RectTransform? MoreButtons() =>
        MorePanel is not null && MorePanel.Transform.ChildCount > 1
            ? MorePanel.Transform.GetChild(1).GameObject.GetComponent<RectTransform>() : null;

    /// <summary>The close button of the more panel.</summary>
    public void MoreClose()
    {
        if (!MoreScreenShown) return;
        ScreenType = -1;
        if (MoreCloseButton is not null) DataManager.ButtonClickAnimation(MoreCloseButton);
        MoreCloseAnimation();
    }

    public void MoreCloseAnimation()
    {
        MoreScreenShown = false;
        SetTouchable(MorePanel, false);
        PutCloseButtonAway().AppendCallback(() =>
        {
            BackgroundLineGenerator.Instance?.ClearLine();
            MenuClose(showButtons: true).AppendCallback(() =>
            {
                SetMainPanelTouchable(true);
                ResetGlitchTimer();
                MorePanel?.GameObject.SetActive(false);
                LabelLineController.Instance?.StartAllLines();
                ScreenType = 0;
            });
        });
    }

    /// <summary>The running lines around the labels stop and the background lines vanish while the menu is up.</summary>
    void StopRunningLines()
    {
        LabelLineController.Instance?.ClearAllLines();
        BackgroundLineGenerator.Instance?.ClearLine();
    }

    Sequence MenuOpen() =>
        TweenAnimations.Instance is { } anims ? anims.GameToMore() : Tweens.Sequence().AppendCallback(() => MorePanel?.GameObject.SetActive(true));

    Sequence MenuClose(bool showButtons) =>
        TweenAnimations.Instance is { } anims ? anims.MoreToGame(showButtons) : Tweens.Sequence().AppendInterval(0f);

    /// <summary>The close button fades and folds away.</summary>
    Sequence PutCloseButtonAway()
    {
        var seq = Tweens.Sequence();
        if (MoreCloseButton is { } close)
        {
            SetTouchable(close, false);
            if (Group(close) is { } g) seq.Append(g.FadeTo(0f, 0.2f));
            seq.Join(close.Transform.ScaleYTo(0f, 0.2f).SetEase(Ease.OutSine));
        }
        else seq.AppendInterval(0f);
        return seq;
    }

    /// <summary>The restart button: leaves hint mode if it is on and rebuilds the level from its start.</summary>
    public void Reload()
    {
        if (!MoreScreenShown) return;
        ScreenType = -1;
        UndoManager.Instance?.StopHighlightButton();
        SetTouchable(MorePanel, false);
        bool withHint = HintManager.Instance is { HintMode: true };
        LeaveHintForRestart();
        World.Analytics.Design(withHint ? "Restart Level With Hint" : "Restart Level");
        MoreScreenShown = false;
        SetMainPanelTouchable(false);
        if (ReloadButton is not null) DataManager.ButtonClickAnimation(ReloadButton);
        PutCloseButtonAway().AppendCallback(() =>
        {
            SetTouchable(MorePanel, false);
            MenuClose(showButtons: false).AppendCallback(() =>
            {
                MorePanel?.GameObject.SetActive(false);
                HintManager.Instance?.ClearHintMode();
                GoToLevel(false);
            });
        });
    }

    /// <summary>A restart ends hint mode first: the hint button comes back and the target's mark goes.</summary>
    void LeaveHintForRestart()
    {
        if (HintManager.Instance is not { HintMode: true } hints) return;
        var step = hints.CurrentHintMove;
        hints.ClearHintMode();
        SetTouchable(HintButton, true);
        FadeGroup(HintButton, 1f, 0.5f);
        if (step is { Length: > 1 } && step[1].Length > 1
            && TileUtility.GetTileForGridPosition(new Vector2(step[1][0], step[1][1])) is { } target
            && target.Transform.ChildCount > 2
            && target.Transform.GetChild(2).GameObject.GetComponent<Renderer>() is { } mark)
            mark.Enabled = false;
        hints.StopAnimation();
    }
}
