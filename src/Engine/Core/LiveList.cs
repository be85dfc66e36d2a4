using System.Collections;

namespace Foamstrike.Engine.Core;

/// <summary>
/// A list of distinct objects in the order they were added, whose removal costs the same however
/// long the list is: what the engine's systems keep their live components in.
/// </summary>
/// <remarks>
/// Reads behave like a <see cref="List{T}"/> from which the item was removed: a removal leaves a
/// hole that the next read closes in one sweep, so a burst of removals (a scene unloading, the
/// occlusion switching scenery off) costs one pass, not one pass each. Adding an item that is
/// already in the list does nothing. Allocates nothing once it has held its largest count.
/// </remarks>
public sealed class LiveList<T> : IReadOnlyList<T> where T : class
{
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);
    private T?[] _items = new T?[16];
    private int _end;
    private int _holes;

    public int Count
    {
        get
        {
            Compact();
            return _end;
        }
    }

    public T this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)_end)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            return _items[index]!;
        }
    }

    public bool Contains(T item) => _slots.ContainsKey(item);

    public void Add(T item)
    {
        if (!_slots.TryAdd(item, _end))
        {
            return;
        }
        if (_end == _items.Length)
        {
            Compact();
            if (_end == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
            _slots[item] = _end;
        }
        _items[_end++] = item;
    }

    public bool Remove(T item)
    {
        if (!_slots.Remove(item, out int slot))
        {
            return false;
        }
        _items[slot] = null;
        _holes++;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _end);
        _slots.Clear();
        _end = 0;
        _holes = 0;
    }

    /// <summary>Copies the items, in order, to the start of an array at least <see cref="Count"/> long.</summary>
    public void CopyTo(T[] array)
    {
        Compact();
        Array.Copy(_items, array, _end);
    }

    /// <summary>
    /// Reorders the items by a whole-number key, keeping the order of equal keys. An insertion
    /// sort: cheap for a list whose order barely changes between calls.
    /// </summary>
    public void SortBy(Func<T, int> key)
    {
        Compact();
        for (int i = 1; i < _end; i++)
        {
            T item = _items[i]!;
            int itemKey = key(item);
            int j = i - 1;
            while (j >= 0 && key(_items[j]!) > itemKey)
            {
                _items[j + 1] = _items[j];
                _slots[_items[j + 1]!] = j + 1;
                j--;
            }
            if (j + 1 != i)
            {
                _items[j + 1] = item;
                _slots[item] = j + 1;
            }
        }
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < _end; read++)
        {
            T? item = _items[read];
            if (item is null)
            {
                continue;
            }
            if (write != read)
            {
                _items[write] = item;
                _slots[item] = write;
            }
            write++;
        }
        Array.Clear(_items, write, _end - write);
        _end = write;
        _holes = 0;
    }

    /// <summary>Walks the list as it is at each step, like an index loop over <see cref="Count"/>.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly LiveList<T> _list;
        private int _index;

        internal Enumerator(LiveList<T> list)
        {
            _list = list;
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            _index++;
            if (_index >= _list.Count)
            {
                return false;
            }
            Current = _list[_index];
            return true;
        }

        public void Reset() => _index = -1;

        public void Dispose()
        {
        }
    }
}
