/*
 * Measures how fast plain Raylib draws the shared capsule and particle workload, as the yardstick
 * for the engine. Run passes Loop to InWindow, which owns the window for the length of the call;
 * Loop then uploads its resources, animates and draws, and returns frame rate, bytes per frame and
 * draw calls. GameBareLoop goes through the same InWindow with its own loop, and through BenchMesh
 * for uploads. The GPU calls here need that window open, so resources are made and released inside
 * the loop.
 */
using System.Diagnostics;
using Engine.Desktop.Rendering;
using Raylib_cs;

namespace RenderBench;

/// <summary>
/// The machine's limit: plain Raylib with the same capsule mesh, the same lit shader and Raylib's own instanced
/// draw (one call per colour), the same 200 particles as billboards, matrices computed in a loop.
/// </summary>
internal static unsafe class BareLoop
{
    const int Warmup = 60;

    public static LoopResult Run(BenchScene scene, int frames) => InWindow(scene, frames, Loop);

    /// <summary>Runs a bare loop in a plain Raylib window of the bench's size, uncapped, closed afterwards.</summary>
    public static LoopResult InWindow<T>(T workload, int frames, Func<T, int, LoopResult> loop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(BenchScene.Width, BenchScene.Height, "bare");
        Raylib.SetTargetFPS(0);
        try
        {
            // The loop's own using variables are disposed before it returns, so shaders go while
            // the window's context still exists; the finally then closes the window even if the
            // loop throws.
            return loop(workload, frames);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static LoopResult Loop(BenchScene scene, int frames)
    {
        using var lit = new MeshProgram(ShaderSources.LitFragment);
        var mesh = BenchMesh.Capsule();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = lit.shader;
        var dot = Raylib.LoadTextureFromImage(Raylib.GenImageGradientRadial(32, 32, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank));

        var camera = new Camera3D
        {
            Position = Handedness.Point(BenchScene.cameraPosition),
            Target = Handedness.Point(BenchScene.cameraPosition + Vector3.Transform(Vector3.UnitZ, BenchScene.cameraRotation)),
            Up = Handedness.Direction(Vector3.Transform(Vector3.UnitY, BenchScene.cameraRotation)),
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        var lightDir = Handedness.Direction(Vector3.Transform(Vector3.UnitZ, BenchScene.lightRotation));
        var lightColour = Vector3.One;
        var ambient = new Vector3(0.4f, 0.4f, 0.45f);
        Raylib.SetShaderValue(lit.shader, lit.lightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.shader, lit.lightColor, lightColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.shader, lit.ambient, ambient, ShaderUniformDataType.Vec3);

        // Rounds up so the fullest kind fits: 1001 capsules over 4 kinds gives 251 slots, and kind
        // 0 uses them all.
        int perKind = (scene.capsules + BenchScene.Kinds - 1) / BenchScene.Kinds;
        var transforms = new Matrix4x4[BenchScene.Kinds][];
        for (int k = 0; k < transforms.Length; k++) transforms[k] = new Matrix4x4[perKind];
        var particles = new Particle[scene.particles];
        var rng = new System.Random(1);
        var clock = new Stopwatch();
        // Two watches: this one drives the animation from the start, while clock covers just the
        // frames after warm-up.
        var time = Stopwatch.StartNew();
        long startBytes = 0;
        int particleCount = 0;
        double last = 0;
        float emitCarry = 0f;
        // Allocated once outside the loop, since stackalloc memory is freed at method return and
        // would pile up per frame.
        var counts = stackalloc int[BenchScene.Kinds];

        for (int frame = 0; frame < Warmup + frames; frame++)
        {
            if (frame == Warmup)
            {
                clock.Start();
                startBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            double now = time.Elapsed.TotalSeconds;
            float dt = (float)(now - last), t = (float)now;
            last = now;
            for (int k = 0; k < BenchScene.Kinds; k++) counts[k] = 0;
            for (int i = 0; i < scene.capsules; i++)
            {
                int k = i % BenchScene.Kinds;
                // System.Numerics multiplies row vectors, so the rotation comes first; the other
                // order would swing capsules around the origin.
                var m = Matrix4x4.CreateFromQuaternion(BenchScene.Rotation(i, t)) * Matrix4x4.CreateTranslation(BenchScene.Position(i, t));
                // Raylib's matrices are the transpose of System.Numerics' ones.
                transforms[k][counts[k]++] = Matrix4x4.Transpose(Handedness.Model(m));
            }
            particleCount = StepParticles(particles, particleCount, dt, scene.particles / 2f, ref emitCarry, rng);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(26, 31, 41, 255));
            Raylib.BeginMode3D(camera);
            for (int k = 0; k < BenchScene.Kinds; k++)
            {
                var c = BenchScene.colours[k];
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);
                Raylib.DrawMeshInstanced(mesh, material, transforms[k], counts[k]);
            }
            Rlgl.DisableDepthMask();
            for (int i = 0; i < particleCount; i++)
                Raylib.DrawBillboard(camera, dot, Handedness.Point(particles[i].position), 0.5f, new Raylib_cs.Color(255, 178, 51, 255));
            // Raylib queues billboards in a batch. Drawing it here, while depth writes are still
            // off, keeps the particles from hiding one another; after EnableDepthMask they would
            // be drawn with depth writes on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        Raylib.UnloadTexture(dot);
        Raylib.UnloadMesh(mesh);
        return new LoopResult(frames / clock.Elapsed.TotalSeconds, bytes / frames, BenchScene.Kinds);
    }

    struct Particle
    {
        public Vector3 position, velocity;
        public float age;
    }

    /// <summary>
    /// Ages, moves and emits particles in the first count slots of p and returns the new count. At
    /// half the particle total per second and a 2 second life, 200 particles means 100 births a
    /// second and about 200 alive.
    /// </summary>
    static int StepParticles(Particle[] p, int count, float dt, float rate, ref float carry, System.Random rng)
    {
        for (int i = 0; i < count; i++)
        {
            p[i].age += dt;
            // Fills the gap with the last live particle; stepping i back makes that one get its
            // update this frame too.
            if (p[i].age >= 2f) { p[i] = p[--count]; i--; continue; }
            p[i].velocity.Y -= 9.81f * 0.5f * dt;
            p[i].position += p[i].velocity * dt;
        }
        carry += rate * dt;
        // The fraction of a birth waits in carry: 100 a second at 0.016 s adds 1.6, giving one
        // birth and leaving 0.6. A full array stops the births and leaves the rest in carry.
        while (carry >= 1f && count < p.Length)
        {
            carry -= 1f;
            float a = (float)rng.NextDouble() * MathF.Tau, r = (float)rng.NextDouble() * 0.47f;
            p[count++] = new Particle { position = new Vector3(0f, 2f, 0f), velocity = new Vector3(MathF.Cos(a) * r, 1f, MathF.Sin(a) * r) * 8f };
        }
        return count;
    }
}

/// <summary>Engine meshes uploaded through Raylib, so both loops draw the same triangles.</summary>
internal static unsafe class BenchMesh
{
    public static Raylib_cs.Mesh Capsule() => Upload(Engine.Mesh.GetPrimitive(PrimitiveType.Capsule));

    /// <summary>
    /// Needs an open window, and a normal and uv for each vertex. Indices are 16-bit, so vertex
    /// numbers above 65535 can't be held. V is flipped: 0.25 becomes 0.75.
    /// </summary>
    public static Raylib_cs.Mesh Upload(Engine.Mesh src)
    {
        var r = new Raylib_cs.Mesh(src.vertices.Length, src.triangles.Length / 3);
        r.AllocVertices();
        r.AllocNormals();
        r.AllocTexCoords();
        r.AllocIndices();
        for (int i = 0; i < src.vertices.Length; i++)
        {
            var p = Handedness.Point(src.vertices[i]);
            var n = Handedness.Direction(src.normals[i]);
            r.Vertices[i * 3] = p.X; r.Vertices[i * 3 + 1] = p.Y; r.Vertices[i * 3 + 2] = p.Z;
            r.Normals[i * 3] = n.X; r.Normals[i * 3 + 1] = n.Y; r.Normals[i * 3 + 2] = n.Z;
            r.TexCoords[i * 2] = src.uv[i].X; r.TexCoords[i * 2 + 1] = 1f - src.uv[i].Y;
        }
        Handedness.Winding(src.triangles, new Span<ushort>(r.Indices, src.triangles.Length));
        Raylib.UploadMesh(ref r, false);
        return r;
    }
}
