/*
 * Starts a seeded headless host whose "Test" scene builds nothing, so the renderers a test counts
 * are its own. The constructor starts the host before returning, and MakeCamera and the tests then
 * add objects to that running world.
 */
using Engine.Hosting;
using Engine.SceneManagement;

namespace Engine.Tests.Rendering;

/// <summary>A started headless world with one empty scene; tests build their objects after start.</summary>
internal sealed class RenderTestScene : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "render-tests-" + Guid.NewGuid().ToString("N"));

    public RenderTestScene(int width = 540, int height = 960)
    {
        host = new HeadlessHost(new SceneList().Add("Test", _ => { }),
            new WorldOptions { seed = 1, screenWidth = width, screenHeight = height, settings = new AppSettings { dataPath = _dataDir } }).Start();
    }

    public HeadlessHost host { get; }

    public static Camera MakeCamera(Vector3 position, Quaternion rotation, bool orthographic = false)
    {
        var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
        go.transform.SetPositionAndRotation(position, rotation);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = orthographic;
        return camera;
    }

    public void Dispose()
    {
        // The host shuts down before its data folder is removed. An IOException, such as a missing
        // folder, is swallowed so that clean-up does not fail the test.
        host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
