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
    public static Camera? main => GameWorldCameras.Main();

    public bool orthographic { get; set; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get; set; } = 60f;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    float Aspect => world.screen.height == 0 ? 1f : (float)world.screen.width / world.screen.height;

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float w = world.screen.width, h = world.screen.height;
        float nx = screenPoint.X / w * 2f - 1f;
        float ny = screenPoint.Y / h * 2f - 1f;
        var rot = transform.rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // The world is left-handed: looking along +Z with +Y up, +X is to the right. The backend mirrors to match.
        var right = Vector3.Cross(up, fwd);
        if (orthographic)
        {
            var origin = transform.position + right * (nx * orthographicSize * Aspect) + up * (ny * orthographicSize);
            return new Ray(origin, fwd);
        }
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(fwd + right * (nx * t * Aspect) + up * (ny * t));
        return new Ray(transform.position, dir);
    }

    /// <summary>Pixels (origin bottom-left) of a world point; Z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 point)
    {
        float w = world.screen.width, h = world.screen.height;
        var rot = transform.rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Cross(up, fwd);
        var d = point - transform.position;
        float z = Vector3.Dot(d, fwd);
        float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
        float nx, ny;
        if (orthographic) { nx = x / (orthographicSize * Aspect); ny = y / orthographicSize; }
        else
        {
            float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
            nx = x / (z * t * Aspect); ny = y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, z);
    }
}

internal static class GameWorldCameras
{
    internal static Camera? Main()
    {
        var world = Core.GameWorld.Current;
        return world?.ComponentsOf<Camera>().FirstOrDefault(c => c.isActiveAndEnabled && c.tag == "MainCamera")
            ?? world?.ComponentsOf<Camera>().FirstOrDefault(c => c.isActiveAndEnabled);
    }
}
