namespace Gloop.Engine;

/// <summary>A reusable copy of a list, for walking the list while the calls made during the walk add to it or remove
/// from it. Each slot is cleared as it is taken, so the copy keeps nothing alive after the walk; the copy grows and
/// is never shrunk, so a walk makes no garbage.</summary>
internal sealed class ListSnapshot<T> where T : class
{
    T[] _items;

    public ListSnapshot(int capacity) => _items = new T[capacity];

    /// <summary>Copies the list and returns its count.</summary>
    public int Copy(List<T> list)
    {
        int n = list.Count;
        if (_items.Length < n) _items = new T[Math.Max(n, _items.Length * 2)];
        list.CopyTo(_items);
        return n;
    }

    /// <summary>The item at <paramref name="i"/>, cleared from the copy.</summary>
    public T Take(int i)
    {
        var item = _items[i];
        _items[i] = null!;
        return item;
    }
}
