namespace Trundex.Platform.Tests.Support;

/// <summary>Tests that count the process's open descriptors run one at a time, so that each count is its own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DescriptorCountCollection
{
    public const string Name = "descriptor count";
}
