namespace Trundex.Engine.Core;

/// <summary>
/// The running components of one kind (enabled, on an active object, not destroyed), kept by the
/// lifecycle as they are enabled and disabled. Read in tree order (<see cref="TreeOrder"/>): the
/// list is re-sorted only when its members or the hierarchy changed, by insertion because it is
/// nearly sorted then, and without allocating.
/// </summary>
public sealed class LiveList<T> where T : Component
{
    private readonly List<T> _items = new();
    private readonly Lifecycle _lifecycle;
    private int _sortedAt = -1;

    internal LiveList(Lifecycle lifecycle) => _lifecycle = lifecycle;

    public int Count => _items.Count;

    public T this[int index]
    {
        get
        {
            EnsureOrder();
            return _items[index];
        }
    }

    internal void Add(T item) { _items.Add(item); _sortedAt = -1; }

    internal void Remove(T item) { if (_items.Remove(item)) _sortedAt = -1; }

    private void EnsureOrder()
    {
        var version = _lifecycle.HierarchyVersion;
        if (_sortedAt == version) return;
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && TreeOrder.Compare(_items[j].Object, item.Object) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
        _sortedAt = version;
    }
}
