/*
 * Builds small scenes in a real window and checks the picture that comes out. A test hands
 * WindowScene.Render a callback that sets up the camera and objects, and gets back a shot whose
 * pixels it can read. The camera is kept in a variable outside the callback, null until Render has
 * run, so that world points can be projected to pixels afterwards. Known points are compared with
 * Near, Box finds the extent of a colour where the exact pixels are not known beforehand, and
 * several tests end by comparing the whole shot with a reference picture.
 */
using Engine.Rendering;
using Tests.Shared;
using Xunit;

namespace Engine.Desktop.Tests;

/// <summary>Scenes drawn by the scene pass in a real window, checked at known pixels and against reference pictures.</summary>
public class SceneRenderWindowTests
{
    /// <summary>
    /// Clears to a solid colour, so a pixel that nothing covers has a known value, which the
    /// background checks rely on.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Quaternion rotation, Color background)
    {
        var go = new GameObject("Camera") { tag = Camera.MainCameraTag };
        go.transform.SetPositionAndRotation(position, rotation);
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = background;
        return camera;
    }

    /// <summary>
    /// Assigns the given material itself through sharedMaterial, so objects made with one Material
    /// instance really share it. The test of transparent meshes depends on that.
    /// </summary>
    static GameObject Primitive(PrimitiveType type, Vector3 position, Material material)
    {
        var go = GameObject.CreatePrimitive(type);
        go.transform.position = position;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Unlit surfaces keep their colour whatever the lights are, so tests can expect the material
    /// colour unchanged.
    /// </summary>
    static Material Unlit(Color c) => new(ShaderKind.Unlit) { color = c };

    [WindowFact]
    public void UnlitPrimitivesShowTheirColourWhereTheCameraProjectsThem()
    {
        Camera? camera = null;
        using var shot = WindowScene.Render(nameof(UnlitPrimitivesShowTheirColourWhereTheCameraProjectsThem), () =>
        {
            // Seen from z = -5 with no rotation, the camera looks along +Z, so world X and Y map
            // straight to screen right and up.
            camera = MakeCamera(new Vector3(0f, 0f, -5f), Quaternion.Identity, Color.black);
            Primitive(PrimitiveType.Cube, Vector3.Zero, Unlit(Color.red));
            Primitive(PrimitiveType.Sphere, new Vector3(1.5f, 0f, 0f), Unlit(Color.green));
            Primitive(PrimitiveType.Cylinder, new Vector3(0f, 1.8f, 0f), Unlit(Color.blue)).transform.localScale = new Vector3(0.5f, 0.25f, 0.5f);
            // The turn about X points the torus's hole at the camera, so that its centre shows
            // background and a point 0.35 to the side lies on the ring.
            Primitive(PrimitiveType.Torus, new Vector3(0f, -1.8f, 0f), new Material(ShaderKind.Greyscale) { color = Color.red })
                .transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        });

        WindowScene.Near(Color.red, shot.At(WindowScene.Width / 2, WindowScene.Height / 2));
        // +X is right and +Y up on screen: the left-handed world is not mirrored on its way to the window.
        WindowScene.Near(Color.green, shot.At(camera!.WorldToScreenPoint(new Vector3(1.5f, 0f, 0f))));
        WindowScene.Near(Color.blue, shot.At(camera.WorldToScreenPoint(new Vector3(0f, 1.8f, 0f))));
        WindowScene.Near(Color.black, shot.At(5, 5));
        // A mirrored picture would show the green sphere here, at the opposite side from x = 1.5.
        WindowScene.Near(Color.black, shot.At(camera.WorldToScreenPoint(new Vector3(-1.5f, 0f, 0f))));
        // Greyscale turns the red torus into its luminance; its hole shows the background.
        WindowScene.Near(new Color(0.299f, 0.299f, 0.299f), shot.At(camera.WorldToScreenPoint(new Vector3(0.35f, -1.8f, 0f))));
        WindowScene.Near(Color.black, shot.At(camera.WorldToScreenPoint(new Vector3(0f, -1.8f, 0f))));
        shot.MatchesReference(nameof(UnlitPrimitivesShowTheirColourWhereTheCameraProjectsThem));
    }

    [WindowFact]
    public void ALitCubeIsShadedByTheDirectionalLightPlusAmbient()
    {
        Camera? camera = null;
        // Normalized this is about (-0.44, -0.87, 0.22): mostly downwards, so the three visible
        // faces get clearly different amounts of light.
        var lightForward = Vector3.Normalize(new Vector3(-1f, -2f, 0.5f));
        var grey = new Color(0.5f, 0.5f, 0.5f);
        using var shot = WindowScene.Render(nameof(ALitCubeIsShadedByTheDirectionalLightPlusAmbient), () =>
        {
            // From (3, 3, -3), looking at the origin, the top, right and front (-Z) faces are all
            // in view, which are the three sampled below.
            camera = MakeCamera(new Vector3(3f, 3f, -3f), Quaternion.Identity, Color.black);
            camera.transform.LookAt(Vector3.Zero);
            var sun = new GameObject("Sun");
            sun.transform.rotation = Quaternion.LookRotation(lightForward);
            sun.AddComponent<Light>();
            RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f);
            Primitive(PrimitiveType.Cube, Vector3.Zero, new Material(ShaderKind.Lit) { color = grey });
        });

        // Albedo 0.5 times ambient 0.3 plus the cosine between the normal and the direction to the
        // light. The top gives 0.5 * (0.3 + 0.87) = 0.59, the right side 0.37 and the front 0.26,
        // or about 150, 94 and 66 out of 255. There is no factor for the light's colour or
        // intensity, so the test also relies on a newly added Light being white, directional and
        // of intensity one.
        float Expected(Vector3 normal) => 0.5f * (0.3f + MathF.Max(0f, Vector3.Dot(normal, -lightForward)));
        var faces = new[] { Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ };
        var seen = new float[faces.Length];
        for (int i = 0; i < faces.Length; i++)
        {
            // Half the normal is the centre of that face on a unit cube at the origin, well away
            // from edges.
            var pixel = shot.At(camera!.WorldToScreenPoint(faces[i] * 0.5f));
            float e = Expected(faces[i]);
            WindowScene.Near(new Color(e, e, e), pixel, tolerance: 4);
            seen[i] = WindowScene.Brightness(pixel);
        }
        // Top faces the light most, then the right side, then the front.
        Assert.True(seen[0] > seen[1] + 20f && seen[1] > seen[2] + 10f, string.Join(", ", seen));
        shot.MatchesReference(nameof(ALitCubeIsShadedByTheDirectionalLightPlusAmbient));
    }

