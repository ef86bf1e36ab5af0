namespace Trundex.App.ArFeatures;

/// <summary>
/// The pictures of the person's own that become image targets: the full paths given on the
/// command line, and those dropped on the window since. Main thread.
/// </summary>
public sealed class OwnPictures
{
    private readonly List<string> _paths;

    public OwnPictures(IEnumerable<string> paths) => _paths = paths.ToList();

    public IReadOnlyList<string> Paths => _paths;

    /// <summary>Told of each picture added while the app runs (a file dropped on the window).</summary>
    public event Action<string>? Added;

    public void Add(string path)
    {
        var full = Path.GetFullPath(path);
        if (_paths.Contains(full)) return;
        _paths.Add(full);
        Added?.Invoke(full);
    }
}
