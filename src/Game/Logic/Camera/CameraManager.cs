using Nuvaro;

namespace Game;

/// <summary>Publishes the game camera's transform (the kill labels turn to face it). Each game scene has its own.</summary>
public sealed class CameraManager : MonoSingleton<CameraManager>
{
    [SerializeField] Transform? _cameraTransform;

    protected override bool _dontDestroyOnLoad => false;

    /// <summary>The camera of this scene's manager (found or created on first use); null once quitting began.</summary>
    public static Transform? cameraTransform => instance?._cameraTransform;
}
