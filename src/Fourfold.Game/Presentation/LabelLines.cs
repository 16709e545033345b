using System.Collections;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Presentation;

/// <summary>
/// The four lines that chase each other round the frame of an element tile's label. Each label's
/// group is started by level construction, hidden while its element is off and while the menu is
/// open; none run in power saving, nor in a world nothing draws.
/// </summary>
public class LabelLineController : Component
{
    public static LabelLineController? Instance;

    public List<GameObject>? LineAnimationObjects;
    public bool AnimationStop;

    protected override void Awake()
    {
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts a label's group after <paramref name="delay"/>; shown at once when <paramref name="autoStart"/>, else kept hidden.</summary>
    public void CreateLines(GameObject lines, float size, bool direction, float delay, Color color, bool autoStart) =>
        StartRoutine(CreateLinesRoutine(lines, size, direction, delay, color, autoStart));

    IEnumerator CreateLinesRoutine(GameObject lines, float size, bool direction, float delay, Color color, bool autoStart)
    {
        // Hidden until it runs: a group that never starts (power saving, or a world nothing draws)
        // shows nothing.
        lines.SetActive(false);
        if (World.Unseen || (GameController.Instance?.PowerSaveModeOn ?? false)) yield break;
        yield return new WaitForSeconds(delay);
        if (lines.Destroyed) yield break;
        float t = 0.8f + (float)World.Random.NextDouble() * 0.2f;
        foreach (var child in lines.Transform.Children)
        {
            if (child.GameObject.GetComponent<LabelLines>() is not { } line) continue;
            line.BoxSize = size;
            line.Time = t;
            line.ForwardDirection = direction;
            if (child.GameObject.GetComponent<TrailRenderer>() is { Material: { } m }) m.Color = color;
            line.StartLine();
        }
        if (AnimationStop) yield break;
        if (autoStart) StartLines(lines);
        else lines.SetActive(false);
    }

    public void StartLines(GameObject lines)
    {
        LineAnimationObjects ??= new List<GameObject>();
        if (!LineAnimationObjects.Contains(lines)) LineAnimationObjects.Add(lines);
        lines.SetActive(true);
    }

    public void StopLines(GameObject lines)
    {
        LineAnimationObjects?.Remove(lines);
        lines.SetActive(false);
    }

    public void ClearAllLines()
    {
        if (LineAnimationObjects is null) return;
        foreach (var lines in LineAnimationObjects) if (!lines.Destroyed) lines.SetActive(false);
    }

    public void StartAllLines()
    {
        if (LineAnimationObjects is null) return;
        foreach (var lines in LineAnimationObjects) if (!lines.Destroyed) lines.SetActive(true);
    }
}

/// <summary>One of a label's four running lines: it runs from corner to corner of a square without end.</summary>
public class LabelLines : Component
{
    public int TurnIndex;
    public float BoxSize;
    public bool ForwardDirection = true;
    public float Time = 1f;
    public Tween? Run;

    public void StartLine()
    {
        TurnIndex = Transform.GetSiblingIndex();
        var v = DataManager.TitleLineTurnVectors[TurnIndex % DataManager.TitleLineTurnVectors.Count];
        Transform.LocalPosition = new Vector3(v.X * BoxSize, 0f, v.Y * BoxSize);
        if (GetComponent<TrailRenderer>() is { } trail) trail.Clear();
        Go();
    }

    /// <summary>Runs round the square from the corner it stands on, side after side, without end.</summary>
    public void Go()
    {
        if (Run is { } old && old.IsActive()) old.Kill();
        int n = DataManager.TitleLineTurnVectors.Count;
        // One endless timeline of the four sides, made once: a new move for each side would be garbage every second.
        var round = Tweens.Sequence();
        int corner = TurnIndex;
        for (int side = 0; side < n; side++)
        {
            corner = ForwardDirection ? (corner + 1) % n : (corner + n - 1) % n;
            var v = DataManager.TitleLineTurnVectors[corner];
            round.Append(Transform.LocalMoveTo(new Vector3(v.X * BoxSize, 0f, v.Y * BoxSize), Time).SetEase(Ease.Linear));
        }
        Run = round.SetTarget(Transform).SetLoops(-1, LoopType.Restart);
    }

    // The round's sides are its own: left alive, it would go on moving a line that is gone.
    protected override void OnDestroy() => Run?.Kill();
}
