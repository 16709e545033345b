/*
 * Checks how a world's shape renderers are turned into ordered lists of draw passes, which missing
 * pictures get a letter label, and which shader names stand for a post effect. Each pass test
 * fills a GameWorld through the Shape helper, plans it from the origin without rotation, and
 * compares material names in list order. The static Plan hands back the opaque and transparent
 * lists; Make on a ShapePasses instance hands back the same pair and also leaves the Backdrop list
 * on the planner, where it stays until the next Make.
 */
using System.Numerics;
using Fourfold.Desktop;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Desktop.Tests;

public class ShapePassesTests
{
    // The camera sits at the origin looking along +Z: larger Z is further away.
    static MeshRenderer Shape(GameWorld world, string name, float z, params Material[] materials)
    {
        // Passing the world here is what lets a planner find the renderer later: the tests hand
        // the planner nothing but that world.
        var obj = new GameObject(name, world);
        obj.Transform.Position = new Vector3(0, 0, z);
        var r = obj.AddComponent<MeshRenderer>();
        r.Materials.AddRange(materials);
        return r;
    }

    static Material Solid(string name) => new(name, Color.White);
    /// <summary>
    /// With no queue set, an alpha below 1 is what puts a pass in the transparent list; an alpha of
    /// 0 hides it altogether.
    /// </summary>
    static Material Glass(string name, float alpha = 0.5f) => new(name, new Color(1, 1, 1, alpha));

