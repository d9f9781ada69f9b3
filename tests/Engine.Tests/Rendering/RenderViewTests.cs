/*
 * Checks what RenderView and UIView hand to a drawing backend: the registered renderers with their
 * mesh and material, the culled list for one camera, texture pixels with their version, and the
 * sorted canvases. Each test opens a RenderTestScene first, because the current views are read
 * from the running world, then adds objects and compares exact lists. Expected arrays are ordered,
 * so the sequence in which a test adds its components is part of the check.
 */
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The read-only view a drawing backend draws from.</summary>
public class RenderViewTests
{
    [Fact]
    public void A_backend_sees_each_renderer_with_the_kind_mesh_and_material_it_is_drawn_with()
    {
        using var scene = new RenderTestScene();
        var camera = RenderTestScene.MakeCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var plain = cube.GetComponent<MeshRenderer>()!;
        // Clearing the material sets up the fallback case: MaterialOf must still return a Lit
        // material for this renderer instead of null.
        plain.sharedMaterial = null;
        var skinned = new GameObject("Body").AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = Mesh.GetPrimitive(PrimitiveType.Sphere);
        var tint = new Material(ShaderKind.Unlit);
        skinned.sharedMaterial = tint;
        var sprite = new GameObject("Coin").AddComponent<SpriteRenderer>();

        var view = RenderView.current!;
        Assert.Contains(camera, view.cameras);
        // The sprite renderer has no sprite assigned and is still listed, and the order is that in
        // which the components were added.
        Assert.Equal(new Renderer[] { plain, skinned, sprite }, view.renderers);
        Assert.Equal((RendererKind.Mesh, RendererKind.Mesh, RendererKind.Sprite),
            (RenderView.KindOf(plain), RenderView.KindOf(skinned), RenderView.KindOf(sprite)));
        Assert.Same(cube.GetComponent<MeshFilter>()!.sharedMesh, RenderView.MeshOf(plain));
        Assert.Same(skinned.sharedMesh, RenderView.MeshOf(skinned));
        Assert.Null(RenderView.MeshOf(sprite));
        Assert.True(RenderView.MaterialOf(plain).shaderKind == ShaderKind.Lit, "a renderer without a material draws lit");
        Assert.Same(tint, RenderView.MaterialOf(skinned));
    }

    [Fact]
    public void A_camera_is_given_what_it_can_see_in_registration_order_and_it_keeps_up_as_things_move()
    {
        using var scene = new RenderTestScene();
        var camera = RenderTestScene.MakeCamera(new Vector3(0f, 0f, -10f), Quaternion.Identity);
        // This clears only bit 5, so layer 5 is hidden from the camera while the other layers stay
        // visible.
        camera.cullingMask = ~(1 << 5);
        MeshRenderer Cube(Vector3 at)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            go.transform.position = at;
            return go.GetComponent<MeshRenderer>()!;
        }
        var seen = Cube(Vector3.Zero);
        var right = Cube(new Vector3(40f, 0f, 0f));
        var behind = Cube(new Vector3(0f, 0f, -20f));
        // Its box reaches a hair past the right edge of the view.
        float halfWidth = 10f * MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad) * camera.aspect;
        // At the cube's centre depth, 10 units from the eye, a half side of 0.5 puts its left face
        // at halfWidth - 0.05, just inside the view. Testing the centre alone would wrongly drop
        // it.
        var edge = Cube(new Vector3(halfWidth + 0.45f, 0f, 0f));
        // These three cubes sit at the origin in full view, so only the disabled flag, the
        // inactive object and the masked layer can keep them out of the result.
        Cube(Vector3.Zero).enabled = false;
        Cube(Vector3.Zero).gameObject.SetActive(false);
        Cube(Vector3.Zero).gameObject.layer = 5;
        // Far to the side, but boxes nobody can trust: a mesh whose box was never worked out, and text.
        var unworked = new GameObject("Unworked");
        unworked.transform.position = new Vector3(40f, 0f, 0f);
        unworked.AddComponent<MeshFilter>().sharedMesh = new Mesh { vertices = Mesh.GetPrimitive(PrimitiveType.Cube).vertices, triangles = Mesh.GetPrimitive(PrimitiveType.Cube).triangles };
        var text = new GameObject("Label").AddComponent<TextMesh>();
        text.transform.position = new Vector3(0f, 50f, 0f);
        // Added after the TextMesh although its object was created earlier, which is why the text
        // comes first in the expected lists: order follows the renderer component, not the
        // GameObject.
        var unworkedRenderer = unworked.AddComponent<MeshRenderer>();

        var view = RenderView.current!;
        // One slot is too few for the four results, so Cull has to replace the array through the
        // ref parameter. Later calls reuse it, and only the first n entries count.
        var visible = new Renderer[1];
        Renderer[] Cull()
        {
            int n = view.Cull(camera, ref visible);
            return visible[..n];
        }
        Assert.Equal(new Renderer[] { seen, edge, text, unworkedRenderer }, Cull());

        // Out past the right side, then the left, then back in: the side that shut it out last is not the only one asked.
        right.transform.position = new Vector3(-40f, 0f, 0f);
        Assert.DoesNotContain(right, Cull());
        right.transform.position = new Vector3(1f, 1f, 0f);
        // At scale 0.1 the box spans z -10.55 to -10.45, wholly behind the eye at -10. At full
        // size it would reach from -11 to -10 and touch the eye.
        seen.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        seen.transform.position = new Vector3(0f, 0f, -10.5f); // shrunk and moved behind the eye
        Assert.Equal(new Renderer[] { right, edge, text, unworkedRenderer }, Cull());

        // The camera turns round.
        camera.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        // Facing -z, the camera now has z -10.5 and z -20 ahead of it, while right and edge fall
        // behind. The text and the unworked mesh stay listed whichever way it looks.
        Assert.Equal(new Renderer[] { seen, behind, text, unworkedRenderer }, Cull());
    }

    [Fact]
    public void Applied_pixels_reach_the_backend_with_a_new_version_and_the_interface_lists_canvases_in_draw_order()
    {
        using var scene = new RenderTestScene();
        var texture = new Texture2D(2, 1);
        int before = RenderView.VersionOf(texture);
        texture.SetPixel(1, 0, Color.red);
        texture.Apply();
        Assert.NotEqual(before, RenderView.VersionOf(texture));
        // Pixel (1, 0) of a 2 by 1 texture is index 1, and the untouched pixel 0 keeps its default
        // value.
        Assert.Equal(new Color32[] { default, Color.red }, RenderView.PixelsOf(texture).ToArray());
        Assert.True(RenderView.PixelsOf(Texture2D.FromFile("missing.png")).IsEmpty);

        Canvas Make(string name, int order)
        {
            var canvas = new GameObject(name, typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
            canvas.sortingOrder = order;
            return canvas;
        }
        var top = Make("Top", 5);
        var first = Make("First", 0);
        var second = Make("Second", 0);
        // Sorting order decides first, so 5 comes last although it was made first; the two
        // canvases with order 0 keep their creation order.
        Assert.Equal(new[] { first, second, top }, UIView.current!.canvasesInDrawOrder);
    }
}
