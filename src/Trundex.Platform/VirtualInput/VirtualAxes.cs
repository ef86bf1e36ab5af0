namespace Trundex.Platform.VirtualInput;

/// <summary>
/// Named input axes fed by on-screen controls and keys. Every feeder owns a <see cref="AxisFeed"/>
/// on an axis; the axis reads as the sum of its feeds (each feed keeps itself within -1..1, so two
/// feeds pushed the same way may read past 1; the reader decides what to do with that). One set
/// per runtime.
/// </summary>
public sealed class VirtualAxes
{
    private readonly Dictionary<string, List<AxisFeed>> _axes = new(StringComparer.Ordinal);

    /// <summary>The axis's current value; 0 for an axis nothing feeds.</summary>
    public float GetAxis(string name)
    {
        if (!_axes.TryGetValue(name, out var feeds)) return 0;
        var sum = 0f;
        for (var i = 0; i < feeds.Count; i++) sum += feeds[i].Value;
        return sum;
    }

    /// <summary>A new feed into the named axis, at 0.</summary>
    public AxisFeed Feed(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_axes.TryGetValue(name, out var feeds)) _axes[name] = feeds = new List<AxisFeed>();
        var feed = new AxisFeed(this, name);
        feeds.Add(feed);
        return feed;
    }

    internal void Remove(AxisFeed feed)
    {
        if (_axes.TryGetValue(feed.Axis, out var feeds)) feeds.Remove(feed);
    }
}
