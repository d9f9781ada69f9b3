/*
 * Checks the transform hierarchy and the rotation and scalar math that goes with it. The hierarchy
 * tests build small trees in a TestWorld and move a parent after chosen transforms have been read,
 * because reading a world value caches it and a later move must still reach that cache. Which
 * transforms are read, and when, is therefore part of each test: an added or removed read changes
 * the case it covers. The math tests need no world and compare single results with known values.
 */
using Xunit;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector and not of each
    /// component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValuesComposeThroughTheHierarchy()
    {
        using var world = new TestWorld(_ => { });
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        // The parent doubles this offset to 2, its yaw turns it from Z to X and its position adds
        // 10, which gives x = 12.
        child.localPosition = new Vector3(0, 0, 1);

        // Yaw +90 turns forward (+Z) to the right (+X).
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        // A transform's own position is the zero point of its local space, so only the added (0,
        // 0, 1) is left.
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.position) + new Vector3(0, 0, 1));
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
        Near(new Vector3(2, 2, 2), child.lossyScale);

        // Without a parent, local and world values are the same, so keeping the world pose must
        // write position 12, scale 2 and yaw 90 into the local fields.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.localPosition);
        Near(new Vector3(2, 2, 2), child.localScale);
        Assert.Equal(90f, child.eulerAngles.Y, 3);
    }

    [Fact]
    public void MovingAParentMovesCachedChildren()
    {
        using var world = new TestWorld(_ => { });
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent);
        child.localPosition = new Vector3(1, 0, 0);
        _ = child.position; // cache it
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), child.position);
    }

    [Fact]
    public void MovingAParentMovesTheChildrenLeftAfterOneOfThemLeaves()
    {
        using var world = new TestWorld(_ => { });
        var parent = new GameObject("p").transform;
        var children = new Transform[3];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = new GameObject("c" + i).transform;
            children[i].SetParent(parent);
            children[i].localPosition = new Vector3(i, 0, 0);
            _ = children[i].position; // cache it
        }
        // The middle one leaves; nothing reads the children by position before the parent moves.
        children[1].SetParent(null);
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 0), children[0].position);
        // Keeps the place it had on leaving; a y of 5 here would mean the old parent still moves
        // it.
        Near(new Vector3(1, 0, 0), children[1].position);
        Near(new Vector3(2, 5, 0), children[2].position);
    }

    [Fact]
    public void A_child_read_after_its_parent_moved_while_it_was_stale_follows_the_next_move()
    {
        using var world = new TestWorld(_ => { });
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        var grandchild = new GameObject("g").transform;
        child.SetParent(parent);
        grandchild.SetParent(child);
        grandchild.localPosition = new Vector3(1, 0, 0);

        // Only the parent is read, so its next move finds both below stale already.
        Near(Vector3.Zero, parent.position);
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 0), parent.position);
        parent.position = new Vector3(0, 6, 0);
        // The child and grandchild are read now, after that move: the next one must reach them again.
        Near(new Vector3(1, 6, 0), grandchild.position);
        parent.position = new Vector3(0, 7, 0);
        Near(new Vector3(0, 7, 0), child.position);
        Near(new Vector3(1, 7, 0), grandchild.position);

        // A child joining a read parent, read once itself, follows the parent's next move.
        var other = new GameObject("o").transform;
        other.position = new Vector3(3, 0, 0);
        Near(new Vector3(3, 0, 0), other.position);
        // The child keeps its local zero and lands on the new parent at x = 3, so the grandchild,
        // one further, is at 4.
        child.SetParent(other, worldPositionStays: false);
        Near(new Vector3(4, 0, 0), grandchild.position);
        other.position = new Vector3(3, 1, 0);
        Near(new Vector3(4, 1, 0), grandchild.position);
    }

    [Fact]
    public void A_parent_that_moves_sets_its_childrens_has_changed_whether_or_not_they_were_read()
    {
        using var world = new TestWorld(_ => { });
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent);
        // The order matters, since each round starts from the cache state the last one left: read
        // to unread, unread to unread, then unread to read.
        foreach (bool childRead in new[] { true, false, false, true })
        {
            Near(Vector3.Zero, parent.position);
            if (childRead) _ = child.position;
            parent.hasChanged = false;
            child.hasChanged = false;
            Assert.False(child.hasChanged);
            // Assigning the value it already has still counts as a move and must raise both flags.
            parent.localPosition = Vector3.Zero;
            Assert.True(parent.hasChanged);
            Assert.True(child.hasChanged, $"child read {childRead}");
            child.hasChanged = false;
            Assert.False(child.hasChanged);
        }
    }

    public static TheoryData<float, float, float> Eulers => new()
    {
        { 0, 0, 0 }, { 30, 0, 0 }, { 0, 45, 0 }, { 0, 0, 60 }, { 10, 20, 30 }, { 80, 200, 300 }, { 350, 10, 5 },
    };

    [Theory]
    [MemberData(nameof(Eulers))]
    public void EulerAnglesRoundTripInZxyOrder(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        // The rightmost factor turns first: Z, then X, then Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
        Assert.True(Quaternion.Angle(expected, q) < 0.01f);
        // The angles read back may differ from those put in, such as -10 for 350, so the rotations
        // are compared and not the numbers.
        Assert.True(Quaternion.Angle(q, Quaternion.Euler(q.eulerAngles)) < 0.01f);
    }

    [Fact]
    public void LookRotationPointsForwardAndGuardsZero()
    {
        var dir = Vector3.Normalize(new Vector3(1, 2, 3));
        Near(dir, Vector3.Transform(Vector3.UnitZ, Quaternion.LookRotation(dir)));
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        // Straight up has no horizontal part to give a heading, so only the forward direction is
        // checked.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Quaternion.LookRotation(Vector3.UnitY)));
    }

    [Fact]
    public void SiblingOrderFindAndCycleGuard()
    {
        using var world = new TestWorld(_ => { });
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform; a.SetParent(root);
        var b = new GameObject("b").transform; b.SetParent(root);
        var deep = new GameObject("deep").transform; deep.SetParent(b);
        b.SetAsFirstSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Same(b, root.GetChild(0));
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("a/deep"));
        // The root would become a descendant of its own grandchild, closing a loop that walks up
        // or down the tree could not leave.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
        Assert.Same(deep.GetComponentInParent<Transform>(), deep);
        // The search includes the root itself and goes depth first in sibling order, so deep comes
        // before a once b has been put first.
        Assert.Equal(new[] { root, b, deep, a }, root.GetComponentsInChildren<Transform>());
    }

    /// <summary>
    /// Negative input wraps upwards: -0.5 + 2 = 1.5, where a plain remainder would give -0.5.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    public void RepeatWraps(float t, float length, float expected) => Assert.Equal(expected, Mathf.Repeat(t, length), 5);

    /// <summary>
    /// The sign gives the way to turn from a to b: 200 - 10 = 190 is shorter as -170. Exactly half
    /// a turn stays positive.
    /// </summary>
    [Theory]
    [InlineData(0f, 350f, -10f)]
    [InlineData(10f, 200f, -170f)]
    [InlineData(0f, 180f, 180f)]
    public void DeltaAngleIsShortest(float a, float b, float expected) => Assert.Equal(expected, Mathf.DeltaAngle(a, b), 4);

    /// <summary>
    /// With length 2 the value rises to 2 and falls back to 0 over a period of 4: 3 is on the way
    /// down at 1, and 5 is 1 into the next rise.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 1f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(1f, 2f, 1f)]
    public void PingPongBounces(float t, float length, float expected) => Assert.Equal(expected, Mathf.PingPong(t, length), 5);

    [Fact]
    public void MoveTowardsStopsAtTheTargetAndRoundingIsToEven()
    {
        // A full step would reach 10.5, so the result is cut at the target.
        Assert.Equal(10f, Mathf.MoveTowards(9.5f, 10f, 1f));
        Near(new Vector3(1, 0, 0), Vector3.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1f));
        Assert.Equal(2, Mathf.RoundToInt(2.5f));
        Assert.Equal(4, Mathf.RoundToInt(3.5f));
        // The two values are neighbouring floats, the smallest difference there can be just above
        // 1.
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
    }
}
