using Engine.Tweening;

namespace Game;

/// <summary>Asks for the bottom-centre banner every 10 s of game time while its scene lives.</summary>
public sealed class AdsBanner : Behaviour
{
    public const float Interval = 10f;

    [NonSerialized] Tween _tween;

    protected override void Start()
    {
        _tween.Kill();
        _tween = Tween.DelayedCall(Interval, static _ => CheckShowBanner(), this, ignoreTimeScale: false).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy() => _tween.Kill();

    public static void CheckShowBanner() => AdsHelper.ShowBanner();
}
