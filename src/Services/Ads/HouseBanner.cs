/*
 * Shows a banner strip on its own canvas and reports one payment per successful load. LoadAd and
 * Show may come in either order: each ends in PayOnce, which pays once the banner is both loaded
 * and visible. Hide only deactivates the canvas, so a later Show brings the same strip back. After
 * Destroy, LoadAd's pending answer, Show and Hide do nothing.
 */
using Engine.UI;

namespace Services.Ads;

/// <summary>The house banner: a full-width strip in the game window, hidden until shown.</summary>
internal sealed class HouseBanner : IBannerView
{
    readonly HouseAdNetwork _network;
    readonly AdSize _size;
    readonly Canvas _canvas;
    readonly RectTransform _strip;
    bool _paid, _destroyed;

    public HouseBanner(HouseAdNetwork network, AdSize size, AdPosition position)
    {
        _network = network;
        _size = size;
        _canvas = HouseCanvas.Create("HouseAd.Banner", 900);
        _strip = HouseCanvas.Rect("Strip", _canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        HouseCanvas.Panel(_strip, HouseCanvas.card);
        var text = HouseCanvas.Label("Text", _strip, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, "AD  ·  TRAP DEFENSE  ·  Upgrade your traps!", 40, Color.white);
        var label = (RectTransform)text.transform;
        // Anchors at opposite corners with a zero size make the label fill the strip, whatever
        // size SetPosition gives it.
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        SetPosition(position);
        _canvas.gameObject.SetActive(false);
    }

    public AdPosition position { get; private set; }
    public bool isLoaded { get; private set; }
    /// <summary>
    /// Tests _destroyed first, so the canvas object is not touched once it has been destroyed.
    /// </summary>
    public bool isVisible => !_destroyed && _canvas.gameObject.activeSelf;
    public RectTransform strip => _strip;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;

    public void LoadAd(AdRequest request)
    {
        _network.After(_network.options.loadDelay, () =>
        {
            // The answer comes after a delay, in which the banner may have been destroyed.
            if (_destroyed) return;
            if (_network.options.bannerNoFill)
            {
                OnBannerAdLoadFailed?.Invoke(new AdError("No fill."));
                return;
            }
            isLoaded = true;
            // A new load may pay again, at once if the strip is already on screen, otherwise at
            // the next Show.
            _paid = false;
            OnBannerAdLoaded?.Invoke();
            PayOnce();
        });
    }

    public void Show()
    {
        if (_destroyed) return;
        _canvas.gameObject.SetActive(true);
        PayOnce();
    }

    public void Hide()
    {
        if (!_destroyed) _canvas.gameObject.SetActive(false);
    }

    // One paid impression per loaded creative, once it is on screen.
    void PayOnce()
    {
        if (_paid || !isLoaded || !isVisible) return;
        // Set before the event, so a handler that calls Show does not trigger a second payment.
        _paid = true;
        OnAdPaid?.Invoke(new AdValue(_network.options.paidMicros, _network.options.currency));
    }

    public void SetPosition(AdPosition position)
    {
        this.position = position;
        // Sizes are in pixels but sizeDelta is in canvas units: a width of 1080 at scale 2 becomes
        // 540 units. A scale of 0 or less is replaced by 1 to keep the division valid.
        float scale = _canvas.scaleFactor > 0f ? _canvas.scaleFactor : 1f;
        // Using one point as both anchor and pivot lets a zero offset place the strip flush with
        // its edge or corner; Top gives (0.5, 1), its top middle on the screen's.
        _strip.anchorMin = _strip.anchorMax = _strip.pivot = Anchor(position);
        _strip.sizeDelta = new Vector2(_size.width / scale, _size.height / scale);
        _strip.anchoredPosition = Vector2.Zero;
    }

    internal static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.Top => new Vector2(0.5f, 1f),
        AdPosition.TopLeft => new Vector2(0f, 1f),
        AdPosition.TopRight => new Vector2(1f, 1f),
        AdPosition.Center => new Vector2(0.5f, 0.5f),
        AdPosition.BottomLeft => new Vector2(0f, 0f),
        AdPosition.BottomRight => new Vector2(1f, 0f),
        _ => new Vector2(0.5f, 0f),
    };

    public float GetWidthInPixels() => _size.width;
    public float GetHeightInPixels() => _size.height;

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        EngineObject.Destroy(_canvas.gameObject);
    }
}
