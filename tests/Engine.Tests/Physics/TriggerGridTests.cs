using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class TriggerGridTests
{
    struct Recorder : ITriggerVisitor
    {
        public List<int> visited;
        public void Visit(int trigger) => visited.Add(trigger);
    }

    static Participant Box(Vector3 center, float size) => new()
    {
        lo = center - new Vector3(size * 0.5f),
        hi = center + new Vector3(size * 0.5f),
        trigger = true,
    };

    [Fact]
    public void Few_triggers_covering_many_cells_still_answer_a_lookup_of_an_empty_cell()
    {
        // Two 4 m boxes and six 1 cm boxes: the mean size sets a cell of about 1 m, so the big boxes cover 125
        // cells each and the small ones one each, 256 cells from only 8 triggers.
        const float cell = (4f + 4f + 6 * 0.01f) / 8f;
        var parts = new List<Participant> { Box(new Vector3(2.5f), 4f), Box(new Vector3(22.5f, 2.5f, 2.5f), 4f) };
        for (int k = 0; k < 6; k++) parts.Add(Box(new Vector3(40 + 2 * k + 0.5f, 0.5f, 0.5f) * cell, 0.01f));
        var partArray = parts.ToArray();
        var triggers = Enumerable.Range(0, partArray.Length).ToArray();

        var grid = new TriggerGrid();
        List<int> Query(Vector3 at)
        {
            var visitor = new Recorder { visited = new List<int>() };
            grid.Query(at - new Vector3(0.05f), at + new Vector3(0.05f), ~0u, partArray, triggers, triggers.Length, ref visitor);
            return visitor.visited;
        }

        List<int>? empty = null, big = null, small = null;
        // The grid holds no shared state, so a lookup that never ends can run on its own thread and fail the test.
        var worker = new Thread(() =>
        {
            grid.Build(partArray, triggers, triggers.Length);
            empty = Query(new Vector3(-10f));
            big = Query(new Vector3(22.5f, 2.5f, 2.5f));
            small = Query(new Vector3(44.5f, 0.5f, 0.5f) * cell);
        }) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)), "the grid lookup did not finish");

        Assert.Empty(empty!);
        Assert.Equal(new[] { 1 }, big);
        Assert.Equal(new[] { 4 }, small);
    }
    [Fact]
    public void Leaving_out_the_lower_indices_keeps_the_order_of_the_rest_on_every_layer()
    {
        // Triggers on three layers sharing cells, one of them big enough to be kept apart, and one layer
        // holding only triggers below most of the indices left out.
        var parts = new List<Participant>();
        void Add(Vector3 center, float size, byte layer)
        {
            var p = Box(center, size);
            p.layer = layer;
            parts.Add(p);
        }
        Add(new Vector3(0f), 1f, 2);
        Add(new Vector3(0.5f, 0f, 0f), 1f, 5);
        Add(new Vector3(0.2f, 0.3f, 0f), 1f, 2);
        Add(new Vector3(0f), 40f, 5);
        Add(new Vector3(-0.4f, 0f, 0.4f), 1f, 2);
        Add(new Vector3(0.3f, -0.2f, 0.1f), 1f, 5);
        Add(new Vector3(0.1f), 1f, 2);
        Add(new Vector3(0f), 1f, 9);
        Add(new Vector3(30f), 1f, 2); // far from the query
        var partArray = parts.ToArray();
        var triggers = Enumerable.Range(0, partArray.Length).ToArray();
        var grid = new TriggerGrid();
        grid.Build(partArray, triggers, triggers.Length);

        List<int> Query(uint layers, int skipUpTo, Vector3 lo, Vector3 hi)
        {
            var visitor = new Recorder { visited = new List<int>() };
            grid.Query(lo, hi, layers, partArray, triggers, triggers.Length, ref visitor, skipUpTo);
            return visitor.visited;
        }

        var boxes = new[] { (new Vector3(-0.6f), new Vector3(0.6f)), (new Vector3(-100f), new Vector3(100f)) };
        foreach (var (lo, hi) in boxes)
        {
            foreach (uint layers in new[] { ~0u, (1u << 2) | (1u << 9), 1u << 5 })
            {
                var all = Query(layers, -1, lo, hi);
                var expected = Enumerable.Range(0, hi.X > 50f ? 9 : 8).Where(t => (layers & (1u << partArray[t].layer)) != 0);
                Assert.Equal(expected, all.Order());
                for (int skip = 0; skip < partArray.Length; skip++)
                    Assert.Equal(all.Where(t => t > skip), Query(layers, skip, lo, hi));
            }
        }
    }
}
