using System.Diagnostics.CodeAnalysis;

namespace Nuvaro;

/// <summary>
/// Labelled states with start, update and stop actions. The owner registers the states, changes them by
/// label and calls <see cref="Update"/> from its own per-frame step. States are held as objects, so
/// registering a label again leaves an already current state as it was.
/// </summary>
public class StateMachine<TLabel> where TLabel : notnull
{
    public sealed class State
    {
        public readonly TLabel label;
        public readonly Action? onStart;
        public readonly Action? onStop;
        public readonly Action? onUpdate;

        public State(TLabel label, Action? onStart, Action? onUpdate, Action? onStop)
        {
            this.label = label;
            this.onStart = onStart;
            this.onStop = onStop;
            this.onUpdate = onUpdate;
        }
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    readonly Dictionary<TLabel, State> stateDictionary = new();
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    State? currentState;
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    State? previousState;

    /// <summary>Raised at the end of every change.</summary>
    public event Action? OnStateChanged;

    public void AddState(TLabel label, Action? onStart, Action? onUpdate, Action? onStop)
        => stateDictionary[label] = new State(label, onStart, onUpdate, onStop);

    public void AddState(TLabel label, Action? onStart, Action? onUpdate) => AddState(label, onStart, onUpdate, null);

    public void AddState(TLabel label, Action? onStart) => AddState(label, onStart, null, null);

    public void AddState(TLabel label) => AddState(label, null, null, null);

    public void AddState(TLabel label, IStateMachine stateMachine)
    {
        ArgumentNullException.ThrowIfNull(stateMachine);
        stateMachine.Init();
        AddState(label, stateMachine.OnStart, stateMachine.OnUpdate, stateMachine.OnStop);
    }

    /// <summary>A state that runs a whole machine: entering it restarts the sub-machine in its start state.</summary>
    public void AddState<TSubStateLabel>(TLabel label, StateMachine<TSubStateLabel> subMachine, TSubStateLabel subMachineStartState)
        where TSubStateLabel : notnull
    {
        ArgumentNullException.ThrowIfNull(subMachine);
        AddState(label, () => subMachine.ChangeState(subMachineStartState), subMachine.Update, null);
    }

    /// <summary>
    /// Leaves the current state and enters the one under <paramref name="newState"/>. There is no test for
    /// the same label: it is left and entered again. An unknown label fails after the old stop action ran.
    /// </summary>
    public void ChangeState(TLabel newState)
    {
        previousState = currentState;
        currentState?.onStop?.Invoke();
        currentState = stateDictionary[newState];
        currentState.onStart?.Invoke();
        OnStateChanged?.Invoke();
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public TLabel CurrentState
    {
        get => Current().label;
        set => ChangeState(value);
    }

    /// <summary>The label before the latest change; after the first change, the current label.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The system's own name, kept as designed.")]
    public TLabel PreviousState => (previousState ?? Current()).label;

    public void Update() => currentState?.onUpdate?.Invoke();

    public override string ToString() => CurrentState.ToString() ?? "";

    State Current() => currentState ?? throw new InvalidOperationException("The state machine has no state yet; change to one first.");
}
