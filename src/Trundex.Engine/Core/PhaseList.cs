namespace Trundex.Engine.Core;

/// <summary>
/// The components of one phase. Iteration walks a snapshot taken when the list last changed, so
/// components enabled or disabled during a phase never disturb it and a steady frame allocates nothing.
/// </summary>
internal sealed class PhaseList
{
    private readonly List<Component> _items = new();
    private Component[] _snapshot = new Component[16];
    private int _snapshotCount;
    private bool _changed;

    public int Count => _items.Count;

    public void Add(Component component) { _items.Add(component); _changed = true; }

    public void Remove(Component component) { if (_items.Remove(component)) _changed = true; }

    public ReadOnlySpan<Component> Snapshot()
    {
        if (_changed)
        {
            if (_snapshot.Length < _items.Count) _snapshot = new Component[Math.Max(_items.Count, _snapshot.Length * 2)];
            _items.CopyTo(_snapshot);
            Array.Clear(_snapshot, _items.Count, _snapshotCount > _items.Count ? _snapshotCount - _items.Count : 0);
            _snapshotCount = _items.Count;
            _changed = false;
        }
        return new ReadOnlySpan<Component>(_snapshot, 0, _snapshotCount);
    }
}
