using Tavrin;

namespace TavrinSdk.Tests.Support;

/// <summary>
/// A headless world with the SDK's clocks under the test's hand: the wall clock (first-open arithmetic) is set
/// directly, real time since start-up advances with the stepped frames.
/// </summary>
public sealed class SdkWorld : IDisposable
{
    public const long Now = 1_800_000_000;
    public readonly TestWorld test;
    public readonly RecordingEventLog eventLog = new();
    public readonly RecordingAnalytics analytics = new();
    public readonly RecordingAttribution attribution = new();
    public long wallSeconds = Now;

    public SdkWorld(float firstOpenAgo = 86_400f, string? dataDir = null)
    {
        test = dataDir is null ? new TestWorld() : new TestWorld(new Engine.SceneManagement.SceneList().Add("Test", _ => { }), dataDir: dataDir);
        AppUtils.s_clock = () => wallSeconds * 1000;
        Sdk.timeFirstOpen = Now - (long)firstOpenAgo;
        Sdk.eventLog = eventLog;
        Sdk.isInitialized = true;
        TavrinServices.analytics = analytics;
        TavrinServices.attribution = attribution;
        FirebaseManager.firebaseInitialized = true;
    }

    public Engine.MemoryLogSink log => test.log;

    /// <summary>Advances real (and wall) time in frames of <paramref name="dt"/>.</summary>
    public void Run(float seconds, float dt = 0.1f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            test.host.Step(dt);
            wallSeconds = Now + (long)test.host.realtime;
        }
    }

    public List<string> Lines(string fragment)
        => test.log.entries.Where(e => e.message.Contains(fragment, StringComparison.Ordinal)).Select(e => e.message).ToList();

    public void Dispose()
    {
        AppUtils.s_clock = null;
        test.Dispose();
    }
}
