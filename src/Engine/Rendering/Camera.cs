using Engine.Rendering;

namespace Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view of the world. The camera looks along its transform's +Z with +Y up. Screen points are pixels from
/// the bottom-left corner of the window; their z is the distance in front of the camera in world units.
/// Viewport points are the same in fractions of the window.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool orthographic;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int cullingMask = -1;
    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth;

    float _aspect = -1f;
    internal RenderSystem? _registry;
    internal int _registryIndex = -1;

    public const string MainCameraTag = "MainCamera";

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => RenderSystem.current?.FindMainCamera();

    public static int allCamerasCount => RenderSystem.current?.CountActiveCameras() ?? 0;

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;

    /// <summary>Width over height; follows the window unless set.</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect : (float)pixelWidth / pixelHeight;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = -1f;

    internal override void OnAttachedInternal() => RenderSystem.current?.Add(this);
    internal override void OnRemovedInternal() => _registry?.Remove(this);

    // Projections ------------------------------------------------------------------------------------

    /// <summary>A world point in camera space: x right, y up, z forward, ignoring the camera's scale.</summary>
    Vector3 ToCamera(Vector3 world)
    {
        var t = transform;
        return Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
    }

    Vector3 FromCamera(Vector3 local)
    {
        var t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    /// <summary>Half the view's height and width at one unit in front of the camera (perspective) or in total (orthographic).</summary>
    Vector2 HalfExtent()
    {
        float h = orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector2(h * aspect, h);
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var p = ToCamera(position);
        var half = HalfExtent();
        float scale = orthographic ? 1f : (MathF.Abs(p.Z) < 1e-7f ? 1e-7f : p.Z);
        return new Vector3(0.5f + 0.5f * p.X / (half.X * scale), 0.5f + 0.5f * p.Y / (half.Y * scale), p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var half = HalfExtent();
        float scale = orthographic ? 1f : position.Z;
        var local = new Vector3((position.X - 0.5f) * 2f * half.X * scale, (position.Y - 0.5f) * 2f * half.Y * scale, position.Z);
        return FromCamera(local);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 position)
        => new(position.X * pixelWidth, position.Y * pixelHeight, position.Z);

    public Vector3 ScreenToViewportPoint(Vector3 position)
        => new(position.X / pixelWidth, position.Y / pixelHeight, position.Z);

    /// <summary>A ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ViewportPointToRay(Vector3 position)
    {
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        var direction = orthographic ? transform.forward : origin - transform.position;
        return new Ray(origin, direction);
    }

    /// <summary>Whether the camera draws objects of <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (cullingMask & (1 << layer)) != 0;
}
