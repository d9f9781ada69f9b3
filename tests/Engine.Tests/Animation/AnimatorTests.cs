/*
 * Exercises the animation system by building small object hierarchies, clips and controllers,
 * stepping a test world by known frame times, and comparing the resulting transforms, states and
 * events with hand-computed values. A typical test adds curves and events to a clip, hangs it on a
 * controller state, assigns the controller to an Animator on the root, then sets parameters and
 * steps. Curve paths name children relative to the Animator's object, so the child names must
 * match the paths. Parameter changes show in poses and states only after a step. EventLog receives
 * animation events by method name, and DestroyOnDisable kills a target in the middle of an update.
 */
using Engine.Animation;
using Engine.Physics;
using Engine.Tests.Physics;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>Counts the animation events that reach it.</summary>
public sealed class EventLog : Behaviour
{
    /// <summary>
    /// Entries stay in order of arrival, so a comparison with an expected array checks the number
    /// of calls as well as their sequence.
    /// </summary>
    public readonly List<string> calls = new();

    /// <summary>
    /// Reached by name through an AnimationEvent, as are the two methods below. It stamps the
    /// world's time to one decimal, in the invariant culture so that a machine with a decimal comma
    /// gives the same text.
    /// </summary>
    void Hit() => calls.Add("Hit@" + Time.time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// Receives the event's floatParameter: 2.5 is logged as "Power 2.5".
    /// </summary>
    void Power(float value) => calls.Add("Power " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Shoot() => calls.Add("Shoot");
}

/// <summary>Destroys another object the first time its own object is switched off.</summary>
public sealed class DestroyOnDisable : Behaviour
{
    /// <summary>
    /// Left null, the component does nothing.
    /// </summary>
    public GameObject? victim;

    /// <summary>
    /// Runs inside the call that switches the object off, so when an Active curve does the
    /// switching, the victim dies while the animator is still going through its targets.
    /// </summary>
    protected override void OnDisable()
    {
        // DestroyImmediate takes effect at once instead of at the end of the frame, which is what
        // puts the death inside the running update. The isAlive test lets a later disable pass
        // without destroying twice.
        if (victim is { } v && v.isAlive) DestroyImmediate(v);
    }
}

public class AnimatorTests
{
    /// <summary>
    /// The parameter calls take either a hash or the plain name; the tests use both forms for the
    /// same parameters.
    /// </summary>
    static readonly int s_time = Animator.StringToHash("Time");
    static readonly int s_shoot = Animator.StringToHash("Shoot");

    /// <summary>A hammer: the head drops from y 3 to y 0 as "Time" goes from 0 to 1.</summary>
    static AnimatorController Hammer(out AnimationClip stroke)
    {
        // Both curves end at 0.5 s, so that is the clip's length and what a normalized time of 1
        // stands for.
        stroke = new AnimationClip("HammerStroke");
        stroke.AddCurve(ClipCurve.Linear("Arm/Head", AnimatedProperty.PositionY, (0f, 3f), (0.5f, 0f)));
        stroke.AddCurve(ClipCurve.Linear("Arm", AnimatedProperty.RotationX, (0f, 0f), (0.5f, 90f)));
        var controller = new AnimatorController("Hammer").AddParameter("Time", AnimatorControllerParameterType.Float);
        // With timeParameter set, the parameter's value is the state's normalized time, and the
        // clock does not move it. "Time" at 0.2 means 0.1 s into the clip: head at 3 × 0.8 = 2.4,
        // arm at 90 × 0.2 = 18 degrees.
        controller.AddLayer().AddState("Stroke", stroke).timeParameter = "Time";
        return controller;
    }

    [Theory]
    [InlineData(AnimatedProperty.RotationZ)] // a roll alone keeps the rest's X and Y turn as it is
    [InlineData(AnimatedProperty.RotationY)]
    public void A_curve_on_one_rotation_axis_keeps_the_rest_pose_on_the_others(AnimatedProperty axis)
    {
        using var w = new PhysicsWorld();
        var root = new GameObject("walker");
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        // Three different non-zero angles, so an axis that was reset to zero or swapped with
        // another shows up in the comparison.
        var rest = new Vector3(20f, 35f, 10f);
        body.transform.localEulerAngles = rest;
        var sway = new AnimationClip("Sway").AddCurve(ClipCurve.Linear("Body", axis, (0f, 0f), (1f, 40f)));
        var controller = new AnimatorController("Sway");
        controller.AddLayer().AddState("Sway", sway).timeParameter = "Time";
        // The parameter is declared after the state that refers to it by name; the order of the
        // two calls does not matter.
        controller.AddParameter("Time", AnimatorControllerParameterType.Float);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        // Half of the 1 s clip, where the curve from 0 to 40 degrees stands at 20.
        animator.SetFloat(s_time, 0.5f);
        w.Steps(2);
        // Only the animated axis takes the curve's 20 degrees; the other two keep the angles the
        // body had before the animator first ran.
        var expected = axis == AnimatedProperty.RotationZ ? Quaternion.Euler(rest.X, rest.Y, 20f) : Quaternion.Euler(rest.X, 20f, rest.Z);
        var actual = body.transform.localRotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so this limit allows about 0.16
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-6f, $"{actual} is not {expected}");
    }

    [Fact]
    public void Animators_playing_one_clip_each_keep_their_own_rest_pose()
    {
        using var w = new PhysicsWorld();
        // One clip and one controller serve both walkers, so a rest pose stored with the clip
        // instead of with the animator would give the second walker the first one's X and Y.
        var sway = new AnimationClip("Sway").AddCurve(ClipCurve.Linear("Body", AnimatedProperty.RotationZ, (0f, 0f), (1f, 40f)));
        var controller = new AnimatorController("Sway");
        controller.AddLayer().AddState("Sway", sway).timeParameter = "Time";
        controller.AddParameter("Time", AnimatorControllerParameterType.Float);
        var rests = new[] { new Vector3(20f, 35f, 10f), new Vector3(-15f, 60f, 0f) };
        // Select is lazy: without the ToArray at the end, the walkers would not exist yet when the
        // world steps.
        var bodies = rests.Select(rest =>
        {
            var root = new GameObject("walker");
            var body = new GameObject("Body");
            body.transform.SetParent(root.transform, false);
            body.transform.localEulerAngles = rest;
            var animator = root.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            animator.SetFloat(s_time, 0.5f);
            return body.transform;
        }).ToArray();

        w.Steps(2);
        for (int i = 0; i < rests.Length; i++)
        {
            // Z comes from the shared curve at half time, X and Y from this walker's own rest.
            var expected = Quaternion.Euler(rests[i].X, rests[i].Y, 20f);
            var actual = bodies[i].localRotation;
            Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-6f, $"walker {i}: {actual} is not {expected}");
        }
    }

