/*
 * Exercises the desktop bridge that answers Java-style calls, made by class, method and field
 * name, in place of an Android phone. IsInstalled replays a real chain of calls against the
 * packages in a DeviceProfile, and the bridge's call counts show how far it went. The Faults table
 * pairs calls that the Java side cannot answer with the error text they must raise. The last test
 * builds a send intent and follows it to the handler and the log, which must name the extras
 * without showing their values.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Android;

namespace Trundex.Platform.Tests.Android;

public sealed class AndroidBridgeTests
{
    /// <summary>
    /// Attached to _log in the constructor, so it collects what the bridge and the handler log
    /// during a test.
    /// </summary>
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();

    public AndroidBridgeTests() => _log.AddSink(_lines);

    /// <summary>The app's installed-package check, call for call as it runs on a phone.</summary>
    private static bool IsInstalled(AndroidBridge bridge, string packageName)
    {
        var player = new JavaClassHandle(bridge, "com.trundex.engine.Player");
        var activity = player.GetStatic<JavaObjectHandle>("currentActivity");
        var packageManager = activity.Call<JavaObjectHandle>("getPackageManager");
        var packages = packageManager.Call<JavaObjectHandle>("getInstalledPackages", 0);
        var count = packages.Call<int>("size");
        // Stops at the first match, so the packages read equal the match's position, or the whole
        // list if there is none.
        for (var i = 0; i < count; i++)
        {
            var info = packages.Call<JavaObjectHandle>("get", i);
            // String equality is ordinal, so a shorter prefix, a longer name or different casing
            // does not match.
            if (info.Get<string>("packageName") == packageName) return true;
        }
        return false;
    }

    /// <summary>
    /// The near misses are a prefix, a longer name and other casing. A match second of three reads
    /// two packages, so the bridge sees 4 + 2 * 2 = 8 calls; an empty list costs just the first 4.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "com.facebook.katana", false, 0)]
    [InlineData(new[] { "com.facebook" }, "com.facebook.katana", false, 1)]
    [InlineData(new[] { "com.facebook.katana.lite" }, "com.facebook.katana", false, 1)]
    [InlineData(new[] { "com.Facebook.Katana" }, "com.facebook.katana", false, 1)]
    [InlineData(new[] { "org.mozilla.firefox", "com.facebook.katana", "com.whatsapp" }, "com.facebook.katana", true, 2)]
    [InlineData(new[] { "org.mozilla.firefox", "com.whatsapp", "com.facebook.katana" }, "com.facebook.katana", true, 3)]
    public void The_package_check_compares_whole_names_with_two_calls_per_package_it_reads(string[] installed, string wanted, bool found, int packagesRead)
    {
        var bridge = new AndroidBridge(DeviceProfile.WithPackages(installed), _log);

        Assert.Equal(found, IsInstalled(bridge, wanted));

        // currentActivity, getPackageManager, getInstalledPackages, size; then get + packageName per package.
        Assert.Equal(4 + 2 * packagesRead, bridge.CallCount);
        Assert.Equal(packagesRead, bridge.CallsTo("get"));
        Assert.Equal(packagesRead, bridge.CallsTo("packageName"));
    }

    [Fact]
    public void The_package_manager_answers_from_the_profile_as_it_is_at_the_time_of_the_query()
    {
        var profile = new DeviceProfile();
        var bridge = new AndroidBridge(profile, _log);
        Assert.False(IsInstalled(bridge, "com.facebook.katana"));

        // The bridge already exists and has answered once, so finding the package now shows that
        // it kept no earlier list.
        profile.InstalledPackages.Add("com.facebook.katana");

        Assert.True(IsInstalled(bridge, "com.facebook.katana"));
    }

    /// <summary>
    /// Each row holds a label, the failing call and a part of the expected message. The signature
    /// in a message is built from the arguments passed, so a wrong or missing argument is reported
    /// as a method that does not exist: "0" gives '(java.lang.String)' and no argument gives '()'.
    /// </summary>
    public static TheoryData<string, Action<AndroidBridge>, string> Faults => new()
    {
        { "unknown class", b => _ = new JavaClassHandle(b, "com.trundex.engine.NoSuchPlayer"), "java.lang.ClassNotFoundException: com.trundex.engine.NoSuchPlayer" },
        { "unknown static field", b => new JavaClassHandle(b, AndroidBridge.PlayerClass).GetStatic<JavaObjectHandle>("currentApplication"), "no field with name='currentApplication'" },
        { "unknown method", b => Activity(b).Call<JavaObjectHandle>("getPackageManagers"), "no method with name='getPackageManagers' signature='()'" },
        { "wrong argument type", b => Activity(b).Call<JavaObjectHandle>("getPackageManager").Call<JavaObjectHandle>("getInstalledPackages", "0"), "signature='(java.lang.String)'" },
        { "missing argument", b => Activity(b).Call<JavaObjectHandle>("getPackageManager").Call<JavaObjectHandle>("getInstalledPackages"), "no method with name='getInstalledPackages' signature='()'" },
        { "index past the end", b => Packages(b).Call<JavaObjectHandle>("get", 1), "java.lang.IndexOutOfBoundsException: Index: 1, Size: 1" },
        { "unknown field", b => Packages(b).Call<JavaObjectHandle>("get", 0).Get<string>("name"), "no field with name='name' in class android.content.pm.PackageInfo" },
        { "wrong result type", b => Packages(b).Call<string>("size"), "cannot convert the Java value of type int to String" },
        { "unknown constructor", b => _ = new JavaObjectHandle(b, "android.content.Intent", "android.intent.action.SEND"), "no constructor with signature='(java.lang.String)'" },
        { "startActivity without an intent", b => Activity(b).Call("startActivity", "android.intent.action.SEND"), "no method with name='startActivity'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void What_the_Java_side_does_not_have_fails_with_a_Java_error(string what, Action<AndroidBridge> call, string message)
    {
        // The label only tells the rows apart in the test output.
        _ = what;
        // Exactly one package is installed; the index row depends on it, since index 1 must be
        // just past the end and the message says Size: 1.
        var bridge = new AndroidBridge(DeviceProfile.WithPackages("com.whatsapp"), _log);

        // The whole chain runs inside the delegate. If an earlier step failed instead, its message
        // would differ and the check below would catch it.
        var fault = Assert.Throws<AndroidJavaException>(() => call(bridge));

        Assert.Contains(message, fault.Message);
    }

    [Fact]
    public void A_send_intent_built_through_the_bridge_reaches_the_desktop_handler_with_its_action_type_and_extras()
    {
        var handler = new RecordingIntentHandler(_log);
        var bridge = new AndroidBridge(new DeviceProfile(), _log, handler);

        var intentClass = new JavaClassHandle(bridge, "android.content.Intent");
        var intent = new JavaObjectHandle(bridge, "android.content.Intent");
        // The returned handle is dropped, so the action has to be set on the intent itself, not on
        // a copy.
        intent.Call<JavaObjectHandle>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call<JavaObjectHandle>("setType", "text/plain");
        // The second extra goes through the handle that putExtra returned. Both extras must arrive
        // on the one intent sent, so the two handles have to stand for the same Java object.
        var same = intent.Call<JavaObjectHandle>("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), "Trundex");
        same.Call<JavaObjectHandle>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), "secret-looking text");
        var activity = new JavaClassHandle(bridge, "com.trundex.engine.Player").GetStatic<JavaObjectHandle>("currentActivity");
        activity.Call("startActivity", intent);

        // Exactly one intent may arrive; its fields carry the resolved constants, so EXTRA_SUBJECT
        // is looked up as "android.intent.extra.SUBJECT".
        var sent = Assert.Single(handler.Started);
        Assert.Equal("android.intent.action.SEND", sent.Action);
        Assert.Equal("text/plain", sent.Type);
        Assert.Equal("Trundex", sent.Extras["android.intent.extra.SUBJECT"]);
        Assert.Equal("secret-looking text", sent.Extras["android.intent.extra.TEXT"]);
        // Sending writes a single line, which may list an extra's key but not its text, since
        // users' messages do not belong in a log.
        var line = Assert.Single(_lines.Texts());
        Assert.Contains("android.intent.extra.TEXT", line);
        Assert.DoesNotContain("secret-looking", line);
    }

    /// <summary>
    /// Makes new handles on each use, and its field read counts towards the bridge's CallCount.
    /// </summary>
    private static JavaObjectHandle Activity(AndroidBridge bridge) =>
        new JavaClassHandle(bridge, AndroidBridge.PlayerClass).GetStatic<JavaObjectHandle>("currentActivity");

    /// <summary>
    /// Starts from the activity again on each use, so a Faults row needs nothing but the bridge it
    /// is given.
    /// </summary>
    private static JavaObjectHandle Packages(AndroidBridge bridge) =>
        Activity(bridge).Call<JavaObjectHandle>("getPackageManager").Call<JavaObjectHandle>("getInstalledPackages", 0);
}
