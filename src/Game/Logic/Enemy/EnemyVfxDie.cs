using Engine.Rendering;
using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>The death effect: the enemy's particles and a splash in its colour that scales in, fades and goes back to its pool.</summary>
public class EnemyVfxDie : MonoCached
{
    [SerializeField] SpriteRenderer? _splash;
    [SerializeField] Transform? _root;
    [SerializeField] ParticleSystemRenderer? _psRender;
    [SerializeField] float _scaleDuration = 0.2f;
    [SerializeField] Ease _scaleEase = Ease.OutBack;
    [SerializeField] float _fadeDelay = 1f;
    [SerializeField] float _fadeDuration = 0.6f;
    [SerializeField] List<Sprite> _sprSplash = new();

    Sequence _tween;

    public void Construct(Color color, Material? material)
    {
        _psRender!.sharedMaterial = material;
        var splash = _splash!;
        if (_sprSplash.Count > 0) splash.sprite = _sprSplash.GetRandom();
        splash.color = color;
        var t = splash.transform;
        var euler = t.localEulerAngles;
        t.localEulerAngles = new Vector3(euler.X, Random.Range(0f, 180f), euler.Z);
        InitTween();
        _tween.Restart();
        _tween.Play();
    }

    public void InitTween()
    {
        if (_tween.isActive) return;
        var root = _root!;
        _tween = Tween.Sequence()
            .Append(root.TweenScale(1f, _scaleDuration).From(0f).SetEase(_scaleEase))
            .AppendInterval(_fadeDelay)
            .Append(Tween.Value(_splash!, 1f, 0f, _fadeDuration, static (splash, a) => SetAlpha(splash, a)))
            .AppendCallback(static self => self.ReturnPool(), this)
            .SetAutoKill(false);
    }

    // Given the splash itself, so that a fade in a crowd of effects reads the renderer and not this behaviour first.
    static void SetAlpha(SpriteRenderer splash, float alpha)
    {
        var c = splash.color;
        splash.color = new Color(c.r, c.g, c.b, alpha);
    }

    void ReturnPool() => PoolPrefabGlobal.Release(FactoryPrefab.vfxEnemyDie!, gameObjectCached);

    protected override void OnDestroy() => _tween.Kill();
}
