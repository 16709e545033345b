using System.Collections;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// The four lines that chase each other round the frame of an element tile's label. Each label's
/// group is started by level construction, hidden while its element is off and while the menu is
/// open; none run in power saving.
/// </summary>
public class AnimatingLineController : Component
{
    public static AnimatingLineController? instance;

    public List<GameObject>? lineAnimaitonObjects;
    public bool animationStop;

    protected override void Awake()
    {
        instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a label's group after <paramref name="delay"/>; shown at once when <paramref name="autoStart"/>, else kept hidden.</summary>
    public void createLines(GameObject lines, float size, bool direction, float delay, Color color, bool autoStart) =>
        StartCoroutine(CreateLines(lines, size, direction, delay, color, autoStart));

    IEnumerator CreateLines(GameObject lines, float size, bool direction, float delay, Color color, bool autoStart)
    {
        // Hidden until it runs: a group that never starts (power saving) shows nothing.
        lines.SetActive(false);
        if (GameManagerScript.instance?.powerSaveModeOn ?? false) yield break;
        yield return new WaitForSeconds(delay);
        if (lines.destroyed) yield break;
        float t = 0.8f + (float)world.random.NextDouble() * 0.2f;
        foreach (var child in lines.transform.Children)
        {
            if (child.gameObject.GetComponent<AnimatingLines>() is not { } line) continue;
            line.boxSize = size;
            line.time = t;
            line.forwardDirection = direction;
            if (child.gameObject.GetComponent<TrailRenderer>() is { material: { } m }) m.color = color;
            line.startLine();
        }
        if (animationStop) yield break;
        if (autoStart) startLines(lines);
        else lines.SetActive(false);
    }

    public void startLines(GameObject lines)
    {
        lineAnimaitonObjects ??= new List<GameObject>();
        if (!lineAnimaitonObjects.Contains(lines)) lineAnimaitonObjects.Add(lines);
        lines.SetActive(true);
    }

    public void stopLines(GameObject lines)
    {
        lineAnimaitonObjects?.Remove(lines);
        lines.SetActive(false);
    }

    public void clearAllLines()
    {
        if (lineAnimaitonObjects is null) return;
        foreach (var lines in lineAnimaitonObjects) if (!lines.destroyed) lines.SetActive(false);
    }

    public void startAllLines()
    {
        if (lineAnimaitonObjects is null) return;
        foreach (var lines in lineAnimaitonObjects) if (!lines.destroyed) lines.SetActive(true);
    }
}

/// <summary>One of a label's four running lines: it runs from corner to corner of a square without end.</summary>
public class AnimatingLines : Component
{
    public int turnIndex;
    public float boxSize;
    public bool forwardDirection = true;
    public float time = 1f;
    public Tween? run;

    public void startLine()
    {
        turnIndex = transform.GetSiblingIndex();
        var v = DataManager.titlelineTurnVextors[turnIndex % DataManager.titlelineTurnVextors.Length];
        transform.localPosition = new Vector3(v.X * boxSize, 0f, v.Y * boxSize);
        if (GetComponent<TrailRenderer>() is { } trail) trail.Clear();
        go();
    }

    public void go()
    {
        if (run is { } old && old.IsActive()) old.Kill();
        int n = DataManager.titlelineTurnVextors.Length;
        turnIndex = forwardDirection ? (turnIndex + 1) % n : (turnIndex + n - 1) % n;
        var v = DataManager.titlelineTurnVextors[turnIndex];
        run = transform.LocalMoveTo(new Vector3(v.X * boxSize, 0f, v.Y * boxSize), time).SetEase(Ease.Linear).SetRestable().OnComplete(go);
    }
}
