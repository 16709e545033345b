using System.Collections;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Game.Presentation;

namespace Fourfold.Game.Screens;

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
    public float Intensity = 0.35f;

    public bool GlitchOn
    {
        get => on;
        set { on = value; Enabled = on || undo; }
    }

    public bool UndoGlitch
    {
        get => undo;
        set { undo = value; Enabled = on || undo; }
    }

    protected override void Awake()
    {
        Material = new Material("Glitch") { Shader = "Glitch" };
        Material.SetFloat("scale", 1f);
        Enabled = false;
    }

    public override void OnRenderImage()
    {
        Material.SetFloat("_Intensity", Intensity);
        if (on)
        {
            if (random.NextDouble() < Intensity * 0.5f)
            {
                Material.SetFloat("displace", (float)random.NextDouble() * Intensity);
                Material.SetFloat("scale", 1f - (float)random.NextDouble() * Intensity);
            }
            else Material.SetFloat("displace", 0f);
        }
        else if (undo)
        {
            Material.SetFloat("displace", (float)random.NextDouble() * 0.1f);
            Material.SetFloat("scale", 1f - (float)random.NextDouble() * 0.1f);
        }
        else Material.SetFloat("displace", 0f);
    }
}

public partial class GameController
{
    public GlitchEffect? Glitch;

    /// <summary>The letter template of the closing level's words.</summary>
    public Template FinalText = TweenAnimations.FinalTextTemplate;

    /// <summary>The main camera's glitch effect, given to the camera when it has none.</summary>
    GlitchEffect? FindGlitch()
    {
        if (Glitch is not null && !Glitch.GameObject.Destroyed) return Glitch;
        if (MainCamera is null) return null;
        Glitch = MainCamera.GetComponent<GlitchEffect>() ?? MainCamera.AddComponent<GlitchEffect>();
        return Glitch;
    }

    /// <summary>The long glitch: on for <paramref name="time"/> seconds, then off.</summary>
    public IEnumerator GlitchOn(float time)
    {
        if (FindGlitch() is { } g) g.GlitchOn = true;
        yield return new WaitForSeconds(time);
        ResetGlitchTimer();
    }

    /// <summary>The brief, light glitch of an undo.</summary>
    public IEnumerator UndoGlitch(float time)
    {
        if (FindGlitch() is { } g) g.UndoGlitch = true;
        yield return new WaitForSeconds(time);
        ResetGlitchTimer();
    }
}
