/*
 * Holds the state of an intent while the app fills it through setters called by name; the activity
 * then takes a snapshot, which is what the handler receives. Arguments arrive already unwrapped
 * from their handles.
 */
namespace Trundex.Platform.Android;

/// <summary>An android.content.Intent: action, type and text extras; each setter returns the intent itself.</summary>
internal sealed class JavaIntent : JavaObject
{
    public const string Class = "android.content.Intent";

    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);
    private string? _action;
    private string? _type;

    public override string ClassName => Class;

    /// <summary>The static fields of the class that the app reads.</summary>
    public static object? GetStatic(string field) => field switch
    {
        "ACTION_SEND" => "android.intent.action.SEND",
        "EXTRA_SUBJECT" => "android.intent.extra.SUBJECT",
        "EXTRA_TEXT" => "android.intent.extra.TEXT",
        _ => throw JavaErrors.NoField(Class, field),
    };

    public override object? Invoke(string method, object?[] args)
    {
        switch (method)
        {
            // Null is accepted and clears the action; a call passing a bare null array arrives as
            // one null argument and matches too.
            case "setAction" when args is [string or null]:
                _action = (string?)args[0];
                return this;
            case "setType" when args is [string or null]:
                _type = (string?)args[0];
                return this;
            case "putExtra" when args is [string name, string or null]:
                // Extras hold no nulls, so a null value is stored as an empty string; putting the
                // same name again replaces the value. A null name does not match this case and
                // fails as a missing method.
                _extras[name] = (string?)args[1] ?? "";
                return this;
            case "getAction" when args.Length == 0:
                return _action;
            case "getType" when args.Length == 0:
                return _type;
            default:
                return base.Invoke(method, args);
        }
    }

    /// <summary>
    /// Copies the extras, so reusing this intent afterwards leaves the started one unchanged.
    /// </summary>
    public AndroidIntent Snapshot() => new(_action, _type, new Dictionary<string, string>(_extras, StringComparer.Ordinal));
}
