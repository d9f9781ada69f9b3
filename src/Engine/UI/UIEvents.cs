namespace Engine.UI;

/// <summary>A button's click list: designer-bound entries first, then the listeners added at run time.</summary>
[Serializable]
public class ButtonClickedEvent : PersistentEvent { }
