using Engine.Tweening;

namespace Game;

/// <summary>
/// Moves the camera to a distance from the world origin (designer-bound calls). The direction turns from
/// <see cref="_originPosition"/> toward <c>_originPosition - _centerPosition</c> as the zoom value grows to
/// <see cref="_zoomMax"/>, and stays there beyond it; the camera's rotation is left alone.
/// </summary>
public sealed class CameraZoom : Behaviour, ISettleOnLoad
{
    [SerializeField] Transform? _cameraTransform;
    [SerializeField] Vector3 _originPosition;
    [SerializeField] Vector3 _centerPosition;
    [SerializeField] float _zoomDistance = 15f;
    [SerializeField] float _zoomMax = 60f;
#pragma warning disable CS0169 // designer data of the editor's preview; nothing at run time reads it
    [SerializeField] bool _setupMode;
#pragma warning restore CS0169
    [SerializeField] float _zoomDuration = 0.5f;
    [SerializeField] Ease _zoomEase = Ease.OutSine;
    [NonSerialized] Tween _tween;

    /// <summary>The camera's world position for a zoom value.</summary>
    public Vector3 GetPosition(float zoomValue)
    {
        float t = Mathf.Clamp01(zoomValue / _zoomMax);
        var direction = _originPosition - _centerPosition * t;
        float length = direction.Length();
        return length > 0.00001f ? direction / length * zoomValue : Vector3.Zero;
    }

    /// <summary>Stops the running move where it is and moves to the zoom value's position in scaled time.</summary>
    public void Zoom(float zoomDistance)
    {
        _tween.Kill();
        _tween = _cameraTransform!.TweenMove(GetPosition(zoomDistance), _zoomDuration).SetEase(_zoomEase);
    }

    public void Settle() => _tween.Complete();

    protected override void OnDestroy() => _tween.Kill();

    // The editor's preview places the camera at the preview zoom whenever a field changes; the running game
    // keeps the placement the scene was saved with.
    protected override void OnValidate()
    {
        if (!Application.isEditor || !IsAlive(_cameraTransform)) return;
        _cameraTransform!.position = GetPosition(_zoomDistance);
    }
}
