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
        plain.sharedMaterial = null;
        var skinned = new GameObject("Body").AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = Mesh.GetPrimitive(PrimitiveType.Sphere);
        var tint = new Material(ShaderKind.Unlit);
        skinned.sharedMaterial = tint;
        var sprite = new GameObject("Coin").AddComponent<SpriteRenderer>();

        var view = RenderView.current!;
        Assert.Contains(camera, view.cameras);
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
    public void Applied_pixels_reach_the_backend_with_a_new_version_and_the_interface_lists_canvases_in_draw_order()
    {
        using var scene = new RenderTestScene();
        var texture = new Texture2D(2, 1);
        int before = RenderView.VersionOf(texture);
        texture.SetPixel(1, 0, Color.red);
        texture.Apply();
        Assert.NotEqual(before, RenderView.VersionOf(texture));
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
        Assert.Equal(new[] { first, second, top }, UIView.current!.canvasesInDrawOrder);
    }
}
