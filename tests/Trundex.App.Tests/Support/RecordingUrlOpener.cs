/*
 * Keeps each address in call order instead of opening a browser.
 */
using Trundex.Engine.Platform;

namespace Trundex.App.Tests.Support;

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}
