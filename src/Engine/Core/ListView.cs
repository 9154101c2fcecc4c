using System.Collections;

namespace Nettlerun.Engine;

/// <summary>
/// A read-only window on a list the engine owns. <c>foreach</c> over it uses the list's own struct enumerator, so
/// walking an object's children or components every frame makes no garbage (an interface enumerator would).
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    internal ListView(List<T> list) => this.list = list;

    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
