/*
 * Resolves class names for the two handle types: a class handle checks its name first and then
 * reads static fields, while an object handle constructs its target here.
 */
namespace Trundex.Platform.Android;

/// <summary>The Java classes the bridge knows by name: their static fields and constructors.</summary>
internal static class JavaClasses
{
    public static void EnsureExists(string className)
    {
        if (className is not (AndroidBridge.PlayerClass or JavaIntent.Class)) throw JavaErrors.NoClass(className);
    }

    /// <summary>
    /// The player class with another field name reaches the last arm; the intent class reports its
    /// own missing fields.
    /// </summary>
    public static object? GetStatic(AndroidBridge bridge, string className, string field) => className switch
    {
        AndroidBridge.PlayerClass when field == "currentActivity" => bridge.Activity,
        JavaIntent.Class => JavaIntent.GetStatic(field),
        _ => throw JavaErrors.NoField(className, field),
    };

    public static JavaObject Construct(string className, object?[] args)
    {
        EnsureExists(className);
        if (className == JavaIntent.Class && args.Length == 0) return new JavaIntent();
        // A known class lands here too, such as the player class, or the intent given arguments.
        throw JavaErrors.NoConstructor(className, args);
    }
}
