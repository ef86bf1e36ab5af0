namespace Trundex.Platform.Android;

/// <summary>The package manager: lists the packages of the device profile as it is at the time of the call.</summary>
internal sealed class JavaPackageManager(DeviceProfile profile) : JavaObject
{
    public override string ClassName => "android.app.ApplicationPackageManager";

    public override object? Invoke(string method, object?[] args)
    {
        if (method == "getInstalledPackages" && args is [int])
            return new JavaList(profile.InstalledPackages.Select(name => (object)new JavaPackageInfo(name)).ToArray());
        return base.Invoke(method, args);
    }
}