    [WindowFact]
    public void ATransparentSpriteBlendsWithWhatIsBehindIt()
    {
        Camera? camera = null;
        using var shot = WindowScene.Render(nameof(ATransparentSpriteBlendsWithWhatIsBehindIt), () =>
        {
            camera = MakeCamera(new Vector3(0f, 0f, -5f), Quaternion.Identity, Color.black);
            // Opaque backdrop behind both sprites, 3 units wide, so it also shows around them.
            Primitive(PrimitiveType.Quad, new Vector3(0f, 0f, 1f), Unlit(Color.blue)).transform.localScale = new Vector3(3f, 3f, 1f);
            var texture = new Texture2D(4, 4);
            texture.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), 16).ToArray());
            texture.Apply();
            // Four pixels at 4 pixels per unit make a sprite one unit square, and the pivot in the
            // middle centres it on its object.
            var sprite = Sprite.Create(texture, new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f), 4f);
            var splash = new GameObject("Splash").AddComponent<SpriteRenderer>();
            splash.sprite = sprite;
            splash.color = new Color(1f, 0f, 0f, 0.5f);
            var over = new GameObject("Over").AddComponent<SpriteRenderer>();
            // Covers 0.25 to 1.25 on both axes while the red sprite covers -0.5 to 0.5, so they
            // share only a corner. It is both nearer and higher in sorting order, so it must be
            // blended last.
            over.transform.position = new Vector3(0.75f, 0.75f, -0.5f);
            over.sprite = sprite;
            over.color = new Color(0f, 1f, 0f, 0.5f);
            over.sortingOrder = 1;
        });

        // Only the red sprite covers this point: half red over blue gives (0.5, 0, 0.5). The green
        // one over that gives 0.5 * (0.5, 0, 0.5) + 0.5 * (0, 1, 0) = (0.25, 0.5, 0.25), checked
        // further down.
        WindowScene.Near(new Color(0.5f, 0f, 0.5f), shot.At(camera!.WorldToScreenPoint(new Vector3(-0.25f, -0.25f, 0f))));
        WindowScene.Near(Color.blue, shot.At(camera.WorldToScreenPoint(new Vector3(-1.2f, -1.2f, 1f))));
        // The green sprite overlaps the red one: green at half over (red at half over blue).
        WindowScene.Near(new Color(0.25f, 0.5f, 0.25f), shot.At(camera.WorldToScreenPoint(new Vector3(0.4f, 0.4f, 0f))));
        WindowScene.Near(Color.black, shot.At(3, 3));
        shot.MatchesReference(nameof(ATransparentSpriteBlendsWithWhatIsBehindIt));
    }

    [WindowFact]
    public void TransparentMeshesSharingAMaterialBlendBackToFront()
    {
        Camera? camera = null;
        using var shot = WindowScene.Render(nameof(TransparentMeshesSharingAMaterialBlendBackToFront), () =>
        {
            camera = MakeCamera(new Vector3(0f, 0f, -5f), Quaternion.Identity, Color.black);
            RenderSettings.ambientLight = Color.white; // lit by ambient alone: the material colours as they are
            // Both blue quads use this one instance, so grouping draws by material would be
            // tempting but would break the depth order.
            var blue = new Material(ShaderKind.Transparent) { color = new Color(0f, 0f, 1f, 0.5f) };
            var red = new Material(ShaderKind.Transparent) { color = new Color(1f, 0f, 0f, 0.5f) };
            // Made nearest first: drawing must still go far blue, red, near blue, not the two blues together.
            Primitive(PrimitiveType.Quad, new Vector3(0f, 0f, 0f), blue);
            Primitive(PrimitiveType.Quad, new Vector3(0f, 0f, 1f), red);
            Primitive(PrimitiveType.Quad, new Vector3(0f, 0f, 2f), blue);
            // A row of quads of one material, side by side: each shows over the black.
            for (int i = 0; i < 5; i++) Primitive(PrimitiveType.Quad, new Vector3(-2f + i, -1.5f, 1f), red).transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        });

        // Far blue over black gives (0, 0, 0.5), red over it (0.5, 0, 0.25), near blue over that
        // (0.25, 0, 0.625). Drawing both blues first and red last would give (0.5, 0, 0.375)
        // instead.
        WindowScene.Near(new Color(0.25f, 0f, 0.625f), shot.At(camera!.WorldToScreenPoint(Vector3.Zero)));
        // The row's quads are 0.8 wide at a spacing of 1, so none overlap and each is half red
        // over black. One dropped or drawn at another's place would leave a black gap.
        for (int i = 0; i < 5; i++) WindowScene.Near(new Color(0.5f, 0f, 0f), shot.At(camera.WorldToScreenPoint(new Vector3(-2f + i, -1.5f, 1f))));
    }

    [WindowFact]
    public void OnlyWhatLiesOutsideTheViewIsLeftOut()
    {
        Camera? camera = null;
        using var shot = WindowScene.Render(nameof(OnlyWhatLiesOutsideTheViewIsLeftOut), () =>
        {
            camera = MakeCamera(new Vector3(0f, 0f, -5f), Quaternion.Identity, Color.black);
            // Its object stands far to the side, its vertices in view, and nobody worked its box out.
            var offset = Primitive(PrimitiveType.Cube, new Vector3(20f, 0f, 0f), Unlit(Color.red));
            var filter = offset.GetComponent<MeshFilter>()!;
            var cube = filter.sharedMesh!;
            // Shifting the vertices by -20 cancels the object's position at x = 20, so the cube
            // appears at the origin. Leaving it out because of the object's position, or because
            // of an empty box there, would turn the centre of the picture black. A new mesh is
            // assigned so that the cube's own mesh stays as it is.
            filter.sharedMesh = new Mesh
            {
                vertices = cube.vertices.Select(v => v - new Vector3(20f, 0f, 0f)).ToArray(),
                normals = cube.normals, uv = cube.uv, triangles = cube.triangles,
            };
            // Half in view at the left edge.
            float edge = 5f * MathF.Tan(30f * MathF.PI / 180f) * camera.aspect;
            // At distance 5 the view reaches 5 * tan 30° = 2.89 units up and down, times the
            // aspect to each side. Centred on that edge, the cube must still be drawn for its
            // inner half, which the check in pixel column 1 sees.
            Primitive(PrimitiveType.Cube, new Vector3(-edge, 0f, 0f), Unlit(Color.green));
        });

        WindowScene.Near(Color.red, shot.At(WindowScene.Width / 2, WindowScene.Height / 2));
        WindowScene.Near(Color.green, shot.At(1, WindowScene.Height / 2));
    }

    [WindowFact]
    public void WorldTextIsDrawnWhereTheCameraProjectsItFacingTheGivenDirection()
    {
        Camera? camera = null;
        Vector3 labelAt = default, letterAt = default;
        using var shot = WindowScene.Render(nameof(WorldTextIsDrawnWhereTheCameraProjectsItFacingTheGivenDirection), () =>
        {
            // The camera is both pitched and turned, so text placed or oriented along the world
            // axes would miss the expected spot. Label and letter stand ten units ahead, two to
            // either side.
            camera = MakeCamera(new Vector3(0f, 2f, -10f), Quaternion.Euler(10f, 20f, 0f), Color.black);
            var forward = camera.transform.forward;
            labelAt = camera.transform.position + forward * 10f + camera.transform.right * 2f;
            letterAt = camera.transform.position + forward * 10f - camera.transform.right * 2f;
            Label("+5", labelAt, forward, Color.yellow);
            Label("L", letterAt, forward, Color.white);
        });

        // Low blue picks the yellow label only; the white L has high blue and is found by its own
        // filter below.
        var label = shot.Box(c => c.r > 150 && c.g > 150 && c.b < 100);
        Assert.True(label.count > 50, "no label pixels");
        var expected = camera!.WorldToScreenPoint(labelAt);
        // Box counts rows from the top while WorldToScreenPoint counts Y from the bottom, so the
        // middle row is flipped before comparing.
        float cx = (label.minX + label.maxX) * 0.5f, cy = WindowScene.Height - 1 - (label.minY + label.maxY) * 0.5f;
        Assert.True(MathF.Abs(cx - expected.X) <= 4f && MathF.Abs(cy - expected.Y) <= 6f, $"label centred at ({cx}, {cy}), expected {expected}");
        // About one world unit high at ten units from a 60-degree camera: 360 / (2 * 10 tan 30) pixels.
        float unit = WindowScene.Height / (20f * MathF.Tan(30f * Mathf.Deg2Rad));
        // With a height of 360, one unit is 360 / 11.55 = 31.2 pixels, so the glyphs may be about
        // 16 to 34 pixels high. The range is wide because glyphs need not fill the full text
        // height.
        Assert.InRange(label.maxY - label.minY + 1, unit * 0.5f, unit * 1.1f);

        // The text reads the right way round: the upright of an L is on its left.
        var letter = shot.Box(c => c.r > 150 && c.g > 150 && c.b > 150);
        // Counts lit rows one column in from either side of the letter's box. The upright lights
        // nearly the whole left column and the foot only a few rows of the right one; mirrored
        // text would swap the counts.
        int left = 0, right = 0;
        for (int y = letter.minY; y <= letter.maxY; y++)
        {
            if (shot.At(letter.minX + 1, y).r > 150) left++;
            if (shot.At(letter.maxX - 1, y).r > 150) right++;
        }
        Assert.True(left > right * 2, $"left column {left}, right column {right}");
        shot.MatchesReference(nameof(WorldTextIsDrawnWhereTheCameraProjectsItFacingTheGivenDirection));
    }

    [WindowFact]
    public void AModelFileAndAPrimitiveShowTheirTextureTheRightWayUp()
    {
        // The file must be on disk before Render runs, because the scene callback loads it.
        string file = Path.Combine(WindowScene.folder, "square.obj");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A unit square facing the camera, texture coordinates from its bottom-left corner.
        File.WriteAllText(file, string.Join('\n',
            "v -0.5 -0.5 0", "v 0.5 -0.5 0", "v 0.5 0.5 0", "v -0.5 0.5 0",
            "vt 0 0", "vt 1 0", "vt 1 1", "vt 0 1", "vn 0 0 1",
            "f 1/1/1 2/2/1 3/3/1", "f 1/1/1 3/3/1 4/4/1", ""));
        Camera? camera = null;
        Engine.Mesh? mesh = null;
        using var shot = WindowScene.Render(nameof(AModelFileAndAPrimitiveShowTheirTextureTheRightWayUp), () =>
        {
            camera = MakeCamera(new Vector3(0f, 0f, -3f), Quaternion.Identity, Color.black);
            // Rows count from the bottom: white and blue below, red and green above.
            var texture = new Texture2D(2, 2) { filterMode = FilterMode.Point };
            // A texel fills a quarter of the square, and the samples a quarter unit from the
            // centre fall on texel centres. Point filtering keeps the whole quarter flat, so a
            // pixel of rounding does not change the colour read.
            texture.SetPixel(0, 0, Color.white);
            texture.SetPixel(1, 0, Color.blue);
            texture.SetPixel(0, 1, Color.red);
            texture.SetPixel(1, 1, Color.green);
            texture.Apply();
            var material = new Material(ShaderKind.Unlit) { mainTexture = texture };
            // Kept outside the callback so that its bounds can be checked after drawing. The
            // file's corners at ±0.5 with z = 0 give a size of (1, 1, 0).
            mesh = Engine.Mesh.FromFile(file);
            var model = new GameObject("Model");
            model.transform.position = new Vector3(-0.6f, 0f, 0f);
            model.AddComponent<MeshFilter>().sharedMesh = mesh;
            model.AddComponent<MeshRenderer>().sharedMaterial = material;
            // The built-in quad takes the same material as the loaded model, so the loop below
            // proves that both agree on which way up a texture goes.
            Primitive(PrimitiveType.Quad, new Vector3(0.6f, 0f, 0f), material);
        });

        foreach (float x in new[] { -0.6f, 0.6f })
        {
            WindowScene.Near(Color.white, shot.At(camera!.WorldToScreenPoint(new Vector3(x - 0.25f, -0.25f, 0f))));
            WindowScene.Near(Color.blue, shot.At(camera.WorldToScreenPoint(new Vector3(x + 0.25f, -0.25f, 0f))));
            WindowScene.Near(Color.red, shot.At(camera.WorldToScreenPoint(new Vector3(x - 0.25f, 0.25f, 0f))));
            WindowScene.Near(Color.green, shot.At(camera.WorldToScreenPoint(new Vector3(x + 0.25f, 0.25f, 0f))));
        }
        // The file's box reaches the engine's mesh once loaded.
        Assert.Equal(new Vector3(1f, 1f, 0f), mesh!.bounds.size);
        shot.MatchesReference(nameof(AModelFileAndAPrimitiveShowTheirTextureTheRightWayUp));
    }

    /// <summary>
    /// The middle-centre anchor puts the text's centre at the position, which the label's position
    /// check depends on. The forward direction points away from the viewer for text to read
    /// properly, hence the camera's own forward is passed in.
    /// </summary>
    static void Label(string text, Vector3 position, Vector3 facing, Color colour)
    {
        var go = new GameObject(text);
        go.transform.position = position;
        go.transform.forward = facing;
        var t = go.AddComponent<TextMesh>();
        t.text = text;
        t.anchor = TextAnchor.MiddleCenter;
        t.alignment = TextAlignment.Center;
        t.color = colour;
    }

    [WindowFact]
    public void ParticlesAreDrawnAroundTheirEmitter()
    {
        Camera? camera = null;
        ParticleSystemRenderer? renderer = null;
        using var shot = WindowScene.Render(nameof(ParticlesAreDrawnAroundTheirEmitter), () =>
        {
            camera = MakeCamera(new Vector3(0f, 0f, -10f), Quaternion.Identity, Color.black);
            var go = new GameObject("Sparks");
            go.transform.position = new Vector3(-2f, 1f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            // With no speed and no continuous rate, the only particles are the 60 of the burst at
            // time 0, and they stay where they were emitted. The fixed seed makes their places
            // repeat, as the reference picture needs.
            ps.startSpeed = 0f;
            ps.shape = ParticleSystemShapeType.Sphere;
            ps.shapeRadius = 1f;
            ps.startSize = 0.3f;
            ps.rateOverTime = 0f;
            ps.startColor = Color.yellow;
            ps.randomSeed = 7;
            ps.bursts.Add(new ParticleSystem.Burst(0f, 60));
            renderer = go.AddComponent<ParticleSystemRenderer>();
        });

        var lit = shot.Box(c => c.r > 120 && c.g > 120);
        Assert.True(lit.count > 100, "no particle pixels");
        // Read after the frames are drawn, when the burst has been emitted and the box covers its
        // particles.
        var b = renderer!.bounds;
        // The box lies wholly to the left of the view axis, so perspective makes its near left
        // corner the leftmost on screen and its far right corner the rightmost. That is why
        // projecting min and max is enough for X; three pixels of slack allow for rounding.
        var lo = camera!.WorldToScreenPoint(b.min);
        var hi = camera.WorldToScreenPoint(b.max);
        Assert.InRange(lit.minX, lo.X - 3f, hi.X + 3f);
        Assert.InRange(lit.maxX, lo.X - 3f, hi.X + 3f);
        shot.MatchesReference(nameof(ParticlesAreDrawnAroundTheirEmitter));
    }
}
