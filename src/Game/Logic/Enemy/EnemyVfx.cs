using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>An enemy's visual feedback: a white hit flash, burning and frozen effects for a while, and the death effect of a rewarded kill.</summary>
public class EnemyVfx : MonoCached
{
    Enemy? _enemy;
    GameObject? _objFire;
    GameObject? _objIce;
    Material? _origin;
    Tween _tweenHit;
    Tween _tweenFire;
    Tween _tweenIce;
    // The pooled copy the running flash tints.
    Material? _flash;

    public GameObject? objFire => _objFire;
    public GameObject? objIce => _objIce;
    internal Material? flashMaterial => _flash;

    protected override void Awake()
    {
        _enemy = GetComponent<Enemy>();
        _origin = _enemy!.skinnedMeshRenderer!.sharedMaterial;
    }

    protected override void Start()
    {
        var enemy = _enemy!;
        enemy.eventTakeFire += Enemy_EventTakeFire;
        enemy.eventTakeIce += Enemy_EventTakeIce;
        enemy.eventTakeDamage += Enemy_EventTakeDamage;
        enemy.eventDie += Enemy_EventDie;
    }

    /// <summary>Each return to the pool: the effects go back, and a running flash ends, giving the enemy its own material.</summary>
    protected override void OnDisable()
    {
        _tweenFire.Kill();
        _tweenIce.Kill();
        ReturnFire();
        ReturnIce();
        if (_tweenHit.isActive) _tweenHit.Complete();
    }

    protected override void OnDestroy()
    {
        _tweenFire.Kill();
        _tweenIce.Kill();
        _tweenHit.Kill();
        // A flash can still run on a pooled enemy (the killing blow's) when its scene unloads; its copy would
        // never go back, and the scene's pool of copies may already be gone.
        if (_flash is { } flash) Destroy(flash);
        _flash = null;
    }

    public void Enemy_EventTakeFire()
    {
        if (_objFire is not null) return;
        _objFire = Attach(FactoryPrefab.vfxEnemyOnFire!);
        _tweenFire.Kill();
        _tweenFire = Tween.DelayedCall(FactoryConfig.enemyOnFireDuration, static self => self.ReturnFire(), this, ignoreTimeScale: false);
    }

    /// <summary>A hit while frozen changes nothing here, though the slow itself restarts.</summary>
    public void Enemy_EventTakeIce(float slowPercent, float slowDuration)
    {
        if (_objIce is not null) return;
        _objIce = Attach(FactoryPrefab.vfxEnemyOnIce!);
        _tweenIce.Kill();
        _tweenIce = Tween.DelayedCall(slowDuration, static self => self.ReturnIce(), this, ignoreTimeScale: false);
    }

    public void Enemy_EventTakeDamage(float damage)
    {
        if (_tweenHit.isActive)
        {
            _tweenHit.Restart();
            _tweenHit.Play();
            return;
        }
        var renderer = _enemy!.skinnedMeshRenderer!;
        var flash = EnemyManager.hitMaterialPool!.Get();
        renderer.sharedMaterial = flash;
        _tweenHit.Kill();
        _flash = flash;
        // To white and back in the whole hit duration.
        _tweenHit = flash.TweenColor(new Color(1f, 1f, 1f, 1f), FactoryConfig.enemyHitDuration * 0.5f)
            .From(_origin!.color)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(static self => self.EndFlash(), this);
    }

    /// <summary>Raised after the enemy is back in its pool with its flash ended, so the effect sees its own material.</summary>
    public void Enemy_EventDie()
    {
        var template = FactoryPrefab.vfxEnemyDie!;
        var effect = PoolPrefabGlobal.Get(template);
        // The template's own local position is its offset from the enemy.
        effect.transform.position = transformCached.TransformPoint(template.transform.localPosition);
        var enemy = _enemy!;
        effect.GetComponent<EnemyVfxDie>()!.Construct(enemy.config.color, enemy.skinnedMeshRenderer!.sharedMaterial);
    }

    GameObject Attach(GameObject template)
    {
        var effect = PoolPrefabGlobal.Get(template);
        var t = effect.transform;
        t.SetParent(transformCached, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        return effect;
    }

    void ReturnFire()
    {
        if (_objFire is null) return;
        Return(FactoryPrefab.vfxEnemyOnFire!, _objFire);
        _objFire = null;
    }

    void ReturnIce()
    {
        if (_objIce is null) return;
        Return(FactoryPrefab.vfxEnemyOnIce!, _objIce);
        _objIce = null;
    }

    // Back in its pool (inactive) first, then off the enemy: an idle copy left below the enemy that last had it
    // would pile up there with others until taken again, growing the enemy's child list peak after peak.
    static void Return(GameObject template, GameObject effect)
    {
        PoolPrefabGlobal.Release(template, effect);
        if (IsAlive(effect)) effect.transform.SetParent(null, false);
    }

    void EndFlash()
    {
        _enemy!.skinnedMeshRenderer!.sharedMaterial = _origin;
        if (_flash is { } flash) EnemyManager.hitMaterialPool?.Release(flash);
        _flash = null;
    }
}
