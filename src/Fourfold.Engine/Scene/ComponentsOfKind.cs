using System.Collections;

namespace Fourfold.Engine.Scene;

/// <summary>
/// The live components of one kind on an object. Drawing walks these for every interface object
/// every frame, so the walk is a struct over the object's own list: no garbage, and, as with the
/// list itself, changing the object's components during the walk is an error.
/// </summary>
public readonly struct ComponentsOfKind<T> : IEnumerable<T> where T : class
{
    readonly List<Component> components;

    internal ComponentsOfKind(List<Component> components) { this.components = components; }

    public Enumerator GetEnumerator() => new(components.GetEnumerator());
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        List<Component>.Enumerator inner;
        T? current;

        internal Enumerator(List<Component>.Enumerator inner) { this.inner = inner; current = null; }

        public readonly T Current => current!;
        readonly object IEnumerator.Current => current!;

        public bool MoveNext()
        {
            while (inner.MoveNext())
                if (inner.Current is T t && !inner.Current.destroyed) { current = t; return true; }
            current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
        public void Dispose() => inner.Dispose();
    }
}
