namespace Engine;

/// <summary>The points of a frame at which the engine's systems run, in frame order.</summary>
internal enum FrameStage
{
    /// <summary>Frame step 2, after the input poll.</summary>
    Input,
    /// <summary>Each fixed step of frame step 4, after the behaviours' FixedUpdate.</summary>
    FixedStep,
    /// <summary>Frame step 5, after Update and the routines.</summary>
    Update,
    /// <summary>Frame step 6, after LateUpdate.</summary>
    LateUpdate,
}

/// <summary>The per-frame hooks a behaviour is ticked for; each has its own tick list.</summary>
internal enum TickHook
{
    Update,
    LateUpdate,
    FixedUpdate,
}
