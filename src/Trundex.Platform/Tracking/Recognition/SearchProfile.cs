using System.Diagnostics;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// Where the searches of a recogniser spent their time, added up since it was made or last
/// cleared: finding the frame's features, looking them up in the index, and checking the targets
/// with votes enough (the ratio test, a robust homography and the fine fit).
/// </summary>
public sealed class SearchProfile
{
    public int Searches { get; private set; }

    public double FeatureMilliseconds { get; private set; }

    public double IndexMilliseconds { get; private set; }

    public double VoteMilliseconds { get; private set; }

    public double HomographyMilliseconds { get; private set; }

    public double FitMilliseconds { get; private set; }

    /// <summary>Targets given a robust homography, and of those, targets given a fine fit.</summary>
    public int Homographies { get; private set; }

    public int Fits { get; private set; }

    public void Clear()
    {
        Searches = Homographies = Fits = 0;
        FeatureMilliseconds = IndexMilliseconds = VoteMilliseconds = HomographyMilliseconds = FitMilliseconds = 0;
    }

    internal void Search() => Searches++;

    internal void Features(long since) => FeatureMilliseconds += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    internal void Index(long since) => IndexMilliseconds += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    internal void Votes(long since) => VoteMilliseconds += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    internal void Homography(long since)
    {
        Homographies++;
        HomographyMilliseconds += Stopwatch.GetElapsedTime(since).TotalMilliseconds;
    }

    internal void Fit(long since)
    {
        Fits++;
        FitMilliseconds += Stopwatch.GetElapsedTime(since).TotalMilliseconds;
    }
}
