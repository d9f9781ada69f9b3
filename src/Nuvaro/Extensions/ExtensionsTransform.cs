/*
 * Extension methods that move, scale and turn a scene object's transform and that list, sort,
 * destroy, toggle or walk the objects under it. Targets pass through Require.Alive, directly or in
 * the method a call forwards to, before they are read or written. The ScaleBy calls funnel into
 * the three-factor ScaleByXYZ, SortAlphabetically runs through Sort and GetChildren, and both
 * RecursiveAction overloads check their arguments once and hand over to a private Walk that
 * recurses. Nothing is remembered between calls except one fixed name-key delegate, so the calls
 * need no particular order.
 */
namespace Nuvaro;

/// <summary>
/// One-call edits of a transform's position, scale and rotation, and operations on its direct children.
/// Each setter reads the current value, changes the named components and writes the whole value back.
/// </summary>
public static class ExtensionsTransform
{
    // World position -------------------------------------------------------------------------------

    public static void SetX(this Transform t, float x) { var p = Require.Alive(t).position; p.X = x; t.position = p; }
    /// <summary>
    /// The position property hands out a struct, so changing p alone moves nothing; the assignment
    /// back to t.position is what takes effect.
    /// </summary>
    public static void SetY(this Transform t, float y) { var p = Require.Alive(t).position; p.Y = y; t.position = p; }
    public static void SetZ(this Transform t, float z) { var p = Require.Alive(t).position; p.Z = z; t.position = p; }
    /// <summary>
    /// Two axes change with a single read and a single write of the position, where SetX followed
    /// by SetY would do two of each and pass through an intermediate place.
    /// </summary>
    public static void SetXY(this Transform t, float x, float y) { var p = Require.Alive(t).position; p.X = x; p.Y = y; t.position = p; }
    public static void SetXZ(this Transform t, float x, float z) { var p = Require.Alive(t).position; p.X = x; p.Z = z; t.position = p; }
    public static void SetYZ(this Transform t, float y, float z) { var p = Require.Alive(t).position; p.Y = y; p.Z = z; t.position = p; }
    /// <summary>
    /// Replaces all three components, so the old position is not read first.
    /// </summary>
    public static void SetXYZ(this Transform t, float x, float y, float z) => Require.Alive(t).position = new Vector3(x, y, z);

    // Local position -------------------------------------------------------------------------------

    public static void SetLocalX(this Transform t, float x) { var p = Require.Alive(t).localPosition; p.X = x; t.localPosition = p; }
    /// <summary>
    /// Local values are measured in the parent's space: under a parent standing at x = 10,
    /// unrotated and unscaled, SetLocalX(2) puts the object at world x = 12.
    /// </summary>
    public static void SetLocalY(this Transform t, float y) { var p = Require.Alive(t).localPosition; p.Y = y; t.localPosition = p; }
    public static void SetLocalZ(this Transform t, float z) { var p = Require.Alive(t).localPosition; p.Z = z; t.localPosition = p; }
    public static void SetLocalXY(this Transform t, float x, float y) { var p = Require.Alive(t).localPosition; p.X = x; p.Y = y; t.localPosition = p; }
    public static void SetLocalXZ(this Transform t, float x, float z) { var p = Require.Alive(t).localPosition; p.X = x; p.Z = z; t.localPosition = p; }
    public static void SetLocalYZ(this Transform t, float y, float z) { var p = Require.Alive(t).localPosition; p.Y = y; p.Z = z; t.localPosition = p; }
    public static void SetLocalXYZ(this Transform t, float x, float y, float z) => Require.Alive(t).localPosition = new Vector3(x, y, z);

    // Translation along the world axes (not the object's own) --------------------------------------

