/*
 * Runs the tween shortcuts for images, canvas groups, rect transforms, sprites and materials
 * together in one TestWorld. All last 1 s with linear easing, so the values at half time are plain
 * midpoints. One target is then destroyed to show that its tween stops while the others finish.
 */
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Tweening;

/// <summary>The colour, alpha and anchored-position shortcuts on the engine's own UI and rendering types.</summary>
public class EngineTargetTweenTests
{
    [Fact]
    public void ShortcutsReachTheUiAndRenderingTypes()
    {
        using var world = new TestWorld(_ => { });
        var image = new GameObject("image", typeof(RectTransform)).AddComponent<Image>();
        var group = image.gameObject.AddComponent<CanvasGroup>();
        var rect = (RectTransform)image.transform;
        var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        var material = new Material { color = Color.black };

        image.TweenColor(Color.red, 1f).SetEase(Ease.Linear);
        group.TweenFade(0f, 1f).SetEase(Ease.Linear);
        rect.TweenAnchorPos(new Vector2(100f, 50f), 1f).SetEase(Ease.Linear);
        sprite.TweenFade(0.5f, 1f).SetEase(Ease.Linear);
        material.TweenColor(Color.white, 1f).SetEase(Ease.Linear);

        // 25 frames of 0.02 s make 0.5 s. The sprite's alpha goes from 1 towards 0.5 and stands at
        // 0.75, and the image's green is half way from 1 to 0.
        world.Step(25, 0.02f); // made between frames, so the first frame moves them

        Assert.Equal(0.5f, group.alpha, 3);
        Assert.True(Vector2.Distance(new Vector2(50f, 25f), rect.anchoredPosition) < 1e-3f);
        Assert.Equal(0.75f, sprite.color.a, 3);
        Assert.Equal(1f, sprite.color.r);
        Assert.Equal(0.5f, material.color.g, 3);
        Assert.Equal(1f, image.color.r, 3);
        Assert.Equal(0.5f, image.color.g, 3);

        EngineObject.DestroyImmediate(sprite.gameObject);
        // This brings the total to 1.1 s, past the end of the tweens: a surviving sprite tween
        // would have reached 0.5, and the group's fade is complete.
        world.Step(30, 0.02f);
        Assert.Equal(0.75f, sprite.color.a, 3); // killed with its object
        Assert.Equal(0f, group.alpha);
    }
}
