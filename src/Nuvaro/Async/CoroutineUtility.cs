using System.Collections;

namespace Nuvaro;

/// <summary>
/// Runs actions later on the persistent <see cref="CoroutineGlobal"/> host. Once the application is quitting
/// there is no host: requests are dropped and <see cref="Start"/> returns null.
/// </summary>
public static class CoroutineUtility
{
    // Both waits carry no state, so one of each serves every request.
    static readonly WaitForEndOfFrame s_endOfFrame = new();
    static readonly WaitForFixedUpdate s_fixedUpdate = new();

    public static Coroutine? Start(IEnumerator routine) => CoroutineGlobal.instance?.StartCoroutine(routine);

    public static void Stop(Coroutine routine)
    {
        if (MonoSingleton<CoroutineGlobal>.isDestroyed) return;
        CoroutineGlobal.instance?.StopCoroutine(routine);
    }

    /// <summary>The action runs after the current frame has been rendered.</summary>
    public static void WaitForEndOfFrame(Action action) => CoroutineGlobal.instance?.StartInstruction(s_endOfFrame, action);

    /// <summary>The action runs after the next physics step.</summary>
    public static void WaitForFixedUpdate(Action action) => CoroutineGlobal.instance?.StartInstruction(s_fixedUpdate, action);

    /// <summary>The action runs after that many seconds of scaled time; a time scale of 0 holds it back.</summary>
    public static void WaitForSeconds(float seconds, Action action)
        => CoroutineGlobal.instance?.StartInstruction(new WaitForSeconds(seconds), action);

    /// <summary>The action runs after that many seconds of real time, whatever the time scale.</summary>
    public static void WaitForSecondsRealtime(float seconds, Action action)
        => CoroutineGlobal.instance?.StartInstruction(new WaitForSecondsRealtime(seconds), action);

    /// <summary>Scaled-time wait of a random length from min to max, both ends included.</summary>
    public static void WaitForSecondsWithRandomInterval(float min, float max, Action action)
        => WaitForSeconds(Random.Range(min, max), action);
}
