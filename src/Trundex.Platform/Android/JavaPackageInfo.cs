namespace Trundex.Platform.Android;

/// <summary>One installed package, with its field "packageName".</summary>
internal sealed class JavaPackageInfo(string packageName) : JavaObject
{
    public override string ClassName => "android.content.pm.PackageInfo";

    public override object? GetField(string field) => field == "packageName" ? packageName : base.GetField(field);
}
