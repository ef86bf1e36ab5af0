namespace Trundex.Testing.Fakes;

/// <summary>One capture the <see cref="CaptureScreen"/> wrote: at the end of which frame, where, and which watched objects were active.</summary>
public sealed record ScreenCapture(int Frame, string Path, IReadOnlySet<string> Active)
{
    public bool WasActive(string name) => Active.Contains(name);
}
