namespace Engine.Tweening;

/// <summary>Anything with a colour: UI graphics, sprite renderers, materials.</summary>
public interface IColorTweenTarget
{
    Color color { get; set; }
}

/// <summary>Anything with an alpha of its own: canvas groups.</summary>
public interface IAlphaTweenTarget
{
    float alpha { get; set; }
}

/// <summary>Rectangle transforms: the anchored position in 2D and in 3D.</summary>
public interface IAnchoredPositionTweenTarget
{
    Vector2 anchoredPosition { get; set; }
    Vector3 anchoredPosition3D { get; set; }
}

/// <summary>
/// Tweens of UI and rendering properties, written against small interfaces so each engine type only has to
/// declare the interface. A target that is an engine object kills its tweens when destroyed.
/// </summary>
public static class TargetTweens
{
    extension(IColorTweenTarget target)
    {
        public Tweener<Color> TweenColor(Color endValue, float duration)
            => Targeted(Tween.To(target, static t => t.color, static (t, v) => t.color = v, endValue, duration), target);

        /// <summary>The colour's alpha alone; the other channels stay as they are at each step.</summary>
        public Tweener<float> TweenFade(float endValue, float duration)
            => Targeted(Tween.To(target, static t => t.color.a, static (t, v) => { var c = t.color; c.a = v; t.color = c; }, endValue, duration), target);
    }

    extension(IAlphaTweenTarget target)
    {
        public Tweener<float> TweenFade(float endValue, float duration)
            => Targeted(Tween.To(target, static t => t.alpha, static (t, v) => t.alpha = v, endValue, duration), target);
    }

    extension(IAnchoredPositionTweenTarget target)
    {
        public Tweener<Vector2> TweenAnchorPos(Vector2 endValue, float duration, bool snapping = false)
            => Targeted(Tween.To(target, static t => t.anchoredPosition, static (t, v) => t.anchoredPosition = v, endValue, duration), target).SetSnapping(snapping);

        public Tweener<Vector3> TweenAnchorPos3D(Vector3 endValue, float duration, bool snapping = false)
            => Targeted(Tween.To(target, static t => t.anchoredPosition3D, static (t, v) => t.anchoredPosition3D = v, endValue, duration), target).SetSnapping(snapping);
    }

    static Tweener<T> Targeted<T>(Tweener<T> tween, object target) where T : struct
        => target is EngineObject engineObject ? tween.SetTarget(engineObject) : tween;
}
