using System.Runtime.CompilerServices;

namespace Velnix;

/// <summary>
/// Work on another thread whose awaiting code, when asked to, resumes on the engine's main thread
/// whatever context it was awaited from. A plain task cannot promise that: a continuation captured
/// without the main-thread context is not run inline from inside the main-thread pump and lands on
/// the thread pool. The awaiter therefore takes the caller's continuation and posts it itself.
/// Failed work skips the main-thread step and resumes wherever it ended.
/// </summary>
public readonly struct VMainThreadTask
{
    private readonly Task _work;
    private readonly bool _toMainThread;

    internal VMainThreadTask(Task work, bool toMainThread)
    {
        _work = work;
        _toMainThread = toMainThread;
    }

    /// <summary>True when awaiting goes on at once.</summary>
    public bool IsCompleted => GetAwaiter().IsCompleted;

    public Awaiter GetAwaiter() => new(_work, _toMainThread);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly Task _work;
        private readonly bool _toMainThread;

        internal Awaiter(Task work, bool toMainThread)
        {
            _work = work;
            _toMainThread = toMainThread;
        }

        public bool IsCompleted => _work.IsCompleted && !MainThreadResume.Needed(_work, _toMainThread);

        public void GetResult() => _work.GetAwaiter().GetResult();

        public void OnCompleted(Action continuation)
        {
            var (work, toMain) = (_work, _toMainThread);
            work.ConfigureAwait(false).GetAwaiter().OnCompleted(() => MainThreadResume.Run(work, toMain, continuation));
        }

        public void UnsafeOnCompleted(Action continuation)
        {
            var (work, toMain) = (_work, _toMainThread);
            work.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(() => MainThreadResume.Run(work, toMain, continuation));
        }
    }
}

/// <inheritdoc cref="VMainThreadTask"/>
public readonly struct VMainThreadTask<T>
{
    private readonly Task<T> _work;
    private readonly bool _toMainThread;

    internal VMainThreadTask(Task<T> work, bool toMainThread)
    {
        _work = work;
        _toMainThread = toMainThread;
    }

    /// <summary>True when awaiting goes on at once.</summary>
    public bool IsCompleted => GetAwaiter().IsCompleted;

    public Awaiter GetAwaiter() => new(_work, _toMainThread);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly Task<T> _work;
        private readonly bool _toMainThread;

        internal Awaiter(Task<T> work, bool toMainThread)
        {
            _work = work;
            _toMainThread = toMainThread;
        }

        public bool IsCompleted => _work.IsCompleted && !MainThreadResume.Needed(_work, _toMainThread);

        public T GetResult() => _work.GetAwaiter().GetResult();

        public void OnCompleted(Action continuation)
        {
            var (work, toMain) = (_work, _toMainThread);
            work.ConfigureAwait(false).GetAwaiter().OnCompleted(() => MainThreadResume.Run(work, toMain, continuation));
        }

        public void UnsafeOnCompleted(Action continuation)
        {
            var (work, toMain) = (_work, _toMainThread);
            work.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(() => MainThreadResume.Run(work, toMain, continuation));
        }
    }
}

internal static class MainThreadResume
{
    /// <summary>Whether finished <paramref name="work"/> must still hop to the main thread the running host recorded.</summary>
    public static bool Needed(Task work, bool toMainThread) =>
        toMainThread
        && work.IsCompletedSuccessfully
        && VEngineContextUtil.EngineSynchronizationContext != null
        && Environment.CurrentManagedThreadId != VEngineContextUtil.EngineThreadId;

    public static void Run(Task work, bool toMainThread, Action continuation)
    {
        if (Needed(work, toMainThread))
        {
            VScheduler.RunOnEngineScheduler(continuation);
        }
        else
        {
            continuation();
        }
    }
}
