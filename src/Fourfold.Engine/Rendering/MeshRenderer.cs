using System.Numerics;

namespace Fourfold.Engine.Rendering;

/// <summary>Draws one of the built-in shapes with the renderer's materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshKind Mesh { get; set; } = MeshKind.Cube;

    public override Vector3 LocalSize => Mesh switch
    {
        MeshKind.Plane or MeshKind.Quad => new Vector3(1f, 0f, 1f),
        _ => Vector3.One,
    };
}
