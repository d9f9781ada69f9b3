using Engine.Tweening;

namespace Game;

/// <summary>Grows the model from nothing as the enemy walks from z 2.5 to z 1.5, where it enters the course.</summary>
public sealed class EnemyAppear : Behaviour
{
    const float HiddenZ = 2.5f, FullZ = 1.5f;

    [NonSerialized] Enemy? _enemy;
    // Read at every check; kept here so a check in a crowd loads the two transforms and not the enemy as well.
    [NonSerialized] Transform? _root, _model;
    [NonSerialized] Tween _tween;

    protected override void Awake() => _enemy = GetComponent<Enemy>();

    protected override void OnEnable()
    {
        _tween.Kill();
        _root = _enemy!.transformCached;
        _model = _enemy.model;
        // An endless one-second value tween stands for a per-frame check that ends by itself.
        _tween = Tween.Value(this, 0f, 1f, 1f, static (self, _) => self.Check()).SetLoops(-1);
    }

    protected override void OnDestroy() => _tween.Kill();

    void Check()
    {
        var model = _model!;
        float z = _root!.position.Z;
        if (z < FullZ)
        {
            model.localScale = Vector3.One;
            _tween.Kill();
            return;
        }
        model.localScale = new Vector3(Mathf.Clamp01(HiddenZ - z));
    }
}
