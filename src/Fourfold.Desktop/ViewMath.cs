using System.Numerics;
using Fourfold.Engine.Rendering;

namespace Fourfold.Desktop;

/// <summary>
/// The engine's world is left-handed (a camera looks along +Z with +Y up and +X to the right); the
/// window's graphics are right-handed. Everything crosses over through one mirror of the Z axis,
/// applied to points, directions and matrices alike, so that what the engine's camera rays hit is
/// what is drawn under the pointer. Matrices here are System.Numerics ones (row vectors); the
/// graphics library wants them transposed.
/// </summary>
public static class ViewMath
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGraphics(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A model matrix for a shape whose vertices are already given in mirrored (graphics) local space.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 engineLocalToWorld) => Mirror * engineLocalToWorld * Mirror;

    /// <summary>The view matrix of a camera at <paramref name="position"/> with the engine rotation <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var eye = ToGraphics(position);
        var forward = ToGraphics(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = ToGraphics(Vector3.Transform(Vector3.UnitY, rotation));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>A projection with depth in −1..1, as the graphics library's shaders expect.</summary>
    public static Matrix4x4 ProjectionMatrix(bool orthographic, float fieldOfView, float orthographicSize, float aspect, float near, float far)
    {
        if (far <= near) far = near + 1f;
        var m = new Matrix4x4();
        if (orthographic)
        {
            float top = orthographicSize, right = orthographicSize * aspect;
            m.M11 = 1f / right;
            m.M22 = 1f / top;
            m.M33 = 2f / (near - far);
            m.M43 = (near + far) / (near - far);
            m.M44 = 1f;
        }
        else
        {
            if (near <= 0f) near = 0.01f;
            float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }
        return m;
    }

    public static Matrix4x4 ViewMatrix(Camera camera) => ViewMatrix(camera.Transform.Position, camera.Transform.Rotation);

    public static Matrix4x4 ProjectionMatrix(Camera camera, int width, int height) =>
        ProjectionMatrix(camera, width, height, camera.NearClipPlane, camera.FarClipPlane);

    /// <summary>The camera's projection with the depth range <paramref name="near"/>..<paramref name="far"/> in place of its own.</summary>
    public static Matrix4x4 ProjectionMatrix(Camera camera, int width, int height, float near, float far) => ProjectionMatrix(
        camera.Orthographic, camera.FieldOfView, camera.OrthographicSize, height == 0 ? 1f : (float)width / height, near, far);

    /// <summary>
    /// Where a world point lands in the window, in pixels with the origin at the bottom-left, by
    /// the very matrices used to draw it; null when it is behind the camera.
    /// </summary>
    public static Vector2? ProjectToScreen(Vector3 worldPoint, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(ToGraphics(worldPoint), 1f), view * projection);
        if (clip.W <= 1e-6f) return null;
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector2((nx + 1f) * 0.5f * width, (ny + 1f) * 0.5f * height);
    }

    /// <summary>Distance of a world point along the camera's view, for sorting see-through shapes far to near.</summary>
    public static float ViewDepth(Vector3 worldPoint, Vector3 cameraPosition, Quaternion cameraRotation) =>
        Vector3.Dot(worldPoint - cameraPosition, Vector3.Transform(Vector3.UnitZ, cameraRotation));
}
