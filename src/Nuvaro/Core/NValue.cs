namespace Nuvaro;

/// <summary>
/// An observable value cell. Writing a value equal to the stored one does nothing; a different value is
/// stored, then announced to the listeners in subscription order. Only the value is serialised.
/// </summary>
/// <remarks>
/// Equality is T's own: for float and double that is numeric equality with NaN equal to NaN, so +0 and -0
/// count as the same value and a NaN cell stays quiet when NaN is written again.
/// </remarks>
[Serializable]
public class NValue<T> where T : struct
{
    [SerializeField] T _value;

    public NValue(T defaultValue) => _value = defaultValue;

    /// <summary>Raised with the new value after it is stored; a listener may write the cell again.</summary>
    public event Action<T>? eventValueChanged;

    public T value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            eventValueChanged?.Invoke(value);
        }
    }
}
