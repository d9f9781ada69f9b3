namespace Engine.Tweening;

/// <summary>A pause that runs an action each time it ends; looped, it is a repeating timer.</summary>
internal sealed class DelayedCallCore : TweenCore
{
    internal TweenCallback action;

    protected override void Render(int fromLoop, float fromPosition, bool fromComplete, int toLoop, float toPosition,
        bool toComplete, MoveMode mode, TweenCore root, int rootStamp) { }

    protected override void OnLoopEnd() => action.Invoke();

    internal override void Recycle()
    {
        action.Clear();
        ResetCore();
        TweenPool<DelayedCallCore>.Return(this);
    }
}
