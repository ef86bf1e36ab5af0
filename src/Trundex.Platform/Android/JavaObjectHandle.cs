namespace Trundex.Platform.Android;

/// <summary>
/// A reference to a Java object through the bridge. Calls are synchronous; a method, field or
/// constructor the Java side does not have throws <see cref="AndroidJavaException"/>. Arguments are
/// matched by their types: an <c>int</c> is a Java int, a <c>string</c> a java.lang.String, an
/// <see cref="JavaObjectHandle"/> the object it refers to.
/// </summary>
public sealed class JavaObjectHandle : IDisposable
{
    private readonly AndroidBridge _bridge;
    private readonly JavaObject _target;
    private bool _disposed;

    public JavaObjectHandle(AndroidBridge bridge, string className, params object?[] args)
    {
        _bridge = bridge;
        bridge.Count("<init>");
        _target = JavaClasses.Construct(className, Unwrap(args));
    }

    internal JavaObjectHandle(AndroidBridge bridge, JavaObject target)
    {
        _bridge = bridge;
        _target = target;
    }

    public string ClassName => _target.ClassName;

    internal JavaObject Target => _target;

    public T Call<T>(string method, params object?[] args) => Convert<T>(Invoke(method, args));

    public void Call(string method, params object?[] args) => Invoke(method, args);

    public T Get<T>(string field)
    {
        ThrowIfDisposed();
        _bridge.Count(field);
        return Convert<T>(_target.GetField(field));
    }

    public void Dispose() => _disposed = true;

    private object? Invoke(string method, object?[] args)
    {
        ThrowIfDisposed();
        _bridge.Count(method);
        return _target.Invoke(method, Unwrap(args));
    }

    internal T Convert<T>(object? value) => Convert<T>(_bridge, value);

    internal static T Convert<T>(AndroidBridge bridge, object? value)
    {
        switch (value)
        {
            case JavaObject java when typeof(T).IsAssignableFrom(typeof(JavaObjectHandle)):
                return (T)(object)new JavaObjectHandle(bridge, java);
            case T same:
                return same;
            case null when default(T) is null:
                return default!;
            default:
                throw JavaErrors.CannotConvert(value, typeof(T));
        }
    }

    internal static object?[] Unwrap(object?[]? args)
    {
        // Call("m", null) arrives as a null array: it is one null argument, as in Java.
        if (args is null) return new object?[] { null };
        var unwrapped = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
            unwrapped[i] = args[i] is JavaObjectHandle o ? o.Target : args[i];
        return unwrapped;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public override string ToString() => ClassName;
}
