using System.Collections;

namespace Outbreak.Engine.Core;

/// <summary>
/// A read-only window on a list that a foreach walks without allocating (the list's own enumerator, not a boxed
/// one): for lists that game code walks every frame. Through the interfaces it behaves as any read-only list.
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    private readonly List<T> list = list ?? throw new ArgumentNullException(nameof(list));

    public int Count => list?.Count ?? 0;

    public T this[int index] => list is null ? throw new ArgumentOutOfRangeException(nameof(index)) : list[index];

    public List<T>.Enumerator GetEnumerator() => (list ?? Empty).GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static readonly List<T> Empty = [];
}
