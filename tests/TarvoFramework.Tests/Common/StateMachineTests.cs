/*
 * Checks the order in which StateMachine calls its states. Each test registers states with
 * AddState, switches between them by type with ChangeState, and compares the calls the states
 * wrote to one shared journal with an expected list.
 */
using Xunit;

namespace TarvoFramework.Tests.Common;

public sealed class StateMachineTests
{
    abstract class Step(List<string> journal) : IState
    {
        /// <summary>
        /// Taken from the runtime type, so a Walk writes "enter Walk" through the shared base
        /// methods.
        /// </summary>
        string Name => GetType().Name;
        public void EnterState() => journal.Add("enter " + Name);
        public void UpdateState() => journal.Add("update " + Name);
        public void ExitState() => journal.Add("exit " + Name);
    }

    sealed class Idle(List<string> j) : Step(j);
    sealed class Walk(List<string> j) : Step(j);
    sealed class Run(List<string> j) : Step(j);

    [Fact]
    public void Transitions_exit_then_enter_and_update_the_current_state()
    {
        var journal = new List<string>();
        var machine = new StateMachine<Step>();
        var idle = new Idle(journal);
        machine.AddState(idle);
        // Both Idle objects would write identical journal lines, so only the Assert.Same below can
        // tell which one was kept.
        machine.AddState(new Idle(journal));   // a second of the type: the first stays
        machine.AddState(new Walk(journal));
        machine.Update();                      // nothing active yet
        Assert.Null(machine.CurrentState);

        machine.ChangeState<Idle>();
        Assert.Same(idle, machine.CurrentState);
        machine.Update();
        machine.ChangeState<Walk>();
        machine.ChangeState<Walk>();           // its own type: exit and enter again
        Assert.Equal(new[] { "enter Idle", "update Idle", "exit Idle", "enter Walk", "exit Walk", "enter Walk" }, journal);
    }

    [Fact]
    public void A_missing_target_fails_before_the_current_state_exits()
    {
        var journal = new List<string>();
        var machine = new StateMachine<Step>();
        machine.AddState(new Idle(journal));
        machine.ChangeState<Idle>();
        // Were the target looked up after the exit, the journal would also hold "exit Idle" and
        // the machine would be left in a state it had already exited.
        var e = Assert.Throws<InvalidOperationException>(() => machine.ChangeState<Run>());
        Assert.Equal("State Run not found.", e.Message);
        Assert.IsType<Idle>(machine.CurrentState);
        Assert.Equal(new[] { "enter Idle" }, journal);
    }
}
