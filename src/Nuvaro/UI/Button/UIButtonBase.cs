using Engine.UI;

namespace Nuvaro;

/// <summary>
/// Base of every button widget: one listener on the UI button's click calls <see cref="Button_OnClick"/>,
/// which subclasses override. An override of <see cref="OnCreate"/> calls the base first.
/// </summary>
public class UIButtonBase : MonoCached
{
    [SerializeField] Button? _button;

    /// <summary>The designer-set button, else the one on this object, else the first in its active children.</summary>
    public Button? button
    {
        get
        {
            if (!IsAlive(_button)) _button = GetComponent<Button>() ?? GetComponentInChildren<Button>();
            return _button;
        }
    }

    protected sealed override void Awake() => OnCreate();

    protected virtual void OnCreate()
    {
        var b = button ?? throw new InvalidOperationException(
            $"{GetType().Name} on '{name}' finds no Button on its object or its active children.");
        b.onClick.AddListener(Button_OnClick);
    }

    protected virtual void Button_OnClick() { }
}
