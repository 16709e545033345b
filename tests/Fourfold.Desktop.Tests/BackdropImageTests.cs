/*
 * Checks how a kept backdrop image decides whether it must be drawn again. One theory runs once
 * per named change, starting from a single floor pass, a view, a projection, a ground colour and a
 * window size. It asks Stale twice to settle the image, alters one thing, then asks twice more.
 * The answers must run true, false, true, false, so the order of the calls is part of the test.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using EngineColor = Fourfold.Engine.Mathematics.Color;

namespace Fourfold.Desktop.Tests;

/// <summary>The kept backdrop is drawn again exactly when something it is drawn from changed.</summary>
public class BackdropImageTests
{
    static readonly Raylib_cs.Color Ground = new(10, 20, 30, 255);

    /// <summary>
    /// The effective colour is worked out once, here, so a later edit to the material does not
    /// reach the pass's own Color.
    /// </summary>
    static ShapePass Pass(Material material, Matrix4x4 model)
    {
        var renderer = new GameObject("floor", new GameWorld()).AddComponent<MeshRenderer>();
        return new ShapePass(renderer, material, ColorMath.Effective(material), model, 5f);
    }

    public static TheoryData<string> Changes => new() { "moved", "recoloured", "repainted", "shader", "camera", "zoom", "ground", "resized", "pass added" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_the_backdrop_is_drawn_from_draws_it_again_and_nothing_else_does(string change)
    {
        var material = new Material("floor", new EngineColor(0.2f, 0.3f, 0.4f, 1f)) { Texture = "Images/backdrop", Shader = "Unlit" };
        var passes = new List<ShapePass> { Pass(material, Matrix4x4.CreateScale(44f)) };
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 10, 10), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreateOrthographic(16f, 9f, 0.1f, 100f);
        var ground = Ground;
        int width = 1280, height = 720;
        var image = new BackdropImage();

        // Asking also records: nothing is drawn between these two calls, yet the second must
        // answer false, so Stale itself remembers what it was given.
        Assert.True(image.Stale(passes, view, projection, ground, width, height), "the first frame draws it");
        Assert.False(image.Stale(passes, view, projection, ground, width, height), "an unchanged frame keeps it");
        // The same material read again, changed in place, is a change too.
        switch (change)
        {
            // The scale comes first and the shift second, so the floor moves by 0.5; the other way
            // round the scale would stretch the shift to 22.
            case "moved": passes[0] = passes[0] with { Model = Matrix4x4.CreateScale(44f) * Matrix4x4.CreateTranslation(0, 0, 0.5f) }; break;
            case "recoloured": passes[0] = passes[0] with { Color = new EngineColor(0.2f, 0.3f, 0.5f, 1f) }; break;
            // The pass still holds this same material object, so comparing references would miss
            // the new texture name.
            case "repainted": material.Texture = "Images/gradient"; break;
            case "shader": material.Shader = "Standard"; break;
            case "camera": view = Matrix4x4.CreateLookAt(new Vector3(0, 10, 11), Vector3.Zero, Vector3.UnitY); break;
            case "zoom": projection = Matrix4x4.CreateOrthographic(17f, 9.5f, 0.1f, 100f); break;
            case "ground": ground = new Raylib_cs.Color(11, 20, 30, 255); break;
            // Both sizes are 16:9 and the projection stays as it was, so only the width and height
            // in pixels can give this change away.
            case "resized": width = 960; height = 540; break;
            // The list grows in place, so holding on to the list and comparing it with itself
            // would show no change.
            case "pass added": passes.Add(Pass(new Material("veil", new EngineColor(0, 0, 0, 0.5f)), Matrix4x4.Identity)); break;
        }
        Assert.True(image.Stale(passes, view, projection, ground, width, height), $"{change}: drawn again");
        Assert.False(image.Stale(passes, view, projection, ground, width, height), $"{change}: kept after");
    }
}
