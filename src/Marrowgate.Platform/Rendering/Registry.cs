namespace Marrowgate.Platform.Rendering;

/// <summary>An unordered set of registered items with constant-time add and remove, iterable by index.</summary>
internal sealed class Registry<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _index[_items[i]] = i;
        }
        _items.RemoveAt(last);
    }

    /// <summary>Copies the items into <paramref name="buffer"/> (grown as needed) so callbacks may change the set.</summary>
    public int Snapshot(ref T[] buffer)
    {
        if (buffer.Length < _items.Count) buffer = new T[Math.Max(_items.Count, buffer.Length * 2)];
        _items.CopyTo(buffer);
        return _items.Count;
    }
}
