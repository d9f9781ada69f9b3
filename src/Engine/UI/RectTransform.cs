namespace Engine.UI;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own rectangle), an anchored position (of the pivot, from the anchor reference
/// point) and a size delta (size beyond the anchors' span). The transform's local position is kept in step,
/// so world positions, tweens of the local position and hit tests all see the same placement. A change of
/// size propagates to the children at once.
/// </summary>
public class RectTransform : Transform, ISerializationCallbackReceiver
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    [SerializeField] Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _sizeDelta = new(100f);
    // The anchored position last written. While the local position still holds the x, y it was written as,
    // it is returned exactly instead of being re-derived with rounding.
    [SerializeField] Vector2 _anchoredPosition;

    Rect _rect = new(-50f, -50f, 100f, 100f);
    // Where an anchored position of zero lies in the parent's space, as last laid out.
    Vector2 _anchorRef;
    Vector2 _writtenLocal;

    /// <summary>The rectangle in its own space: (-pivot × size, size).</summary>
    public Rect rect => _rect;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Relayout(); } }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Relayout(); } }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Relayout(); } }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Relayout(); } }
    }

    public Vector2 anchoredPosition
    {
        get => ReadAnchored();
        set => WriteAnchored(value, localPosition.Z);
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = ReadAnchored(); return new Vector3(a.X, a.Y, localPosition.Z); }
        set => WriteAnchored(new Vector2(value.X, value.Y), value.Z);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => ReadAnchored() - _sizeDelta * _pivot;
        set
        {
            Vector2 shift = value - offsetMin;
            Vector2 position = ReadAnchored() + shift * (Vector2.One - _pivot);
            _sizeDelta -= shift;
            Relayout();
            WriteAnchored(position, localPosition.Z);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => ReadAnchored() + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 shift = value - offsetMax;
            Vector2 position = ReadAnchored() + shift * _pivot;
            _sizeDelta += shift;
            Relayout();
            WriteAnchored(position, localPosition.Z);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Vector2 parentSize = ParentRect().size;
        var delta = _sizeDelta;
        if (axis == Axis.Horizontal) delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = delta;
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right, in its own space.</summary>
    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        CheckCorners(fourCornersArray);
        var r = _rect;
        fourCornersArray[0] = new Vector3(r.x, r.y, 0f);
        fourCornersArray[1] = new Vector3(r.x, r.yMax, 0f);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCornersArray[3] = new Vector3(r.xMax, r.y, 0f);
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right, in world space (screen pixels under an overlay canvas).</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        GetLocalCorners(fourCornersArray);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCornersArray[i] = Vector3.Transform(fourCornersArray[i], m);
    }

    static void CheckCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("The corner array needs four elements.", nameof(corners));
    }

    // Layout ---------------------------------------------------------------------------------------------

    Rect ParentRect() => _parent is RectTransform p ? p._rect : default;

    Vector2 ReadAnchored()
    {
        var p = localPosition;
        if (p.X != _writtenLocal.X || p.Y != _writtenLocal.Y)
        {
            // Moved through the plain transform (a tween of the local or world position): re-derive.
            _anchoredPosition = new Vector2(p.X - _anchorRef.X, p.Y - _anchorRef.Y);
            _writtenLocal = new Vector2(p.X, p.Y);
        }
        return _anchoredPosition;
    }

    void WriteAnchored(Vector2 anchored, float z)
    {
        var local = new Vector3(anchored.X + _anchorRef.X, anchored.Y + _anchorRef.Y, z);
        _anchoredPosition = anchored;
        _writtenLocal = new Vector2(local.X, local.Y);
        if (local != localPosition) localPosition = local;
    }

    /// <summary>Re-places this rectangle in its parent's, keeping its anchored position; children follow a change of size.</summary>
    internal void Relayout()
    {
        Rect parentRect = ParentRect();
        Vector2 reference = AnchorReference(parentRect);
        if (reference != _anchorRef)
        {
            var anchored = ReadAnchored();
            _anchorRef = reference;
            WriteAnchored(anchored, localPosition.Z);
        }
        UpdateRect(parentRect);
    }

    Vector2 AnchorReference(Rect parentRect)
        => parentRect.position + parentRect.size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);

    void UpdateRect(Rect parentRect)
    {
        Vector2 size = parentRect.size * (_anchorMax - _anchorMin) + _sizeDelta;
        var r = new Rect(-_pivot * size, size);
        if (r == _rect) return;
        _rect = r;
        var children = _children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.Relayout();
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() => ReadAnchored();

    /// <summary>
    /// Fields were loaded or copied: place the rectangle from them in its parent as it is now. Loads and
    /// copies restore parents before children, and each child restores itself, so the children are left alone
    /// here (laying them out now would read their fields before they arrived).
    /// </summary>
    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        Rect parentRect = ParentRect();
        _anchorRef = AnchorReference(parentRect);
        WriteAnchored(_anchoredPosition, localPosition.Z);
        Vector2 size = parentRect.size * (_anchorMax - _anchorMin) + _sizeDelta;
        _rect = new Rect(-_pivot * size, size);
    }

    internal override void OnParentChangedInternal(bool worldPositionStays)
    {
        Rect parentRect = ParentRect();
        Vector2 reference = AnchorReference(parentRect);
        if (worldPositionStays)
        {
            // The world placement was kept, so the anchored position is whatever that makes it.
            var p = localPosition;
            _anchorRef = reference;
            _anchoredPosition = new Vector2(p.X - reference.X, p.Y - reference.Y);
            _writtenLocal = new Vector2(p.X, p.Y);
        }
        else if (reference != _anchorRef)
        {
            var anchored = ReadAnchored();
            _anchorRef = reference;
            WriteAnchored(anchored, localPosition.Z);
        }
        UpdateRect(parentRect);
    }
}
