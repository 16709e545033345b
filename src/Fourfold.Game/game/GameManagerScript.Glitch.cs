using System.Collections;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;

namespace Fourfold.Game;

/// <summary>
/// The screen glitch on the board camera. The game controller raises its flags for a moment (an
/// undo gives a brief, light one); the window's image pass reads the shader values set here each
/// frame. While neither flag is up the effect is switched off, so frames go straight to the screen.
/// </summary>
public sealed class GlitchEffect : CameraEffect
{
    bool on, undo;
    // A source of its own: drawing frames must not change what the game's seeded draws give.
    readonly Random random = new(7);

    /// <summary>Strength of the long glitch, 0 to 1.</summary>
    public float intensity = 0.35f;

    /// <summary>The displacement map's texture name, when the effect has one.</summary>
    public string? displacementMap
    {
        get => material.texture;
        set => material.texture = value;
    }

    public bool glitchOn
    {
        get => on;
        set { on = value; enabled = on || undo; }
    }

    public bool undoGlitch
    {
        get => undo;
        set { undo = value; enabled = on || undo; }
    }

    protected override void Awake()
    {
        material = new Material("Glitch") { shader = "Glitch" };
        material.SetFloat("scale", 1f);
        enabled = false;
    }

    public override void OnRenderImage()
    {
        material.SetFloat("_Intensity", intensity);
        if (on)
        {
            if (random.NextDouble() < intensity * 0.5f)
            {
                material.SetFloat("displace", (float)random.NextDouble() * intensity);
                material.SetFloat("scale", 1f - (float)random.NextDouble() * intensity);
            }
            else material.SetFloat("displace", 0f);
        }
        else if (undo)
        {
            material.SetFloat("displace", (float)random.NextDouble() * 0.1f);
            material.SetFloat("scale", 1f - (float)random.NextDouble() * 0.1f);
        }
        else material.SetFloat("displace", 0f);
    }
}

public partial class GameManagerScript
{
    public GlitchEffect? glitch;

    /// <summary>The letter template of the closing level's words.</summary>
    public Template finalText = TweenAnimations.finalTextTemplate;

    /// <summary>The main camera's glitch effect, given to the camera when it has none.</summary>
    GlitchEffect? FindGlitch()
    {
        if (glitch is not null && !glitch.gameObject.destroyed) return glitch;
        if (mainCamera is null) return null;
        glitch = mainCamera.GetComponent<GlitchEffect>() ?? mainCamera.AddComponent<GlitchEffect>();
        return glitch;
    }

    /// <summary>The long glitch: on for <paramref name="time"/> seconds, then off.</summary>
    public IEnumerator glitchOn(float time)
    {
        if (FindGlitch() is { } g) g.glitchOn = true;
        yield return new WaitForSeconds(time);
        resetGlitchTimer();
    }

    /// <summary>The brief, light glitch of an undo.</summary>
    public IEnumerator UndoGlitch(float time)
    {
        if (FindGlitch() is { } g) g.undoGlitch = true;
        yield return new WaitForSeconds(time);
        resetGlitchTimer();
    }
}
