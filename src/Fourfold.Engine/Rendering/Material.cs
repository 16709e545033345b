using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a main colour ("_Color"), named float and colour properties ("_Alpha",
/// "_TintColor", …), an optional texture name and a render queue. Renderers own copies.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Color> colors = new();

    public Material(string name = "Material", Color? color = null)
    {
        this.Name = name;
        colors["_Color"] = color ?? Color.White;
    }

    public string Name { get; set; }
    public string? Texture { get; set; }
    /// <summary>Draw order; above 3000 is drawn as transparent, after the opaque geometry.</summary>
    public int RenderQueue { get; set; } = 2000;
    /// <summary>A name the backend reads to pick a look ("Unlit", "Transparent", "Glow", …).</summary>
    public string Shader { get; set; } = "Standard";

    public Color Color { get => colors["_Color"]; set => colors["_Color"] = value; }

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) => floats[property] = value;
    public bool HasProperty(string property) => floats.ContainsKey(property) || colors.ContainsKey(property);
    public Color GetColor(string property) => colors.TryGetValue(property, out var v) ? v : Color.Clear;
    public void SetColor(string property, Color value) => colors[property] = value;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;

    public Material Clone()
    {
        var copy = new Material(Name) { Texture = Texture, RenderQueue = RenderQueue, Shader = Shader };
        foreach (var (k, v) in floats) copy.floats[k] = v;
        foreach (var (k, v) in colors) copy.colors[k] = v;
        return copy;
    }

    public override string ToString() => Name;
}
