namespace Foamstrike.Engine.Core;

/// <summary>
/// The "snapshot the list, then walk it" pass every frame system makes: the items live at the
/// pass's start are copied out, so hooks may add or remove items while the pass runs.
/// </summary>
/// <remarks>
/// <c>int count = _pass.Fill(list); for (int i = 0; i &lt; count; i++) { T item = _pass.Take(i); ... }</c>.
/// Each slot is cleared as it is taken, so the buffer never keeps a destroyed object alive. Grows
/// by doubling; allocates nothing once it has held the largest list. One buffer serves one pass at
/// a time (a pass must not start itself again from inside).
/// </remarks>
public sealed class PassBuffer<T> where T : class
{
    private T[] _items;

    public PassBuffer(int capacity = 64) => _items = new T[Math.Max(1, capacity)];

    /// <summary>Copies the list in; returns how many items the pass walks.</summary>
    public int Fill(LiveList<T> source)
    {
        int count = source.Count;
        Reserve(count);
        source.CopyTo(_items);
        return count;
    }

    /// <inheritdoc cref="Fill(LiveList{T})"/>
    public int Fill(List<T> source)
    {
        int count = source.Count;
        Reserve(count);
        source.CopyTo(_items);
        return count;
    }

    /// <summary>The item at this place of the snapshot; the slot is cleared.</summary>
    public T Take(int index)
    {
        T item = _items[index];
        _items[index] = null!;
        return item;
    }

    private void Reserve(int count)
    {
        if (_items.Length < count)
        {
            _items = new T[Math.Max(count, _items.Length * 2)];
        }
    }
}
