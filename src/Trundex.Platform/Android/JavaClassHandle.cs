namespace Trundex.Platform.Android;

/// <summary>A Java class through the bridge, for its static fields. An unknown class throws <see cref="AndroidJavaException"/>.</summary>
public sealed class JavaClassHandle : IDisposable
{
    private readonly AndroidBridge _bridge;

    public JavaClassHandle(AndroidBridge bridge, string className)
    {
        JavaClasses.EnsureExists(className);
        _bridge = bridge;
        ClassName = className;
    }

    public string ClassName { get; }

    public T GetStatic<T>(string field)
    {
        _bridge.Count(field);
        return JavaObjectHandle.Convert<T>(_bridge, JavaClasses.GetStatic(_bridge, ClassName, field));
    }

    public void Dispose() { }

    public override string ToString() => ClassName;
}
