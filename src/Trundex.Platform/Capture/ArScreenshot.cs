using System.Globalization;
using Trundex.Engine.Core;
using Trundex.Engine.Timing;

namespace Trundex.Platform.Capture;

/// <summary>
/// The tracking SDK's still-screenshot component: <see cref="Capture"/> writes the finished frame,
/// UI included, as a new PNG file in the data folder named by the date and time
/// ("Screen 2026-12-25 14-05-09.png", with " (2)" and so on when the name is taken), by the
/// app's <see cref="LocalTime"/>.
/// </summary>
public class ArScreenshot : Component
{
    /// <summary>Asks for this frame's picture; <paramref name="done"/> gets the file's path, or null when it could not be written.</summary>
    public void Capture(Action<string?>? done = null)
    {
        var path = FreeName(Runtime.App.PersistentDataPath, (Runtime.Services.Find<LocalTime>()?.Now ?? DateTime.Now));
        Runtime.Capture.Request(path, error =>
        {
            if (error is null) Runtime.Log.Info($"Screen capture written to {path}");
            done?.Invoke(error is null ? path : null);
        });
    }

    private static string FreeName(string folder, DateTime time)
    {
        var stem = string.Create(CultureInfo.InvariantCulture, $"Screen {time:yyyy-MM-dd HH-mm-ss}");
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; Path.Exists(path) || new FileInfo(path).LinkTarget is not null; n++)
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem} ({n}).png"));
        return path;
    }
}
