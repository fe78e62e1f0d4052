namespace Silhouette.Puzzle;

/// <summary>
/// A piece of puzzle work (making or analysing a puzzle) run on a worker thread of its own, for a scene
/// to poll from the frame: <see cref="IsDone"/> and <see cref="TryTake"/> read one published state with no
/// lock and never wait, and the result is handed over exactly once. <see cref="Cancel"/> asks the work to
/// stop (the work checks its token); a cancelled or failed job is done and hands over nothing.
/// </summary>
public sealed class PuzzleJob<T> : IDisposable
{
    private const int Running = 0, Finished = 1, Taken = 2;

    private readonly CancellationTokenSource cancel;
    private T? result;
    private Exception? failure;
    private bool cancelled;
    private int state;

    private PuzzleJob(CancellationToken token)
    {
        cancel = CancellationTokenSource.CreateLinkedTokenSource(token);
    }

    /// <summary>
    /// Starts <paramref name="work"/> on a background worker below the frame thread's priority. The token
    /// passed to the work is cancelled by <paramref name="token"/> or by <see cref="Cancel"/>.
    /// </summary>
    public static PuzzleJob<T> Start(Func<CancellationToken, T> work, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        var job = new PuzzleJob<T>(token);
        var worker = new Thread(() => job.Run(work))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "puzzle work",
        };
        worker.Start();
        return job;
    }

    private void Run(Func<CancellationToken, T> work)
    {
        try
        {
            result = work(cancel.Token);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            cancelled = true;
        }
        catch (Exception e)
        {
            failure = e;
        }
        // Publishes the fields above: a reader that sees Finished sees them too.
        Volatile.Write(ref state, Finished);
        cancel.Dispose();
    }

    /// <summary>True once the work has ended, with a result, cancelled or failed.</summary>
    public bool IsDone => Volatile.Read(ref state) != Running;

    /// <summary>True when the work ended because it was cancelled.</summary>
    public bool IsCancelled => IsDone && cancelled;

    /// <summary>What the work threw, once it is done; null when it returned or was cancelled.</summary>
    public Exception? Failure => IsDone ? failure : null;

    /// <summary>
    /// The result, the first time it is asked for after the work returned; false while it runs, after it
    /// was cancelled or failed, and for every later call. Never waits.
    /// </summary>
    public bool TryTake(out T value)
    {
        if (Volatile.Read(ref state) == Finished && !cancelled && failure == null
            && Interlocked.CompareExchange(ref state, Taken, Finished) == Finished)
        {
            value = result!;
            result = default;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Asks the work to stop; it ends at its next check of the token.</summary>
    public void Cancel()
    {
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Cancels work still running; the worker ends on its own.</summary>
    public void Dispose() => Cancel();
}
