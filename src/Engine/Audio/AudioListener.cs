namespace Engine.Audio;

/// <summary>Where spatial sounds are heard from: the first enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => AudioSystem.ForCurrentWorld()?.AddListener(this);
    protected override void OnDisable() => AudioSystem.ForCurrentWorld()?.RemoveListener(this);
}
