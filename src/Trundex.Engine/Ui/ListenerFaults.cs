using System.Runtime.ExceptionServices;

namespace Trundex.Engine.Ui;

/// <summary>Throws on what listeners threw, after every listener has had its call.</summary>
internal static class ListenerFaults
{
    public static void Rethrow(List<Exception> faults)
    {
        if (faults.Count == 1) ExceptionDispatchInfo.Capture(faults[0]).Throw();
        throw new AggregateException("More than one listener failed.", faults);
    }
}
