namespace Engine.Animation;

/// <summary>
/// Advances every enabled animator once per frame, after Update and the normal tweens (so a parameter set by
/// them is seen the same frame) and before LateUpdate.
/// </summary>
internal sealed class AnimatorSystem : EngineSystem
{
    // How many animators ahead of the one advancing are asked for.
    const int Ahead = 16;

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
            var items = list.items;
            for (int i = 0; i < n; i++)
            {
                // Each animator and what it samples sit apart on the heap: start loading the ones coming up, one
                // link further each step closer (the animator, its targets' array, their transforms), so every
                // link read here has already arrived.
                if (i + Ahead < n) items[i + Ahead]?.PrefetchSelf();
                if (i + Ahead / 2 < n) items[i + Ahead / 2]?.PrefetchTargets();
                if (i + Ahead / 4 < n) items[i + Ahead / 4]?.PrefetchTransforms();
                var a = items[i];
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
