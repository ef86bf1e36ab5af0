/*
 * Answers calls from the items it was given, matching on method name and argument types; anything
 * else goes to the base, which throws.
 */
namespace Trundex.Platform.Android;

/// <summary>A java.util.List: "size" and "get"(int).</summary>
internal sealed class JavaList(IReadOnlyList<object> items) : JavaObject
{
    public override string ClassName => "java.util.ArrayList";

    public override object? Invoke(string method, object?[] args)
    {
        switch (method)
        {
            case "size" when args.Length == 0:
                return items.Count;
            case "get" when args is [int index]:
                // With 3 items, index 3 fails with "Index: 3, Size: 3".
                if (index < 0 || index >= items.Count) throw JavaErrors.IndexOutOfBounds(index, items.Count);
                return items[index];
            default:
                return base.Invoke(method, args);
        }
    }
}
