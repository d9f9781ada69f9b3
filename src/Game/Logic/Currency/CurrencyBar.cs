/*
 * Shows one currency's balance as text that catches up with the stored value. Awake draws the
 * current balance and subscribes to its cell; each change then runs UpdateValue, which tweens from
 * the last target to the new balance, with every step going through UpdateText. UpdateValueManual
 * replaces the count with a figure chosen by the caller, as CurrencyBarAnimation does during a
 * reward.
 */
using Engine.Tweening;
using Engine.UI;
using Nuvaro;

namespace Game;

/// <summary>
/// A balance counter: follows its currency's balance, counting up or down to each new value over a short
/// real-time tween, through the short number format.
/// </summary>
public sealed class CurrencyBar : Behaviour
{
    [SerializeField] Text? _txtCount;
    [SerializeField] float _updateDuration = 0.7f;
    [SerializeField] CurrencyType _type = CurrencyType.Coin;
    [NonSerialized] Tween _tween;
    /// <summary>
    /// The figure last aimed at, not the one on screen: going from 100 to 150 stores 150 at once,
    /// so a change to 180 in mid-count starts its tween at 150.
    /// </summary>
    [NonSerialized] float _currentValue;
    [NonSerialized] Action<float>? _listener;

    static readonly Action<CurrencyBar, float> s_step = static (bar, v) => bar.UpdateText(v);

    /// <summary>The balance cell shown.</summary>
    public NValue<float> value => DataCurrency.Get(_type)
        ?? throw new InvalidOperationException($"The currency bar '{name}' shows {_type}, which has no balance.");

    public CurrencyType type => _type;

    protected override void Awake()
    {
        var cell = value;
        _currentValue = cell.value;
        UpdateText(cell.value);
        cell.eventValueChanged += _listener = ResourceValue_EventValueChanged;
    }

    protected override void OnDestroy()
    {
        _tween.Kill();
        // Looks the cell up with Get, because the value property throws when the type has no
        // balance.
        if (_listener is not null && DataCurrency.Get(_type) is { } cell) cell.eventValueChanged -= _listener;
    }

    public void UpdateText(float value)
    {
        if (_txtCount is null) return;
        // Counted every frame while it runs: written without making a string.
        Span<char> chars = stackalloc char[UtilsNumber.MaxChars];
        _txtCount.SetText(chars[..UtilsNumber.Format(value, chars)]);
    }

    public void UpdateValue()
    {
        float balance = value.value;
        if (_currentValue == balance)
        {
            UpdateText(balance);
            return;
        }
        if (_updateDuration > 0f)
        {
            _tween.Kill();
            _tween = Tween.Value(this, _currentValue, balance, _updateDuration, s_step).SetUpdate(true).SetTarget(this);
        }
        else
        {
            UpdateText(balance);
        }
        _currentValue = balance;
    }

    public void UpdateValueManual(float newValue)
    {
        // A tween left running would overwrite the figure on its next step.
        _tween.Kill();
        _currentValue = newValue;
        UpdateText(newValue);
    }

    public void ResourceValue_EventValueChanged(float value) => UpdateValue();
}
