/*
 * Signals that an add broke the unique rule on target names.
 */
namespace Trundex.Cloud.Storage;

public sealed class DuplicateTargetNameException(string name) : Exception($"a target named \"{name}\" exists already")
{
    public string Name { get; } = name;
}
