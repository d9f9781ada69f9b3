namespace Engine.Animation;

/// <summary>
/// Advances every enabled animator once per frame, after Update and the normal tweens (so a parameter set by
/// them is seen the same frame) and before LateUpdate.
/// </summary>
internal sealed class AnimatorSystem : EngineSystem
{
    readonly SlotList<Animator> _animators = new(Behaviour.AnimatorList, 32);

    public void Add(Animator a) => _animators.Add(a);

    public void Remove(Animator a) => _animators.Remove(a);

    public override void OnUpdate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        var list = _animators;
        int n = list.end;
        list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = list.items[i];
                if (a is null) continue;
                try { a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled); }
                catch (Exception e) { World.ReportException(e); }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    public override void OnShutdown() => _animators.Clear();
}
