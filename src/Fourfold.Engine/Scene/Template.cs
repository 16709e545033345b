namespace Fourfold.Engine.Scene;

/// <summary>
/// A template built in code: a named builder that makes a fresh hierarchy each time it is
/// instantiated. The copies carry the template's name followed by "(Clone)".
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        this.Name = name;
        this.build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var obj = build();
        obj.Name = Name + "(Clone)";
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }
}
