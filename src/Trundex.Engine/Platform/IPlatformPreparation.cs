namespace Trundex.Engine.Platform;

/// <summary>Something a deterministic host should hold its game clock for; see <see cref="PlatformPreparations"/>.</summary>
public interface IPlatformPreparation
{
    /// <summary>True while the next frame would show something not ready yet. Asked on the main thread.</summary>
    bool IsWaiting { get; }
}
