using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

/// <summary>
/// The update lists keep their order while tweens leave them, wait paused in them and come back, and while the
/// holes the leavers leave are squeezed out: every frame the running tweens update in the order they were made.
/// </summary>
public class TweenListOrderTests
{
    sealed class Log
    {
        public readonly List<int> order = new();
        public readonly Dictionary<int, Tween> tweens = new();
    }

    sealed class Entry
    {
        public required Log log;
        public int index;
        public Action<Entry>? onUpdate;
    }

    // An endless tween that writes its index to the log at every update.
    static Tween Logged(Log log, int index, Action<Entry>? onUpdate = null)
    {
        var entry = new Entry { log = log, index = index, onUpdate = onUpdate };
        var tween = (Tween)Tween.Value(entry, 0f, 1f, 1f, static (e, _) =>
        {
            e.log.order.Add(e.index);
            e.onUpdate?.Invoke(e);
        }).SetLoops(-1);
        log.tweens[index] = tween;
        return tween;
    }

    static List<int> Frame(TweenWorld world, Log log)
    {
        log.order.Clear();
        world.Step();
        return new List<int>(log.order);
    }

    [Fact]
    public void Kills_pauses_and_squeezes_keep_the_running_tweens_in_the_order_they_were_made()
    {
        using var world = new TweenWorld();
        var log = new Log();
        for (int i = 0; i < 200; i++) Logged(log, i);
        Assert.Equal(Enumerable.Range(0, 200), Frame(world, log));

        // Two of every three go (far more than an eighth, so the holes are squeezed out), every tenth survivor waits.
        for (int i = 0; i < 200; i++)
        {
            if (i % 3 != 0) log.tweens[i].Kill();
            else if (i % 10 == 0) log.tweens[i].Pause();
        }
        var running = Enumerable.Range(0, 200).Where(i => i % 3 == 0 && i % 10 != 0).ToList();
        Assert.Equal(running, Frame(world, log));
        Assert.Equal(running, Frame(world, log));

        // New tweens join at the end; the paused ones play again where they stood.
        for (int i = 200; i < 300; i++) Logged(log, i);
        Assert.Equal(running.Concat(Enumerable.Range(200, 100)), Frame(world, log));
        for (int i = 0; i < 200; i += 30) log.tweens[i].Play();
        var all = Enumerable.Range(0, 200).Where(i => i % 3 == 0).Concat(Enumerable.Range(200, 100)).ToList();
        Assert.Equal(all, Frame(world, log));

        // And a kill after the squeeze reaches the tween meant, not the one that took its old place.
        log.tweens[201].Kill();
        log.tweens[3].Kill();
        all.Remove(201);
        all.Remove(3);
        Assert.Equal(all, Frame(world, log));
        Assert.Equal(0, world.exceptions);
    }

    [Fact]
    public void A_tween_killed_or_paused_by_an_earlier_one_in_the_same_pass_does_not_update_in_it()
    {
        using var world = new TweenWorld();
        var log = new Log();
        bool act = false;
        Logged(log, 0, e =>
        {
            if (!act) return;
            e.log.tweens[2].Kill();
            e.log.tweens[3].Pause();
            e.log.tweens[4].Play();
        });
        for (int i = 1; i < 6; i++) Logged(log, i);
        world.Step();
        log.tweens[4].Pause();
        Assert.Equal(new[] { 0, 1, 2, 3, 5 }, Frame(world, log));

        act = true;
        Assert.Equal(new[] { 0, 1, 4, 5 }, Frame(world, log));
        act = false;
        Assert.Equal(new[] { 0, 1, 4, 5 }, Frame(world, log));
        Assert.False(log.tweens[2].isActive);
    }

    [Fact]
    public void A_paused_tween_whose_target_is_destroyed_is_killed_while_it_waits()
    {
        using var world = new TweenWorld();
        var go = new GameObject("target");
        var box = new Box();
        var tween = go.transform.TweenMove(Vector3.One, 1f).OnKill(static b => b.kills++, box);
        world.Step();
        tween.Pause();
        world.Step();

        EngineObject.DestroyImmediate(go);
        world.Step();

        Assert.False(tween.isActive);
        Assert.Equal(1, box.kills);
    }

    [Fact]
    public void A_tween_moved_to_the_late_update_before_its_turn_in_the_normal_pass_updates_in_that_frames_late_pass()
    {
        using var world = new TweenWorld();
        var log = new Log();
        bool move = false;
        Logged(log, 0, e =>
        {
            if (move) e.log.tweens[1].SetUpdate(UpdateType.Late);
        });
        Logged(log, 1);
        Logged(log, 2);
        world.Step();

        move = true;
        // Moved before its turn, it skips the normal pass and updates once, in the late one.
        Assert.Equal(new[] { 0, 2, 1 }, Frame(world, log));
        move = false;
        Assert.Equal(new[] { 0, 2, 1 }, Frame(world, log));
    }
}
