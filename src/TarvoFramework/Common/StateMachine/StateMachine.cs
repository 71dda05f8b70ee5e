namespace TarvoFramework;

public interface IState
{
    void EnterState();
    void UpdateState();
    void ExitState();
}

/// <summary>States keyed by their run-time type, at most one per type; the owner calls <see cref="Update"/> each frame.</summary>
public sealed class StateMachine<T> where T : class, IState
{
    T? _currentState;
    readonly Dictionary<Type, T> _states = new();

    public T? CurrentState => _currentState;

    /// <summary>Registers the state under its type; a second state of a registered type is ignored.</summary>
    public void AddState(T state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _states.TryAdd(state.GetType(), state);
    }

    /// <summary>
    /// Exits the current state and enters the one registered under <typeparamref name="TState"/>. The target
    /// is looked up first: when it is missing this fails and the current state is neither exited nor changed.
    /// </summary>
    public void ChangeState<TState>() where TState : T
    {
        if (!_states.TryGetValue(typeof(TState), out var next))
            throw new InvalidOperationException(string.Format("State {0} not found.", typeof(TState).Name));
        _currentState?.ExitState();
        _currentState = next;
        next.EnterState();
    }

    public void Update() => _currentState?.UpdateState();
}
