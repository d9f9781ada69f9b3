using Engine.Rendering;

namespace Bench.Shared;

/// <summary>
/// Clusters of 1,000 cubes, 25 x 40 on a field, and a main camera looking at the first: the others lie far to
/// its side, so with ten clusters it sees a tenth of the scene. Hidden clusters come after those: each under a
/// switched-off holder, as idle copies wait in a pool.
/// </summary>
public static class CubeClusters
{
    public const int Cluster = 1_000;

    public static Camera Build(int clusters, Material material, int hidden = 0)
    {
        var camera = new GameObject("Camera") { tag = Camera.MainCameraTag };
        camera.transform.SetPositionAndRotation(new Vector3(0f, 30f, -30f), Quaternion.Euler(40f, 0f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.12f, 0.16f);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        for (int c = 0; c < clusters + hidden; c++)
        {
            Transform? holder = null;
            if (c >= clusters)
            {
                var off = new GameObject("Hidden cluster");
                off.SetActive(false);
                holder = off.transform;
            }
            for (int i = 0; i < Cluster; i++)
            {
                var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
                if (holder is not null) go.transform.SetParent(holder, false);
                go.transform.position = new Vector3(c * 200f + (i % 25 - 12) * 1.5f, 0.5f, (i / 25 - 20) * 1.5f + 20f);
                go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
            }
        }
        return cam;
    }
}
