namespace Engine.Tweening;

/// <summary>How a move of the playhead treats callbacks.</summary>
internal enum MoveMode
{
    /// <summary>Time passing: every callback fires.</summary>
    Update,
    /// <summary>A jump (goto, complete): the tween's own update and complete callbacks fire, nothing inside it.</summary>
    Jump,
    /// <summary>A jump that also fires step-complete and the callbacks it passes inside a sequence.</summary>
    JumpWithCallbacks,
    /// <summary>Values only (rewinds, and the inside of a sequence during a jump).</summary>
    Silent,
}

/// <summary>
/// The pooled runtime object behind every tween, sequence and delayed call: settings, the playhead (loop index
/// and position within the loop) and the callbacks. Subclasses say what a position means (<see cref="Render"/>).
/// Handles hold a version; <see cref="Kill"/> bumps it, so old handles go quiet before the object is reused.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Frame times are float sums; a position this close to a loop end counts as the end.</summary>
    internal const float Epsilon = 1e-5f;

    /// <summary>Marks a tween eased by its curve (kept with the callbacks, off the per-frame path).</summary>
    internal const Ease CurveEase = (Ease)255;

    internal int version;

    /// <summary>The update list holding the tween and its slot there (none while pending or nested).</summary>
    internal TweenList? list;
    internal int slot = -1;
    /// <summary>Already told its list that it leaves.</summary>
    internal bool leavingNoted;
    /// <summary>What a frame of the tween reads first past itself, for the walk to load ahead (beside the target).</summary>
    internal object? renderHint;
    /// <summary>How many bytes of <see cref="renderHint"/> from its start a frame may read.</summary>
    internal int renderHintBytes = DefaultHintBytes;
    internal const int DefaultHintBytes = 128;
    /// <summary>What its last frame went on to (a sequence's element in play and that element's object), loaded ahead the same way.</summary>
    internal object? lastReached, lastReachedHint;

    SequenceCore? _parent;
    internal SequenceCore? parent
    {
        get => _parent;
        set
        {
            _parent = value;
            list?.Refresh(this);
        }
    }
    /// <summary>Held by one of the system's lists (pending or per update kind).</summary>
    internal bool listed;
    /// <summary>Recycled by its list once it leaves it, because its sequence has gone.</summary>
    internal bool orphaned;
    internal int createdFrame;
    /// <summary>Changes at every control call and kill, so a callback that acts on the tween ends the move in progress.</summary>
    internal int stamp;

    // Settings
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal float delay;
    internal bool autoKill = true;
    internal float timeScale = 1f;
    UpdateType _updateType;
    internal UpdateType updateType
    {
        get => _updateType;
        set
        {
            _updateType = value;
            list?.Refresh(this);
        }
    }
    internal Ease ease;
    EngineObject? _target;
    internal EngineObject? target
    {
        get => _target;
        set
        {
            _target = value;
            list?.Refresh(this);
        }
    }

    // Playhead and state
    internal int loop;
    internal float position;
    internal float elapsedDelay;
    internal bool startupDone;

    // State switches packed in one word, so the per-frame test of a running tween is a single compare.
    [Flags]
    enum State : ushort
    {
        DelayComplete = 1 << 0,
        Playing = 1 << 1,
        Backwards = 1 << 2,
        Complete = 1 << 3,
        Killed = 1 << 4,
        Started = 1 << 5,
        PlayPending = 1 << 6,
        HasCallbacks = 1 << 7,
        Independent = 1 << 8,
        UpdateCallback = 1 << 9,
        /// <summary>
        /// The switches whose values make a frame the common one. Of the callbacks only the update one fires inside
        /// a loop once the tween has started and played.
        /// </summary>
        SteadyMask = DelayComplete | Playing | Backwards | Complete | Killed | Started | PlayPending | UpdateCallback,
        Steady = DelayComplete | Playing | Started,
    }

    State _state = State.DelayComplete;

    bool Get(State bit) => (_state & bit) != 0;

    void Put(State bit, bool on) => _state = on ? _state | bit : _state & ~bit;

    internal bool independentUpdate { get => Get(State.Independent); set => Put(State.Independent, value); }
    internal bool delayComplete { get => Get(State.DelayComplete); set => Put(State.DelayComplete, value); }
    internal bool isPlaying
    {
        get => Get(State.Playing);
        set
        {
            Put(State.Playing, value);
            list?.Refresh(this);
        }
    }
    internal bool isBackwards { get => Get(State.Backwards); set => Put(State.Backwards, value); }
    internal bool isComplete { get => Get(State.Complete); set => Put(State.Complete, value); }
    internal bool killed
    {
        get => Get(State.Killed);
        set
        {
            Put(State.Killed, value);
            list?.Refresh(this);
        }
    }
    bool started { get => Get(State.Started); set => Put(State.Started, value); }
    bool playPending { get => Get(State.PlayPending); set => Put(State.PlayPending, value); }
    bool hasCallbacks { get => Get(State.HasCallbacks); set => Put(State.HasCallbacks, value); }

    TweenCallbacks? _callbacks;

    /// <summary>The callback slots, made the first time a callback is set and kept with the pooled object.</summary>
    internal TweenCallbacks callbacks
    {
        get
        {
            hasCallbacks = true;
            return _callbacks ??= new TweenCallbacks();
        }
    }

    /// <summary>The update callback's slot; a tween given one leaves the short per-frame path.</summary>
    internal ref TweenCallback updateCallback
    {
        get
        {
            Put(State.UpdateCallback, true);
            return ref callbacks.update;
        }
    }

    internal void SetEase(Ease value)
    {
        ease = value;
        if (_callbacks is not null) _callbacks.curve = null;
    }

    internal void SetCurve(AnimationCurve? value)
    {
        if (value is null) return;
        (_callbacks ??= new TweenCallbacks()).curve = value;
        ease = CurveEase;
    }

    /// <summary>The callbacks when any were set; null keeps the plain per-frame path short.</summary>
    internal TweenCallbacks? setCallbacks => hasCallbacks ? _callbacks : null;

    internal bool infinite => loops < 0;

    /// <summary>Loops as a sequence counts them: endless loops inside a sequence play once.</summary>
    internal int effectiveLoops => loops < 0 ? 1 : loops;

    internal float fullDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    internal TweenCore root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>Fresh settings for a tween taken from the pool.</summary>
    internal void Init(int frame, Ease defaultEase)
    {
        createdFrame = frame;
        ease = defaultEase;
        isPlaying = true;
        playPending = true;
    }

    /// <summary>Reads the start values, once, just before the first value is written.</summary>
    protected virtual void Startup() { }

    /// <summary>Shows the state at (loop, position): writes values, or moves the elements of a sequence.</summary>
    protected abstract void Render(int fromLoop, float fromPosition, bool fromComplete, int toLoop, float toPosition,
        bool toComplete, MoveMode mode, TweenCore root, int rootStamp);

    /// <summary>After a rewind or restart has put the values back to the start.</summary>
    protected virtual void OnRewound() { }

    /// <summary>The common frame: a top-level tween moving forwards within one loop, no callbacks to run.</summary>
    protected virtual void RenderWithinLoop(int k, float fromPosition, float toPosition)
        => Render(k, fromPosition, false, k, toPosition, false, MoveMode.Update, this, stamp);

    /// <summary>Extra work when a loop ends (delayed calls run their action here).</summary>
    protected virtual void OnLoopEnd() { }

    /// <summary>The ease applied to the fraction of a loop, with yoyo loops mirrored.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal float EasedFraction(int atLoop, float atPosition, bool complete)
    {
        if (duration <= 0f) return complete ? (IsMirrored(atLoop) ? 0f : 1f) : 0f;
        float p = IsMirrored(atLoop) ? duration - atPosition : atPosition;
        float t = p / duration;
        if (ease == Ease.Linear) return t;
        if (ease == CurveEase) return EvaluateCurve(_callbacks!.curve!, t);
        return EaseMath.Evaluate(ease, t);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool IsMirrored(int atLoop) => loopType == LoopType.Yoyo && (atLoop & 1) == 1;

    static float EvaluateCurve(AnimationCurve c, float t)
    {
        var keys = c.keys;
        if (keys.Length == 0) return t;
        float start = keys[0].time, end = keys[^1].time;
        return c.Evaluate(start + (end - start) * t);
    }

    // Time passing ----------------------------------------------------------------------------------

    /// <summary>One update of a top-level tween by the frame's scaled and unscaled seconds.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        float dt = (independentUpdate ? unscaledDelta : scaledDelta) * timeScale;
        if (dt <= 0f) return;
        if ((_state & State.SteadyMask) == State.Steady)
        {
            // The common frame of a running tween: within one loop, no update callback to call.
            float p0 = position, p = p0 + dt;
            if (p < duration - Epsilon)
            {
                position = p;
                RenderWithinLoop(loop, p0, p);
                return;
            }
        }
        UpdateFully(dt);
    }

    void UpdateFully(float dt)
    {
        int s = stamp;
        if (!delayComplete)
        {
            elapsedDelay += dt;
            if (elapsedDelay < delay) return;
            dt = elapsedDelay - delay;
            elapsedDelay = delay;
            delayComplete = true;
        }

        int k = loop;
        float p;
        bool complete = false;
        if (isBackwards)
        {
            if (k == 0 && position <= 0f && !isComplete)
            {
                isPlaying = false;
                return;
            }
            p = position - dt;
            if (duration <= 0f)
            {
                // No length to walk back through loop by loop: any backwards time reaches the start.
                k = 0;
                p = 0f;
            }
            else if (p < 0f && k > 0)
            {
                int n = (int)Math.Min(Math.Ceiling(-p / duration), k);
                k -= n;
                p += n * duration;
            }
            if (k == 0 && p <= Epsilon) p = 0f;
            else if (p < 0f) p = 0f;
        }
        else
        {
            if (isComplete)
            {
                isPlaying = false;
                return;
            }
            p = position + dt;
            if (duration <= 0f)
            {
                p = 0f;
                if (infinite) k++;
                else { k = loops - 1; complete = true; }
            }
            else if (p >= duration - Epsilon)
            {
                double n = Math.Floor((p + Epsilon) / duration);
                if (!infinite) n = Math.Min(n, loops - 1 - k);
                else n = Math.Min(n, int.MaxValue - k);
                k += (int)n;
                p = MathF.Max(0f, (float)(p - n * duration));
                if (!infinite && k >= loops - 1 && p >= duration - Epsilon)
                {
                    p = duration;
                    complete = true;
                }
            }
        }

        MoveTo(k, p, complete, MoveMode.Update, this, s);
        if (stamp != s) return;
        if (complete)
        {
            if (autoKill) Kill();
        }
        else if (isBackwards && k == 0 && p <= 0f)
        {
            setCallbacks?.rewind.Invoke();
        }
    }

    /// <summary>
    /// Moves the playhead to (loop, position) and fires what the move passes: start and play (time passing only),
    /// update, step complete, complete. Stops as soon as a callback acts on the tween.
    /// </summary>
    internal void MoveTo(int k, float p, bool complete, MoveMode mode, TweenCore root, int rootStamp)
    {
        int k0 = loop;
        float p0 = position;
        bool wasComplete = isComplete;
        bool wasAtStart = !wasComplete && k0 == 0 && p0 <= 0f;
        bool atStart = !complete && k == 0 && p <= 0f;

        var cb = setCallbacks;
        if (mode == MoveMode.Update)
        {
            if (!started)
            {
                started = true;
                if (cb is not null && cb.start.isSet) { cb.start.Invoke(); if (root.stamp != rootStamp) return; }
            }
            if (playPending)
            {
                playPending = false;
                if (cb is not null && cb.play.isSet) { cb.play.Invoke(); if (root.stamp != rootStamp) return; }
            }
        }

        loop = k;
        position = p;
        isComplete = complete;
        if (!startupDone)
        {
            startupDone = true;
            Startup();
        }
        Render(k0, p0, wasComplete, k, p, complete, mode, root, rootStamp);
        if (root.stamp != rootStamp) return;

        bool forward = k > k0 || (k == k0 && (p > p0 || (complete && !wasComplete)));
        if (parent is null && mode == MoveMode.Update && (complete || (atStart && isBackwards))) isPlaying = false;

        if (cb is not null && mode != MoveMode.Silent && cb.update.isSet)
        {
            cb.update.Invoke();
            if (root.stamp != rootStamp) return;
        }

        if (mode == MoveMode.Update || mode == MoveMode.JumpWithCallbacks)
        {
            int steps = forward
                ? k - k0 + (complete && !wasComplete ? 1 : 0)
                : k0 - k + (atStart && !wasAtStart ? 1 : 0);
            for (int i = 0; i < steps; i++)
            {
                OnLoopEnd();
                if (root.stamp != rootStamp) return;
                if (cb is not null && cb.stepComplete.isSet)
                {
                    cb.stepComplete.Invoke();
                    if (root.stamp != rootStamp) return;
                }
            }
        }

        if (complete && !wasComplete && mode != MoveMode.Silent && cb is not null) cb.complete.Invoke();
    }

    /// <summary>Moves a tween inside a sequence to a time of its own, 0 to its full duration.</summary>
    internal void MoveToLocal(float local, bool towardsStart, MoveMode mode, TweenCore root, int rootStamp)
    {
        int lastLoop = effectiveLoops - 1;
        int k;
        float p;
        bool complete;
        if (duration <= 0f)
        {
            complete = !towardsStart;
            k = complete ? lastLoop : 0;
            p = 0f;
        }
        else if (local >= duration * effectiveLoops - Epsilon)
        {
            complete = true;
            k = lastLoop;
            p = duration;
        }
        else
        {
            k = Math.Min((int)(local / duration), lastLoop);
            p = MathF.Max(0f, local - k * duration);
            complete = false;
        }
        if (startupDone && k == loop && p == position && complete == isComplete) return;
        MoveTo(k, p, complete, mode, root, rootStamp);
    }

    // Control ---------------------------------------------------------------------------------------

    internal void Play()
    {
        if (isPlaying) return;
        if (!isBackwards && isComplete) return;
        isPlaying = true;
        playPending = true;
    }

    internal void Pause() => isPlaying = false;

    internal void PlayForward()
    {
        isBackwards = false;
        Play();
    }

    internal void PlayBackwards()
    {
        isBackwards = true;
        if (loop == 0 && position <= 0f && !isComplete) return;
        Play();
    }

    internal void Goto(float to, bool andPlay)
    {
        int s = ++stamp;
        delayComplete = true;
        elapsedDelay = delay;
        int k;
        float p;
        bool complete;
        if (to < 0f || float.IsNaN(to)) to = 0f;
        if (duration <= 0f)
        {
            complete = !infinite;
            k = complete ? loops - 1 : 0;
            p = 0f;
        }
        else if (!infinite && to >= duration * loops - Epsilon)
        {
            complete = true;
            k = loops - 1;
            p = duration;
        }
        else
        {
            double n = Math.Min(Math.Floor(to / duration), int.MaxValue);
            k = (int)n;
            p = Math.Clamp((float)(to - n * duration), 0f, duration);
            complete = false;
        }
        bool wasPlaying = isPlaying;
        isPlaying = andPlay && !complete;
        MoveTo(k, p, complete, MoveMode.Jump, this, s);
        if (stamp != s) return;
        if (isPlaying && !wasPlaying) playPending = true;
        if (complete && autoKill) Kill();
    }

    internal void Complete(bool withCallbacks)
    {
        if (infinite || isComplete) return;
        int s = ++stamp;
        delayComplete = true;
        elapsedDelay = delay;
        isPlaying = false;
        MoveTo(loops - 1, duration, true, withCallbacks ? MoveMode.JumpWithCallbacks : MoveMode.Jump, this, s);
        if (stamp != s) return;
        if (autoKill) Kill();
    }

    internal void Rewind(bool includeDelay)
    {
        bool wasRewound = loop == 0 && position <= 0f && !isComplete;
        int s = ResetToStart(includeDelay);
        isPlaying = false;
        if (stamp != s || wasRewound) return;
        setCallbacks?.rewind.Invoke();
    }

    internal void Restart(bool includeDelay)
    {
        int s = ResetToStart(includeDelay);
        if (stamp != s) return;
        isBackwards = false;
        isPlaying = true;
        playPending = true;
    }

    /// <summary>Back to the start values without callbacks; returns the stamp the caller goes on with.</summary>
    int ResetToStart(bool includeDelay)
    {
        int s = ++stamp;
        if (includeDelay && delay > 0f)
        {
            delayComplete = false;
            elapsedDelay = 0f;
        }
        else
        {
            delayComplete = true;
            elapsedDelay = delay;
        }
        started = false;
        if (startupDone) MoveTo(0, 0f, false, MoveMode.Silent, this, s);
        else
        {
            loop = 0;
            position = 0f;
            isComplete = false;
        }
        if (stamp == s) OnRewound();
        return s;
    }

    /// <summary>Ends the tween: handles go stale at once; the system recycles the object when its list drops it.</summary>
    internal void Kill()
    {
        if (killed) return;
        MarkKilled();
        if (this is SequenceCore sequence) sequence.KillChildren();
        setCallbacks?.kill.Invoke();
    }

    internal void MarkKilled()
    {
        killed = true;
        isPlaying = false;
        version++;
        stamp++;
    }

    // Queries ---------------------------------------------------------------------------------------

    internal float Elapsed(bool includeLoops) => includeLoops ? loop * duration + position : position;

    internal float Duration(bool includeLoops) => includeLoops ? fullDuration : duration;

    internal bool rootIsPlaying => root.isPlaying;

    // Pooling ---------------------------------------------------------------------------------------

    /// <summary>Back to the pool: every reference dropped, every setting back to its default.</summary>
    internal abstract void Recycle();

    protected void ResetCore()
    {
        parent = null;
        listed = false;
        orphaned = false;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        delay = 0f;
        autoKill = true;
        timeScale = 1f;
        updateType = UpdateType.Normal;
        independentUpdate = false;
        ease = Ease.Linear;
        target = null;
        renderHint = null;
        renderHintBytes = DefaultHintBytes;
        lastReached = null;
        lastReachedHint = null;
        loop = 0;
        position = 0f;
        elapsedDelay = 0f;
        delayComplete = true;
        isPlaying = false;
        isBackwards = false;
        isComplete = false;
        killed = false;
        startupDone = false;
        started = false;
        playPending = false;
        _callbacks?.Clear();
        hasCallbacks = false;
        Put(State.UpdateCallback, false);
    }
}
