/*
 * Checks what renderers, lights and text expose to the rest of the engine: which material a
 * renderer owns, when it counts as visible, and what the render registry lists. Each test that
 * creates objects first opens a render scene, because the objects register with the current render
 * system. Activation, destruction and component removal are then driven through the object tree,
 * and the registry is compared with the expected contents. Deferred destruction needs one host
 * step before its effect can be checked.
 */
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void MaterialGivesTheRendererItsOwnCopyOnce()
    {
        using var scene = new RenderTestScene();
        var shared = new Material(ShaderKind.Lit) { color = Color.red, name = "Enemy" };
        var a = new GameObject("A").AddComponent<SkinnedMeshRenderer>();
        var b = new GameObject("B").AddComponent<SkinnedMeshRenderer>();
        // Two renderers on one material, so a change that leaks through the copy would show on b
        // or on the shared material itself.
        a.sharedMaterial = b.sharedMaterial = shared;

        // The first read copies the shared material and installs the copy as the renderer's
        // sharedMaterial too; later reads return that same copy, so changing its colour touches
        // one renderer only.
        var own = a.material!;
        own.color = Color.white;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Putting a shared material back (the end of a hit flash) means the next read copies afresh.
        a.sharedMaterial = shared;
        Assert.NotSame(own, a.material);
        // Red again: the new copy is taken from the shared material, which never received the
        // white written to the earlier copy.
        Assert.Equal(Color.red, a.material!.color);
    }

    [Fact]
    public void AssigningMaterialUsesItAsTheOwnCopy()
    {
        using var scene = new RenderTestScene();
        var renderer = new GameObject("Fog").AddComponent<MeshRenderer>();
        var fog = new Material(ShaderKind.Transparent);
        // An assigned material is adopted as it is. A copy made on the next read would break code
        // that keeps its own reference to fog and goes on changing it.
        renderer.material = fog;
        Assert.Same(fog, renderer.material);
        Assert.Same(fog, renderer.sharedMaterial);
    }

    [Fact]
    public void MaterialCopyConstructorCopiesEveryProperty()
    {
        var texture = new Texture2D(2, 2);
        // The values are distinctive, so a property the constructor forgot would show up as a
        // default.
        var source = new Material(ShaderKind.Greyscale) { color = new Color(0.1f, 0.2f, 0.3f, 0.4f), mainTexture = texture, name = "Hit" };
        var copy = new Material(source);
        Assert.Equal(source.color, copy.color);
        Assert.Equal(ShaderKind.Greyscale, copy.shaderKind);
        // The texture is shared by reference; only the material is duplicated.
        Assert.Same(texture, copy.mainTexture);
        Assert.Equal("Hit", copy.name);
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsAreVisible()
    {
        using var scene = new RenderTestScene();
        var root = new GameObject("Root");
        var child = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        child.transform.SetParent(root.transform);
        var renderer = child.GetComponent<MeshRenderer>()!;

        Assert.True(renderer.isVisible);
        // Visibility depends on the whole parent chain: the child's own active flag is untouched
        // here, yet its renderer is hidden.
        root.SetActive(false);
        Assert.False(renderer.isVisible);
        root.SetActive(true);
        // With the objects active again, the renderer's own switch is enough to hide it.
        renderer.enabled = false;
        Assert.False(renderer.isVisible);
    }

    [Fact]
    public void TheRegistryDropsDestroyedAndRemovedEntries()
    {
        using var scene = new RenderTestScene();
        var registry = RenderSystem.current!;
        var objects = new GameObject[4];
        for (int i = 0; i < objects.Length; i++) objects[i] = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var lightObject = new GameObject("Sun");
        lightObject.AddComponent<Light>();
        Assert.Equal(4, registry.renderers.Count);
        Assert.Single(registry.lights);

        EngineObject.DestroyImmediate(objects[0]);
        // Only the component is removed here, not its object, and Destroy is deferred, unlike the
        // immediate calls around it.
        EngineObject.Destroy(objects[2].GetComponent<MeshRenderer>());
        EngineObject.DestroyImmediate(lightObject);
        // Lets the deferred removal happen; before this step the third renderer may still be
        // listed.
        scene.host.Step(0.02f);

        Assert.Equal(2, registry.renderers.Count);
        Assert.Contains(objects[1].GetComponent<MeshRenderer>(), registry.renderers);
        Assert.Contains(objects[3].GetComponent<MeshRenderer>(), registry.renderers);
        Assert.Empty(registry.lights);
        // Indices stay right after swap-removal: removing the rest empties the list.
        EngineObject.DestroyImmediate(objects[3]);
        EngineObject.DestroyImmediate(objects[1]);
        Assert.Empty(registry.renderers);
    }

    [Fact]
    public void RenderersAndParticleSystemsAreListedOnlyWhileTheirObjectIsActive()
    {
        using var scene = new RenderTestScene();
        var registry = RenderSystem.current!;
        var root = new GameObject("Effect");
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.SetParent(root.transform);
        var sparks = new GameObject("Sparks");
        sparks.transform.SetParent(cube.transform);
        var particles = sparks.AddComponent<ParticleSystem>();
        var drawn = sparks.AddComponent<ParticleSystemRenderer>();
        var renderer = cube.GetComponent<MeshRenderer>()!;
        // Two renderers, the cube's and the one that draws the particles, but one particle system:
        // the two are counted separately.
        Assert.Equal((2, 1), (registry.renderers.Count, registry.particleSystemCount));

        root.SetActive(false);
        Assert.Equal((0, 0), (registry.renderers.Count, registry.particleSystemCount));
        // Added while inactive: listed once the object turns active.
        var late = new GameObject("Late");
        late.transform.SetParent(cube.transform);
        // The new object's own flag is on, but its root is off, so adding the component must not
        // list it yet.
        var lateRenderer = late.AddComponent<SpriteRenderer>();
        Assert.Empty(registry.renderers);

        root.SetActive(true);
        // Compared as sets, since the order in which reactivation lists the renderers is not part
        // of the contract.
        Assert.Equal(new HashSet<Renderer> { renderer, drawn, lateRenderer }, registry.renderers.ToHashSet());
        Assert.Equal(1, registry.particleSystemCount);
        // A switched-off renderer stays listed (its switch is read when culling); one of its own object's going off leaves.
        renderer.enabled = false;
        sparks.SetActive(false);
        Assert.Equal(new HashSet<Renderer> { renderer, lateRenderer }, registry.renderers.ToHashSet());
        Assert.Equal(0, registry.particleSystemCount);
        // Destroyed while inactive, it never comes back.
        EngineObject.DestroyImmediate(sparks);
        root.SetActive(false);
        root.SetActive(true);
        // The cube's switched-off renderer and the late sprite remain; the destroyed sparks must
        // not be listed again by the reactivation.
        Assert.Equal(2, registry.renderers.Count);
        Assert.Equal(0, registry.particleSystemCount);
        GC.KeepAlive(particles);
    }

    [Fact]
    public void ASunIsTheFirstEnabledDirectionalLight()
    {
        using var scene = new RenderTestScene();
        Assert.Null(RenderSettings.sun);
        var first = new GameObject("A").AddComponent<Light>();
        var second = new GameObject("B").AddComponent<Light>();
        // Neither light is given a type, so a new light counts as directional, and the one added
        // first wins.
        Assert.Same(first, RenderSettings.sun);
        // Disabling the first light passes the role to the next one, without removing anything.
        first.enabled = false;
        Assert.Same(second, RenderSettings.sun);
        RenderSettings.ambientLight = Color.gray;
        Assert.Equal(Color.gray, RenderSettings.ambientLight);
    }

    [Fact]
    public void WorldTextShowsWrittenNumbersAndCopiesThem()
    {
        using var scene = new RenderTestScene();
        var label = new GameObject("Coins").AddComponent<TextMesh>();
        // Starts with other text, so the number written next has to replace it in every view of
        // the label.
        label.text = "0";
        label.SetText(1250);
        Assert.Equal("1250", label.textSpan.ToString());
        // The width is estimated as characters × advance × line height, here with four characters
        // for 1250.
        Assert.Equal(4 * TextMesh.EstimatedAdvance * label.lineHeight, label.localBounds.size.X, 4);
        // A number written through SetText must survive copying just as assigned text does, so the
        // copy has to read the written characters and not the earlier "0".
        var copy = EngineObject.Instantiate(label.gameObject).GetComponent<TextMesh>()!;
        Assert.Equal("1250", copy.text);
        label.SetText(3.5f, "0.0");
        Assert.Equal("3.5", label.text);
    }
}
