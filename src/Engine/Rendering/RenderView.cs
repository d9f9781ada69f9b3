namespace Engine.Rendering;

/// <summary>
/// What a drawing backend reads of the running world, and all it reads: the cameras, renderers and lights in
/// registration order, and for each thing drawn its kind, mesh, material, texture pixels, particles and text
/// placement. Read-only: a backend adds drawing and changes nothing in the world through it.
/// </summary>
public sealed class RenderView
{
    readonly RenderSystem _system;

    internal RenderView(RenderSystem system) => _system = system;

    /// <summary>The current world's scene, or null (no world, or a world built without rendering).</summary>
    public static RenderView? current => RenderSystem.current?.view;

    public IReadOnlyList<Camera> cameras => _system.cameras;
    /// <summary>Every registered renderer; whether one is drawn is for the backend to check (<see cref="Renderer.isVisible"/>).</summary>
    public IReadOnlyList<Renderer> renderers => _system.renderers;
    public IReadOnlyList<Light> lights => _system.lights;
    public Color ambientLight => _system.ambientLight;

    /// <summary>
    /// The renderers <paramref name="camera"/> draws, in registration order: visible, on a layer it draws, and
    /// touching its view (a box that touches it always passes; text and a mesh without a box always do).
    /// Written to <paramref name="visible"/>, which grows as needed and is the caller's to keep between frames;
    /// returns how many.
    /// </summary>
    public int Cull(Camera camera, ref Renderer[] visible) => _system.Cull(camera, ref visible);

    /// <summary>The light the scene is shaded with: the first enabled directional light.</summary>
    public Light? FindSun() => _system.FindSun();

    public static RendererKind KindOf(Renderer renderer) => renderer.kind;

    /// <summary>The mesh a mesh renderer draws (its filter's, or its own when skinned); null for other kinds.</summary>
    public static Mesh? MeshOf(Renderer renderer) => renderer switch
    {
        MeshRenderer m => m.drawnMesh,
        SkinnedMeshRenderer s => s.sharedMesh,
        _ => null,
    };

    /// <summary>The material a renderer is drawn with: its shared one, or the default lit material.</summary>
    public static Material MaterialOf(Renderer renderer) => renderer.sharedMaterial ?? Material.defaultLit;

    /// <summary>The system whose particles a particle renderer draws (its object's), or null.</summary>
    public static ParticleSystem? ParticlesOf(ParticleSystemRenderer renderer) => renderer.system;

    /// <summary>The live particles, valid until the system next steps.</summary>
    public static ReadOnlySpan<ParticleSystem.Particle> LiveParticles(ParticleSystem system) => system.particles;

    /// <summary>A particle's colour now: the start colour through the colour-over-lifetime gradient.</summary>
    public static Color ColorOf(ParticleSystem system, in ParticleSystem.Particle particle) => system.ColorOf(particle);

    /// <summary>Where a block of text of the given size starts, relative to the text's origin, for its anchor.</summary>
    public static Vector2 AnchorOffset(TextMesh text, float width, float height) => text.AnchorOffset(width, height);

    /// <summary>Changes each time the pixels are applied, so a backend knows when to upload them again.</summary>
    public static int VersionOf(Texture2D texture) => texture._version;

    /// <summary>The texture's pixels, bottom row first; empty for a texture read from a file.</summary>
    public static ReadOnlySpan<Color32> PixelsOf(Texture2D texture) => texture.pixels;
}
