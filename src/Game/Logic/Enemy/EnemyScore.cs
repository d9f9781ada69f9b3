using Engine.Rendering;
using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>
/// The floating kill-reward label: sized by the reward, facing the camera, it pops up, rises, waits and
/// shrinks away, then goes back to its pool. Its sequence is built once and replayed.
/// </summary>
public sealed class EnemyScore : MonoCached
{
    [SerializeField] Transform? _root;
    [SerializeField] TextMesh? _txtValue;
    [SerializeField] float _floatYStart;
    [SerializeField] float _floatYEnd = 1f;
    [SerializeField] float _inDuration = 0.3f;
    [SerializeField] Ease _inEase = Ease.OutBack;
    [SerializeField] float _outDelay = 0.4f;
    [SerializeField] float _outDuration = 0.2f;
    [SerializeField] Ease _outEase = Ease.InBack;
    [NonSerialized] Sequence _tween;

    public TextMesh? txtValue => _txtValue;

    /// <summary>Shows the label for a reward of <paramref name="value"/> coins.</summary>
    public void Construct(float value)
    {
        transformCached.localScale = new Vector3(1f + 0.5f * Mathf.Clamp01((value - 1f) / 30f));
        _txtValue!.text = RewardText.Of(value);
        var camera = CameraManager.cameraTransform;
        if (camera is not null) transformCached.forward = camera.forward;
        InitTween();
        _tween.Restart();
    }

    /// <summary>Builds the label's sequence unless it has one.</summary>
    public void InitTween()
    {
        if (_tween.isActive) return;
        var root = _root!;
        _tween = Tween.Sequence()
            .Append(root.TweenScale(1f, _inDuration).From(0f).SetEase(_inEase))
            .Join(root.TweenLocalMoveY(_floatYEnd, _inDuration).From(_floatYStart).SetEase(_inEase))
            .AppendInterval(_outDelay)
            .Append(root.TweenScale(0f, _outDuration).From(1f).SetEase(_outEase))
            .AppendCallback(static self => PoolPrefabGlobal.Release(FactoryPrefab.enemyScore!, self.gameObjectCached), this)
            .SetAutoKill(false);
    }

    protected override void OnDestroy() => _tween.Kill();
}
