/*
 * Checks the order in which StateMachine runs its callbacks and which states it reports. States
 * are registered under enum labels with actions that append to _trace, so comparing one string
 * covers both what ran and when. xUnit creates the class anew for each test, so the trace starts
 * empty. The last tests use states backed by a nested machine or by an IStateMachine object
 * instead of separate actions.
 */
using Xunit;

namespace Nuvaro.Tests;

public class StateMachineTests
{
    enum Label { A, B, C, Outer, Other }
    enum Sub { X, Y }

    readonly List<string> _trace = new();
    string Trace => string.Join(" ", _trace);

    /// <summary>
    /// Only the labels passed in are registered; a change to one left out fails, which the
    /// unknown-label test relies on.
    /// </summary>
    StateMachine<Label> Machine(params Label[] labels)
    {
        var m = new StateMachine<Label>();
        foreach (var l in labels)
            m.AddState(l, () => _trace.Add($"{l}.start"), () => _trace.Add($"{l}.update"), () => _trace.Add($"{l}.stop"));
        m.OnStateChanged += () => _trace.Add("changed");
        return m;
    }

    [Fact]
    public void AFreshMachineHasNoStateToReport()
    {
        var m = Machine(Label.A);
        // Before the first change Update quietly does nothing, while reading a state or the text
        // form throws.
        m.Update();
        Assert.Empty(_trace);
        Assert.Throws<InvalidOperationException>(() => m.CurrentState);
        Assert.Throws<InvalidOperationException>(() => m.PreviousState);
        Assert.Throws<InvalidOperationException>(() => m.ToString());
    }

    [Fact]
    public void ChangesRunStopThenStartThenTheEventAndTrackThePreviousState()
    {
        var m = Machine(Label.A, Label.B);
        m.CurrentState = Label.A;
        Assert.Equal("A.start changed", Trace);
        Assert.Equal(Label.A, m.PreviousState); // after one change: the current label

        m.ChangeState(Label.B);
        m.Update();
        Assert.Equal(Label.A, m.PreviousState);
        Assert.Equal("B", m.ToString());

        _trace.Clear();
        m.ChangeState(Label.B); // no same-label test: left and entered again
        Assert.Equal("B.stop B.start changed", Trace);
        Assert.Equal(Label.B, m.PreviousState);
    }

    [Fact]
    public void AStateWithoutActionsCanStillBeEnteredAndLeft()
    {
        var m = new StateMachine<Label>();
        int changes = 0;
        m.OnStateChanged += () => changes++;
        // With no actions given, entering, updating and leaving A add nothing to the trace, yet
        // the change event still counts.
        m.AddState(Label.A);
        m.AddState(Label.B, () => _trace.Add("B.start"), () => _trace.Add("B.update"));
        m.ChangeState(Label.A);
        m.Update();
        m.ChangeState(Label.B);
        m.Update();
        Assert.Equal(2, changes);
        Assert.Equal("B.start B.update", Trace);
    }

    [Fact]
    public void ReRegisteringTheCurrentLabelKeepsTheRunningStatesActions()
    {
        var m = Machine(Label.A, Label.B);
        m.ChangeState(Label.A);
        // Registering again replaces what the label leads to, but the running state keeps its old
        // actions until it is left. Hence A.update and A.stop come first, and new.start appears
        // only on the return to A.
        m.AddState(Label.A, () => _trace.Add("new.start"), () => _trace.Add("new.update"), () => _trace.Add("new.stop"));
        _trace.Clear();

        m.Update();
        m.ChangeState(Label.B);
        m.ChangeState(Label.A);
        Assert.Equal("A.update A.stop B.start changed B.stop new.start changed", Trace);
    }

    [Fact]
    public void AnUnknownLabelFailsAfterTheOldStopActionAndKeepsTheOldState()
    {
        var m = Machine(Label.A);
        m.ChangeState(Label.A);
        _trace.Clear();

        // The old stop action runs before the label lookup fails, so A has been stopped although
        // it is still reported as current.
        Assert.Throws<KeyNotFoundException>(() => m.ChangeState(Label.C));
        Assert.Equal("A.stop", Trace);
        Assert.Equal(Label.A, m.CurrentState);
    }

    [Fact]
    public void ANestedChangeFromAStartActionCompletesBeforeTheOuterEvent()
    {
        var m = Machine(Label.B);
        // The inner change runs inside A's start action, so B.start and the inner event come
        // before the outer event. A is already current by then, which makes it the previous state
        // of B. It has no stop action, so leaving it adds nothing.
        m.AddState(Label.A, () => { _trace.Add("A.start"); m.ChangeState(Label.B); });
        m.ChangeState(Label.A);
        Assert.Equal("A.start B.start changed changed", Trace);
        Assert.Equal(Label.B, m.CurrentState);
        Assert.Equal(Label.A, m.PreviousState);
    }

    [Fact]
    public void EnteringASubMachineStateRestartsItAndLeavingItRunsNothingInside()
    {
        var sub = new StateMachine<Sub>();
        sub.AddState(Sub.X, () => _trace.Add("X.start"), () => _trace.Add("X.update"), () => _trace.Add("X.stop"));
        sub.AddState(Sub.Y, () => _trace.Add("Y.start"), null, () => _trace.Add("Y.stop"));
        var m = new StateMachine<Label>();
        m.AddState(Label.Outer, sub, Sub.X);
        m.AddState(Label.Other);

        m.ChangeState(Label.Outer);
        m.Update();
        // Moves the inner machine directly, giving X.stop and Y.start. Leaving Outer then runs
        // nothing inside; Y.stop comes only on the return, when the inner machine is sent back to
        // X.
        sub.ChangeState(Sub.Y);
        m.ChangeState(Label.Other);
        m.ChangeState(Label.Outer);

        Assert.Equal("X.start X.update X.stop Y.start Y.stop X.start", Trace);
    }

    sealed class ObjectState : IStateMachine
    {
        public readonly List<string> calls = new();
        public void Init() => calls.Add("init");
        public void OnStart() => calls.Add("start");
        public void OnUpdate() => calls.Add("update");
        public void OnStop() => calls.Add("stop");
    }

    [Fact]
    public void AnObjectStateIsInitialisedOncePerRegistrationAndDrivesTheState()
    {
        var state = new ObjectState();
        var m = new StateMachine<Label>();
        m.AddState(Label.A, state);
        // One object under two labels gets Init at each registration, so both calls precede the
        // first start.
        m.AddState(Label.B, state);
        m.ChangeState(Label.A);
        m.Update();
        m.ChangeState(Label.B);
        Assert.Equal("init init start update stop start", string.Join(" ", state.calls));
        // The cast selects the overload that takes an object; null is refused at registration, not
        // at the first change.
        Assert.Throws<ArgumentNullException>(() => m.AddState(Label.C, (IStateMachine)null!));
    }
}
