using System.Security.Cryptography;
using System.Text;

namespace Trundex.Cloud.Service;

/// <summary>
/// Finds the access key: the setting, else the environment, else the data folder's key file,
/// which is made with a random key (owner-only) when it is missing. The key itself is never logged.
/// </summary>
public static class AccessKeys
{
    public const string FileName = "access.key";
    public const int MinLength = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static string Resolve(CloudOptions options, ILogger log)
    {
        var given = options.AccessKey ?? Environment.GetEnvironmentVariable(CloudOptions.KeyVariable);
        if (!string.IsNullOrEmpty(given))
        {
            if (given.Length < MinLength)
                throw new InvalidOperationException($"The access key is too short: at least {MinLength} characters are needed");
            CloudLog.KeyFromSettings(log);
            return given;
        }
        var path = Path.Combine(options.DataDir, FileName);
        var existing = ReadKeyFile(path);
        if (existing is not null)
        {
            CloudLog.KeyRead(log, path);
            return existing;
        }
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        DataFolder.Ensure(options.DataDir);
        // CreateNew fails on anything already at the path, a planted link included.
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = OwnerOnly;
        using (var f = new FileStream(path, create))
            f.Write(Encoding.UTF8.GetBytes(key + "\n"));
        CloudLog.KeyMade(log, path);
        return key;
    }

    /// <summary>The key kept in a data folder, or null when there is none; refuses a file others may read.</summary>
    public static string? ReadKeyFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists && info.LinkTarget is null) return null;
        if (info.LinkTarget is not null || (info.Attributes & FileAttributes.ReparsePoint) != 0)
            throw new InvalidOperationException($"The key file {path} is a link; refusing to use it");
        if (!OperatingSystem.IsWindows() && (info.UnixFileMode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)) != 0)
            throw new InvalidOperationException($"The key file {path} may be read by others; make it owner-only (chmod 600) or remove it");
        var key = File.ReadAllText(path).Trim();
        if (key.Length < MinLength) throw new InvalidOperationException($"The key file {path} holds no usable key");
        return key;
    }

    /// <summary>Compares in constant time; hashing first makes the length of the key no secret either.</summary>
    public static bool Matches(string expected, string? presented)
    {
        if (presented is null) return false;
        var a = SHA256.HashData(Encoding.UTF8.GetBytes(expected));
        var b = SHA256.HashData(Encoding.UTF8.GetBytes(presented));
        return CryptographicOperations.FixedTimeEquals(a, b);
    }
}