    public static void TranslateX(this Transform t, float x) => Require.Alive(t).position += new Vector3(x, 0f, 0f);
    public static void TranslateY(this Transform t, float y) => Require.Alive(t).position += new Vector3(0f, y, 0f);
    public static void TranslateZ(this Transform t, float z) => Require.Alive(t).position += new Vector3(0f, 0f, z);
    public static void TranslateXY(this Transform t, float x, float y) => Require.Alive(t).position += new Vector3(x, y, 0f);
    public static void TranslateXZ(this Transform t, float x, float z) => Require.Alive(t).position += new Vector3(x, 0f, z);
    public static void TranslateYZ(this Transform t, float y, float z) => Require.Alive(t).position += new Vector3(0f, y, z);
    public static void TranslateXYZ(this Transform t, float x, float y, float z) => Require.Alive(t).position += new Vector3(x, y, z);

    /// <summary>
    /// Adds to the position within the parent, so the step follows the parent's axes and scale, and
    /// the object's own rotation plays no part in its direction.
    /// </summary>
    public static void TranslateLocalX(this Transform t, float x) => Require.Alive(t).localPosition += new Vector3(x, 0f, 0f);
    public static void TranslateLocalY(this Transform t, float y) => Require.Alive(t).localPosition += new Vector3(0f, y, 0f);
    public static void TranslateLocalZ(this Transform t, float z) => Require.Alive(t).localPosition += new Vector3(0f, 0f, z);
    public static void TranslateLocalXY(this Transform t, float x, float y) => Require.Alive(t).localPosition += new Vector3(x, y, 0f);
    public static void TranslateLocalXZ(this Transform t, float x, float z) => Require.Alive(t).localPosition += new Vector3(x, 0f, z);
    public static void TranslateLocalYZ(this Transform t, float y, float z) => Require.Alive(t).localPosition += new Vector3(0f, y, z);
    public static void TranslateLocalXYZ(this Transform t, float x, float y, float z) => Require.Alive(t).localPosition += new Vector3(x, y, z);

    // Local scale ----------------------------------------------------------------------------------

    public static void SetScaleX(this Transform t, float x) { var s = Require.Alive(t).localScale; s.X = x; t.localScale = s; }
    /// <summary>
    /// Replaces the factor instead of multiplying it: SetScaleY(2) called twice leaves 2, while
    /// ScaleByY(2) called twice multiplies the old factor by 4.
    /// </summary>
    public static void SetScaleY(this Transform t, float y) { var s = Require.Alive(t).localScale; s.Y = y; t.localScale = s; }
    public static void SetScaleZ(this Transform t, float z) { var s = Require.Alive(t).localScale; s.Z = z; t.localScale = s; }
    public static void SetScaleXY(this Transform t, float x, float y) { var s = Require.Alive(t).localScale; s.X = x; s.Y = y; t.localScale = s; }
    public static void SetScaleXZ(this Transform t, float x, float z) { var s = Require.Alive(t).localScale; s.X = x; s.Z = z; t.localScale = s; }
    public static void SetScaleYZ(this Transform t, float y, float z) { var s = Require.Alive(t).localScale; s.Y = y; s.Z = z; t.localScale = s; }
    public static void SetScale(this Transform t, float x, float y, float z) => Require.Alive(t).localScale = new Vector3(x, y, z);

    /// <summary>(xy, xy, old z).</summary>
    public static void SetScaleXY(this Transform t, float xy) => t.SetScaleXY(xy, xy);

    /// <summary>(scale, scale, scale).</summary>
    public static void SetScale(this Transform t, float scale) => Require.Alive(t).localScale = new Vector3(scale);

