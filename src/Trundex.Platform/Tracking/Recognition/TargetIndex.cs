using OpenCvSharp;

namespace Trundex.Platform.Tracking.Recognition;

/// <summary>
/// The descriptors of all known targets in one index, each row tagged with its target and its
/// point in that target. A frame is matched against the whole index at once, so its cost grows
/// slowly with the number of targets. Small indexes are searched exhaustively (exact Hamming
/// distances); large ones through locality-sensitive hashing, whose cost hardly grows with them.
/// Used by one thread at a time.
/// </summary>
public sealed class TargetIndex : IDisposable
{
    /// <summary>Above this many descriptors the index hashes instead of comparing with every row.</summary>
    public const int ExhaustiveLimit = 4000;

    private readonly BFMatcher? _exhaustive;
    private readonly HammingHashIndex? _hashed;
    private readonly Mat _all;

    public TargetIndex(IReadOnlyList<RecognitionTarget> targets)
    {
        Targets = targets;
        var rows = 0;
        foreach (var t in targets) rows += t.FeatureCount;
        Owner = new int[rows];
        Point = new int[rows];
        _all = new Mat();
        if (rows == 0) return;
        var at = 0;
        for (var i = 0; i < targets.Count; i++)
            for (var j = 0; j < targets[i].FeatureCount; j++)
            {
                Owner[at] = i;
                Point[at++] = j;
            }
        Cv2.VConcat(targets.Select(t => t.Descriptors).ToArray(), _all);
        if (rows <= ExhaustiveLimit) _exhaustive = new BFMatcher(NormTypes.Hamming);
        else
        {
            // The hashed index keeps its own copy of the rows, in its own order.
            _hashed = new HammingHashIndex(_all);
            _all.Dispose();
        }
    }

    public IReadOnlyList<RecognitionTarget> Targets { get; }

    /// <summary>Per row of the index, the position in <see cref="Targets"/> of its target.</summary>
    internal int[] Owner { get; }

    /// <summary>Per row of the index, the point in its target.</summary>
    internal int[] Point { get; }

    public int DescriptorCount => Owner.Length;

    public bool IsHashed => _hashed is not null;

    /// <summary>For each frame descriptor, its two nearest rows of the index (fewer where there are none).</summary>
    internal DMatch[][] Nearest(Mat frameDescriptors)
    {
        if (frameDescriptors.Rows == 0) return Array.Empty<DMatch[]>();
        if (_hashed is not null) return _hashed.Nearest(frameDescriptors);
        return _exhaustive?.KnnMatch(frameDescriptors, _all, 2) ?? Array.Empty<DMatch[]>();
    }

    public void Dispose()
    {
        _exhaustive?.Dispose();
        _all.Dispose();
    }
}
