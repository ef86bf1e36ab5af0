using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trundex.Platform.Video.Libav;

/// <summary>
/// What ends a wait on libavformat: the decoder being closed, or a deadline passing. libavformat
/// asks <see cref="Check"/> between its reads and gives up (AVERROR_EXIT) when it answers 1.
/// </summary>
internal sealed class LibavWatch
{
    private long _deadline = long.MaxValue;
    private volatile bool _stopped;
    private volatile bool _expired;

    public bool Stopped => _stopped;

    /// <summary>True when the last deadline passed before it was cleared.</summary>
    public bool Expired => _expired;

    public void Stop() => _stopped = true;

    public void Arm(TimeSpan within)
    {
        _expired = false;
        Volatile.Write(ref _deadline, Stopwatch.GetTimestamp() + (long)(within.TotalSeconds * Stopwatch.Frequency));
    }

    public void Clear() => Volatile.Write(ref _deadline, long.MaxValue);

    public bool ShouldStop()
    {
        if (_stopped) return true;
        if (Stopwatch.GetTimestamp() < Volatile.Read(ref _deadline)) return false;
        _expired = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static int Check(nint opaque) =>
        GCHandle.FromIntPtr(opaque).Target is LibavWatch watch && watch.ShouldStop() ? 1 : 0;
}
