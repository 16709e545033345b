using System.Numerics;
using Fourfold.Engine.Rendering;

namespace Fourfold.Game.Presentation;

/// <summary>
/// The run of a line of light on a floor, laid out once and played by time from the line's own
/// update: straight legs with short pauses between them, the moment the trail comes on, a fade over
/// the last leg, and the end. A line that runs again lays its run out anew in the same kept list,
/// so an endless stream of lines makes no garbage (a timeline of new tweens for every run did).
/// <para>Steps are placed as on a timeline: a pause, a leg or the trail's moment appended starts
/// where everything so far ends; a leg or fade joined starts with the step added last. A leg sets
/// off from where the one before it ended. The run starts on the frame after it was laid out.</para>
/// </summary>
internal sealed class FloorRun
{
    /// <summary>Frame times add up with rounding error; a step this close to its time has reached it.</summary>
    const float Epsilon = 1e-5f;

    readonly record struct Leg(float Start, float Length, Vector3 To);

    // Room for the longest run of the game's lines (a home line's seven turns and its first leg).
    readonly List<Leg> legs = new(8);
    Vector3 origin;
    float end, lastStart, showAt, fadeAt, fadeLength, time;
    long laidOutIn;
    bool shown;
    // 0 before the fade, 1 while it runs, 2 once it has ended.
    int fadeState;

    /// <summary>
    /// Makes room in a line's trail for all the points it can hold, so that a line sent again and
    /// again never grows it: a point a frame at most, kept for the trail's time, and as many again
    /// aged ones before the trail cuts them off.
    /// </summary>
    public static void MakeRoom(TrailRenderer trail) =>
        trail.Reserve(2 * ((int)MathF.Ceiling(trail.Time * FrameRate.Target) + 2));

    /// <summary>Laid out and not yet at its end.</summary>
    public bool Running { get; private set; }

    /// <summary>Seconds played.</summary>
    public float Time => time;

    /// <summary>How long the whole run lasts.</summary>
    public float Length => end;

    /// <summary>Starts a new run from <paramref name="from"/>, laid out in frame <paramref name="frame"/>.</summary>
    public void Begin(Vector3 from, long frame)
    {
        legs.Clear();
        origin = from;
        end = lastStart = time = 0f;
        showAt = fadeAt = float.NaN;
        fadeLength = 0f;
        laidOutIn = frame;
        shown = false;
        fadeState = 0;
        Running = true;
    }

    public void Stop() => Running = false;

    public void AppendPause(float seconds)
    {
        lastStart = end;
        end += Math.Max(0f, seconds);
    }

    /// <summary>The moment the trail comes on, where everything so far ends.</summary>
    public void AppendShow() => showAt = lastStart = end;

    public void AppendLeg(Vector3 to, float length) => AddLeg(end, to, length);

    public void JoinLeg(Vector3 to, float length) => AddLeg(lastStart, to, length);

    void AddLeg(float start, Vector3 to, float length)
    {
        length = Math.Max(0f, length);
        legs.Add(new Leg(start, length, to));
        lastStart = start;
        end = Math.Max(end, start + length);
    }

    /// <summary>A fade from the start of the step added last.</summary>
    public void JoinFade(float length)
    {
        fadeAt = lastStart;
        fadeLength = Math.Max(0f, length);
        end = Math.Max(end, fadeAt + fadeLength);
    }

    /// <summary>Plays on by one frame; false while there is nothing to play (not running, or laid out in this very frame).</summary>
    public bool Advance(float deltaTime, long frame)
    {
        if (!Running || frame == laidOutIn) return false;
        time += deltaTime;
        if (time >= end - Epsilon) time = end;
        return true;
    }

    /// <summary>True once, on the frame the trail's moment is reached.</summary>
    public bool ShowDue()
    {
        if (shown || float.IsNaN(showAt) || time + Epsilon < showAt) return false;
        shown = true;
        return true;
    }

    /// <summary>
    /// How far the fade has gone (0 to 1), on each frame from the one it begins in to the one it
    /// ends in; <paramref name="first"/> on the first of them, when the faded value is read.
    /// </summary>
    public bool Fading(out float progress, out bool first)
    {
        progress = 0f;
        first = fadeState == 0;
        if (fadeState == 2 || float.IsNaN(fadeAt) || time + Epsilon < fadeAt) return false;
        progress = fadeLength <= Epsilon ? 1f : Math.Clamp((time - fadeAt) / fadeLength, 0f, 1f);
        fadeState = progress >= 1f ? 2 : 1;
        return true;
    }

    /// <summary>Where the line is, once its first leg has begun.</summary>
    public bool Position(out Vector3 position)
    {
        position = origin;
        // The latest leg begun decides; the legs were added in time order.
        int at = -1;
        for (int i = 0; i < legs.Count && time + Epsilon >= legs[i].Start; i++) at = i;
        if (at < 0) return false;
        var leg = legs[at];
        var from = at == 0 ? origin : legs[at - 1].To;
        float k = leg.Length <= Epsilon ? 1f : Math.Clamp((time - leg.Start) / leg.Length, 0f, 1f);
        position = from + (leg.To - from) * k;
        return true;
    }

    /// <summary>Whether the run has reached its end.</summary>
    public bool Over => Running && time >= end;
}
