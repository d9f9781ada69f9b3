using Engine.UI;

namespace Nuvaro;

/// <summary>Base of text widgets: keeps the text component of its own object.</summary>
public class UITextBase : Behaviour
{
    [SerializeField] Text? _text;

    /// <summary>The text component, looked up on this object again whenever it is missing.</summary>
    public Text? text
    {
        get
        {
            if (!IsAlive(_text)) _text = GetComponent<Text>();
            return _text;
        }
    }

    protected sealed override void Awake() => OnCreate();

    protected virtual void OnCreate() => _text = text;
}
