using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The game scene's controller: it holds the scene's templates, holders, buttons and panels that
/// the rest of the game reaches through <see cref="instance"/>, and loads the current level. The
/// flow around play (title screen, next level, restart, the more panel, the back key) is in
/// GameManagerScript.Flow.cs.
/// </summary>
public partial class GameManagerScript : Component
{
    public string levelIdToLoad = "";
    public bool powerSaveModeOn;
    public bool endLevel;
    public GameObject? gradientPlane;
    public GameObject? backgroundPlane;

    /// <summary>Every template of the scene; the fields below name the ones other code asks for by name.</summary>
    public GameTemplates templates = new();
    public Template tilePrefab = null!;
    public Template playerPrefab = null!;
    public Template labelPrefab = null!;
    public Template brokenTilePrefab = null!;
    public Template glowPlanePrefab = null!;
    public Template interchange = null!;
    public Template crossTrigger = null!;
    public Template trigger = null!;
    public Template directionTile = null!;
    public Template jumpDestination = null!;
    public Template swapParticle = null!;
    public Template godTileParticle = null!;

    public GameObject tileHolder = null!;
    public GameObject playerHolder = null!;
    public GameObject gameHolder = null!;
    public GameObject? bookParticle;
    public GameObject? tileSelected;
    public GameObject highlightObjectHolder = null!;
    public GameObject? tapAnimationObject;
    public GameObject? particle;

    public RectTransform? morePanel;
    public RectTransform? moreCloseButton;
    public RectTransform? undoButton;
    public RectTransform? moreButton;
    public RectTransform? homeButton;
    public RectTransform? levelSelectionButton;
    public RectTransform? reloadButton;
    public RectTransform? hintButton;
    public RectTransform? mainPanel;

    public GameObject? mainCamera;
    public TapAction? tapAction;
    public Material glowMaterial = new("Glow", new Engine.Mathematics.Color(1, 1, 1, 1)) { renderQueue = 3002 };
    public LevelData? currentLevel;
    public static GameManagerScript? instance;
    public float addHeightForMoreTranstion;
    public bool moreScreenShown;

    /// <summary>Whether the scene loads the stored current level when it starts (tools build levels themselves).</summary>
    public bool loadOnStart = true;

    /// <summary>How often the level was finished in this scene, and the closing level's end reached.</summary>
    public int levelDoneCount;
    public int gameFinishedCount;

