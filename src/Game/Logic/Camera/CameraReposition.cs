using Engine.Tweening;
using Nuvaro;

namespace Game;

/// <summary>Moves the camera smoothly to one of a list of designer-set local placements (designer-bound calls).</summary>
public sealed class CameraReposition : Behaviour, ISettleOnLoad
{
    /// <summary>A placement: local position, and local rotation as Euler angles in degrees.</summary>
    [Serializable]
    public struct Config
    {
        public Vector3 position;
        public Vector3 rotation;
    }

    [SerializeField] Transform? _cameraTransform;
    [SerializeField] List<Config> _configs = new();
    [SerializeField] float _duration;
    [SerializeField] Ease _ease = Ease.Unset;
    [NonSerialized] Sequence _sequence;

    /// <summary>Moves and turns (the short way) to placement <paramref name="index"/>, clamped to the list.</summary>
    public void Reposition(int index)
    {
        var config = _configs.GetClamp(index);
        _sequence.Kill();
        var camera = _cameraTransform!;
        _sequence = Tween.Sequence()
            .Append(camera.TweenLocalMove(config.position, _duration).SetEase(_ease))
            .Join(camera.TweenLocalRotate(config.rotation, _duration, RotateMode.Fast).SetEase(_ease));
    }

    public void Settle() => _sequence.Complete();

    protected override void OnDestroy() => _sequence.Kill();
}
