namespace Trundex.App.Tests.ArFeatures;

/// <summary>Tests that count the process's live native pictures run one at a time, so that each count is its own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativePicturesCollection
{
    public const string Name = "native pictures";
}