    [Fact]
    public void Targets_destroyed_between_updates_or_by_an_earlier_targets_switch_are_passed_over()
    {
        using var w = new PhysicsWorld();
        // Targets in the clip's order: A, Switch (turned off at 0.5 s), B, C; each slides 1 a second along X.
        var clip = new AnimationClip("Slide")
            .AddCurve(ClipCurve.Linear("A", AnimatedProperty.PositionX, (0f, 0f), (2f, 2f)))
            .AddCurve(new ClipCurve("Switch", AnimatedProperty.Active, new ClipKey(0f, 1f), new ClipKey(0.5f, 1f, 0f, float.PositiveInfinity),
                new ClipKey(0.5f, 0f, float.PositiveInfinity, 0f), new ClipKey(2f, 0f)))
            .AddCurve(ClipCurve.Linear("B", AnimatedProperty.PositionX, (0f, 0f), (2f, 2f)))
            .AddCurve(ClipCurve.Linear("C", AnimatedProperty.PositionX, (0f, 0f), (2f, 2f)));
        // The state has no time parameter, so it runs on the frame clock, and both rigs below
        // advance together whenever the host steps.
        var controller = new AnimatorController("Slide");
        controller.AddLayer().AddState("Slide", clip);
        // Builds one rig with a child for each path in the clip. The flag decides whether
        // switching off "Switch" also destroys "B", whose turn comes later in the same update.
        Dictionary<string, Transform> Rig(bool switchDestroysB)
        {
            var root = new GameObject("rig");
            var parts = new Dictionary<string, Transform>();
            foreach (var name in new[] { "A", "Switch", "B", "C" })
            {
                var go = new GameObject(name);
                go.transform.SetParent(root.transform, false);
                parts[name] = go.transform;
            }
            if (switchDestroysB) parts["Switch"].gameObject.AddComponent<DestroyOnDisable>().victim = parts["B"].gameObject;
            root.AddComponent<Animator>().runtimeAnimatorController = controller;
            return parts;
        }
        var between = Rig(switchDestroysB: false);
        var during = Rig(switchDestroysB: true);

        w.host.StepFrames(3, 0.1f); // every target alive, and found so, at each update
        // Destroyed between two updates, after the animator has already found this target.
        EngineObject.DestroyImmediate(between["A"].gameObject);
        // The position of a destroyed transform can still be read here, which is how the test sees
        // that nothing writes to it afterwards.
        float aAtDeath = between["A"].localPosition.X, cBefore = between["C"].localPosition.X;
        w.host.StepFrames(1, 0.1f);
        Assert.Equal(aAtDeath, between["A"].localPosition.X);
        // C moved by one frame's 0.1, so the dead target ahead of it neither stopped the update
        // nor shifted the curves onto the wrong objects.
        Assert.Equal(cBefore + 0.1f, between["C"].localPosition.X, 4);

        // The switch goes off at 0.5 s: B dies in the middle of that update, after A moved and before its own turn.
        var b = during["B"];
        float bBefore = 0f;
        // Four frames have run by now, so the clip stands near 0.4 s and the switch is due on the
        // next frame or so. The limit leaves room for rounding in the summed 0.1 s steps and ends
        // the loop if B does not die.
        for (int frame = 0; frame < 4 && b.isAlive; frame++)
        {
            // Taken before the step, so when the loop ends it holds B's position from just before
            // the update that killed it.
            bBefore = b.localPosition.X;
            w.host.StepFrames(1, 0.1f);
        }
        Assert.False(b.isAlive);
        Assert.True(bBefore > 0.3f);
        Assert.Equal(bBefore, b.localPosition.X);
        // A precedes the switch in the clip and C follows B; equal positions mean both were moved
        // in the update in which B died.
        Assert.Equal(during["A"].localPosition.X, during["C"].localPosition.X, 4);
        // C is one frame, about 0.1, ahead of the place where B stopped; half a frame as the
        // margin keeps rounding out of it.
        Assert.True(during["C"].localPosition.X > bBefore + 0.05f);
    }

