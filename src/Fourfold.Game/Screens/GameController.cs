using System.Numerics;
using Fourfold.Engine.Core;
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
/// The game scene's controller: it holds the scene's templates, holders, buttons and panels that
/// the rest of the game reaches through <see cref="Instance"/>, and loads the current level. The
/// flow around play (title screen, next level, restart, the more panel, the back key) is in
/// GameController.Flow.cs.
/// </summary>
public partial class GameController : Component
{
    public string LevelIdToLoad = "";
    public bool PowerSaveModeOn;
    public bool EndLevel;
    public GameObject? GradientPlane;
    public GameObject? BackgroundPlane;

    /// <summary>Every template of the scene; the fields below name the ones other code asks for by name.</summary>
    public GameTemplates Templates = new();
    public Template TileTemplate = null!;
    public Template PlayerTemplate = null!;
    public Template LabelTemplate = null!;
    public Template BrokenTileTemplate = null!;
    public Template GlowPlaneTemplate = null!;
    public Template Interchange = null!;
    public Template CrossTrigger = null!;
    public Template Trigger = null!;
    public Template DirectionTile = null!;
    public Template JumpDestination = null!;
    public Template SwapParticle = null!;
    public Template GodTileParticle = null!;

    public GameObject TileHolder = null!;
    public GameObject PlayerHolder = null!;
    public GameObject GameHolder = null!;
    public GameObject? BookParticle;
    public GameObject? TileSelected;
    public GameObject HighlightObjectHolder = null!;
    public GameObject? TapAnimationObject;
    public GameObject? Particle;

    public RectTransform? MorePanel;
    public RectTransform? MoreCloseButton;
    public RectTransform? UndoButton;
    public RectTransform? MoreButton;
    public RectTransform? HomeButton;
    public RectTransform? LevelSelectionButton;
    public RectTransform? ReloadButton;
    public RectTransform? HintButton;
    public RectTransform? MainPanel;

    public GameObject? MainCamera;
    public TapAction? TapAction;
    public Material GlowMaterial = new("Glow", new Engine.Mathematics.Color(1, 1, 1, 1)) { RenderQueue = 3002 };
    public LevelData? CurrentLevel;
    public static GameController? Instance;
    public float MenuDriftHeight;
    public bool MoreScreenShown;

    /// <summary>Whether the scene loads the stored current level when it starts (tools build levels themselves).</summary>
    public bool LoadOnStart = true;

    /// <summary>How often the level was finished in this scene, and the closing level's end reached.</summary>
    public int LevelDoneCount;
    public int GameFinishedCount;

