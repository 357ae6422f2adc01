/*
 * Observes tasks that nobody awaits: both Forget overloads lead to one continuation that sends a
 * fault to the engine log and drops a cancellation silently.
 */
using Wordvale.Engine.Log;

namespace Wordvale.Engine.Async;

public static class TaskExtensions
{
    /// <summary>Lets a task run without awaiting it; a failure is written to the engine log.</summary>
    public static void Forget(this Task task, string? context = null)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }
        // The context travels as the state argument, so the lambda can be static and capture
        // nothing.
        task.ContinueWith(
            static (t, state) => LogFailure(t, (string?)state),
            context,
            CancellationToken.None,
            TaskContinuationOptions.NotOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public static void Forget(this ValueTask task, string? context = null)
    {
        if (!task.IsCompletedSuccessfully)
        {
            task.AsTask().Forget(context);
        }
    }

    private static void LogFailure(Task t, string? context)
    {
        if (t.IsCanceled)
        {
            return;
        }
        // A lone inner exception is logged itself, so the entry names the real error; several stay
        // wrapped in their AggregateException.
        var error = t.Exception?.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception!;
        EngineLog.Error($"{context ?? "Task"} failed: {error.GetType().Name}: {error.Message}", error);
    }
}
