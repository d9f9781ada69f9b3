using System.Collections;

namespace Nuvaro;

/// <summary>The persistent host of the framework's scheduled actions; they survive scene loads.</summary>
public sealed class CoroutineGlobal : MonoSingleton<CoroutineGlobal>
{
    /// <summary>Runs the action once the engine's built-in wait (end of frame, physics step, scaled seconds) is over.</summary>
    public Coroutine StartInstruction(YieldInstruction wait, Action action) => StartCoroutine(new ActionAfterWait(wait, action));

    /// <summary>Runs the action once a polled wait (real seconds) is over.</summary>
    public Coroutine StartInstruction(CustomYieldInstruction wait, Action action) => StartCoroutine(new ActionAfterWait(wait, action));

    /// <summary>Two steps: hand the wait to the scheduler, then call the action once.</summary>
    sealed class ActionAfterWait : IEnumerator, IDisposable
    {
        readonly object _wait;
        readonly Action _action;
        int _state;

        public ActionAfterWait(object wait, Action action)
        {
            _wait = wait;
            _action = action;
        }

        public object? Current => _state == 1 ? _wait : null;

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _state = 1;
                    return true;
                case 1:
                    _state = 2;
                    _action();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() { }
    }
}
