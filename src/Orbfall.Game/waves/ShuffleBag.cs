using System.Collections;

namespace Orbfall.Waves;

/// <summary>
/// A bag that hands out its elements in random order, each once per pass: a draw swaps a random
/// element of the undrawn part with the last undrawn one and moves the cursor down; the last element
/// of a pass comes from index 0, and the next pass starts at once. Changing the contents starts the
/// undrawn part over at the end of the list.
/// </summary>
public sealed class ShuffleBag<T> : IList<T>
{
    public readonly List<T> data = new();

    /// <summary>Index of the last element not yet drawn in this pass.</summary>
    public int cursor = -1;

    public ShuffleBag() { }

    public ShuffleBag(IEnumerable<T> elements)
    {
        foreach (var e in elements) Add(e);
    }

    /// <summary>The next element of the pass; the type's default when the bag is empty.</summary>
    public T Next()
    {
        if (cursor <= 0)
        {
            cursor = data.Count - 1;
            return data.Count > 0 ? data[0] : default!;
        }
        var i = (int)(NewMath.value01 * (cursor + 1));
        (data[i], data[cursor]) = (data[cursor], data[i]);
        return data[cursor--];
    }

    public T this[int index]
    {
        get => data[index];
        set => data[index] = value;
    }

    public int Count => data.Count;
    public bool IsReadOnly => false;

    public void Add(T item)
    {
        data.Add(item);
        cursor = data.Count - 1;
    }

    public void Insert(int index, T item)
    {
        data.Insert(index, item);
        cursor = data.Count - 1;
    }

    public bool Remove(T item)
    {
        if (!data.Remove(item)) return false;
        cursor = data.Count - 1;
        return true;
    }

    public void RemoveAt(int index)
    {
        data.RemoveAt(index);
        cursor = data.Count - 1;
    }

    /// <summary>Empties the bag; the cursor goes with the contents, so no draw reaches past the end.</summary>
    public void Clear()
    {
        data.Clear();
        cursor = -1;
    }

    public int IndexOf(T item) => data.IndexOf(item);
    public bool Contains(T item) => data.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => data.CopyTo(array, arrayIndex);
    public IEnumerator<T> GetEnumerator() => data.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
