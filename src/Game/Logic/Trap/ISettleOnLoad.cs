namespace Game;

/// <summary>
/// A component that trap-count extensions move (the finish line, the camera). When a scene loads with extensions
/// already bought, the trap manager finishes the moves it started at once, so the scene opens with them in place.
/// </summary>
public interface ISettleOnLoad
{
    /// <summary>Puts the running move, if any, at its end now.</summary>
    void Settle();
}
