using System.Runtime.InteropServices;
using Trundex.Engine.Core;

namespace Trundex.App.Hosting;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a clean quit: the signal's default (ending the process at
/// once, losing unsaved settings) is cancelled, and the quit is asked for on the main thread, so the
/// frame loop ends as after a "quit" and the settings are saved.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public QuitSignals(Runtime runtime)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    runtime.MainThread.Post(runtime.App.Quit);
                }));
            }
            catch (PlatformNotSupportedException) { /* this system has no such signal */ }
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
