using System.Runtime.InteropServices;

namespace Valkora.Server;

/// <summary>
/// Completes on SIGTERM, SIGINT (Ctrl+C) or SIGQUIT, taking over the runtime's own handling of them so that the
/// program can stop its host and end with exit code 0. A signal that arrives after disposal does nothing.
/// </summary>
public sealed class ShutdownSignal : IDisposable
{
    private readonly TaskCompletionSource<string> _signalled = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly PosixSignalRegistration[] _registrations;

    public ShutdownSignal()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal),
        ];
    }

    /// <summary>The signal's name once one arrived.</summary>
    public string? Reason => _signalled.Task.IsCompleted ? _signalled.Task.Result : null;

    public Task<string> WaitAsync() => _signalled.Task;

    /// <summary>Ends the wait as if a signal had arrived (for callers that stop for their own reasons).</summary>
    public void Trigger(string reason) => _signalled.TrySetResult(reason);

    private void OnSignal(PosixSignalContext context)
    {
        // The program stops itself once the host is down.
        context.Cancel = true;
        _signalled.TrySetResult(context.Signal.ToString());
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
