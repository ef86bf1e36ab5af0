namespace Trundex.Content;

/// <summary>
/// What looks at scenes built aside made without keeping it (<see cref="ContentStore.LookOnly"/>):
/// held here so that scenes sharing a piece make it once, and let go with this object.
/// </summary>
public sealed class ContentLook
{
    private readonly Dictionary<object, object> _pieces = new();

    /// <summary>Pieces made for this look so far.</summary>
    public int Count => _pieces.Count;

    internal T Hold<T>(object key, Func<T> make) where T : class
    {
        if (_pieces.TryGetValue(key, out var held)) return (T)held;
        var made = make();
        _pieces[key] = made;
        return made;
    }
}
