using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>A pooled cannon shell: flies under gravity, explodes once at its first trigger contact and slows the enemies in its blast.</summary>
public class TrapCannonBullet : MonoCached
{
    // Far more than a blast can reach; shared, since blasts run one at a time on the main thread.
    static readonly RaycastHit[] s_hits = new RaycastHit[256];
    // Game seconds after which a shell that met nothing (a miss past the course's edge) goes back to its pool
    // instead of falling for ever; a shot across the course lands in a second or two.
    internal const float MaxFlightSeconds = 10f;

    [SerializeField] GameObject? _objModel;
    [SerializeField] GameObject? _objExplosion;
    [SerializeField] GameObject? _prefab;
    [SerializeField] float _explosionDuration = 1f;
    [SerializeField] float _explosionRadius = 1.5f;
    [SerializeField] AudioConfig? _sfxExplode;

    Rigidbody? _rigidbody;
    ParticleSystem[] _particles = Array.Empty<ParticleSystem>();
    Tween _tween;
    TrapCannon? _cannon;
    bool _exploded;

    internal bool exploded => _exploded;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        // The trail: the blast's own particles sit on a hidden object, so its emission is left alone.
        _particles = GetComponentsInChildren<ParticleSystem>();
    }

    public void Construct(Vector3 spawnPosition, Vector3 forceVector, TrapCannon cannon)
    {
        var body = _rigidbody!;
        body.position = spawnPosition;
        body.isKinematic = false;
        body.velocity = Vector3.Zero;
        body.velocity = forceVector;
        SetParticleEnabled(true);
        _objModel?.SetActive(true);
        _objExplosion?.SetActive(false);
        _cannon = cannon;
        _exploded = false;
        _tween.Kill();
        _tween = Tween.DelayedCall(MaxFlightSeconds, static self => self.ReturnPool(), this, ignoreTimeScale: false);
    }

    public void SetParticleEnabled(bool enabled)
    {
        foreach (var ps in _particles)
        {
            var emission = ps.emission;
            emission.enabled = enabled;
        }
    }

    /// <summary>Only the first contact counts: a shell lying in its blast is no lasting slow mine.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (_exploded) return;
        Explode();
    }

    void Explode()
    {
        _exploded = true;
        _objModel?.SetActive(false);
        SetParticleEnabled(false);
        _objExplosion?.SetActive(true);
        var body = _rigidbody!;
        body.velocity = Vector3.Zero;
        body.isKinematic = true;

        _tween.Kill();
        _tween = Tween.DelayedCall(_explosionDuration, static self => self.ReturnPool(), this, ignoreTimeScale: true);

        // The cannon's values as they are now: a damage raise during the flight applies.
        var cannon = _cannon!;
        int n = Physics.SphereCastNonAlloc(transformCached.position, _explosionRadius, Vector3.UnitY, s_hits, _explosionRadius, GameConstant.layerMaskEnemy);
        for (int i = 0; i < n; i++)
        {
            if (s_hits[i].collider.GetComponent<Enemy>() is { } enemy) enemy.TakeIce(cannon.slowPercent, cannon.slowDuration);
            s_hits[i] = default;
        }
        if (_sfxExplode is not null) AudioManager.Play(_sfxExplode, false);
    }

    // A copy's own-template field points at the copy itself (references inside a copied hierarchy are remapped),
    // so the shell goes back to the pool of the cannon's template, the one it was taken from.
    void ReturnPool() => PoolPrefabGlobal.Release(_cannon?.bulletPrefab ?? _prefab!, gameObjectCached);

    // A shell destroyed with its scene has no return left to make.
    protected override void OnDestroy() => _tween.Kill();
}