    protected override void Awake()
    {
        InputManager.clickAllow = true;
        instance ??= this;
        // The sound controller normally comes with the home scene; a game scene opened on its own
        // makes its own, so the board is never silent.
        if (SoundManager.instance is null || SoundManager.instance.gameObject.destroyed || SoundManager.instance.world != world)
            new GameObject("SoundManager", world).AddComponent<SoundManager>();
        try { powerSaveModeOn = PlayerPrefManager.savePowerIsOn(); }
        catch (InvalidOperationException) { powerSaveModeOn = false; }
        tilePrefab = templates.tile;
        playerPrefab = templates.player;
        labelPrefab = templates.label;
        brokenTilePrefab = templates.brokenTile;
        glowPlanePrefab = templates.glowPlane;
        interchange = templates.interchange;
        crossTrigger = templates.crossTrigger;
        trigger = templates.trigger;
        directionTile = templates.directionTile;
        jumpDestination = templates.jumpDestination;
        swapParticle = templates.swapParticle;
        godTileParticle = templates.godParticle;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        FindGlitch();
        if (!loadOnStart)
        {
            screenType = 0;
            return;
        }
        try
        {
            // A game left during the change after the very last level has stored the position past
            // the last book, where no level file exists: the closing level is what comes next.
            if (PlayerPrefManager.getCurrentBookInt() >= BookCount)
            {
                PlayerPrefManager.setCurrentBookIndex(LastBook);
                PlayerPrefManager.setCurrentLevelIndex(DataManager.levelsCount[LastBook]);
                DataManager.setCurrentTheme();
                changeTheme();
                setEndOfTheGameLevel();
                return;
            }
            levelIdToLoad = PlayerPrefManager.getCurrentLevelId();
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"no level is loaded: {e.Message}");
            return;
        }
        DataManager.setCurrentTheme();
        changeTheme();
        if (powerSaveModeOn) ApplyPowerSaving();
        ShowStartTitle();
        if (PlayerPrefManager.getCurrentBookInt() == 0 && PlayerPrefManager.getCurrentLevelInt() == 1)
            tapAction?.gameObject.SetActive(true);
        LoadLevel(levelIdToLoad, true);
    }

    /// <summary>Reads the level file and builds it; a level that cannot be read leaves the board unbuilt.</summary>
    public void LoadLevel(string levelId, bool animation)
    {
        SwitchOffCameraGlow();
        var level = FileManager.getLevelDetail(levelId);
        if (level is null) return;
        currentLevel = level;
        LevelManager.instance?.createLevel(level, animation);
        if (AnimatingLineController.instance is { lineAnimaitonObjects: { } running }) running.Clear();
        HintManager.instance?.hintImageUpdate();
        ApplyLevelButtons();
        // The back key acts on the game screen once the board takes input.
        if (animation) Tweens.DelayedCall(EntryTime, () => { if (screenType == -1) screenType = 0; });
        else screenType = 0;
    }

    public void levelDone(bool withHint)
    {
        levelDoneCount++;
        AnimatingLineController.instance?.clearAllLines();
        lineGentrator.instance?.clearLine();
        goToLevel(true);
    }

    /// <summary>The hint button: hint mode starts from the level's initial position.</summary>
    public void hintAction() => HintManager.instance?.hintAction();

    /// <summary>Takes back every move of the level, latest first.</summary>
    public void resetTheLevel()
    {
        var undo = UndoManager.instance;
        if (undo is null) return;
        while (undo.undoList.Count > 0) undo.undo();
    }

    /// <summary>
    /// Power saving as the scene starts: no glow on the camera, no motes over the floor, and the
    /// end portal's particles thinned out.
    /// </summary>
    void ApplyPowerSaving()
    {
        if (mainCamera?.GetComponent<GameBloom>() is { } bloom) GameObject.Destroy(bloom);
        particle?.SetActive(false);
        if (bookParticle is { } book)
        {
            if (book.GetComponent<ParticleSystem>() is { } own) own.emission.rateOverTime = PowerSaveRates.own;
            if (book.transform.childCount > 0 && book.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>() is { } first)
                first.emission.rateOverTime = PowerSaveRates.child0;
            if (book.transform.childCount > 1 && book.transform.GetChild(1).gameObject.GetComponent<ParticleSystem>() is { } second)
                second.emission.rateOverTime = PowerSaveRates.child1;
        }
    }

    /// <summary>The end portal's emission rates per second in power saving: its own, its child 0's and its child 1's.</summary>
    public static readonly (float own, float child0, float child1) PowerSaveRates = (1.3f, 20f, 10f);

    /// <summary>The camera's glow image effect, when one is on, goes off (a level is loaded, a dissolve is over).</summary>
    void SwitchOffCameraGlow()
    {
        if (mainCamera is null) return;
        foreach (var effect in mainCamera.GetComponents<CameraEffect>())
            if (effect.enabled && effect.material.shader == "Glow") effect.enabled = false;
    }

    public void resetGlitchTimer()
    {
        if (glitch is null) return;
        glitch.glitchOn = false;
        glitch.undoGlitch = false;
    }

    public void SetMainPanelTouchable(bool on) => SetTouchable(mainPanel, on);

    static CanvasGroup? Group(RectTransform? rect) => rect?.gameObject.GetComponent<CanvasGroup>();

    /// <summary>Lets a panel or button catch touches (its fading group blocks raycasts) or not.</summary>
    public static void SetTouchable(RectTransform? rect, bool on)
    {
        if (Group(rect) is { } g) g.blocksRaycasts = on;
    }

    public static void SetInteractable(RectTransform? rect, bool on)
    {
        if (rect?.gameObject.GetComponent<Selectable>() is { } s) s.interactable = on;
    }

    public static void FadeGroup(RectTransform? rect, float alpha, float duration)
    {
        if (Group(rect) is not { } g) return;
        Tweens.To(() => g.alpha, a => g.alpha = a, alpha, duration).SetTarget(g);
    }
}
