namespace Trundex.Cloud.Service;

/// <summary>The service's own folder: made owner-only, since it holds the key and the database.</summary>
public static class DataFolder
{
    public static void Ensure(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
