namespace Trundex.Engine.Platform;

/// <summary>Hands a link to the operating system, which opens it in the app registered for it.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
