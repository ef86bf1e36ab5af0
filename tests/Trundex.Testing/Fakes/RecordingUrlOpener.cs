using Trundex.Engine.Platform;

namespace Trundex.Testing.Fakes;

/// <summary>Notes every link it is asked to open and opens none.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}
