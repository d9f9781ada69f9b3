using Engine.Animation;
using Engine.SceneManagement;
using Engine.Tweening;

namespace Nuvaro;

/// <summary>
/// The scene transition: covers the screen with the overlay's "FadeIn" animation, loads the scene in the
/// background with its activation held, lets it activate after a minimum time, waits for it and uncovers the
/// screen with "FadeOut". Its timers run on real time. Only an idle loader accepts a request.
/// </summary>
public sealed class SceneLoader : MonoCached
{
    enum State { Idle = 0, FadeIn = 1, Loading = 2, FadeOut = 3 }

    static readonly string s_fadeIn = "FadeIn";
    static readonly string s_fadeOut = "FadeOut";

    static readonly Action<SceneLoader> s_fadeInDone = static s => s.FadeIn_OnTimer();
    static readonly Action<SceneLoader> s_fadeOutDone = static s => s.FadeOut_OnTimer();

    [NonSerialized] float _fadeInAnimSpeed;
    [NonSerialized] float _fadeOutAnimSpeed;
    [NonSerialized] int _sceneIndex;
    [NonSerialized] AsyncOperation? _sceneAsync;
    [NonSerialized] Animator? _animator;
    [NonSerialized] StateMachine<State>? _stateMachine;
    [NonSerialized] Tween _tween;

    public bool isIdle => _stateMachine is null || _stateMachine.CurrentState == State.Idle;

    /// <summary>The state's name: "Idle", "FadeIn", "Loading" or "FadeOut".</summary>
    public string stateName => _stateMachine?.ToString() ?? nameof(State.Idle);

    public float fadeInAnimSpeed => _fadeInAnimSpeed;
    public float fadeOutAnimSpeed => _fadeOutAnimSpeed;

    public void Construct()
    {
        _animator = GetComponentInChildren<Animator>(true)
            ?? throw new InvalidOperationException($"The scene transition '{name}' needs an Animator on its object or a child.");
        CalculateAnimSpeed();
        _stateMachine = new StateMachine<State>();
        _stateMachine.AddState(State.FadeIn, State_OnFadeInStart);
        _stateMachine.AddState(State.Loading, null, State_OnLoadingUpdate);
        _stateMachine.AddState(State.FadeOut, State_OnFadeOutStart);
        _stateMachine.AddState(State.Idle);
        _stateMachine.ChangeState(State.Idle);
    }

    public void CalculateAnimSpeed()
    {
        var clips = _animator?.runtimeAnimatorController?.animationClips;
        if (clips is null) return;
        foreach (var clip in clips)
        {
            if (clip.name == s_fadeIn) _fadeInAnimSpeed = clip.length / NFactory.sceneTransitionFadeInDuration;
            else if (clip.name == s_fadeOut) _fadeOutAnimSpeed = clip.length / NFactory.sceneTransitionFadeOutDuration;
        }
    }

    // A loader made by a request of this very frame is already busy when its first frame comes: it stays up.
    protected override void Start()
    {
        if (isIdle) gameObjectCached.SetActive(false);
    }

    protected override void Update() => _stateMachine?.Update();

    protected override void OnDestroy() => _tween.Kill();

    public void Load(int sceneIndex)
    {
        if (!isIdle) return;
        gameObjectCached.SetActive(true);
        _sceneIndex = sceneIndex;
        _stateMachine!.ChangeState(State.FadeIn);
    }

    public void Reload() => Load(SceneManager.GetActiveScene().buildIndex);

    void State_OnFadeInStart()
    {
        _sceneAsync = SceneManager.LoadSceneAsync(_sceneIndex);
        _sceneAsync.allowSceneActivation = false;
        Play(s_fadeIn, _fadeInAnimSpeed);
        _tween.Kill();
        _tween = Tween.DelayedCall(NFactory.sceneTransitionFadeInDuration + NFactory.sceneTransitionLoadDuration, s_fadeInDone, this);
    }

    void FadeIn_OnTimer()
    {
        _stateMachine!.ChangeState(State.Loading);
        _sceneAsync!.allowSceneActivation = true;
    }

    void State_OnLoadingUpdate()
    {
        if (_sceneAsync is { isDone: true }) _stateMachine!.ChangeState(State.FadeOut);
    }

    void State_OnFadeOutStart()
    {
        Play(s_fadeOut, _fadeOutAnimSpeed);
        _tween.Kill();
        _tween = Tween.DelayedCall(NFactory.sceneTransitionFadeOutDuration, s_fadeOutDone, this);
    }

    void FadeOut_OnTimer()
    {
        _stateMachine!.ChangeState(State.Idle);
        gameObjectCached.SetActive(false);
    }

    void Play(string state, float speed)
    {
        _animator!.Play(state);
        _animator.speed = speed;
    }
}
