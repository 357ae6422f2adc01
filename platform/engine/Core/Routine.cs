using System.Collections;

namespace Wordvale.Engine.Core;

/// <summary>A resumable function owned by a behaviour; see <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>True when the routine ended because its body threw.</summary>
    public bool Faulted { get; internal set; }

    internal Routine? Child;
    internal Routine? Parent;
    internal bool OwnsChild;
    internal RoutineWait? WaitFor;
    internal Task? WaitTask;
    internal long ResumeFrame;
    internal bool InList;
}
