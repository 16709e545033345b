using System.Numerics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Rendering;

/// <summary>Base of everything drawn from a scene object.</summary>
public abstract class Renderer : Component
{
    readonly List<Material> materialList = new();

    /// <summary>The renderer's own materials (copies: changing one never touches another renderer).</summary>
    public List<Material> Materials => materialList;

    public Material Material
    {
        get
        {
            if (materialList.Count == 0) materialList.Add(new Material());
            return materialList[0];
        }
        set
        {
            if (materialList.Count == 0) materialList.Add(value); else materialList[0] = value;
        }
    }

    /// <summary>Size of the shape in its own units before the transform's scale.</summary>
    public virtual Vector3 LocalSize => Vector3.One;

    /// <summary>World-space box around what is drawn (axis aligned).</summary>
    public Bounds Bounds => Bounds.FromTransformedBox(Transform.LocalToWorldMatrix, LocalSize);
}
