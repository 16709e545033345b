/*
 * Holds a scene's root objects, which SceneManager adds and removes, and finds an object by name
 * by walking down from each root in list order.
 */
namespace Fourfold.Engine.Scene;

/// <summary>A named set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name) { this.Name = name; }

    public string Name { get; }

    /// <summary>Depth-first search of this scene's objects by name.</summary>
    public GameObject? Find(string objectName)
    {
        foreach (var root in roots.ToList())
        {
            var found = FindIn(root.Transform, objectName);
            if (found is not null) return found.GameObject;
        }
        return null;
    }

    static Transform? FindIn(Transform t, string objectName)
    {
        // Tested before the children, so a parent wins over a descendant of the same name; active
        // state is not checked, so switched-off objects are found too.
        if (t.Name == objectName) return t;
        foreach (var c in t.Children)
        {
            var found = FindIn(c, objectName);
            if (found is not null) return found;
        }
        return null;
    }
}
