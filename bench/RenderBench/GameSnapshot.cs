/*
 * Reads the live world once and keeps plain lists, so the scene can be drawn again without walking
 * its objects. Take first numbers the enemies, then files each visible mesh under its enemy's
 * number or as fixed. A part's matrix times its enemy's current world matrix gives its place
 * again, so whole enemies can be moved.
 */
using Engine.Rendering;

namespace RenderBench;

/// <summary>
/// What the game scene draws, taken from a live world: each mesh part with its colour and shading, either
/// fixed in the world or placed relative to the enemy it belongs to, and where each enemy stands.
/// </summary>
internal sealed class GameSnapshot
{
    /// <summary>
    /// enemy indexes enemies and speeds; -1 marks a part whose matrix is already its world matrix.
    /// </summary>
    public readonly record struct Part(Engine.Mesh mesh, Color color, ShaderKind shader, int enemy, Matrix4x4 matrix);

    public readonly List<Part> parts = new();
    public readonly List<Vector3> enemies = new();
    public readonly List<float> speeds = new();
    public Vector3 cameraPosition;
    public Quaternion cameraRotation;
    public float fieldOfView;
    public Vector3 lightDirection;
    public Color background, ambient;

    public static GameSnapshot Take()
    {
        var s = new GameSnapshot();
        // The world must hold a main camera and a sun, or the reads below throw.
        var camera = Camera.main!;
        s.cameraPosition = camera.transform.position;
        s.cameraRotation = camera.transform.rotation;
        s.fieldOfView = camera.fieldOfView;
        s.background = camera.backgroundColor;
        s.lightDirection = RenderSettings.sun!.transform.forward;
        s.ambient = RenderSettings.ambientLight;
        var roots = new Dictionary<Game.Enemy, int>();
        foreach (var enemy in EngineObject.FindObjectsByType<Game.Enemy>())
        {
            // The count before adding is the new index: the first enemy gets 0, and both lists
            // stay in step.
            roots[enemy] = s.enemies.Count;
            s.enemies.Add(enemy.transform.position);
            s.speeds.Add(enemy.config.moveSpeed);
        }
        foreach (var r in EngineObject.FindObjectsByType<Renderer>())
        {
            if (!r.isVisible) continue;
            var mesh = r switch
            {
                MeshRenderer => r.GetComponent<MeshFilter>()?.sharedMesh,
                SkinnedMeshRenderer skinned => skinned.sharedMesh,
                _ => null,
            };
            if (mesh is null || r.sharedMaterial is not { } material) continue;
            var owner = r.GetComponentInParent<Game.Enemy>();
            var world = r.transform.localToWorldMatrix;
            if (owner is null)
            {
                s.parts.Add(new Part(mesh, material.color, material.shaderKind, -1, world));
                continue;
            }
            // Row-vector order: local to world, then world to owner. The enemy loop must have run
            // first, since roots[owner] throws for an enemy it did not record.
            Matrix4x4.Invert(owner.transform.localToWorldMatrix, out var toOwner);
            s.parts.Add(new Part(mesh, material.color, material.shaderKind, roots[owner], world * toOwner));
        }
        return s;
    }
}
