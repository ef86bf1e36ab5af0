/*
 * Builds the bridge's exceptions without throwing them, so each caller writes the throw itself;
 * messages that describe arguments or values take their type names from one shared mapping.
 */
namespace Trundex.Platform.Android;

/// <summary>The errors the bridge raises, worded as Java's own.</summary>
internal static class JavaErrors
{
    public static AndroidJavaException NoClass(string className) =>
        new($"java.lang.ClassNotFoundException: {className}");

    /// <summary>
    /// The signature lists the types of the arguments received: calling "get" with a string on a
    /// list gives '(java.lang.String)'.
    /// </summary>
    public static AndroidJavaException NoMethod(string className, string method, object?[] args) =>
        new($"java.lang.NoSuchMethodError: no method with name='{method}' signature='({string.Join(", ", args.Select(TypeName))})' in class {className}");

    public static AndroidJavaException NoField(string className, string field) =>
        new($"java.lang.NoSuchFieldError: no field with name='{field}' in class {className}");

    public static AndroidJavaException NoConstructor(string className, object?[] args) =>
        new($"java.lang.NoSuchMethodError: no constructor with signature='({string.Join(", ", args.Select(TypeName))})' in class {className}");

    public static AndroidJavaException IndexOutOfBounds(int index, int size) =>
        new($"java.lang.IndexOutOfBoundsException: Index: {index}, Size: {size}");

    /// <summary>
    /// A null asked for as an int ends here, reading "type null to Int32", because int has no null
    /// to return.
    /// </summary>
    public static AndroidJavaException CannotConvert(object? value, Type target) =>
        new($"cannot convert the Java value of type {TypeName(value)} to {target.Name}");

    /// <summary>
    /// Types without a Java name here fall back to their .NET name, so a byte shows as "Byte".
    /// </summary>
    public static string TypeName(object? value) => value switch
    {
        null => "null",
        int => "int",
        long => "long",
        bool => "boolean",
        float => "float",
        double => "double",
        string => "java.lang.String",
        JavaObject o => o.ClassName,
        JavaObjectHandle o => o.ClassName,
        _ => value.GetType().Name,
    };
}
