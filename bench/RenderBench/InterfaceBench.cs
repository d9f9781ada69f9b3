using Game;

namespace RenderBench;

/// <summary>
/// The game scene with 200 enemies in the window, with its interface and without it, alternating in one run:
/// the interface's share of the frame and the managed bytes a frame allocates. The balances change every
/// frame, so the counters count and their texts change every frame. A second pair runs with the traps taken
/// off the course, so that no kill's own work (reward label, sound, progress event) is counted.
/// </summary>
internal static class InterfaceBench
{
    static readonly int s_enemies = int.Parse(Environment.GetEnvironmentVariable("BENCH_ENEMIES") ?? "200");

    static readonly Action<int> s_changeTexts = static f =>
    {
        DataCurrency.coin.value += 7f;
        if (f % 2 == 0) DataCurrency.gem.value += 1f;
    };

    static readonly Action<int> s_changeTextsNoKills = static f =>
    {
        if (f == 0) GameObject.Find("Traps")?.SetActive(false);
        s_changeTexts(f);
    };

    public static void Run(int frames, int rounds)
    {
        Pair("full game", frames, rounds, s_changeTexts);
        Pair("traps off", frames, rounds, s_changeTextsNoKills);
    }

    static void Pair(string label, int frames, int rounds, Action<int> eachFrame)
    {
        double withFps = 0, withoutFps = 0;
        long withBytes = 0, withoutBytes = 0;
        for (int round = 1; round <= rounds; round++)
        {
            var (with, _) = GameEngineLoop.Run(s_enemies, frames, true, eachFrame);
            var (without, _) = GameEngineLoop.Run(s_enemies, frames, false, eachFrame);
            Console.WriteLine($"{label}, round {round}: with interface {with.fps,7:F1} fps ({with.bytesPerFrame} B/frame)   without {without.fps,7:F1} fps ({without.bytesPerFrame} B/frame)");
            withFps += with.fps;
            withoutFps += without.fps;
            withBytes = Math.Max(withBytes, with.bytesPerFrame);
            withoutBytes = Math.Max(withoutBytes, without.bytesPerFrame);
        }
        withFps /= rounds;
        withoutFps /= rounds;
        double withMs = 1000.0 / withFps, withoutMs = 1000.0 / withoutFps;
        Console.WriteLine($"{label}: {s_enemies} enemies, {BenchScene.Width}x{BenchScene.Height}, {frames} frames x {rounds} rounds, texts changing every frame");
        Console.WriteLine($"  with interface:    {withFps:F1} fps, {withMs:F2} ms a frame, at most {withBytes} managed bytes per frame");
        Console.WriteLine($"  without interface: {withoutFps:F1} fps, {withoutMs:F2} ms a frame, at most {withoutBytes} managed bytes per frame");
        Console.WriteLine($"  interface share of the frame: {(withMs - withoutMs) / withMs:P1} ({withMs - withoutMs:F2} ms)");
    }
}
