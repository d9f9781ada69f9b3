/*
 * Runs the game scene two ways and reports frame rate, allocation and draw calls for each.
 * GameEngineLoop.Run plays it in the engine with a crowd, then takes a GameSnapshot before the
 * world is disposed. GameBareLoop.Run replays that snapshot in a plain Raylib window from
 * BareLoop.InWindow: Loop groups its parts into batches once, then each frame moves the enemies,
 * rebuilds the matrices and draws one instanced call per batch. Both leave 30 warm-up frames out
 * of their figures, and the bare loop can't start without a finished engine run's snapshot.
 */
using System.Diagnostics;
using Bench.Shared;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.SceneManagement;
using Raylib_cs;
using Color = Engine.Color;

namespace RenderBench;

/// <summary>
/// The game scene in the window: the real scene and content with a crowd of enemies walking the course and
/// a tap every tenth of a second, stepped with the real frame time and drawn by the scene and canvas passes.
/// </summary>
internal static class GameEngineLoop
{
    const int Warmup = 30;

    /// <param name="withInterface">False hides the interface (everything on the canvas but the tap catcher).</param>
    /// <param name="eachFrame">Runs before every frame, with the frame number.</param>
    public static (LoopResult result, GameSnapshot snapshot) Run(int enemies, int frames, bool withInterface = true, Action<int>? eachFrame = null)
    {
        // A new folder for each run, so data saved by one run isn't found by the next; it is
        // deleted at the end.
        string data = Path.Combine(Path.GetTempPath(), "render-bench-game", Guid.NewGuid().ToString("N"));
        var options = new WorldOptions { seed = 1, screenWidth = BenchScene.Width, screenHeight = BenchScene.Height, settings = new AppSettings { dataPath = data } };
        using var world = new World(new SceneList().Add("Game", new DataSceneSource("Scenes/Game")), options);
        using var host = new DesktopHost(world, new DesktopOptions { width = BenchScene.Width, height = BenchScene.Height });
        if (!host.Open()) throw new InvalidOperationException("no window");
        using var scene = new ScenePass();
        using var canvas = new CanvasRenderPass();
        host.AddPass(scene);
        host.AddPass(canvas);
        Raylib.SetTargetFPS(0);
        world.Start();
        world.Frame(1f / 60f, 0);
        Game.DataUpgrade.trapCount.value = 12; // every trap on the course running
        GameCrowd.Fill(enemies);
        if (!withInterface) HideInterface();

        var clock = Stopwatch.StartNew();
        double last = 0, start = 0;
        long startBytes = 0;
        for (int f = 0; f < Warmup + frames; f++)
        {
            if (f == Warmup)
            {
                start = clock.Elapsed.TotalSeconds;
                startBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            world.input.pointerPosition = new Vector2(BenchScene.Width / 2f, BenchScene.Height / 2f);
            // The press follows the frame number, not the clock: down in frames 0 to 2, up in 3 to
            // 5, down again in 6. That is a tenth of a second per tap at 60 fps, and less when
            // frames are faster.
            world.input.SetPointerButton(0, f % 6 < 3);
            // Runs inside the measured stretch, so its time and allocations count in the result.
            eachFrame?.Invoke(f);
            double now = clock.Elapsed.TotalSeconds;
            // Frame 0 has no earlier frame to measure from, so it gets a fixed step; later ones
            // get the time since the previous one began.
            world.Frame(f == 0 ? 1f / 60f : (float)(now - last), now);
            last = now;
        }
        double elapsed = clock.Elapsed.TotalSeconds - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        // Taken after both readings, so its cost isn't counted, and while the world still exists.
        var snapshot = GameSnapshot.Take();
        int calls = scene.lastMeshDrawCalls;
        try { Directory.Delete(data, true); }
        catch (IOException) { }
        return (new LoopResult(frames / elapsed, bytes / frames, calls), snapshot);
    }

    /// <summary>
    /// Needs the scene loaded, since it finds the canvas by name. Switches off the direct children,
    /// which takes their own children with them; deactivating doesn't change childCount, so the
    /// index loop holds.
    /// </summary>
    static void HideInterface()
    {
        var canvas = GameObject.Find("Canvas")!.transform;
        for (int i = 0; i < canvas.childCount; i++)
        {
            var child = canvas.GetChild(i);
            if (child.name != "TapCatcher") child.gameObject.SetActive(false);
        }
    }
}

/// <summary>
/// The machine's limit for the same picture: plain Raylib drawing the game scene's meshes with the renderer's
/// shaders, one instanced call per mesh and colour, every enemy moved down the course and its parts' matrices
/// computed in a loop.
/// </summary>
internal static unsafe class GameBareLoop
{
    const int Warmup = 30;
    const float CourseStart = 3.5f, CourseEnd = -18.5f;

