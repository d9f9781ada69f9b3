using Engine.Tweening;
using Nuvaro;

namespace Services.Ads;

/// <summary>
/// The desktop's ad network: house ads drawn in the game window. Every answer and notification arrives on the
/// main thread; loads answer after <see cref="HouseAdOptions.loadDelay"/> real seconds.
/// </summary>
public sealed class HouseAdNetwork : IAdsNetwork
{
    public HouseAdNetwork(HouseAdOptions? options = null) => this.options = options ?? new HouseAdOptions();

    public HouseAdOptions options { get; }
    public bool isInitialized { get; private set; }
    /// <summary>Every load asked for, in order, with the real time it was asked.</summary>
    public List<(AdFormat format, string unitId, float time)> loads { get; } = new();
    /// <summary>The full-screen ad last opened.</summary>
    public HouseAdScreen? current { get; internal set; }
    public IBannerView? banner { get; private set; }

    public void Initialize(Action onComplete) => RunOnNextFrame(() =>
    {
        isInitialized = true;
        onComplete();
    });

    public void RunOnNextFrame(Action action) => MainThreadDispatcher.Enqueue(action);

    public void Load(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        loads.Add((format, unitId, Time.realtimeSinceStartup));
        After(options.loadDelay, () =>
        {
            if (options.noFill.Contains(format)) onLoaded(null, new AdError("No fill."));
            else onLoaded(new HouseAd(this, format), null);
        });
    }

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => banner = new HouseBanner(this, size, position);

    internal void After(float seconds, Action action) => Tween.DelayedCall(seconds, action, ignoreTimeScale: true);
}
