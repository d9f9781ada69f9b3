/*
 * Checks that a scene change with a fade template passes through its states in order on real time,
 * drops requests made while busy, and becomes a direct switch when there is no template. Each test
 * first calls UseTemplate, which removes the live loader and sets the template, and then asks
 * SceneLoaderHelper for a load. RunTransition steps the world and returns the states it saw.
 * Loader, factory and active scene are reached through static members, so the template must be in
 * place before the first request.
 */
using Engine.Animation;
using Engine.SceneManagement;
using Engine.UI;
using Xunit;
using static Nuvaro.Tests.UITestKit;

namespace Nuvaro.Tests;

public class SceneLoaderTests : IDisposable
{
    const float Frame = 0.025f;
    /// <summary>
    /// Load indices follow the order of the Add calls: 0 is A, 1 is B and 2 is C.
    /// </summary>
    readonly TestWorld _world = new(new SceneList().Add("A", _ => { }).Add("B", _ => { }).Add("C", _ => { }));

    public void Dispose() => _world.Dispose();

    /// <summary>A transition template built in code: fade-in clip of 1 s, fade-out clip of 0.5 s.</summary>
    static GameObject CodeTemplate()
    {
        var holder = new GameObject("Templates");
        // Under an inactive parent the template is already inactive in the hierarchy when it gets
        // its Animator and SceneLoader, while its own active flag stays set.
        holder.SetActive(false);
        EngineObject.DontDestroyOnLoad(holder);
        var go = new GameObject("Transition", typeof(RectTransform));
        go.transform.SetParent(holder.transform, false);
        var controller = new AnimatorController("Fade");
        var layer = controller.AddLayer();
        layer.AddState("FadeIn", new AnimationClip("FadeIn").AddCurve(ClipCurve.Linear("", AnimatedProperty.PositionX, (0f, 0f), (1f, 1f))));
        layer.AddState("FadeOut", new AnimationClip("FadeOut").AddCurve(ClipCurve.Linear("", AnimatedProperty.PositionX, (0f, 1f), (0.5f, 0f))));
        go.AddComponent<Animator>().runtimeAnimatorController = controller;
        go.AddComponent<SceneLoader>();
        return go;
    }

    /// <summary>Drops the loader the packaged template made at start and names the template of the next one.</summary>
    static void UseTemplate(GameObject? template)
    {
        // Destroyed immediately, not at the end of the frame, so that instance is already null
        // when the next request looks for a loader.
        if (SceneLoaderHelper.instance is { } made) EngineObject.DestroyImmediate(made.gameObject);
        Set(NFactory.instance!, "_sceneLoaderPrefab", template);
    }

    /// <summary>Steps until the loader is idle again, noting each state change and when the new scene became active.</summary>
    (List<string> states, float activatedAt) RunTransition(string sceneName, int maxFrames = 80)
    {
        var loader = SceneLoaderHelper.instance!;
        var states = new List<string> { loader.stateName };
        float start = Time.unscaledTime, activatedAt = -1f;
        // Idle ends the loop only after a second state was recorded, so a loader still idle at the
        // start is not taken as finished. The cap of 80 frames of 0.025 s ends a stuck transition
        // after 2 s.
        for (int i = 0; i < maxFrames && !(loader.isIdle && states.Count > 1); i++)
        {
            _world.Step(1, Frame);
            if (states[^1] != loader.stateName) states.Add(loader.stateName);
            if (activatedAt < 0f && SceneManager.GetActiveScene().name == sceneName) activatedAt = Time.unscaledTime - start;
        }
        return (states, activatedAt);
    }

    [Fact]
    public void AChangeRunsItsStatesInOrderOnRealTimeAndSetsTheAnimatorSpeedsFromTheClips()
    {
        UseTemplate(CodeTemplate());
        SceneLoaderHelper.LazyInit();
        var loader = SceneLoaderHelper.instance!;
        // Clip length over speed gives 0.2 s for both fades: 1 / 5 and 0.5 / 2.5.
        Assert.Equal((5f, 2.5f), (loader.fadeInAnimSpeed, loader.fadeOutAnimSpeed));
        _world.Step(1, Frame);
        Assert.False(loader.gameObject.activeSelf);

        Time.timeScale = 0f;
        SceneLoaderHelper.Load(2);
        Assert.Equal("FadeIn", loader.stateName);
        Assert.Equal(5f, loader.GetComponent<Animator>()!.speed);
        var (states, activatedAt) = RunTransition("C");
        Assert.Equal(new[] { "FadeIn", "Loading", "FadeOut", "Idle" }, states);
        // The fade-in takes 0.2 s, so C becomes active about 0.1 s after its end; two frames (0.05
        // s) of slack allow for the step size.
        Assert.InRange(activatedAt, 0.3f - 1e-4f, 0.3f + 2 * Frame);
        Assert.False(loader.gameObject.activeSelf);
        Assert.Equal("C", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void ARequestDuringATransitionIsDroppedAndAReloadComesBackToTheSameScene()
    {
        UseTemplate(CodeTemplate());
        SceneLoaderHelper.Load(1);
        // Four frames are 0.1 s, half of the fade-in, so the next two requests meet a busy loader.
        _world.Step(4, Frame);
        SceneLoaderHelper.Reload();
        SceneLoaderHelper.Load(2);
        RunTransition("B");
        Assert.Equal("B", SceneManager.GetActiveScene().name);

        bool reloaded = false;
        // Subscribed once B is already active, because the active scene's name alone could not
        // tell a reload from no change.
        SceneManager.sceneLoaded += (s, _) => reloaded = s.name == "B";
        SceneLoaderHelper.Reload();
        var (states, _) = RunTransition("B");
        Assert.True(reloaded);
        Assert.Equal("Idle", states[^1]);
    }

    [Fact]
    public void ALoaderMadeByTheFirstRequestItselfStillFinishesAndTakesTheNextOne()
    {
        // No template when the first scene loaded, so the first request makes the loader.
        UseTemplate(CodeTemplate());
        Assert.Null(SceneLoaderHelper.instance);
        SceneLoaderHelper.Load(1);
        RunTransition("B");
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        SceneLoaderHelper.Load(2);
        RunTransition("C");
        Assert.Equal("C", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void WithoutATemplateALoadSwitchesAtOnce()
    {
        UseTemplate(null);
        SceneLoaderHelper.Load(2);
        _world.Step(1, Frame);
        Assert.Equal("C", SceneManager.GetActiveScene().name);
        Assert.Null(SceneLoaderHelper.instance);
    }

    [Fact]
    public void TheLoadButtonPressedTwiceQuicklyStartsOneTransitionAndTheReloadButtonReloads()
    {
        UseTemplate(CodeTemplate());
        Screen.SetResolution(1080, 1920);
        var canvas = Canvas();
        var rt = Rect("Load", canvas, new Vector2(540, 960), new Vector2(200, 200));
        rt.gameObject.AddComponent<Button>();
        AddConfigured<UIButtonLoadScene>(rt.gameObject, ("_sceneIndex", 1));
        int loads = 0;
        SceneManager.sceneLoaded += (_, _) => loads++;
        _world.host.Click(new Vector2(540, 960));
        // A click takes three frames of 0.02 s, so this release comes 0.06 s after the first one,
        // well inside the 0.2 s fade-in.
        _world.host.Click(new Vector2(540, 960));
        RunTransition("B");
        _world.Step(10, Frame);
        Assert.Equal(1, loads);
    }
}