    [Fact]
    public void Opaque_passes_come_first_and_see_through_ones_go_by_queue_then_far_to_near()
    {
        var world = new GameWorld();
        // Shapes are added in an order that differs from the expected one, so creation order alone
        // cannot satisfy the test.
        Shape(world, "near glass", 2f, Glass("g-near"));
        Shape(world, "wall", 5f, Solid("wall"));
        Shape(world, "far glass", 9f, Glass("g-far"));
        // A knob that lies a little further than the pattern it sits on must still be drawn over it.
        Shape(world, "knob", 4.1f, new Material("knob", Color.White) { RenderQueue = 3002 });
        // Both colours are fully opaque, so it is the queue, 3001 or 3002, that moves these two
        // into the transparent list. By distance alone the knob at 4.1 would come before the
        // pattern at 4; the lower queue puts the pattern first.
        Shape(world, "pattern", 4f, new Material("pattern", Color.White) { RenderQueue = 3001 });
        var (opaque, transparent) = ShapePasses.Plan(world, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(["wall"], opaque.Select(p => p.Material.Name));
        // The glasses have no queue of their own and sort ahead of 3001; between them the one at 9
        // precedes the one at 2.
        Assert.Equal(["g-far", "g-near", "pattern", "knob"], transparent.Select(p => p.Material.Name));
    }

    [Fact]
    public void Backdrop_passes_are_listed_apart_opaque_first_then_by_queue_and_the_rest_as_before()
    {
        var world = new GameWorld();
        Shape(world, "veil", 6f, Glass("veil")).GameObject.AddComponent<Fourfold.Game.Presentation.Backdrop>();
        Shape(world, "floor", 8f, Solid("floor")).GameObject.AddComponent<Fourfold.Game.Presentation.Backdrop>();
        // A queue of 2000 does not make this pass count as opaque: with alpha 0.5 it is still
        // expected after the solid floor, and before the veil, whose queue is left unset.
        Shape(world, "haze", 7f, new Material("haze", new Color(1, 1, 1, 0.5f)) { RenderQueue = 2000 }).GameObject.AddComponent<Fourfold.Game.Presentation.Backdrop>();
        // A switched-off mark is no backdrop: its renderer is drawn with the rest.
        var tile = Shape(world, "tile", 3f, Solid("tile"));
        tile.GameObject.AddComponent<Fourfold.Game.Presentation.Backdrop>().Enabled = false;
        Shape(world, "glass", 2f, Glass("glass"));
        var planner = new ShapePasses();
        var (opaque, transparent) = planner.Make(world, Vector3.Zero, Quaternion.Identity);
        // Make returns just the opaque and transparent lists, so backdrop passes have to be read
        // from the planner itself.
        Assert.Equal(["floor", "haze", "veil"], planner.Backdrop.Select(p => p.Material.Name));
        Assert.Equal(["tile"], opaque.Select(p => p.Material.Name));
        Assert.Equal(["glass"], transparent.Select(p => p.Material.Name));
        // The next plan starts afresh.
        planner.Make(new GameWorld(), Vector3.Zero, Quaternion.Identity);
        // Planning an empty world must clear the list, or passes of the earlier world would still
        // be there to draw.
        Assert.Empty(planner.Backdrop);
    }

    // Floating boxes fade in and out and arrows blink: a plan that shows more passes than any
    // before, with no renderer added, must not grow a list.
    [Fact]
    public void Showing_more_of_the_same_renderers_than_ever_before_allocates_nothing()
    {
        var world = new GameWorld();
        var fading = new List<Material>();
        for (int i = 0; i < 40; i++)
        {
            // Both materials start at alpha 0, so the first plan meets the renderers but has no
            // pass to show.
            var solid = new Material($"box {i}", Color.White.WithAlpha(0f));
            var glass = Glass($"glass {i}", 0f);
            // Even numbers carry an enabled backdrop mark, odd ones a disabled one: 20 renderers
            // end up in the backdrop and 20 among the ordinary shapes.
            Shape(world, $"box {i}", 3f + i, solid, glass).GameObject.AddComponent<Fourfold.Game.Presentation.Backdrop>().Enabled = i % 2 == 0;
            fading.Add(solid);
            fading.Add(glass);
        }
        // What any first plan does once (the sort's helpers made) is done apart, by another planner.
        var warm = new GameWorld();
        // Two passes on one backdrop renderer give the sort a pair to compare.
        Shape(warm, "glass", 2f, Glass("a"), Glass("b")).GameObject.AddComponent<Fourfold.Game.Presentation.Backdrop>();
        Shape(warm, "glass", 3f, Glass("c"), Solid("d"));
        new ShapePasses().Make(warm, Vector3.Zero, Quaternion.Identity);
        var planner = new ShapePasses();
        // This plan must already reserve room for each material of the 40 renderers, though it
        // lists none of them, because the measured plan below may not allocate.
        planner.Make(world, Vector3.Zero, Quaternion.Identity);
        Assert.Empty(planner.Opaque);
        // The counter covers the current thread alone, so tests running on other threads do not
        // disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // This loop runs inside the measured span, so it must not allocate either: a List is
        // enumerated by a struct, and the ordinal StartsWith creates no string.
        foreach (var m in fading) m.Color = m.Color.WithAlpha(m.Name.StartsWith("glass", StringComparison.Ordinal) ? 0.5f : 1f);
        planner.Make(world, Vector3.Zero, Quaternion.Identity);
        // Read before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The 20 odd renderers give one opaque and one transparent pass each; the 20 even ones put
        // both of theirs in the backdrop, making 40.
        Assert.Equal(20, planner.Opaque.Count);
        Assert.Equal(20, planner.Transparent.Count);
        Assert.Equal(40, planner.Backdrop.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Each_material_is_a_pass_and_a_renderers_passes_keep_their_order()
    {
        var world = new GameWorld();
        Shape(world, "tile", 3f, Solid("base"), Glass("label-1"), Glass("label-2"));
        var (opaque, transparent) = ShapePasses.Plan(world, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(["base"], opaque.Select(p => p.Material.Name));
        // Both labels share one renderer, so queue and distance tie; the order of the materials
        // has to decide, or the labels could swap.
        Assert.Equal(["label-1", "label-2"], transparent.Select(p => p.Material.Name));
    }

    [Fact]
    public void Hidden_things_are_not_drawn()
    {
        var world = new GameWorld();
        var hiddenByAlpha = new Material("alpha-hidden", Color.White);
        // A value of 1 in _Alpha hides the material even though its colour is fully opaque, the
        // reverse of how the colour's alpha works.
        hiddenByAlpha.SetFloat("_Alpha", 1f);
        Shape(world, "clear", 1f, Glass("clear", 0f), hiddenByAlpha);
        Shape(world, "disabled", 1f, Solid("disabled")).Enabled = false;
        Shape(world, "inactive", 1f, Solid("inactive")).GameObject.SetActive(false);
        var parent = new GameObject("parent", world);
        Shape(world, "child", 1f, Solid("child")).Transform.SetParent(parent.Transform);
        // The child stays active itself; it disappears because a parent above it is switched off.
        parent.SetActive(false);
        Shape(world, "shown", 1f, Solid("shown"));
        var (opaque, transparent) = ShapePasses.Plan(world, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(["shown"], opaque.Select(p => p.Material.Name));
        Assert.Empty(transparent);
    }

    [Fact]
    public void A_renderer_without_materials_draws_its_default_white_once()
    {
        var world = new GameWorld();
        Shape(world, "bare", 1f);
        var (opaque, _) = ShapePasses.Plan(world, Vector3.Zero, Quaternion.Identity);
        // Assert.Single fails on an empty list as well as on a second pass, and returns the one
        // pass it found.
        Assert.Equal(Color.White, Assert.Single(opaque).Color);
    }

    /// <summary>
    /// The label is the part after the slash, or the whole name when there is no slash. Four
    /// letters (undo) still count as short, ten (background) do not, and an empty last part gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("Images/E", "E")]
    [InlineData("Images/JD", "JD")]
    [InlineData("F", "F")]
    [InlineData("Images/undo", "undo")]
    [InlineData("Images/background", null)]
    [InlineData("Images/", null)]
    public void Missing_pictures_with_short_names_are_written_as_their_letters(string name, string? label)
    {
        Assert.Equal(label, TextureCache.LabelOf(name));
    }
}

public class PostEffectKindTests
{
    /// <summary>
    /// The name may carry a path before the effect's word or more text after it: Kit/BloomOptimized
    /// still gives Bloom. Glow is treated as Bloom too, and an unknown shader gives null.
    /// </summary>
    [Theory]
    [InlineData("Glitch", "Glitch")]
    [InlineData("Hidden/GlitchEffect", "Glitch")]
    [InlineData("Bloom", "Bloom")]
    [InlineData("Kit/BloomOptimized", "Bloom")]
    [InlineData("Glow", "Bloom")]
    [InlineData("Standard", null)]
    public void Effects_are_known_by_their_shader_name(string shader, string? kind)
    {
        Assert.Equal(kind, PostEffects.KindOf(shader));
    }
}
