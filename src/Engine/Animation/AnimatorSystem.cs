namespace Engine.Animation;

/// <summary>
/// Advances every enabled animator once per frame, after Update and the normal tweens (so a parameter set by
/// them is seen the same frame) and before LateUpdate.
/// </summary>
internal sealed class AnimatorSystem : EngineSystem
{
    Animator?[] _animators = new Animator?[32];
    int _count;
    bool _iterating;
    int _holes;

    public void Add(Animator a)
    {
        if (a._slot >= 0) return;
        if (_count == _animators.Length) Array.Resize(ref _animators, _count * 2);
        a._slot = _count;
        _animators[_count++] = a;
    }

    public void Remove(Animator a)
    {
        int i = a._slot;
        if (i < 0 || i >= _count || _animators[i] != a) return;
        _animators[i] = null;
        a._slot = -1;
        _holes++;
        if (!_iterating) Compact();
    }

    public override void OnUpdate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int n = _count;
        _iterating = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a is null) continue;
                try { a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled); }
                catch (Exception e) { World.ReportException(e); }
            }
        }
        finally
        {
            _iterating = false;
        }
        if (_holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a._slot = w;
            _animators[w++] = a;
        }
        Array.Clear(_animators, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public override void OnShutdown()
    {
        Array.Clear(_animators, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
