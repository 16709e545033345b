using System.Numerics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Presentation;

/// <summary>
/// Fits the home camera to the window when the scene starts: the view is made tall enough that the
/// title fits across a narrow window, the title stands in the upper part of the view, and the
/// backdrop particle field is sized to cover the view. Resizing later does not refit.
/// </summary>
public class HomeCameraFitting : Component
{
    public float AspectRatio;

    /// <summary>The title and its two marks need this much width, in world units, with a margin.</summary>
    public static float TitleSpan => HomeWorld.WordWidth + 4f;

    /// <summary>Width divided by height, to two decimals, halves to even.</summary>
    public static float RoundedAspect(int width, int height) =>
        (float)Math.Round((double)width / Math.Max(1, height), 2, MidpointRounding.ToEven);

    /// <summary>Half the view's height: 5, or more when the window is too narrow for the title.</summary>
    public static float OrthographicSize(float aspect) => MathF.Max(5f, TitleSpan / (2f * MathF.Max(aspect, 0.1f)));

    /// <summary>Where the title's middle stands, as a fraction of the view's half-height above the centre.</summary>
    public static float TitleHeightFraction(float aspect) => aspect >= 1f ? 0.43f : 0.42f;

    protected override void Start()
    {
        int w = World.Screen.Width, h = World.Screen.Height;
        AspectRatio = RoundedAspect(w, h);
        float aspect = (float)Math.Max(1, w) / Math.Max(1, h);
        var camera = GetComponent<Camera>();
        float e = OrthographicSize(aspect);
        if (camera is not null) camera.OrthographicSize = e;
        if (HomeManager.Instance is not { } home) return;
        if (home.MainTitle is { } title)
        {
            float y = TitleHeightFraction(aspect) * e / MathF.Cos(HomeWorld.CameraPitch * MathF.PI / 180f);
            title.LocalPosition = new Vector3(title.LocalPosition.X, y, title.LocalPosition.Z);
        }
        if (home.Particle is { } particle)
        {
            particle.LocalPosition = new Vector3(4.5f, 0f, -3f);
            particle.LocalScale = new Vector3(2f * e * aspect + 9f, 1f, (2f * e / 10f + 0.2f) * 10f + 6f);
        }
    }
}
