namespace Game;

/// <summary>The saved switch that hides the floating kill-reward labels.</summary>
public sealed class DebugToggleUIHidden : DebugToggle
{
    public override bool isOn
    {
        get => DataSettings.UIHidden.value;
        set => DataSettings.UIHidden.value = value;
    }
}
