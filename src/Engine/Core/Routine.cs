using System.Collections;

namespace LastWaypoint.Engine;

/// <summary>
/// A routine started on a component. It resumes in the routine phase of the frame, after Update and
/// before LateUpdate, and ends for good when its object is deactivated or destroyed or when stopped.
/// </summary>
public sealed class Routine : IWaitable
{
    internal enum WaitKind { NextFrame, GameTime, RealTime, Waitable, Task, Until, While }

    private readonly Stack<IEnumerator> stack = new(2);

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; private set; }

    // Where a reused routine still is listed (the scheduler's list, its owner's list).
    internal bool InScheduler, InOwner;

    /// <summary>Runs <paramref name="body"/> again from its start, as a routine just made would.</summary>
    internal void Restart(RoutineBody body)
    {
        stack.Clear();
        body.Reset();
        stack.Push(body);
        IsDone = false;
        Kind = WaitKind.NextFrame;
        ResumeAt = 0;
        LastStepFrame = -1;
        WaitOn = null;
        WaitTask = null;
        Condition = null;
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    // Float delays converted to double land a few nanoseconds off; a microsecond of slack keeps the frame exact.
    internal const double TimeEpsilon = 1e-6;

    internal WaitKind Kind;
    internal double ResumeAt;
    internal int LastStepFrame = -1;
    internal IWaitable? WaitOn;
    internal Task? WaitTask;
    internal Func<bool>? Condition;

    public void Stop() => IsDone = true;

    internal bool IsReady()
    {
        if (LastStepFrame >= Time.FrameCount) return false;
        switch (Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.GameTime: return Time.GameTimeExact >= ResumeAt - TimeEpsilon;
            case WaitKind.RealTime: return Time.UnscaledTimeExact >= ResumeAt - TimeEpsilon;
            case WaitKind.Waitable: return WaitOn is null || WaitOn.IsDone;
            case WaitKind.Task: return WaitTask is null || WaitTask.IsCompleted;
            case WaitKind.Until: return Condition is null || Condition();
            case WaitKind.While: return Condition is null || !Condition();
            default: return true;
        }
    }

    /// <summary>Runs the routine up to its next wait. Exceptions end it and are logged with the object's name.</summary>
    internal void Step()
    {
        LastStepFrame = Time.FrameCount;
        WaitOn = null;
        WaitTask = null;
        Condition = null;
        try
        {
            while (!IsDone)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                    if (stack.Count == 0) { IsDone = true; return; }
                    continue;
                }
                if (Accept(top.Current)) return;
            }
        }
        catch (Exception e)
        {
            IsDone = true;
            Log.Error($"Routine on '{Owner.GameObject.Name}' ({Owner.GetType().Name}) failed: {e}", Owner);
        }
    }

    // Returns true when the yielded value makes the routine wait; false to keep running now.
    private bool Accept(object? value)
    {
        switch (value)
        {
            case null:
                Kind = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                Kind = WaitKind.GameTime;
                ResumeAt = Time.GameTimeExact + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                Kind = WaitKind.RealTime;
                ResumeAt = Time.UnscaledTimeExact + r.Seconds;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            case IWaitable w:
                if (ReferenceEquals(w, this)) throw new InvalidOperationException("a routine cannot wait for itself");
                Kind = WaitKind.Waitable;
                WaitOn = w;
                return true;
            case Task t:
                Kind = WaitKind.Task;
                WaitTask = t;
                return true;
            case WaitUntil u:
                Kind = WaitKind.Until;
                Condition = u.Condition;
                return true;
            case WaitWhile ww:
                Kind = WaitKind.While;
                Condition = ww.Condition;
                return true;
            default:
                // Any other value waits a frame, as a plain yield does.
                Kind = WaitKind.NextFrame;
                return true;
        }
    }
}