    /// <summary>
    /// A factor of 1 leaves an axis as it was, which is how the one- and two-axis forms share
    /// ScaleByXYZ.
    /// </summary>
    public static void ScaleByX(this Transform t, float x) => t.ScaleByXYZ(x, 1f, 1f);
    public static void ScaleByY(this Transform t, float y) => t.ScaleByXYZ(1f, y, 1f);
    public static void ScaleByZ(this Transform t, float z) => t.ScaleByXYZ(1f, 1f, z);
    public static void ScaleByXY(this Transform t, float x, float y) => t.ScaleByXYZ(x, y, 1f);
    public static void ScaleByXZ(this Transform t, float x, float z) => t.ScaleByXYZ(x, 1f, z);
    public static void ScaleByYZ(this Transform t, float y, float z) => t.ScaleByXYZ(1f, y, z);
    /// <summary>
    /// Multiplies component by component: a scale of (2, 3, 4) times (2, 0.5, 1) becomes (4, 1.5,
    /// 4). A factor of 0 flattens the axis for good as far as these methods go, since multiplying
    /// again keeps it 0; only a SetScale call brings it back.
    /// </summary>
    public static void ScaleByXYZ(this Transform t, float x, float y, float z) => Require.Alive(t).localScale *= new Vector3(x, y, z);

    public static void ScaleByXY(this Transform t, float r) => t.ScaleByXYZ(r, r, 1f);
    public static void ScaleByXZ(this Transform t, float r) => t.ScaleByXYZ(r, 1f, r);
    public static void ScaleByYZ(this Transform t, float r) => t.ScaleByXYZ(1f, r, r);
    public static void ScaleByXYZ(this Transform t, float r) => t.ScaleByXYZ(r, r, r);

    // Rotation -------------------------------------------------------------------------------------

    /// <summary>Turns by <paramref name="angle"/> degrees about the object's own x axis.</summary>
    public static void RotateAroundX(this Transform t, float angle) => Require.Alive(t).Rotate(Vector3.UnitX, angle, Space.Self);
    /// <summary>
    /// Space.Self makes the axis tilt with the object, so the turn adds to the present orientation:
    /// two calls with 30 turn it by 60 degrees.
    /// </summary>
    public static void RotateAroundY(this Transform t, float angle) => Require.Alive(t).Rotate(Vector3.UnitY, angle, Space.Self);
    public static void RotateAroundZ(this Transform t, float angle) => Require.Alive(t).Rotate(Vector3.UnitZ, angle, Space.Self);

    /// <summary>
    /// Assigns one world Euler angle in degrees and writes the other two back as the getter
    /// reported them. Unlike RotateAroundX it does not accumulate: two calls with 30 assign 30 both
    /// times.
    /// </summary>
    public static void SetRotationX(this Transform t, float angle) { var e = Require.Alive(t).eulerAngles; e.X = angle; t.eulerAngles = e; }
    public static void SetRotationY(this Transform t, float angle) { var e = Require.Alive(t).eulerAngles; e.Y = angle; t.eulerAngles = e; }
    public static void SetRotationZ(this Transform t, float angle) { var e = Require.Alive(t).eulerAngles; e.Z = angle; t.eulerAngles = e; }

    /// <summary>
    /// The same replacement on the angles relative to the parent, so a later turn of the parent
    /// still carries the object along.
    /// </summary>
    public static void SetLocalRotationX(this Transform t, float angle) { var e = Require.Alive(t).localEulerAngles; e.X = angle; t.localEulerAngles = e; }
    public static void SetLocalRotationY(this Transform t, float angle) { var e = Require.Alive(t).localEulerAngles; e.Y = angle; t.localEulerAngles = e; }
    public static void SetLocalRotationZ(this Transform t, float angle) { var e = Require.Alive(t).localEulerAngles; e.Z = angle; t.localEulerAngles = e; }

    // Children -------------------------------------------------------------------------------------

    static readonly Func<Transform, string> s_nameKey = static t => t.name;

    /// <summary>A new list of the direct children in sibling order.</summary>
    public static List<Transform> GetChildren(this Transform t)
    {
        Require.Alive(t);
        // The list is a snapshot sized up front. Sort relies on that: it can move siblings about
        // without disturbing the sequence it is reading.
        var children = new List<Transform>(t.childCount);
        for (int i = 0; i < t.childCount; i++) children.Add(t.GetChild(i));
        return children;
    }

