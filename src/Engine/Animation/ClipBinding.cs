namespace Engine.Animation;

/// <summary>
/// A clip's curves resolved against one animator's hierarchy, grouped per target transform. What belongs to the
/// binding alone is the array of its target transforms (and, for fades, their canvas groups); what each target's
/// curves drive and its rest pose sit in a <see cref="Layout"/> shared with every other binding of the same clip
/// that found the same, so a crowd playing one clip reads one small array of its own per animator and the rest
/// from one place.
/// </summary>
internal sealed class ClipBinding
{
    const byte Position = 1, Rotation = 2, Scale = 4, Active = 8, Alpha = 16, TurnZOnly = 32;

    /// <summary>What one target's curves drive, and its rest pose, read when a binding was made.</summary>
    internal struct Part
    {
        public ClipCurve?[] curves;
        public byte parts;
        public Vector3 restEuler;
        /// <summary>The rest pose's Y and X turn, for a target whose curves turn it about Z alone.</summary>
        public Quaternion restYX;

        public readonly bool SameAs(in Part other)
            => ReferenceEquals(curves, other.curves) && parts == other.parts
               && restEuler.Equals(other.restEuler) && restYX.Equals(other.restYX);
    }

    /// <summary>The parts of a binding's targets, in the order of its transforms.</summary>
    internal sealed class Layout
    {
        public readonly Part[] parts;

        public Layout(Part[] parts) => this.parts = parts;

        public bool SameAs(Part[] other)
        {
            if (other.Length != parts.Length) return false;
            for (int i = 0; i < parts.Length; i++)
                if (!parts[i].SameAs(other[i])) return false;
            return true;
        }
    }

    /// <summary>The targets, one per <see cref="Layout.parts"/> entry.</summary>
    public readonly Transform[] transforms;
    public readonly Layout layout;
    // The canvas group of each target whose alpha is keyed; null when the clip keys no alpha.
    readonly Engine.UI.CanvasGroup?[]? _groups;

    public ClipBinding(AnimationClip clip, Transform root)
    {
        var found = new List<Transform>();
        var curveSets = new List<ClipCurve?[]>();
        foreach (var curve in clip.curves)
        {
            var t = string.IsNullOrEmpty(curve.path) ? root : root.Find(curve.path);
            if (t is null) continue;
            int at = found.IndexOf(t);
            if (at < 0)
            {
                at = found.Count;
                found.Add(t);
                curveSets.Add(new ClipCurve?[11]);
            }
            curveSets[at][(int)curve.property] = curve;
        }
        transforms = found.ToArray();
        var parts = new Part[transforms.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var t = transforms[i];
            var c = clip.SharedCurveSet(curveSets[i]);
            ref var part = ref parts[i];
            part.curves = c;
            part.restEuler = t.localEulerAngles;
            part.restYX = QuaternionExtensions.EulerYX(part.restEuler.X, part.restEuler.Y);
            if (c[0] is not null || c[1] is not null || c[2] is not null) part.parts |= Position;
            if (c[3] is not null || c[4] is not null || c[5] is not null) part.parts |= Rotation;
            if (c[3] is null && c[4] is null) part.parts |= TurnZOnly;
            if (c[6] is not null || c[7] is not null || c[8] is not null) part.parts |= Scale;
            if (c[9] is not null) part.parts |= Active;
            if (c[10] is not null)
            {
                part.parts |= Alpha;
                _groups ??= new Engine.UI.CanvasGroup?[parts.Length];
                _groups[i] = t.gameObject.GetComponent<Engine.UI.CanvasGroup>();
            }
        }
        layout = clip.SharedLayout(parts);
    }

    /// <summary>
    /// Sets the targets in <paramref name="transforms"/> (those of <paramref name="binding"/>, handed in apart so
    /// that sampling need not read the binding itself) to the clip at <paramref name="time"/>, passing over the
    /// destroyed ones. <paramref name="aliveAt"/> is a count of <see cref="Transform.removals"/> at which all of
    /// them were last found alive (or −1): while the count stays there, no target's own liveness is read.
    /// Returns whether every target was alive.
    /// </summary>
    public static bool Sample(Transform[] transforms, Layout layout, ClipBinding binding, float time, long aliveAt)
    {
        var parts = layout.parts;
        bool allAlive = true;
        for (int i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            // Read at each target: what a target's activation or fade runs may destroy the ones after it.
            if (Transform.removals != aliveAt && !t.isAlive)
            {
                allAlive = false;
                continue;
            }
            ref readonly var part = ref parts[i];
            var c = part.curves;
            int drives = part.parts;
            if ((drives & (Position | Rotation)) == (Position | Rotation))
                t.SetLocalPositionAndRotation(Apply(t.localPosition, c[0], c[1], c[2], time), Turn(part, time));
            else if ((drives & Position) != 0) t.localPosition = Apply(t.localPosition, c[0], c[1], c[2], time);
            else if ((drives & Rotation) != 0) t.localRotation = Turn(part, time);
            if ((drives & Scale) != 0) t.localScale = Apply(t.localScale, c[6], c[7], c[8], time);
            if ((drives & Active) != 0) t.gameObject.SetActive(c[9]!.Evaluate(time) > 0.5f);
            if ((drives & Alpha) != 0 && binding._groups![i] is { isAlive: true } group) group.alpha = c[10]!.Evaluate(time);
        }
        return allAlive;
    }

    /// <summary>
    /// Starts loading, for each of <paramref name="transforms"/>, the local values its part writes, and its
    /// liveness too when <paramref name="liveness"/> (sampling will read it).
    /// </summary>
    public static void PrefetchTargets(Transform[] transforms, Layout layout, bool liveness)
    {
        var parts = layout.parts;
        for (int i = 0; i < transforms.Length && i < parts.Length; i++)
        {
            // Tested here, so that asking for the values' lines does not itself wait for the transform's first one.
            if (transforms[i] is not { } t) continue;
            if (liveness) Prefetch.Object(t);
            int drives = parts[i].parts;
            t.PrefetchLocal(rotation: (drives & Rotation) != 0, scale: (drives & Scale) != 0);
        }
    }

    // A sway about Z (a walk's body roll) needs one turn a frame: the rest's Y and X part is made once.
    static Quaternion Turn(in Part part, float time)
    {
        var c = part.curves;
        if ((part.parts & TurnZOnly) != 0)
            return part.restYX * QuaternionExtensions.EulerZ(c[5] is { } z ? z.Evaluate(time) : part.restEuler.Z);
        return Quaternion.Euler(Apply(part.restEuler, c[3], c[4], c[5], time));
    }

    static Vector3 Apply(Vector3 v, ClipCurve? x, ClipCurve? y, ClipCurve? z, float time)
    {
        if (x is not null) v.X = x.Evaluate(time);
        if (y is not null) v.Y = y.Evaluate(time);
        if (z is not null) v.Z = z.Evaluate(time);
        return v;
    }
}