    /// <summary>
    /// Parts that share mesh, colour and lighting, drawn in one call. parts holds indices into the
    /// snapshot's parts, and transforms[i] belongs to parts[i].
    /// </summary>
    sealed class Batch
    {
        public Raylib_cs.Mesh mesh;
        public Color color;
        public bool lit;
        public readonly List<int> parts = new();
        public Matrix4x4[] transforms = Array.Empty<Matrix4x4>();
    }

    public static LoopResult Run(GameSnapshot snap, int frames) => BareLoop.InWindow(snap, frames, Loop);

    static LoopResult Loop(GameSnapshot snap, int frames)
    {
        using var lit = new MeshProgram(ShaderSources.LitFragment);
        using var unlit = new MeshProgram(ShaderSources.UnlitFragment);
        var uploaded = new Dictionary<Engine.Mesh, Raylib_cs.Mesh>();
        var batches = new Dictionary<(Engine.Mesh, Color, bool), Batch>();
        for (int i = 0; i < snap.parts.Count; i++)
        {
            var p = snap.parts[i];
            if (!uploaded.TryGetValue(p.mesh, out var gpu)) uploaded[p.mesh] = gpu = BenchMesh.Upload(p.mesh);
            bool isLit = p.shader != ShaderKind.Unlit;
            if (!batches.TryGetValue((p.mesh, p.color, isLit), out var batch))
                batches[(p.mesh, p.color, isLit)] = batch = new Batch { mesh = gpu, color = p.color, lit = isLit };
            batch.parts.Add(i);
        }
        var list = batches.Values.ToArray();
        // Sized exactly once grouping is done, so the draw can use transforms.Length as the
        // instance count.
        foreach (var b in list) b.transforms = new Matrix4x4[b.parts.Count];
        var material = Raylib.LoadMaterialDefault();

        var forward = Vector3.Transform(Vector3.UnitZ, snap.cameraRotation);
        var camera = new Camera3D
        {
            Position = Handedness.Point(snap.cameraPosition),
            Target = Handedness.Point(snap.cameraPosition + forward),
            Up = Handedness.Direction(Vector3.Transform(Vector3.UnitY, snap.cameraRotation)),
            FovY = snap.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        foreach (var program in new[] { lit, unlit })
        {
            Raylib.SetShaderValue(program.shader, program.lightDir, Vector3.Normalize(Handedness.Direction(snap.lightDirection)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(program.shader, program.lightColor, Vector3.One, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(program.shader, program.ambient, new Vector3(snap.ambient.r, snap.ambient.g, snap.ambient.b), ShaderUniformDataType.Vec3);
        }
        var positions = snap.enemies.ToArray();
        var roots = new Matrix4x4[positions.Length];
        // Half a turn about Y points local +Z down the course towards -Z, the way the enemies
        // walk.
        var turn = Matrix4x4.CreateRotationY(MathF.PI);
        var clock = Stopwatch.StartNew();
        double last = 0, start = 0;
        long startBytes = 0;
        var background = DesktopHost.ToRaylib(snap.background with { a = 1f });
        for (int frame = 0; frame < Warmup + frames; frame++)
        {
            if (frame == Warmup)
            {
                start = clock.Elapsed.TotalSeconds;
                startBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            for (int e = 0; e < positions.Length; e++)
            {
                positions[e].Z -= snap.speeds[e] * 1.5f * dt;
                // Past the end an enemy restarts at exactly 3.5: one at -18.6 loses the extra 0.1.
                if (positions[e].Z < CourseEnd) positions[e].Z = CourseStart;
                roots[e] = turn * Matrix4x4.CreateTranslation(positions[e]);
            }
            for (int b = 0; b < list.Length; b++)
            {
                var batch = list[b];
                for (int i = 0; i < batch.parts.Count; i++)
                {
                    var p = snap.parts[batch.parts[i]];
                    // A negative enemy index marks a part whose matrix is already in world space.
                    // Others are relative to their enemy, so the part's matrix comes first and the
                    // root, updated above for this frame, second.
                    var m = p.enemy < 0 ? p.matrix : p.matrix * roots[p.enemy];
                    batch.transforms[i] = Matrix4x4.Transpose(Handedness.Model(m));
                }
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.BeginMode3D(camera);
            for (int b = 0; b < list.Length; b++)
            {
                var batch = list[b];
                // One material serves all batches; the instanced draw is issued at once, so
                // changing shader and colour for the next batch doesn't touch this one.
                material.Shader = batch.lit ? lit.shader : unlit.shader;
                Color32 c = batch.color;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
                Raylib.DrawMeshInstanced(batch.mesh, material, batch.transforms, batch.transforms.Length);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        double elapsed = clock.Elapsed.TotalSeconds - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        // Goes through the uploads, not the batches, since batches can share a mesh and it must be
        // freed once. The window is still open here.
        foreach (var m in uploaded.Values) Raylib.UnloadMesh(m);
        return new LoopResult(frames / elapsed, bytes / frames, list.Length);
    }
}