    protected override void Awake()
    {
        InputManager.ClickAllow = true;
        Instance ??= this;
        // The sound controller normally comes with the home scene; a game scene opened on its own
        // makes its own, so the board is never silent.
        if (SoundManager.Instance is null || SoundManager.Instance.GameObject.Destroyed || SoundManager.Instance.World != World)
            new GameObject("SoundManager", World).AddComponent<SoundManager>();
        try { PowerSaveModeOn = PlayerSettings.SavePowerIsOn(); }
        catch (InvalidOperationException) { PowerSaveModeOn = false; }
        TileTemplate = Templates.Tile;
        PlayerTemplate = Templates.Player;
        LabelTemplate = Templates.Label;
        BrokenTileTemplate = Templates.BrokenTile;
        GlowPlaneTemplate = Templates.GlowPlane;
        Interchange = Templates.Interchange;
        CrossTrigger = Templates.CrossTrigger;
        Trigger = Templates.Trigger;
        DirectionTile = Templates.DirectionTile;
        JumpDestination = Templates.JumpDestination;
        SwapParticle = Templates.SwapParticle;
        GodTileParticle = Templates.GodParticle;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        FindGlitch();
        if (!LoadOnStart)
        {
            ScreenType = 0;
            return;
        }
        try
        {
            // A game left during the change after the very last level has stored the position past
            // the last book, where no level file exists: the closing level is what comes next.
            if (PlayerSettings.GetCurrentBookInt() >= BookCount)
            {
                PlayerSettings.SetCurrentBookIndex(LastBook);
                PlayerSettings.SetCurrentLevelIndex(DataManager.LevelsCount[LastBook]);
                DataManager.SetCurrentTheme();
                ChangeTheme();
                SetEndOfTheGameLevel();
                return;
            }
            LevelIdToLoad = PlayerSettings.GetCurrentLevelId();
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"no level is loaded: {e.Message}");
            return;
        }
        DataManager.SetCurrentTheme();
        ChangeTheme();
        if (PowerSaveModeOn) ApplyPowerSaving();
        ShowStartTitle();
        if (PlayerSettings.GetCurrentBookInt() == 0 && PlayerSettings.GetCurrentLevelInt() == 1)
            TapAction?.GameObject.SetActive(true);
        LoadLevel(LevelIdToLoad, true);
    }

    /// <summary>Reads the level file and builds it; a level that cannot be read leaves the board unbuilt.</summary>
    public void LoadLevel(string levelId, bool animation)
    {
        SwitchOffCameraGlow();
        var level = FileManager.GetLevelDetail(levelId);
        if (level is null) return;
        CurrentLevel = level;
        LevelManager.Instance?.CreateLevel(level, animation);
        if (LabelLineController.Instance is { LineAnimationObjects: { } running }) running.Clear();
        HintManager.Instance?.HintImageUpdate();
        ApplyLevelButtons();
        // The back key acts on the game screen once the board takes input.
        if (animation) Tweens.DelayedCall(EntryTime, () => { if (ScreenType == -1) ScreenType = 0; });
        else ScreenType = 0;
    }

    public void LevelDone(bool withHint)
    {
        LevelDoneCount++;
        LabelLineController.Instance?.ClearAllLines();
        BackgroundLineGenerator.Instance?.ClearLine();
        GoToLevel(true);
    }

    /// <summary>The hint button: hint mode starts from the level's initial position.</summary>
    public void HintAction() => HintManager.Instance?.HintAction();

    /// <summary>Takes back every move of the level, latest first.</summary>
    public void ResetTheLevel()
    {
        var undo = UndoManager.Instance;
        if (undo is null) return;
        while (undo.UndoList.Count > 0) undo.Undo();
    }

    /// <summary>
    /// Power saving as the scene starts: no glow on the camera, no motes over the floor, and the
    /// end portal's particles thinned out.
    /// </summary>
    void ApplyPowerSaving()
    {
        if (MainCamera?.GetComponent<GameBloom>() is { } bloom) GameObject.Destroy(bloom);
        Particle?.SetActive(false);
        if (BookParticle is { } book)
        {
            if (book.GetComponent<ParticleSystem>() is { } own) own.Emission.RateOverTime = PowerSaveRates.own;
            if (book.Transform.ChildCount > 0 && book.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>() is { } first)
                first.Emission.RateOverTime = PowerSaveRates.child0;
            if (book.Transform.ChildCount > 1 && book.Transform.GetChild(1).GameObject.GetComponent<ParticleSystem>() is { } second)
                second.Emission.RateOverTime = PowerSaveRates.child1;
        }
    }

    /// <summary>The end portal's emission rates per second in power saving: its own, its child 0's and its child 1's.</summary>
    public static readonly (float own, float child0, float child1) PowerSaveRates = (1.3f, 20f, 10f);

    /// <summary>The camera's glow image effect, when one is on, goes off (a level is loaded, a dissolve is over).</summary>
    void SwitchOffCameraGlow()
    {
        if (MainCamera is null) return;
        foreach (var effect in MainCamera.GetComponents<CameraEffect>())
            if (effect.Enabled && effect.Material.Shader == "Glow") effect.Enabled = false;
    }

    public void ResetGlitchTimer()
    {
        if (Glitch is null) return;
        Glitch.GlitchOn = false;
        Glitch.UndoGlitch = false;
    }

    public void SetMainPanelTouchable(bool on) => SetTouchable(MainPanel, on);

    static CanvasGroup? Group(RectTransform? rect) => rect?.GameObject.GetComponent<CanvasGroup>();

    /// <summary>Lets a panel or button catch touches (its fading group blocks raycasts) or not.</summary>
    public static void SetTouchable(RectTransform? rect, bool on)
    {
        if (Group(rect) is { } g) g.BlocksRaycasts = on;
    }

    public static void SetInteractable(RectTransform? rect, bool on)
    {
        if (rect?.GameObject.GetComponent<Selectable>() is { } s) s.Interactable = on;
    }

    public static void FadeGroup(RectTransform? rect, float alpha, float duration)
    {
        if (Group(rect) is not { } g) return;
        Tweens.To(() => g.Alpha, a => g.Alpha = a, alpha, duration).SetTarget(g);
    }
}
