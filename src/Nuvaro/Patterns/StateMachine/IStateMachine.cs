namespace Nuvaro;

/// <summary>A state given as an object.</summary>
public interface IStateMachine
{
    /// <summary>Called once per registration as a state.</summary>
    void Init();
    void OnStart();
    void OnUpdate();
    void OnStop();
}
