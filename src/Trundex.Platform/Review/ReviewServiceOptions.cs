using Trundex.Engine.Settings;

namespace Trundex.Platform.Review;

/// <summary>
/// How the desktop's review service behaves: whether the request or the launch fails, and how long
/// each operation takes in game time. A run reads them from the settings (<see cref="FromSettings"/>);
/// a test makes its own, or puts them in the runtime's services for every client to find.
/// </summary>
public sealed record ReviewServiceOptions
{
    public const string RequestFailsKey = "review.request_fails";
    public const string LaunchFailsKey = "review.launch_fails";
    public const string DelayKey = "review.delay_seconds";

    public bool RequestFails { get; init; }

    public bool LaunchFails { get; init; }

    /// <summary>Seconds of game time before the request completes, and before the card shows; at least one frame.</summary>
    public float DelaySeconds { get; init; }

    public string Title { get; init; } = "Enjoying Trundex?";

    /// <summary>Failures are the whole numbers 1 under their keys; the delay is a float.</summary>
    public static ReviewServiceOptions FromSettings(SettingsStore settings) => new()
    {
        RequestFails = settings.GetInt(RequestFailsKey) == 1,
        LaunchFails = settings.GetInt(LaunchFailsKey) == 1,
        DelaySeconds = settings.GetFloat(DelayKey),
    };
}
