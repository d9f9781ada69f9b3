using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>The finish line: every enemy that reaches it is removed without reward, whatever its health.</summary>
public class TrapFinish : MonoCached, IEnemyCollidable, ISettleOnLoad
{
    [SerializeField] float _moveDuration = 1f;
    [SerializeField] Ease _moveEase = Ease.InOutSine;

    Tween _tween;

    public void OnTriggerEnter(Enemy enemy) => enemy.Die(false);

    public void OnTriggerExit(Enemy enemy) { }

    /// <summary>Moves the line along the course; bound from a trap-count extension.</summary>
    public void MoveZ(float z)
    {
        _tween.Kill();
        _tween = transformCached.TweenMoveZ(z, _moveDuration).SetEase(_moveEase);
    }

    public void Settle() => _tween.Complete();

    protected override void OnDestroy() => _tween.Kill();
}
