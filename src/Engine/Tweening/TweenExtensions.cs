namespace Engine.Tweening;

/// <summary>
/// Settings, callbacks, control and queries shared by every kind of handle. Settings return the handle so calls
/// chain; everything does nothing through a handle whose tween is gone. Control calls act on top-level tweens
/// only: a tween inside a sequence is played through its sequence.
/// </summary>
public static class TweenExtensions
{
    extension<T>(T handle) where T : struct, ITweenHandle
    {
        // Queries -----------------------------------------------------------------------------------

        /// <summary>False once the tween was killed (auto-kill at completion included).</summary>
        public bool isActive => handle.core is not null;

        /// <summary>Playing (its delay included); false when paused, complete or back at its start.</summary>
        public bool isPlaying => handle.core?.rootIsPlaying ?? false;

        public float timeScale => handle.core?.timeScale ?? 0f;

        /// <summary>Seconds played: in all loops, or within the current loop (the position in it).</summary>
        public float Elapsed(bool includeLoops = true) => handle.core?.Elapsed(includeLoops) ?? 0f;

        /// <summary>Seconds of all loops (infinity when endless), or of one loop.</summary>
        public float Duration(bool includeLoops = true) => handle.core?.Duration(includeLoops) ?? 0f;

        // Settings ----------------------------------------------------------------------------------

        /// <summary><see cref="Ease.Unset"/> means the project-wide <see cref="Tween.defaultEase"/>.</summary>
        public T SetEase(Ease ease)
        {
            if (handle.core is { } c)
            {
                c.SetEase(ease == Ease.Unset ? Tween.resolvedDefaultEase : ease);
            }
            return handle;
        }

        /// <summary>Eases by a curve whose keys span the loop: its first key's time is the start, its last the end.</summary>
        public T SetEase(AnimationCurve curve)
        {
            if (handle.core is { } c) c.SetCurve(curve);
            return handle;
        }

        /// <summary>Loop count (-1: endless; 0 counts as 1) and how the loops follow each other.</summary>
        public T SetLoops(int loops, LoopType loopType = LoopType.Restart)
        {
            if (handle.core is { parent: null } c)
            {
                c.loops = loops < 0 ? -1 : Math.Max(1, loops);
                c.loopType = loopType;
            }
            return handle;
        }

        /// <summary>Seconds to wait before the first play, and again after a restart that includes it.</summary>
        public T SetDelay(float delay)
        {
            if (handle.core is { parent: null } c)
            {
                c.delay = MathF.Max(0f, delay);
                if (!c.startupDone && c.elapsedDelay <= 0f) c.delayComplete = c.delay <= 0f;
            }
            return handle;
        }

        /// <summary>Whether the tween is killed when it completes (on by default).</summary>
        public T SetAutoKill(bool autoKill = true)
        {
            if (handle.core is { } c) c.autoKill = autoKill;
            return handle;
        }

        /// <summary>Speed factor of this tween alone (0 holds it still); the engine's time scale is not touched.</summary>
        public T SetTimeScale(float timeScale)
        {
            if (timeScale < 0f || float.IsNaN(timeScale)) throw new ArgumentOutOfRangeException(nameof(timeScale), "A tween's time scale cannot be negative.");
            if (handle.core is { } c) c.timeScale = timeScale;
            return handle;
        }

        /// <summary>Which frame step advances the tween.</summary>
        public T SetUpdate(UpdateType updateType)
        {
            if (handle.core is { } c) c.updateType = updateType;
            return handle;
        }

        /// <summary>True: real (unscaled) time, so the engine's time scale does not slow it.</summary>
        public T SetUpdate(bool isIndependentUpdate)
        {
            if (handle.core is { } c) c.independentUpdate = isIndependentUpdate;
            return handle;
        }

        public T SetUpdate(UpdateType updateType, bool isIndependentUpdate)
        {
            if (handle.core is { } c)
            {
                c.updateType = updateType;
                c.independentUpdate = isIndependentUpdate;
            }
            return handle;
        }

        /// <summary>The object whose destruction kills the tween. Shortcut tweens set their own object.</summary>
        public T SetTarget(EngineObject? target)
        {
            if (handle.core is { } c) c.target = target;
            return handle;
        }

        // Callbacks ---------------------------------------------------------------------------------

        /// <summary>When the tween first plays after its delay, and again after each rewind or restart.</summary>
        public T OnStart(Action? action) { if (handle.core is { } c) c.callbacks.start.Set(action); return handle; }
        public T OnStart<TState>(Action<TState>? action, TState state) where TState : class { if (handle.core is { } c) c.callbacks.start.Set(action, state); return handle; }

