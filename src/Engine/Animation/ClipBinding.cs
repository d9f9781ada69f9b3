namespace Engine.Animation;

/// <summary>
/// A clip's curves resolved against one animator's hierarchy, grouped per target transform. Sampling walks one
/// array of targets laid side by side; each target's curves are an array shared with every other binding of the
/// same clip that found the same curves for it, so a crowd playing one clip reads them from one place.
/// </summary>
internal sealed class ClipBinding
{
    const byte Position = 1, Rotation = 2, Scale = 4, Active = 8, Alpha = 16, TurnZOnly = 32;

    struct Target
    {
        public Transform transform;
        public ClipCurve?[] curves;
        public Engine.UI.CanvasGroup? group;
        public byte parts;
        public Vector3 restEuler;
        /// <summary>The rest pose's Y and X turn, for a target whose curves turn it about Z alone.</summary>
        public Quaternion restYX;
    }

    readonly Target[] _targets;

    public ClipBinding(AnimationClip clip, Transform root)
    {
        var transforms = new List<Transform>();
        var curveSets = new List<ClipCurve?[]>();
        foreach (var curve in clip.curves)
        {
            var t = string.IsNullOrEmpty(curve.path) ? root : root.Find(curve.path);
            if (t is null) continue;
            int at = transforms.IndexOf(t);
            if (at < 0)
            {
                at = transforms.Count;
                transforms.Add(t);
                curveSets.Add(new ClipCurve?[11]);
            }
            curveSets[at][(int)curve.property] = curve;
        }
        _targets = new Target[transforms.Count];
        for (int i = 0; i < _targets.Length; i++)
        {
            var t = transforms[i];
            var c = clip.SharedCurveSet(curveSets[i]);
            ref var target = ref _targets[i];
            target.transform = t;
            target.curves = c;
            target.restEuler = t.localEulerAngles;
            target.restYX = QuaternionExtensions.EulerYX(target.restEuler.X, target.restEuler.Y);
            if (c[0] is not null || c[1] is not null || c[2] is not null) target.parts |= Position;
            if (c[3] is not null || c[4] is not null || c[5] is not null) target.parts |= Rotation;
            if (c[3] is null && c[4] is null) target.parts |= TurnZOnly;
            if (c[6] is not null || c[7] is not null || c[8] is not null) target.parts |= Scale;
            if (c[9] is not null) target.parts |= Active;
            if (c[10] is not null)
            {
                target.parts |= Alpha;
                target.group = t.gameObject.GetComponent<Engine.UI.CanvasGroup>();
            }
        }
    }

    /// <summary>Starts loading, by stage: 3 this binding, 2 its target list, 1 the transforms it moves.</summary>
    public void Prefetch(int stage)
    {
        switch (stage)
        {
            case 3: Engine.Prefetch.Object(this); break;
            case 2: Engine.Prefetch.Object(_targets); break;
            default:
                var targets = _targets;
                for (int i = 0; i < targets.Length; i++) Engine.Prefetch.Object(targets[i].transform);
                break;
        }
    }

    public void Sample(float time)
    {
        var targets = _targets;
        for (int i = 0; i < targets.Length; i++)
        {
            ref readonly var target = ref targets[i];
            var t = target.transform;
            if (!t.isAlive) continue;
            var c = target.curves;
            int parts = target.parts;
            if ((parts & (Position | Rotation)) == (Position | Rotation))
                t.SetLocalPositionAndRotation(Apply(t.localPosition, c[0], c[1], c[2], time), Turn(target, time));
            else if ((parts & Position) != 0) t.localPosition = Apply(t.localPosition, c[0], c[1], c[2], time);
            else if ((parts & Rotation) != 0) t.localRotation = Turn(target, time);
            if ((parts & Scale) != 0) t.localScale = Apply(t.localScale, c[6], c[7], c[8], time);
            if ((parts & Active) != 0) t.gameObject.SetActive(c[9]!.Evaluate(time) > 0.5f);
            if ((parts & Alpha) != 0 && target.group is { isAlive: true } group) group.alpha = c[10]!.Evaluate(time);
        }
    }

    // A sway about Z (a walk's body roll) needs one turn a frame: the rest's Y and X part is made once.
    static Quaternion Turn(in Target target, float time)
    {
        var c = target.curves;
        if ((target.parts & TurnZOnly) != 0)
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
