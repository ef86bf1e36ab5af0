namespace Trundex.Platform.Android;

/// <summary>An object on the Java side of the bridge. Members it does not have fail as Java would.</summary>
internal abstract class JavaObject
{
    public abstract string ClassName { get; }

    public virtual object? Invoke(string method, object?[] args) => throw JavaErrors.NoMethod(ClassName, method, args);

    public virtual object? GetField(string field) => throw JavaErrors.NoField(ClassName, field);
}