        /// <summary>When the tween starts playing after being paused, made, rewound or restarted (after its delay).</summary>
        public T OnPlay(Action? action) { if (handle.core is { } c) c.callbacks.play.Set(action); return handle; }
        public T OnPlay<TState>(Action<TState>? action, TState state) where TState : class { if (handle.core is { } c) c.callbacks.play.Set(action, state); return handle; }

        /// <summary>After every move of the tween, jumps (goto, complete) included.</summary>
        public T OnUpdate(Action? action) { if (handle.core is { } c) c.updateCallback.Set(action); return handle; }
        public T OnUpdate<TState>(Action<TState>? action, TState state) where TState : class { if (handle.core is { } c) c.updateCallback.Set(action, state); return handle; }

        /// <summary>At the end of every loop, and at the start when playing backwards reaches it.</summary>
        public T OnStepComplete(Action? action) { if (handle.core is { } c) c.callbacks.stepComplete.Set(action); return handle; }
        public T OnStepComplete<TState>(Action<TState>? action, TState state) where TState : class { if (handle.core is { } c) c.callbacks.stepComplete.Set(action, state); return handle; }

        /// <summary>When the tween reaches its end, by playing or by <c>Complete</c> or <c>Goto</c>.</summary>
        public T OnComplete(Action? action) { if (handle.core is { } c) c.callbacks.complete.Set(action); return handle; }
        public T OnComplete<TState>(Action<TState>? action, TState state) where TState : class { if (handle.core is { } c) c.callbacks.complete.Set(action, state); return handle; }

        /// <summary>When the tween is killed, by <c>Kill</c>, auto-kill or its target's destruction.</summary>
        public T OnKill(Action? action) { if (handle.core is { } c) c.callbacks.kill.Set(action); return handle; }
        public T OnKill<TState>(Action<TState>? action, TState state) where TState : class { if (handle.core is { } c) c.callbacks.kill.Set(action, state); return handle; }

        /// <summary>When <c>Rewind</c> takes the tween back to its start, or playing backwards reaches it.</summary>
        public T OnRewind(Action? action) { if (handle.core is { } c) c.callbacks.rewind.Set(action); return handle; }
        public T OnRewind<TState>(Action<TState>? action, TState state) where TState : class { if (handle.core is { } c) c.callbacks.rewind.Set(action, state); return handle; }

        // Control -----------------------------------------------------------------------------------

        /// <summary>Resumes in the current direction (a completed forward tween stays complete).</summary>
        public T Play()
        {
            if (handle.core is { parent: null } c) c.Play();
            return handle;
        }

        public T Pause()
        {
            if (handle.core is { parent: null } c) c.Pause();
            return handle;
        }

        /// <summary>Plays forwards from where it stands.</summary>
        public void PlayForward()
        {
            if (handle.core is { parent: null } c) c.PlayForward();
        }

        /// <summary>Plays backwards from where it stands, towards its start.</summary>
        public void PlayBackwards()
        {
            if (handle.core is { parent: null } c) c.PlayBackwards();
        }

        public void TogglePause()
        {
            if (handle.core is not { parent: null } c) return;
            if (c.isPlaying) c.Pause();
            else c.Play();
        }

        /// <summary>Back to the start values and playing forwards, waiting the delay again when asked.</summary>
        public void Restart(bool includeDelay = true)
        {
            if (handle.core is { parent: null } c) c.Restart(includeDelay);
        }

        /// <summary>Back to the start values, paused.</summary>
        public void Rewind(bool includeDelay = true)
        {
            if (handle.core is { parent: null } c) c.Rewind(includeDelay);
        }

        /// <summary>
        /// Jumps to the end (endless tweens ignore it). The tween's own update and complete callbacks run; step
        /// completes and the callbacks inside a sequence run only <paramref name="withCallbacks"/>.
        /// </summary>
        public void Complete(bool withCallbacks = false)
        {
            if (handle.core is { parent: null } c) c.Complete(withCallbacks);
        }

        /// <summary>
        /// Jumps to <paramref name="time"/> seconds counted over all loops (past one loop it goes on into the next),
        /// then plays or pauses. Update and complete callbacks run, nothing inside a sequence.
        /// </summary>
        public void Goto(float time, bool andPlay = false)
        {
            if (handle.core is { parent: null } c) c.Goto(time, andPlay);
        }

        /// <summary>Ends the tween where it stands; safe from inside its own callbacks and on a dead handle.</summary>
        public void Kill()
        {
            if (handle.core is { parent: null } c) c.Kill();
        }
    }
}