    [Fact]
    public void Each_layer_plays_its_own_state_on_its_own_clock()
    {
        using var w = new PhysicsWorld();
        var slide = new AnimationClip("Slide").AddCurve(ClipCurve.Linear("A", AnimatedProperty.PositionX, (0f, 0f), (1f, 10f)));
        var lift = new AnimationClip("Lift").AddCurve(ClipCurve.Linear("B", AnimatedProperty.PositionY, (0f, 0f), (1f, 10f)));
        var controller = new AnimatorController("Layers");
        controller.AddLayer("Base").AddState("Slide", slide, loop: true);
        var top = controller.AddLayer("Top");
        // The first state added is the layer's default. A state with a null clip is allowed and
        // leaves the layer's targets alone.
        top.AddState("Rest", null);
        top.AddState("Lift", lift);
        var root = new GameObject("rig");
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        a.SetParent(root.transform, false);
        b.SetParent(root.transform, false);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        (int state, float time) Layer(int layer)
        {
            var info = animator.GetCurrentAnimatorStateInfo(layer);
            return (info.shortNameHash, info.normalizedTime);
        }

        w.host.StepFrames(1, 0.25f);
        // Restarts layer 1 only. After the next frame Slide has run for 0.5 s and Lift for 0.25 s,
        // so at 10 units a second A is at 5 and B at 2.5.
        animator.Play("Lift", 1);
        w.host.StepFrames(1, 0.25f);
        Assert.Equal(new Vector3(5f, 0f, 0f), a.localPosition);
        Assert.Equal(new Vector3(0f, 2.5f, 0f), b.localPosition);
        // Exact comparison works because 0.25 and its multiples have no rounding error in binary.
        Assert.Equal((Animator.StringToHash("Slide"), 0.5f), Layer(0));
        Assert.Equal((Animator.StringToHash("Lift"), 0.25f), Layer(1));

        // Enabled again, every layer starts over from its default state.
        animator.enabled = false;
        animator.enabled = true;
        w.host.StepFrames(1, 0.25f);
        Assert.Equal((Animator.StringToHash("Slide"), 0.25f), Layer(0));
        // Rest has no clip, so its normalized time remains 0 although a frame of 0.25 s has
        // passed.
        Assert.Equal((Animator.StringToHash("Rest"), 0f), Layer(1));
        Assert.Equal(new Vector3(2.5f, 0f, 0f), a.localPosition);
    }

