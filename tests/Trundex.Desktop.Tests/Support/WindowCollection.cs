namespace Trundex.Desktop.Tests.Support;

/// <summary>The window tests: one at a time (a process has one window), all on the same <see cref="WindowThread"/>.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowThread>
{
    public const string Name = "window";
}
