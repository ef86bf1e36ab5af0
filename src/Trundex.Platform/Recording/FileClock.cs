namespace Trundex.Platform.Recording;

/// <summary>
/// The date and time that names the files the app makes (recordings, screen captures). The host
/// decides what it reads: the wall clock, or while a script plays the start time plus game time.
/// </summary>
public sealed class FileClock(Func<DateTime> now)
{
    public static FileClock Wall { get; } = new(() => DateTime.Now);

    public DateTime Now => now();
}
