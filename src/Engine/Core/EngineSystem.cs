namespace Engine;

/// <summary>
/// A part of the engine that runs at fixed points of the frame (tweens, physics, animation, audio, UI input).
/// Systems run in the order the world adds them.
/// </summary>
internal abstract class EngineSystem
{
    /// <summary>Frame step 2, after the input poll.</summary>
    public virtual void OnInput() { }
    /// <summary>Each fixed step, after the behaviours' FixedUpdate (fixed tweens, then physics and contacts).</summary>
    public virtual void OnFixedStep() { }
    /// <summary>Frame step 5, after Update and the routines.</summary>
    public virtual void OnUpdate() { }
    /// <summary>Frame step 6, after LateUpdate.</summary>
    public virtual void OnLateUpdate() { }
    /// <summary>When the world shuts down.</summary>
    public virtual void OnShutdown() { }
}
