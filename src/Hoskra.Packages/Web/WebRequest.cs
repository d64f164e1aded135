namespace Hoskra.Packages;

/// <summary>A web request in flight. Cancelling it means its completion is never called.</summary>
public sealed class WebRequest
{
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _cancelled;

    /// <summary>True once the completion has run on the main loop.</summary>
    public bool IsDone { get; internal set; }
    public bool IsCancelled => _cancelled;

    internal CancellationToken Token => _cancel.Token;

    /// <summary>Stops the request; safe from any thread, and harmless once it is done.</summary>
    public void Cancel()
    {
        if (IsDone || _cancelled) return;
        _cancelled = true;
        _cancel.Cancel();
    }
}
