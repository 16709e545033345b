using System.Numerics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

/// <summary>
/// Root of a UI tree drawn over the scene, filling the window.
///
/// Layout is written for a reference canvas of <see cref="ReferenceResolution"/> (1080 × 1920,
/// portrait, by default). The canvas-to-screen scale blends the width and height ratios of the
/// window to the reference: scale = 2^lerp(log2(w / refW), log2(h / refH), MatchWidthOrHeight),
/// so 0 keeps the reference width across the window, 1 keeps the reference height, and the
/// default 0.5 splits the difference. The canvas then measures (w / scale) × (h / scale) units.
///
/// Canvas units have their origin at the canvas centre and y upwards; a screen point in pixels
/// (origin bottom-left, as touches report them) is canvas point × scale + (w / 2, h / 2).
/// Canvases with a higher <see cref="SortOrder"/> are drawn over (and take touches before) lower ones.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortOrder { get; set; }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Math.Max(1, World.Screen.Width), h = Math.Max(1, World.Screen.Height);
            float rw = MathF.Max(1f, ReferenceResolution.X), rh = MathF.Max(1f, ReferenceResolution.Y);
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            float logW = MathF.Log2(w / rw), logH = MathF.Log2(h / rh);
            return MathF.Pow(2f, logW + (logH - logW) * m);
        }
    }

    /// <summary>The canvas's size in canvas units for the current window.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Math.Max(1, World.Screen.Width) / s, Math.Max(1, World.Screen.Height) / s);
        }
    }

    /// <summary>Whether this canvas is a root (no canvas above it); nested canvases are drawn as part of their root.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    public Matrix4x4 CanvasToScreenMatrix
    {
        get
        {
            var s = ScaleFactor;
            return Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f, 0f);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var s = ScaleFactor;
        return new Vector2((screenPoint.X - World.Screen.Width * 0.5f) / s, (screenPoint.Y - World.Screen.Height * 0.5f) / s);
    }

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void Update()
    {
        // The first canvas to update in a frame runs the world's touch handling for all of them.
        EventSystem.Of(World).ProcessFrame();
        UIFocus.Of(World).ProcessFrame();
    }
}
