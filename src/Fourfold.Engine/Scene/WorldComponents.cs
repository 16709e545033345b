using System.Collections;

namespace Fourfold.Engine.Scene;

/// <summary>
/// The world's components of one kind, in creation order. Drawing and several updates walk these
/// every frame, so the walk is the list's own struct enumerator: no garbage. As with the list
/// itself, adding or removing components of the kind during the walk is an error.
/// </summary>
public readonly struct WorldComponents<T> : IReadOnlyList<T> where T : class
{
    readonly List<T> components;

    internal WorldComponents(List<T> components) { this.components = components; }

    public int Count => components.Count;
    public T this[int index] => components[index];

    public List<T>.Enumerator GetEnumerator() => components.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
