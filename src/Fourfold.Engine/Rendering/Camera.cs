using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Rendering;

/// <summary>
/// The view of the scene. It looks along its transform's forward (+Z) with +Y up. Screen points are
/// in pixels with the origin at the bottom-left, as touches report them.
/// </summary>
public sealed class Camera : Component
{
    public static Camera? Main => GameWorldCameras.Main();

    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    float Aspect => World.Screen.Height == 0 ? 1f : (float)World.Screen.Width / World.Screen.Height;

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float w = World.Screen.Width, h = World.Screen.Height;
        float nx = screenPoint.X / w * 2f - 1f;
        float ny = screenPoint.Y / h * 2f - 1f;
        var rot = Transform.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // The world is left-handed: looking along +Z with +Y up, +X is to the right. The backend mirrors to match.
        var right = Vector3.Cross(up, fwd);
        if (Orthographic)
        {
            var origin = Transform.Position + right * (nx * OrthographicSize * Aspect) + up * (ny * OrthographicSize);
            return new Ray(origin, fwd);
        }
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(fwd + right * (nx * t * Aspect) + up * (ny * t));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Pixels (origin bottom-left) of a world point; Z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 point)
    {
        float w = World.Screen.Width, h = World.Screen.Height;
        var rot = Transform.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Cross(up, fwd);
        var d = point - Transform.Position;
        float z = Vector3.Dot(d, fwd);
        float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
        float nx, ny;
        if (Orthographic) { nx = x / (OrthographicSize * Aspect); ny = y / OrthographicSize; }
        else
        {
            float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            nx = x / (z * t * Aspect); ny = y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, z);
    }
}

internal static class GameWorldCameras
{
    internal static Camera? Main()
    {
        if (Core.GameWorld.Current is not { } world) return null;
        // Asked many times a frame: a walk of the kept list, where a query would box its enumerator.
        Camera? any = null;
        foreach (var c in world.ComponentsOf<Camera>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.Tag == "MainCamera") return c;
            any ??= c;
        }
        return any;
    }
}
