using DinoCare.Engine.Routines;

namespace DinoCare.Engine.Threading;

/// <summary>
/// The result of work that finishes on another thread. <see cref="Complete"/> and <see cref="Fail"/> may be
/// called from any thread; the operation becomes done, and <see cref="Completed"/> is raised, on the main
/// thread between frames. A routine can wait for it by yielding it.
/// </summary>
public sealed class Operation<T> : IRoutineWait
{
    private readonly MainThreadQueue _queue;
    private int _finishing;

    public Operation(MainThreadQueue queue)
    {
        _queue = queue;
    }

    /// <summary>True once the result (or the error) has reached the main thread.</summary>
    public bool IsDone { get; private set; }

    public T? Result { get; private set; }

    public Exception? Error { get; private set; }

    /// <summary>Raised once on the main thread when done.</summary>
    public event Action<Operation<T>>? Completed;

    bool IRoutineWait.KeepWaiting => !IsDone;

    /// <summary>An operation that completes with the task's outcome.</summary>
    public static Operation<T> FromTask(Task<T> task, MainThreadQueue queue)
    {
        var op = new Operation<T>(queue);
        task.ContinueWith(
            static (t, s) =>
            {
                var o = (Operation<T>)s!;
                if (t.IsCompletedSuccessfully)
                {
                    o.Complete(t.GetAwaiter().GetResult());
                }
                else
                {
                    o.Fail(t.Exception?.GetBaseException() ?? new OperationCanceledException());
                }
            },
            op,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return op;
    }

    /// <summary>Finishes with a result; only the first of Complete or Fail counts.</summary>
    public void Complete(T result)
    {
        if (Interlocked.Exchange(ref _finishing, 1) == 0)
        {
            _queue.Post(() => Finish(result, null));
        }
    }

    /// <summary>
    /// Finishes with a result within the call, raising <see cref="Completed"/> before it returns: for work that
    /// already runs on the main thread between frames (an item of the main-thread queue), so that its result
    /// is seen in the frame that made it rather than one later. Only the first of Complete, CompleteNow or Fail counts.
    /// </summary>
    internal void CompleteNow(T result)
    {
        if (Interlocked.Exchange(ref _finishing, 1) == 0)
        {
            Finish(result, null);
        }
    }

    /// <summary>Finishes with an error; only the first of Complete or Fail counts.</summary>
    public void Fail(Exception error)
    {
        if (Interlocked.Exchange(ref _finishing, 1) == 0)
        {
            _queue.Post(() => Finish(default, error));
        }
    }

    private void Finish(T? result, Exception? error)
    {
        Result = result;
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
