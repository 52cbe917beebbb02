namespace Varn.Engine;

/// <summary>An item that sits in at most one <see cref="SiblingList{T}"/> at a time and remembers its place there.</summary>
internal interface ISibling
{
    int SiblingSlot { get; set; }
}

/// <summary>
/// The children of a transform or the roots of a scene, in sibling order. Removing leaves a hole instead of
/// moving everything after it, so that taking objects out of a parent with thousands of children (the object
/// pool's) costs the same as taking them out of a small one. Holes are closed up before anything reads by
/// position, and once they make up half the list; a walk never sees them.
/// </summary>
internal sealed class SiblingList<T> : IReadOnlyList<T>
    where T : class, ISibling
{
    private const int FewHoles = 16;

    private readonly List<T?> _items = new();
    private int _holes;
    private int _version;

    public int Count => _items.Count - _holes;

    public T this[int index]
    {
        get
        {
            Close();
            return _items[index]!;
        }
    }

    public void Add(T item)
    {
        item.SiblingSlot = _items.Count;
        _items.Add(item);
        _version++;
    }

    public void Insert(int index, T item)
    {
        Close();
        if (index == _items.Count)
        {
            Add(item);
            return;
        }

        _items.Insert(index, item);
        Renumber(index);
        _version++;
    }

    public bool Remove(T item)
    {
        int slot = item.SiblingSlot;
        if ((uint)slot >= (uint)_items.Count || !ReferenceEquals(_items[slot], item))
        {
            return false;
        }

        item.SiblingSlot = -1;
        if (slot == _items.Count - 1)
        {
            _items.RemoveAt(slot);
            TrimEnd();
        }
        else
        {
            _items[slot] = null;
            _holes++;
            if (_holes > FewHoles && _holes * 2 > _items.Count)
            {
                Close();
            }
        }

        _version++;
        return true;
    }

    public int IndexOf(T item)
    {
        Close();
        int slot = item.SiblingSlot;
        return (uint)slot < (uint)_items.Count && ReferenceEquals(_items[slot], item) ? slot : -1;
    }

    public bool Contains(T item)
    {
        int slot = item.SiblingSlot;
        return (uint)slot < (uint)_items.Count && ReferenceEquals(_items[slot], item);
    }

    public void Clear()
    {
        foreach (var item in _items)
        {
            if (item is not null)
            {
                item.SiblingSlot = -1;
            }
        }

        _items.Clear();
        _holes = 0;
        _version++;
    }

    public T[] ToArray()
    {
        var result = new T[Count];
        int w = 0;
        foreach (var item in _items)
        {
            if (item is not null)
            {
                result[w++] = item;
            }
        }

        return result;
    }

    public List<T> ToList() => new(ToArray());

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Moves the items down over the holes, keeping their order.
    private void Close()
    {
        if (_holes == 0)
        {
            return;
        }

        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item is null)
            {
                continue;
            }

            item.SiblingSlot = w;
            _items[w++] = item;
        }

        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
        _version++;
    }

    private void TrimEnd()
    {
        int end = _items.Count;
        while (end > 0 && _items[end - 1] is null)
        {
            end--;
            _holes--;
        }

        if (end < _items.Count)
        {
            _items.RemoveRange(end, _items.Count - end);
        }
    }

    private void Renumber(int from)
    {
        for (int i = from; i < _items.Count; i++)
        {
            _items[i]!.SiblingSlot = i;
        }
    }

    /// <summary>Walks the items in order, skipping holes; like a list's, it stops with an error when the list changed meanwhile.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly SiblingList<T> _list;
        private readonly int _version;
        private int _index;

        internal Enumerator(SiblingList<T> list)
        {
            _list = list;
            _version = list._version;
            _index = -1;
            Current = default!;
        }

        public T Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_list._version != _version)
            {
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            }

            var items = _list._items;
            while (++_index < items.Count)
            {
                var item = items[_index];
                if (item is not null)
                {
                    Current = item;
                    return true;
                }
            }

            Current = default!;
            return false;
        }

        public void Reset()
        {
            _index = -1;
            Current = default!;
        }

        public readonly void Dispose()
        {
        }
    }
}
