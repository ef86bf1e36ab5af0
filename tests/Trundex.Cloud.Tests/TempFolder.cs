/*
 * Creates a uniquely named temporary folder and deletes it with its contents on disposal, letting
 * an IOException pass so that cleanup can't fail a test.
 */
namespace Trundex.Cloud.Tests;

public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("trundex-cloud-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
