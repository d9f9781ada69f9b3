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
}