    [Fact]
    public void An_animator_scrubbed_by_a_float_moves_a_child_collider_that_then_triggers()
    {
        using var w = new PhysicsWorld();
        var trap = new GameObject("hammer");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(trap.transform);
        var head = PhysicsWorld.Zone<BoxCollider>("Head", new Vector3(0f, 3f, 0f));
        // Without keeping the world position, the zone's (0, 3, 0) becomes its local position
        // under the arm, which is where the clip's curve starts.
        head.go.transform.SetParent(arm.transform, false);
        var animator = trap.AddComponent<Animator>();
        animator.runtimeAnimatorController = Hammer(out _);
        // Stands at the origin, where the head arrives at the end of the stroke. The arm's turn
        // does not carry the head away from there, because its local offset is zero by then.
        var enemy = PhysicsWorld.Body("enemy", Vector3.Zero, Vector3.Zero);

        animator.SetFloat(s_time, 0f);
        w.Steps(3);
        Assert.Equal(3f, head.go.transform.localPosition.Y, 4);
        Assert.Empty(enemy.log.calls);

        animator.SetFloat(s_time, 1f); // the end of the stroke: the head is down
        w.Steps(2);
        Assert.Equal(0f, head.go.transform.localPosition.Y, 4);
        Assert.Equal(90f, arm.transform.localEulerAngles.X, 2);
        // Two steps in contact still give a single enter.
        Assert.Equal(new[] { "enter" }, enemy.log.calls.Select(c => c.kind));
        Assert.Same(head.collider, enemy.log.calls[0].other);

        animator.SetFloat("Time", 0.2f); // 0.1 s into the stroke: the head is back up at y 2.4
        w.Steps(2);
        Assert.Equal(2.4f, head.go.transform.localPosition.Y, 3);
        // Moving the head back by the parameter alone ends the overlap, and the enemy gets the
        // matching exit.
        Assert.Equal(new[] { "enter", "exit" }, enemy.log.calls.Select(c => c.kind));
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 5);
    }

    [Fact]
    public void A_reactivated_animator_starts_over_from_its_defaults()
    {
        using var w = new PhysicsWorld();
        var trap = new GameObject("hammer");
        var animator = trap.AddComponent<Animator>();
        animator.runtimeAnimatorController = Hammer(out _);
        animator.SetFloat(s_time, 0.7f);
        w.Steps(1);
        // Off and on again with no step between, so the reset has to come from the switch itself
        // and not from an update that sees the object inactive.
        trap.SetActive(false);
        trap.SetActive(true);
        w.Steps(1);
        // The 0.7 set earlier is gone: parameters return to their defaults along with the states,
        // and the scrubbed time follows the parameter to 0.
        Assert.Equal(0f, animator.GetFloat(s_time));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Scrubbing_back_re_arms_the_events_of_a_parameter_driven_state()
    {
        using var w = new PhysicsWorld();
        var clip = new AnimationClip("Stroke");
        // An empty path addresses the animator's own object.
        clip.AddCurve(ClipCurve.Linear("", AnimatedProperty.PositionY, (0f, 0f), (1f, 1f)));
        clip.AddEvent(new AnimationEvent(0.25f, "Shoot"));
        var controller = new AnimatorController("Gate").AddParameter("Time", AnimatorControllerParameterType.Float);
        controller.AddLayer().AddState("Stroke", clip).timeParameter = "Time";
        var go = new GameObject("gate");
        var log = go.AddComponent<EventLog>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        for (int pass = 0; pass < 3; pass++)
        {
            animator.SetFloat(s_time, 0f);
            // The step at 0 lets the animator see the move back. Without it the time would go from
            // 1 to 1 in the later passes and the event at 0.25 would not be crossed again.
            w.Steps(1);
            animator.SetFloat(s_time, 1f);
            w.Steps(1);
        }
        // One call for each move forward from 0 to 1; the moves back across 0.25 add none.
        Assert.Equal(new[] { "Shoot", "Shoot", "Shoot" }, log.calls);
    }

    [Fact]
    public void An_animation_event_calls_its_method_once_per_pass()
    {
        using var w = new PhysicsWorld();
        var clip = new AnimationClip("Spin");
        clip.AddCurve(ClipCurve.Linear("", AnimatedProperty.RotationY, (0f, 0f), (1f, 360f)));
        clip.AddEvent(new AnimationEvent(0.5f, "Hit"));
        // Added after the later "Hit", yet it is called first: events fire by their time in the
        // clip, not by the order in which they were added. An event at 0 fires at the start of
        // each loop.
        clip.AddEvent(new AnimationEvent(0f, "Power") { floatParameter = 2.5f });
        var controller = new AnimatorController("Spinner");
        controller.AddLayer().AddState("Spin", clip, loop: true);
        var go = new GameObject("spinner");
        var log = go.AddComponent<EventLog>();
        go.AddComponent<Animator>().runtimeAnimatorController = controller;

        w.host.StepFrames(95, 1f / 32f); // 2.97 s: three passes (frame times exact in binary)
        Assert.Equal(new[] { "Power 2.5", "Hit@0.5", "Power 2.5", "Hit@1.5", "Power 2.5", "Hit@2.5" }, log.calls);

        // A long frame skips nothing and keeps the order of time: 2.2 s cover 1.0 to 3.2 of the clip's clock.
        log.calls.Clear();
        // Lets the 2.2 s frame through whole; a lower limit on the frame time would cut it short
        // and drop passes.
        Time.maximumDeltaTime = 5f;
        w.host.Step(2.2f);
        // The clock goes from about 2.97 to 5.17 s, crossing Power at 3, 4 and 5 and Hit at 3.5
        // and 4.5. Both hits carry the same stamp because they are called within one frame, whose
        // time is 5.2 when rounded.
        Assert.Equal(new[] { "Power 2.5", "Hit@5.2", "Power 2.5", "Hit@5.2", "Power 2.5" }, log.calls);
    }

    [Fact]
    public void A_trigger_fires_a_one_shot_whose_event_shoots_once_and_then_returns_to_idle()
    {
        using var w = new PhysicsWorld();
        var shoot = new AnimationClip("CannonShoot");
        // Recoils to -0.3 in 0.1 s and is back at 0.4 s. The last key sets the clip's length,
        // which is checked below.
        shoot.AddCurve(ClipCurve.Linear("Barrel", AnimatedProperty.PositionZ, (0f, 0f), (0.1f, -0.3f), (0.4f, 0f)));
        shoot.AddEvent(new AnimationEvent(0.1f, "Shoot"));
        var idle = new AnimationClip("CannonIdle");
        idle.AddCurve(ClipCurve.Linear("Barrel", AnimatedProperty.PositionZ, (0f, 0f), (1f, 0f)));
        var controller = new AnimatorController("Cannon").AddParameter("Shoot", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer();
        layer.AddState("Idle", idle, loop: true);
        // Exit time is normalized: 1 means the shot plays through its full 0.4 s before the layer
        // returns to Idle.
        layer.AddState("Shoot", shoot).AddTransition("Idle", hasExitTime: true, exitTime: 1f);
        layer.AddAnyStateTransition("Shoot").When(AnimatorConditionMode.If, "Shoot");

        var cannon = new GameObject("cannon");
        new GameObject("Barrel").transform.SetParent(cannon.transform);
        var log = cannon.AddComponent<EventLog>();
        var animator = cannon.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        Assert.Equal(new[] { "CannonIdle", "CannonShoot" }, controller.animationClips.Select(c => c.name));
        Assert.Equal(0.4f, controller.animationClips[1].length);

        w.host.StepFrames(5, 0.02f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Resetting a trigger that is not set does no harm to the set that follows.
        animator.ResetTrigger(s_shoot);
        animator.SetTrigger(s_shoot);
        w.host.StepFrames(1, 0.02f);
        // A state answers to its bare name and to its name prefixed with the layer's; a layer
        // added without a name is called "Base Layer".
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Shoot"));
        w.host.StepFrames(10, 0.02f);
        Assert.Equal(new[] { "Shoot" }, log.calls);
        // 0.6 s since the shot began, well past its 0.4 s. The layer is in Idle and the log still
        // has one entry, so the trigger was used up by the transition it fired.
        w.host.StepFrames(20, 0.02f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(new[] { "Shoot" }, log.calls);

        // A trigger reset before the animator sees it fires nothing.
        animator.SetTrigger("Shoot");
        animator.ResetTrigger("Shoot");
        // 0.6 s is long enough for a shot to start and reach its event at 0.1 s, so an unchanged
        // log means none was fired.
        w.host.StepFrames(30, 0.02f);
        Assert.Equal(new[] { "Shoot" }, log.calls);
    }

    [Fact]
    public void Animators_of_one_clip_follow_the_curves_it_had_when_each_first_played_it()
    {
        using var w = new PhysicsWorld();
        var clip = new AnimationClip("Lift");
        clip.AddCurve(ClipCurve.Linear("Part", AnimatedProperty.PositionY, (0f, 0f), (1f, 10f)));
        var controller = new AnimatorController("Lifter").AddParameter("Time", AnimatorControllerParameterType.Float);
        controller.AddLayer().AddState("Lift", clip).timeParameter = "Time";
        // Makes a separate object that plays the shared controller, held at half time so that the
        // pose depends only on the curve in use.
        Transform Lifter()
        {
            var root = new GameObject("lifter");
            var part = new GameObject("Part");
            part.transform.SetParent(root.transform, false);
            var animator = root.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            animator.SetFloat(s_time, 0.5f);
            return part.transform;
        }
        var first = Lifter();
        var twin = Lifter();
        // The first two have to play the clip before it is changed, since an animator takes up the
        // curves when it first plays them.
        w.Steps(1);
        // Its curve changes from rising to sliding after two have played it: the third, bound from then on, slides.
        clip.curves[0] = ClipCurve.Linear("Part", AnimatedProperty.PositionZ, (0f, 0f), (1f, 4f));
        var third = Lifter();
        w.Steps(1);
        // Another step has run since the change, and both still stand at half of the rise to 10,
        // with no slide in Z.
        Assert.Equal(new Vector3(0f, 5f, 0f), first.localPosition);
        Assert.Equal(new Vector3(0f, 5f, 0f), twin.localPosition);
        // The new curve at half time gives 2 in Z. Y remains 0, so nothing of the old curve
        // reaches the third.
        Assert.Equal(new Vector3(0f, 0f, 2f), third.localPosition);
    }

    [Fact]
    public void Play_speed_and_update_mode()
    {
        using var w = new PhysicsWorld();
        var clip = new AnimationClip("Slide");
        // 10 units in 2 s, so one second of clip time moves the object by 5.
        clip.AddCurve(ClipCurve.Linear("", AnimatedProperty.PositionX, (0f, 0f), (2f, 10f)));
        var controller = new AnimatorController("Slider").AddParameter("Fast", AnimatorControllerParameterType.Bool);
        var layer = controller.AddLayer();
        layer.AddState("Rest", null);
        layer.AddState("Slide", clip);
        var go = new GameObject("slider");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        // The third argument is a normalized start time.
        animator.Play("Slide", 0, 0.25f);
        w.host.StepFrames(1, 0.1f);
        Assert.Equal(3f, go.transform.position.X, 4); // 0.25 × 2 s + 0.1 s = 0.6 s of 2 s

        // At double speed a 0.1 s frame covers 0.2 s of the clip, which adds 1 unit.
        animator.speed = 2f;
        w.host.StepFrames(1, 0.1f);
        Assert.Equal(4f, go.transform.position.X, 4);

        Time.timeScale = 0f;
        w.host.StepFrames(1, 0.1f);
        Assert.Equal(4f, go.transform.position.X, 4);
        // Time scale is still 0, so the unit gained in the next frame can come only from unscaled
        // time; the speed of 2 applies to it as well.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        w.host.StepFrames(1, 0.1f);
        Assert.Equal(5f, go.transform.position.X, 4);

        w.host.StepFrames(20, 0.1f); // a one-shot holds its last pose
        Assert.Equal(10f, go.transform.position.X, 4);
        // Normalized time runs on past the end although the pose is held: 1 s so far plus 20 × 0.2
        // s is 5 s of a 2 s clip, about 2.5.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f);
        Assert.True(animator.HasState(0, Animator.StringToHash("Rest")));
        Assert.False(animator.GetBool("Fast"));
    }

    [Fact]
    public void Int_and_bool_conditions_pick_the_state_whose_clip_scales_and_switches_children()
    {
        using var w = new PhysicsWorld();
        var grow = new AnimationClip("Grow");
        grow.AddCurve(ClipCurve.Linear("Blade", AnimatedProperty.ScaleX, (0f, 1f), (1f, 3f)));
        // Two keys at 0.5 s joined by infinite tangents make a hard step from off to on; ordinary
        // tangents would pass through values between 0 and 1.
        grow.AddCurve(new ClipCurve("Spark", AnimatedProperty.Active, new ClipKey(0f, 0f), new ClipKey(0.5f, 0f, 0f, float.PositiveInfinity), new ClipKey(0.5f, 1f, float.PositiveInfinity, 0f), new ClipKey(1f, 1f)));
        var hide = new AnimationClip("Hide");
        hide.AddCurve(ClipCurve.Linear("Spark", AnimatedProperty.Active, (0f, 0f), (1f, 0f)));
        var controller = new AnimatorController("Blade")
            .AddParameter("Level", AnimatorControllerParameterType.Int)
            .AddParameter("Hidden", AnimatorControllerParameterType.Bool);
        var layer = controller.AddLayer();
        // Named before the state exists. Without this line the layer would start in Grow, the
        // first state added.
        layer.defaultState = "Idle";
        layer.AddState("Grow", grow, loop: false).AddTransition("Idle").When(AnimatorConditionMode.Less, "Level", 1f);
        layer.AddState("Hide", hide, loop: true).AddTransition("Idle").When(AnimatorConditionMode.IfNot, "Hidden");
        var idle = layer.AddState("Idle");
        // Conditions chained on one transition must hold together. At level 2 "not Hidden" is
        // already true, and the layer still stays in Idle.
        idle.AddTransition("Grow").When(AnimatorConditionMode.Greater, "Level", 2f).When(AnimatorConditionMode.IfNot, "Hidden");
        idle.AddTransition("Hide").When(AnimatorConditionMode.If, "Hidden");

        var trap = new GameObject("trap");
        var blade = new GameObject("Blade");
        blade.transform.SetParent(trap.transform);
        var spark = new GameObject("Spark");
        spark.transform.SetParent(trap.transform);
        var animator = trap.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        // Greater is strict: 2 does not pass a threshold of 2, while 3 below does.
        animator.SetInteger("Level", 2);
        w.host.StepFrames(3, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        animator.SetInteger("Level", 3);
        // The frame that takes the transition enters Grow at time 0, so the four frames after it
        // give 0.4 s and a scale of 1 + 2 × 0.4 = 1.8.
        w.host.StepFrames(1, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Grow"));
        w.host.StepFrames(4, 0.1f); // 0.4 s in: wider, spark still off
        Assert.Equal(1.8f, blade.transform.localScale.X, 4);
        Assert.False(spark.activeSelf);
        w.host.StepFrames(2, 0.1f);
        Assert.True(spark.activeSelf);

        // Level 0 opens the way from Grow to Idle, and Hidden then leads from Idle to Hide. There
        // is no direct transition, so both values are needed.
        animator.SetBool("Hidden", true);
        animator.SetInteger("Level", 0);
        w.host.StepFrames(3, 0.1f); // Grow → Idle → Hide, one transition per update
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hide"));
        Assert.False(spark.activeSelf);
        Assert.Equal(0, animator.GetInteger("Level"));
        Assert.True(animator.GetBool("Hidden"));
    }

    [Fact]
    public void Curves_interpolate_hold_and_step()
    {
        // Keys given only a time and a value have flat tangents, so the curve is symmetric around
        // 0.5 but not straight.
        var smooth = new ClipCurve("", AnimatedProperty.PositionX, new ClipKey(0f, 0f), new ClipKey(1f, 1f));
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 5);
        Assert.Equal(0.104f, smooth.Evaluate(0.2f), 3); // flat tangents ease in: 3s² − 2s³
        // Outside its keys a curve holds the nearest end value and does not extrapolate.
        Assert.Equal(0f, smooth.Evaluate(-1f));
        Assert.Equal(1f, smooth.Evaluate(2f));
        // An infinite tangent holds the first key's value right up to the next key, and the new
        // value applies from that key's own time on.
        var step = new ClipCurve("", AnimatedProperty.Active, new ClipKey(0f, 1f, 0f, float.PositiveInfinity), new ClipKey(1f, 0f, float.PositiveInfinity, 0f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(0f, step.Evaluate(1f));
        // Hashing is case-sensitive, so a parameter or state name has to be written exactly as
        // declared.
        Assert.NotEqual(Animator.StringToHash("Time"), Animator.StringToHash("time"));
    }

    [Fact]
    public void A_controller_and_its_clips_load_from_data_files_with_triggers_events_and_a_scrubbing_parameter()
    {
        using var res = new Engine.Tests.Assets.TempResources();
        // The second key makes the clip 0.1 s long, with its event halfway through.
        res.Write("Kick.asset.json", """
            { "$type": "Engine.Animation.AnimationClip",
              "curves": [{ "path": "Barrel", "property": "PositionZ", "keys": [{ "time": 0, "value": 0 }, { "time": 0.1, "value": -0.3, "inTangent": -3 }] }],
              "events": [{ "time": 0.05, "functionName": "Shoot" }] }
            """);
        res.Write("Slide.asset.json", """
            { "$type": "Engine.Animation.AnimationClip",
              "curves": [{ "path": "Barrel", "property": "PositionX", "keys": [{ "time": 0, "value": 0 }, { "time": 1, "value": 2, "inTangent": 2 }] }] }
            """);
        // Idle is scrubbed by "Time" while Fire runs on the clock, so one layer mixes both kinds
        // of state. The motions are references to the two assets written above, by name without
        // the extension.
        res.Write("Cannon.asset.json", """
            { "$type": "Engine.Animation.AnimatorController",
              "parameters": [{ "name": "Shoot", "type": "Trigger" }, { "name": "Time", "type": "Float" }],
              "layers": [{ "name": "Base Layer", "defaultState": "Idle",
                "states": [{ "name": "Idle", "motion": { "$asset": "Slide" }, "timeParameter": "Time" },
                           { "name": "Fire", "motion": { "$asset": "Kick" }, "transitions": [{ "destinationState": "Idle", "hasExitTime": true }] }],
                "anyStateTransitions": [{ "destinationState": "Fire", "canTransitionToSelf": false, "conditions": [{ "mode": "If", "parameter": "Shoot" }] }] }] }
            """);
        var controller = res.store.Load<AnimatorController>("Cannon")!;

        using var w = new PhysicsWorld();
        var cannon = new GameObject("cannon");
        var barrel = new GameObject("Barrel").transform;
        barrel.SetParent(cannon.transform);
        var log = cannon.AddComponent<EventLog>();
        var animator = cannon.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        // Idle plays Slide, and a "Time" of 1 puts the barrel at that clip's end, X = 2.
        animator.SetFloat(s_time, 1f);
        w.host.StepFrames(2, 0.02f);
        Assert.Equal(2f, barrel.localPosition.X, 4);

        animator.SetTrigger(s_shoot);
        // 0.2 s is enough to enter Fire, pass the event at 0.05 s, reach the end at 0.1 s and
        // return to Idle.
        w.host.StepFrames(10, 0.02f);
        Assert.Equal(new[] { "Shoot" }, log.calls);
        // Back in Idle, only X is driven, so Z stays where Kick left it and does not return to 0.
        Assert.Equal(-0.3f, barrel.localPosition.Z, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }
}

public class AnimatorDataTests
{
    [Fact]
    public void A_controller_and_its_clip_load_from_data_files_and_play()
    {
        using var world = new TestWorld();
        var controller = Resources.Load<AnimatorController>("Samples/BobController")!;
        // Single fails unless there is exactly one clip, so the controller's other state, "Still",
        // brings no second one.
        var clip = Assert.Single(controller.animationClips);
        Assert.Equal(1f, clip.length);
        Assert.Equal(AnimatorConditionMode.If, controller.layers[0].states[0].transitions[0].conditions[0].mode);

        var walker = new GameObject("walker");
        var body = new GameObject("Body");
        body.transform.SetParent(walker.transform, false);
        var log = walker.AddComponent<EventLog>();
        walker.AddComponent<Animator>().runtimeAnimatorController = controller;
        // Long enough to pass the event but still in the first second of the clip, so a single
        // "Shoot" is expected.
        world.Step(30, 0.02f); // 0.6 s: past the held key at 0.5 and its event
        Assert.Equal(1f, body.transform.localPosition.Y, 4);
        Assert.Equal(new[] { "Shoot" }, log.calls);

        walker.GetComponent<Animator>()!.SetTrigger("Stop");
        world.Step(2, 0.02f);
        Assert.True(walker.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Still"));
    }

    [Fact]
    public void AControllerAndItsClipLoadFromDataAndAnAlphaCurveFadesTheCanvasGroupOnRealTime()
    {
        using var world = new TestWorld();
        using var res = new Engine.Tests.Assets.TempResources();
        // Alpha rises from 0 to 1 over 1 s on the canvas group of the child named "Panel".
        res.Write("Fade/FadeIn.asset.json", """
            { "$type": "Engine.Animation.AnimationClip",
              "curves": [{ "path": "Panel", "property": "Alpha", "keys": [{ "time": 0, "value": 0 }, { "time": 1, "value": 1, "inTangent": 1 }] }] }
            """);
        // No default state is named, so the layer starts in its only state.
        res.Write("Fade/Overlay.asset.json", """
            { "$type": "Engine.Animation.AnimatorController",
              "layers": [{ "states": [{ "name": "FadeIn", "motion": { "$asset": "Fade/FadeIn" } }] }] }
            """);
        var controller = res.store.Load<AnimatorController>("Fade/Overlay")!;
        // The files give no name for the clip; it comes from the last part of the asset's path.
        Assert.Equal(("FadeIn", 1f), (controller.animationClips[0].name, controller.animationClips[0].length));

        var root = new GameObject("Overlay", typeof(Engine.UI.RectTransform));
        var panel = new GameObject("Panel", typeof(Engine.UI.RectTransform));
        panel.transform.SetParent(root.transform, false);
        var group = panel.AddComponent<Engine.UI.CanvasGroup>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.speed = 2f;
        // With scaled time stopped, the fade can advance only through the animator's unscaled
        // mode.
        Time.timeScale = 0f;

        world.Step(2, 0.125f);
        // Two frames at double speed make 0.5 s of the clip. With a flat start the curve gives
        // 0.375 there and a straight line would give 0.5; the range takes in both.
        Assert.InRange(group.alpha, 0.2f, 0.55f);
        world.Step(4, 0.125f);
        // 1.5 s of clip time in total is past the end at 1 s, so the last key's value is held
        // exactly and needs no tolerance.
        Assert.Equal(1f, group.alpha);
    }
}
