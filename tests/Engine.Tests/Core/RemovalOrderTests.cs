/*
 * Makes several removals in a row and compares the resulting order with one worked out by hand.
 * The first test switches ticking behaviours off between two frames and reads the order from the
 * trace. The second mixes destroying, reparenting and reordering, then reads the root and child
 * lists by enumeration, index and count, which must all agree.
 */
using Engine.SceneManagement;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>
/// Removals leave holes that are squeezed out later; what the lists show in between must be what an
/// immediate removal would show, in the same order.
/// </summary>
public class RemovalOrderTests
{
    public RemovalOrderTests() => Trace.Clear();

    [Fact]
    public void BehavioursSwitchedOffBetweenFramesLeaveTheOthersTickingInOrder()
    {
        using var world = new TestWorld(_ =>
        {
            for (int i = 0; i < 6; i++) new GameObject("t" + i).AddComponent<TickProbe>();
        });
        world.Step();
        var all = SceneManager.GetActiveScene().GetRootGameObjects();
        all[1].SetActive(false);
        all[3].SetActive(false);
        EngineObject.DestroyImmediate(all[4]);
        all[1].SetActive(true); // back at the end of the order
        Trace.Clear();
        world.host.Step(0.01f);
        Assert.Equal("t0.Update t2.Update t5.Update t1.Update", string.Join(" ", Trace.lines.Where(l => l.EndsWith(".Update"))));
        // Four behaviours are left, and each adds three to the count, giving 12; the removed ones
        // must add nothing.
        Assert.Equal(3 * 4, world.world.tickedCount);
    }

    [Fact]
    public void RootsAndChildrenKeepTheirOrderAndPositionsThroughRemovals()
    {
        using var world = new TestWorld();
        var scene = SceneManager.GetActiveScene();
        var parent = new GameObject("parent").transform;
        var roots = new List<GameObject> { parent.gameObject };
        var children = new List<Transform>();
        for (int i = 0; i < 8; i++)
        {
            // The parent holds slot 0, so r1 is roots[2] and r4 is roots[5]. These lists are never
            // updated, so their indexes keep naming the same objects after removals.
            roots.Add(new GameObject("r" + i));
            var child = new GameObject("c" + i).transform;
            child.SetParent(parent, false);
            children.Add(child);
        }

        EngineObject.DestroyImmediate(roots[2]); // r1
        EngineObject.DestroyImmediate(roots[8]); // the last one
        roots[5].transform.SetParent(parent, false); // r4
        EngineObject.DestroyImmediate(children[0].gameObject);
        children[3].SetParent(null, false);
        children[6].SetSiblingIndex(0);

        Assert.Equal("parent r0 r2 r3 r5 r6 c3", string.Join(" ", scene.GetRootGameObjects().Select(g => g.name)));
        // Without c0 and c3 and with r4 appended, the children are c1 c2 c4 c5 c6 c7 r4; moving c6
        // to index 0 gives this order.
        Assert.Equal("c6 c1 c2 c4 c5 c7 r4", string.Join(" ", Enumerate(parent).Select(t => t.name)));
        Assert.Equal(6, roots[5].transform.GetSiblingIndex());
        Assert.Equal(7, parent.childCount);
        Assert.Same(children[4], parent.GetChild(3));
        Assert.Equal(7, scene.rootCount);
    }

    static List<Transform> Enumerate(Transform parent)
    {
        var list = new List<Transform>();
        foreach (var t in parent) list.Add(t);
        return list;
    }
}
