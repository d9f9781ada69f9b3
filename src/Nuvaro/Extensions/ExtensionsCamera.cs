namespace Nuvaro;

/// <summary>An orthographic camera's visible size and edges in world units.</summary>
public static class ExtensionsCamera
{
    /// <summary>Shows <paramref name="height"/> world units from bottom to top.</summary>
    public static void SetHeight(this Camera camera, float height) => Require.Alive(camera).orthographicSize = height * 0.5f;

    /// <summary>The size that shows <paramref name="height"/> world units; the camera is not read.</summary>
    public static float GetOrthoSizeFromHeight(this Camera camera, float height) => height * 0.5f;

    /// <summary>Shows <paramref name="width"/> world units from left to right at the present aspect.</summary>
    public static void SetWidth(this Camera camera, float width) => camera.orthographicSize = camera.GetOrthoSizeFromWidth(width);

    public static float GetOrthoSizeFromWidth(this Camera camera, float width) => width / Require.Alive(camera).aspect * 0.5f;

    public static float GetHeight(this Camera camera) => 2f * Require.Alive(camera).orthographicSize;

    public static float GetWidth(this Camera camera) => 2f * Require.Alive(camera).orthographicSize * camera.aspect;

    public static float Top(this Camera camera) => Require.Alive(camera).transform.position.Y + camera.GetHeight() * 0.5f;

    public static float Bottom(this Camera camera) => Require.Alive(camera).transform.position.Y - camera.GetHeight() * 0.5f;

    public static float Right(this Camera camera) => Require.Alive(camera).transform.position.X + camera.GetWidth() * 0.5f;

    public static float Left(this Camera camera) => Require.Alive(camera).transform.position.X - camera.GetWidth() * 0.5f;
}