    /// <summary>
    /// Reorders the direct children by ascending key; equal keys keep their sibling order. Text keys compare
    /// in text order (<see cref="TextOrder"/>), other keys by their own ordering.
    /// </summary>
    public static void Sort<TKey>(this Transform t, Func<Transform, TKey> sortFunction)
    {
        ArgumentNullException.ThrowIfNull(sortFunction);
        // The test is on the static key type, so keys typed as object use the default comparer
        // even when they hold strings. The detour through object turns the conversion into a
        // run-time cast, which the compiler would otherwise not accept for an open TKey; it is
        // only reached when TKey is string.
        var comparer = typeof(TKey) == typeof(string) ? (IComparer<TKey>)(object)TextOrder.shared : Comparer<TKey>.Default;
        // OrderBy is a stable sort, which the equal-key rule needs.
        var sorted = t.GetChildren().OrderBy(sortFunction, comparer).ToList();
        // Ascending order matters: once step i is done, slots 0 to i are final, and later moves
        // only shift children behind them. For C, A, B sorted by name, step 0 gives A, C, B and
        // step 1 gives A, B, C.
        for (int i = 0; i < sorted.Count; i++) sorted[i].SetSiblingIndex(i);
    }

    /// <summary>
    /// TKey is string here, so names are compared by TextOrder.
    /// </summary>
    public static void SortAlphabetically(this Transform t) => t.Sort(s_nameKey);

    /// <summary>Destroys every direct child's object at the end of the frame, from the last child to the first.</summary>
    public static void DestroyChildren(this Transform t)
    {
        // Because the destruction is deferred, childCount still includes these children for the
        // rest of the frame.
        for (int i = Require.Alive(t).childCount - 1; i >= 0; i--) EngineObject.Destroy(t.GetChild(i).gameObject);
    }

    public static void DestroyChildrenImmediate(this Transform t)
    {
        // Each immediate destroy detaches the child, so the count is read again at every step.
        for (int i = Require.Alive(t).childCount - 1; i >= 0; i--)
        {
            // Destroying one child may take siblings with it, leaving i past the end. With four
            // children, if destroying index 3 also removes another, two remain: i = 2 is skipped,
            // then 1 and 0 are destroyed.
            if (i < t.childCount) EngineObject.DestroyImmediate(t.GetChild(i).gameObject);
        }
    }

    /// <summary>
    /// Sets the flag on the direct children only; the target's own flag and those of deeper
    /// descendants are not written.
    /// </summary>
    public static void SetActiveChildren(this Transform target, bool isActive)
    {
        for (int i = Require.Alive(target).childCount - 1; i >= 0; i--) target.GetChild(i).gameObject.SetActive(isActive);
    }

    /// <summary>Calls <paramref name="action"/> on the transform and every transform below it, depth first, parent before children.</summary>
    public static void RecursiveAction(this Transform target, Action<Transform> action)
    {
        // Both arguments are checked here, before the first callback, so a bad call fails without
        // having visited anything.
        ArgumentNullException.ThrowIfNull(action);
        Walk(Require.Alive(target), action);
    }

    /// <summary>The same walk, passing each object's first component of kind T, or null when it has none.</summary>
    public static void RecursiveAction<T>(this Transform target, Action<T?> action) where T : class
    {
        ArgumentNullException.ThrowIfNull(action);
        // The overload is bound at compile time: an Action<T?> goes to the generic Walk even when
        // T happens to be Transform. T is constrained to class rather than Component, so an
        // interface can be asked for as well.
        Walk(Require.Alive(target), action);
    }

    static void Walk(Transform t, Action<Transform> action)
    {
        // Runs before the child count is first read, so children that the action attaches to t are
        // visited too. Recursion goes as deep as the hierarchy does.
        action(t);
        // The count is read again before each child: the action may add or remove children.
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), action);
    }

    static void Walk<T>(Transform t, Action<T?> action) where T : class
    {
        // The action is called for objects lacking the component as well, so it must accept null.
        action(t.gameObject.GetComponent<T>());
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), action);
    }
}
