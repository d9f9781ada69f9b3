using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

/// <summary>
/// A running tween's frame within one loop takes a short path unless it has an update callback; the callbacks
/// that fire elsewhere (start, play, step complete, complete, kill) still fire where they belong.
/// </summary>
public class TweenShortFrameTests
{
    [Fact]
    public void Callbacks_other_than_update_fire_where_they_belong_and_an_update_callback_set_midway_runs_from_then_on()
    {
        using var world = new TweenWorld();
        var box = new Box();
        var tween = Tween.Value(box, 0f, 1f, 1f, static (b, v) => b.value = v).SetEase(Ease.Linear).SetLoops(2)
            .OnStart(static b => b.starts++, box).OnPlay(static b => b.plays++, box)
            .OnStepComplete(static b => b.steps++, box).OnComplete(static b => b.completes++, box)
            .OnKill(static b => b.kills++, box);

        world.Run(0.5f);
        Assert.Equal(0.5f, box.value);
        Assert.Equal((1, 1, 0), (box.starts, box.plays, box.steps));

        tween.Pause();
        world.Run(0.25f);
        tween.Play();
        tween.OnUpdate(static b => b.updates++, box);
        world.Run(0.25f);
        Assert.Equal(0.75f, box.value);
        Assert.Equal((1, 2, 2), (box.starts, box.plays, box.updates));

        world.Run(1.25f);
        Assert.Equal(1f, box.value);
        Assert.Equal((2, 1, 1), (box.steps, box.completes, box.kills));
        Assert.Equal(12, box.updates);
    }
}
