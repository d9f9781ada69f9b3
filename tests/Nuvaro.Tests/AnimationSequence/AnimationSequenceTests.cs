/*
 * Builds AnimationSequence components from step objects, or from a prefab, and steps a TestWorld
 * to check where the animated properties stand at chosen moments. Make wraps the steps and
 * settings as field values and hands them to AddConfigured; on an active object the sequence is
 * already built when it returns. The build fixes each step's start value and length, so a test
 * sets the object's state before calling Make. Failures inside a build are collected in the
 * world's exceptions instead of reaching the caller.
 */
using Engine.Tweening;
using Engine.UI;
using Xunit;
using static Nuvaro.Tests.UITestKit;

namespace Nuvaro.Tests;

/// <summary>Notes the designer-bound calls it receives.</summary>
public sealed class CallLog : Behaviour
{
    public readonly List<string> calls = new();
    public void Note(string what) => calls.Add(what);
}

public class AnimationSequenceTests : IDisposable
{
    /// <summary>
    /// 1/32 s is exact in binary, so sums of frames land exactly on the quarter and half seconds
    /// the tests check.
    /// </summary>
    const float Frame = 0.03125f;
    readonly TestWorld _world = World();
    readonly Canvas _canvas;

    public AnimationSequenceTests() => _canvas = Canvas();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rounds to whole frames, so callers pass multiples of 1/32 s to get exactly the time they ask
    /// for.
    /// </summary>
    void Run(float seconds) => _world.Step((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// Fills the step's fields by name, so the strings used by callers have to match the field
    /// names of the step type.
    /// </summary>
    static T Step<T>(params (string field, object value)[] fields) where T : AnimationSequenceStep, new()
    {
        var step = new T();
        foreach (var (field, value) in fields) Set(step, field, value);
        return step;
    }

    AnimationSequence Make(GameObject go, params AnimationSequenceStep[] steps) => Make(go, Array.Empty<(string, object?)>(), steps);

    static AnimationSequence Make(GameObject go, (string field, object? value)[] settings, params AnimationSequenceStep[] steps)
    {
        // The step list goes in as one more field, ahead of the optional settings.
        var all = new List<(string, object?)> { ("_steps", new List<AnimationSequenceStep?>(steps)) };
        all.AddRange(settings);
        return AddConfigured<AnimationSequence>(go, all.ToArray());
    }

    GameObject Panel() => Rect("Panel", _canvas, new Vector2(540, 960), new Vector2(200, 200)).gameObject;

    [Fact]
    public void EveryStepKindOfADataFileTweensItsPropertyFromWhereItStoodAndCallsItsCallbacksInPlace()
    {
        var badge = EngineObject.Instantiate(Resources.Load<GameObject>("AnimationSequenceTests/AllSteps")!, _canvas.transform, false);
        var rt = (RectTransform)badge.transform;
        var group = badge.GetComponent<CanvasGroup>()!;
        var image = badge.GetComponent<Image>()!;
        var log = badge.GetComponent<CallLog>()!;
        var sequence = badge.GetComponent<AnimationSequence>()!.sequence;
        // Built: every property already shows its end value until the sequence moves it.
        Assert.Equal((1f, new Vector3(100, 50, 15), new Vector3(2f)), (group.alpha, rt.anchoredPosition3D, rt.localScale));
        Assert.Equal(0.5f + 0.5f + 0.25f + 0.25f + 0.25f + 0.25f, sequence.Duration(), 4);

        // The runs below add up to 0.125, 0.5, 0.75, 1.5, 1.75 and 2 s. The first is a quarter of
        // the 0.5 s fade, hence an alpha of 0.25.
        Run(0.125f);
        Assert.Equal(new[] { "early" }, log.calls);
        Assert.Equal(0.25f, group.alpha, 3);
        Run(0.375f);
        Assert.Equal((1f, 0f, 1f), (group.alpha, image.color.r, image.color.g)); // colour: a change of 2 at 4 a second
        Assert.Equal(new[] { "early", "half" }, log.calls);
        // At 0.75 s the 0.5 s move that followed the fade is half done, so (100, 50) reads as (50,
        // 25).
        Run(0.25f);
        Assert.Equal(new Vector2(50, 25), rt.anchoredPosition); // snapped to whole units
        Run(0.75f);
        Assert.Equal(new Vector3(100, 50, 10), rt.anchoredPosition3D); // the inserted 3D step, after the pause
        Run(0.25f);
        Assert.Equal(15f, rt.localPosition.Z, 3); // the relative move
        Run(0.25f);
        Assert.Equal(90f, rt.localEulerAngles.Z, 2);
        Assert.Equal(new Vector3(2f), rt.localScale);
    }

    [Fact]
    public void TwoAbsoluteMovesRunFromTheObjectToTheFirstValueAndOnToTheSecond()
    {
        var go = Panel();
        // Set before Make because the build takes the start of the first move from here.
        go.transform.localPosition = new Vector3(1, 0, 0);
        var a = new Vector3(10, 0, 0);
        var b = new Vector3(10, 20, 0);
        Make(go, Step<AnimationSequenceStepTransformMove>(("_value", a), ("_duration", 0.5f)),
            Step<AnimationSequenceStepTransformMove>(("_value", b), ("_duration", 0.5f)));
        Assert.Equal(b, go.transform.localPosition);
        Run(0.25f);
        // Halfway from X 1 to 10 is 5.5.
        Assert.Equal(new Vector3(5.5f, 0, 0), go.transform.localPosition);
        Run(0.5f);
        // At 0.75 s the second move is half done. It starts from the first move's end, so X stays
        // at 10 while Y goes from 0 to 20.
        Assert.Equal(new Vector3(10, 10, 0), go.transform.localPosition);
    }

    /// <summary>
    /// A speed-based step lasts its change divided by _duration, which then means speed. Vectors
    /// are measured by length, so a scale change of (1, 1, 1) is the root of 3, about 1.73, and
    /// takes 0.87 s at 2 a second. Colours add up their channels, so white to black is a change of
    /// 3.
    /// </summary>
    public static TheoryData<string, AnimationSequenceStep, float> SpeedBased => new()
    {
        { "alpha 1 to 0 at 2 a second", Step<AnimationSequenceStepCanvasGroup>(("_value", 0f), ("_isSpeedBased", true), ("_duration", 2f)), 0.5f },
        { "anchored 3D 10 at 5 a second", Step<AnimationSequenceStepRectTransformAnchorPos3D>(("_value", new Vector3(0, 0, 10)), ("_isSpeedBased", true), ("_duration", 5f)), 2f },
        // Relative steps, turns and colours take the change they make.
        { "scale by (1, 1, 1) at 2 a second", Step<AnimationSequenceStepTransformScale>(("_value", Vector3.One), ("_relative", true), ("_isSpeedBased", true), ("_duration", 2f)), MathF.Sqrt(3f) / 2f },
        { "turn 90 degrees from rest at 45 a second", Step<AnimationSequenceStepTransformRotate>(("_value", new Vector3(0, 0, 90)), ("_isSpeedBased", true), ("_duration", 45f)), 2f },
        { "white to black at 1 a channel a second", Step<AnimationSequenceStepGraphicColor>(("_value", new Color(0, 0, 0, 1)), ("_isSpeedBased", true), ("_duration", 1f)), 3f },
    };

    [Theory]
    [MemberData(nameof(SpeedBased))]
    public void ASpeedBasedStepLastsItsChangeOverItsSpeed(string _, AnimationSequenceStep step, float seconds)
    {
        var go = Panel();
        ((RectTransform)go.transform).anchoredPosition3D = Vector3.Zero;
        // Added before Make, since the alpha step needs its CanvasGroup when the sequence is
        // built.
        go.AddComponent<CanvasGroup>();
        var sequence = Make(go, step).sequence;
        Assert.Equal(seconds, sequence.Duration(), 4);
    }

    [Fact]
    public void ASpeedBasedStepOfNoSpeedIsRefusedWhenItsDataLoads()
    {
        var go = Panel();
        // Inactive, so adding the component does not build the sequence and validation is the
        // first thing to meet the zero speed.
        go.SetActive(false);
        var s = Make(go, Step<AnimationSequenceStepTransformScale>(("_isSpeedBased", true), ("_duration", 0f)));
        var e = Assert.Throws<InvalidOperationException>(s.InvokeValidate);
        Assert.Contains("step 0", e.Message);
        Assert.Contains("positive _duration", e.Message);
    }

    [Fact]
    public void LoopsAndDelayApplyToTheWholeSequence()
    {
        var go = Panel();
        // The delay passes once, before the first loop. Scale then goes from 1 to 3 by 1.5 s and,
        // as Yoyo, back through 2 at 2 s to 1 at 2.5 s.
        Make(go, new (string, object?)[] { ("_loopCount", 2), ("_loopType", LoopType.Yoyo), ("_delay", 0.5f) },
            Step<AnimationSequenceStepTransformScale>(("_value", new Vector3(3f)), ("_duration", 1f)));
        Run(0.5f);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        Run(1f);
        Assert.Equal(3f, go.transform.localScale.X, 3);
        Run(0.5f);
        Assert.Equal(2f, go.transform.localScale.X, 3);
        Run(0.5f);
        Assert.Equal(1f, go.transform.localScale.X, 3);
    }

    [Fact]
    public void CompleteThenRestartOnEnableSkipsTheCallbacksAndStartsOverAndPauseThenKillOnDisableRebuildsNextTime()
    {
        var go = Panel();
        var log = go.AddComponent<CallLog>();
        var callback = Step<AnimationSequenceStepCallback>();
        callback.callback!.AddListener(() => log.Note("passed"));
        var s = Make(go, new (string, object?)[]
            {
                ("_isAutoKill", false),
                ("_actionOnEnable", AnimationSequence.ActionOnEnable.Complete | AnimationSequence.ActionOnEnable.Restart),
                ("_actionOnDisable", AnimationSequence.ActionOnDisable.Pause | AnimationSequence.ActionOnDisable.Kill),
            },
            Step<AnimationSequenceStepTransformScale>(("_value", new Vector3(2f)), ("_duration", 0.5f)), callback);
        // Enabling has already completed and restarted the sequence. The jump to the end passed
        // over the callback without calling it, and the restart put the scale back to 1.
        Assert.Empty(log.calls);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        // The callback sits at the very end, 0.5 s in; the extra frame carries the sequence past
        // it.
        Run(0.5f + Frame);
        Assert.Equal(new[] { "passed" }, log.calls);

        go.SetActive(false);
        // Changed while disabled and after the kill, so the next enable has to build anew from 4.
        // A sequence that was only paused would restart from 1 and show 1.5 at the check below,
        // not 3.
        go.transform.localScale = new Vector3(4f);
        go.SetActive(true);
        Run(0.25f);
        Assert.Equal(3f, go.transform.localScale.X, 3); // rebuilt from the present 4 towards 2
    }

    [Fact]
    public void PlayAndRestartBeforeTheFirstEnableDoNothingAndAStepWithoutItsComponentFailsTheBuild()
    {
        var go = Panel();
        // Make on an inactive object leaves the sequence unbuilt, so Play and Restart have nothing
        // to run and the scale stays at 1.
        go.SetActive(false);
        var s = Make(go, Step<AnimationSequenceStepTransformScale>(("_value", new Vector3(2f)), ("_duration", 0.5f)));
        s.Play();
        s.Restart();
        Run(1f);
        Assert.Equal(1f, go.transform.localScale.X);

        var bare = new GameObject("Bare");
        Make(bare, Step<AnimationSequenceStepCanvasGroup>(("_value", 1f)));
        // Make does not throw for the missing component; the error shows up in the world's
        // exceptions and names both the component and the object.
        Assert.Contains(_world.exceptions, e => e.Contains("CanvasGroup") && e.Contains("Bare"));
    }
}
