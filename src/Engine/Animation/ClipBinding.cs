/*
 * Resolves a clip's curve paths to transforms once, in the constructor, so that Sample only
 * evaluates curves and writes the results. Curves for the same transform share one Target, whose
 * 11 slots are indexed by the property's number: 0 to 2 hold position, 3 to 5 rotation, 6 to 8
 * scale, 9 the active state and 10 alpha. Rotation axes without a curve take the pose read when
 * the binding was built, while position and scale axes without one keep the transform's current
 * value.
 */
namespace Engine.Animation;

/// <summary>A clip's curves resolved against one animator's hierarchy, grouped per target transform.</summary>
internal sealed class ClipBinding
{
    sealed class Target
    {
        public Transform transform = null!;
        public readonly ClipCurve?[] curves = new ClipCurve?[11];
        public Engine.UI.CanvasGroup? group;
        public bool position, rotation, scale;
        public Vector3 restEuler;
        /// <summary>The rest pose's Y and X turn, for a target whose curves turn it about Z alone.</summary>
        public Quaternion restYX;
    }

    readonly Target[] _targets;

    public ClipBinding(AnimationClip clip, Transform root)
    {
        var targets = new List<Target>();
        foreach (var curve in clip.curves)
        {
            var t = string.IsNullOrEmpty(curve.path) ? root : root.Find(curve.path);
            // A path that is not found below the root drops only its own curve; the rest of the
            // clip still binds.
            if (t is null) continue;
            Target? target = null;
            foreach (var existing in targets)
                if (existing.transform == t) { target = existing; break; }
            if (target is null)
            {
                target = new Target { transform = t, restEuler = t.localEulerAngles };
                targets.Add(target);
            }
            int p = (int)curve.property;
            // A later curve for the same property of the same transform replaces the earlier one.
            target.curves[p] = curve;
            if (curve.property == AnimatedProperty.Alpha) target.group = t.gameObject.GetComponent<Engine.UI.CanvasGroup>();
            if (p <= 2) target.position = true;
            else if (p <= 5) target.rotation = true;
            else if (p <= 8) target.scale = true;
        }
        _targets = targets.ToArray();
        foreach (var target in _targets) target.restYX = QuaternionExtensions.EulerYX(target.restEuler.X, target.restEuler.Y);
    }

    public void Sample(float time)
    {
        foreach (var target in _targets)
        {
            var t = target.transform;
            if (!t.isAlive) continue;
            var c = target.curves;
            if (target.position) t.localPosition = Apply(t.localPosition, c[0], c[1], c[2], time);
            if (target.rotation) t.localRotation = Rotation(target, time);
            if (target.scale) t.localScale = Apply(t.localScale, c[6], c[7], c[8], time);
            // Exactly 0.5 counts as inactive.
            if (c[9] is { } active) t.gameObject.SetActive(active.Evaluate(time) > 0.5f);
            if (c[10] is { } alpha && target.group is { isAlive: true } group) group.alpha = alpha.Evaluate(time);
        }
    }

    // A sway about Z (a walk's body roll) needs one turn a frame: the rest's Y and X part is made once.
    static Quaternion Rotation(Target target, float time)
    {
        var c = target.curves;
        // With only a Z curve, rest angles (10, 20, 5) and a sampled value of 30, this yields the
        // stored turn for (10, 20) times a Z turn of 30; the rest's 5 plays no part.
        if (c[3] is null && c[4] is null)
            return target.restYX * QuaternionExtensions.EulerZ(c[5] is { } z ? z.Evaluate(time) : target.restEuler.Z);
        return Quaternion.Euler(Apply(target.restEuler, c[3], c[4], c[5], time));
    }

    static Vector3 Apply(Vector3 v, ClipCurve? x, ClipCurve? y, ClipCurve? z, float time)
    {
        if (x is not null) v.X = x.Evaluate(time);
        if (y is not null) v.Y = y.Evaluate(time);
        if (z is not null) v.Z = z.Evaluate(time);
        return v;
    }
}
