/*
 * Compares the matrices used for drawing with the engine's own camera. MakeCamera builds a world,
 * a screen size and a posed camera; ViewMath derives view, projection and model matrices from
 * them, and the tests check projected pixels, rays, depth range and handedness.
 * ViewMath.ToGraphics mirrors engine coordinates into the space those matrices work in, so
 * positions must pass through it before a matrix is applied by hand.
 */
using System.Numerics;
using Fourfold.Desktop;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Camera = Fourfold.Engine.Rendering.Camera;

namespace Fourfold.Desktop.Tests;

/// <summary>What is drawn under a pixel must be what the engine's ray through that pixel hits.</summary>
public class ViewMathTests
{
    public static TheoryData<bool, float, float, float, int, int> Cameras => new()
    {
        // orthographic, pitch, yaw, roll, width, height
        { true, 55f, 0f, 0f, 1280, 720 },
        { true, 90f, 0f, 0f, 720, 1280 },
        { true, 30f, 45f, 10f, 1920, 1080 },
        { false, 0f, 0f, 0f, 1280, 720 },
        { false, 60f, -30f, 0f, 800, 600 },
        { false, 20f, 170f, -15f, 1280, 720 },
    };

    static readonly Vector3[] Points =
    [
        new(0, 0, 0), new(4.6f, 0.05f, -4.6f), new(-3, 1, 2), new(9.2f, 0, -9.2f), new(2, -1, 5),
    ];

    static (Camera camera, GameWorld world) MakeCamera(bool orthographic, float pitch, float yaw, float roll, int width, int height)
    {
        var world = new GameWorld();
        // The engine camera takes its screen size from the world, while ViewMath is given it as
        // arguments; the two must agree or the pixels compared would differ.
        world.Screen.Width = width;
        world.Screen.Height = height;
        var obj = new GameObject("Camera", world);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6f;
        camera.FieldOfView = 50f;
        obj.Transform.Rotation = Rotation.Euler(pitch, yaw, roll);
        // The rotation must be set first, since Forward depends on it. Stepping back 25 units
        // keeps (4.6, 0, -4.6) in the middle of the view, and the test points lie within about 10
        // units of that spot, so they are in front of the camera at any angle.
        obj.Transform.Position = new Vector3(4.6f, 0, -4.6f) - obj.Transform.Forward * 25f;
        return (camera, world);
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Drawn_pixels_match_the_engine_camera_and_its_rays(bool orthographic, float pitch, float yaw, float roll, int width, int height)
    {
        var (camera, _) = MakeCamera(orthographic, pitch, yaw, roll, width, height);
        var view = ViewMath.ViewMatrix(camera);
        var projection = ViewMath.ProjectionMatrix(camera, width, height);
        foreach (var p in Points)
        {
            var drawn = ViewMath.ProjectToScreen(p, view, projection, width, height);
            Assert.NotNull(drawn);
            var expected = camera.WorldToScreenPoint(p);
            // The allowed difference is a twentieth of a pixel.
            Assert.InRange(Vector2.Distance(drawn!.Value, new Vector2(expected.X, expected.Y)), 0f, 0.05f);

            // The engine's ray through the drawn pixel passes through the point.
            var ray = camera.ScreenPointToRay(drawn.Value);
            // The dot product gives the distance along the ray to the spot nearest the point,
            // which relies on Direction having length 1.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Assert.InRange(Vector3.Distance(ray.GetPoint(along), p), 0f, 0.01f);
        }
    }

    [Fact]
    public void A_point_to_the_cameras_right_is_drawn_right_of_centre_and_above_is_above()
    {
        // Identity camera at the origin looks along the engine's +Z; +X must be on the right.
        var (camera, _) = MakeCamera(false, 0, 0, 0, 1000, 500);
        camera.Transform.Position = Vector3.Zero;
        var view = ViewMath.ViewMatrix(camera);
        var projection = ViewMath.ProjectionMatrix(camera, 1000, 500);
        var right = ViewMath.ProjectToScreen(new Vector3(1, 0, 10), view, projection, 1000, 500)!.Value;
        var up = ViewMath.ProjectToScreen(new Vector3(0, 1, 10), view, projection, 1000, 500)!.Value;
        Assert.True(right.X > 500f, $"x {right.X}");
        // Y grows upwards from the bottom edge: the centre of a 500 high screen is 250, and a
        // higher point gets a larger value.
        Assert.True(up.Y > 250f, $"y {up.Y}");
        // A point behind the camera has no pixel, so the result is null rather than a mirrored
        // position.
        Assert.Null(ViewMath.ProjectToScreen(new Vector3(0, 0, -10), view, projection, 1000, 500));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane(bool orthographic)
    {
        var (camera, _) = MakeCamera(orthographic, 0, 0, 0, 1280, 720);
        camera.Transform.Position = Vector3.Zero;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 200f;
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        var vp = ViewMath.ViewMatrix(camera) * ViewMath.ProjectionMatrix(camera, 1280, 720);
        float Depth(float z)
        {
            var clip = Vector4.Transform(new Vector4(ViewMath.ToGraphics(new Vector3(0.1f, 0.1f, z)), 1f), vp);
            // Dividing by W gives the final depth; in the perspective case W changes with
            // distance, so clip.Z alone would not run from -1 to 1.
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Depth(0.5f), 3);
        Assert.Equal(1f, Depth(200f), 3);
        Assert.True(Depth(10f) < Depth(20f));
    }

    [Fact]
    public void Model_matrices_keep_their_handedness_so_faces_stay_outward()
    {
        // Scale, then rotation, then translation; the determinant is 2 × 1 × 3 = 6.
        var engine = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(30, 60, 10)) * Matrix4x4.CreateTranslation(1, 2, 3);
        var model = ViewMath.ModelMatrix(engine);
        // The model matrix mirrors on the way in and on the way out, and the two cancel. A single
        // mirror would turn the sign negative and reverse the winding of the faces.
        Assert.True(model.GetDeterminant() > 0f);
        // A vertex given in mirrored local space lands on the mirror of where the engine puts it.
        var local = new Vector3(0.5f, -0.5f, 0.25f);
        var expected = ViewMath.ToGraphics(Vector3.Transform(local, engine));
        Assert.InRange(Vector3.Distance(Vector3.Transform(ViewMath.ToGraphics(local), model), expected), 0f, 1e-4f);
    }
}
