/*
 * Compares the game scene in the engine with its plain Raylib twin at 200 and 1000 enemies. In
 * each round the engine run goes first, because the snapshot it returns is what the bare loop
 * draws.
 */
namespace RenderBench;

/// <summary>The game scene's frame rate against the bare loop's, for each crowd size, alternating in one run.</summary>
internal static class GameBench
{
    public static void Run(int frames, int rounds)
    {
        foreach (int enemies in new[] { 200, 1000 })
        {
            double engineFps = 0, bareFps = 0;
            long engineBytes = 0, bareBytes = 0;
            for (int round = 1; round <= rounds; round++)
            {
                var (e, snapshot) = GameEngineLoop.Run(enemies, frames);
                var b = GameBareLoop.Run(snapshot, frames);
                Console.WriteLine($"{enemies} enemies, round {round}: game {e.fps,7:F1} fps ({e.bytesPerFrame} B/frame, {e.drawCalls} mesh draw calls)   bare {b.fps,7:F1} fps ({b.bytesPerFrame} B/frame, {b.drawCalls} draw calls)");
                engineFps += e.fps;
                bareFps += b.fps;
                // Keeps the worst round, so one allocating round isn't averaged away.
                engineBytes = Math.Max(engineBytes, e.bytesPerFrame);
                bareBytes = Math.Max(bareBytes, b.bytesPerFrame);
            }
            // The ratio of sums equals the ratio of averages: 300 against 400 gives 0.75.
            Console.WriteLine($"{enemies} enemies, {BenchScene.Width}x{BenchScene.Height}, {frames} frames x {rounds} rounds: game {engineFps / rounds:F1} fps (at most {engineBytes} B/frame), bare {bareFps / rounds:F1} fps (at most {bareBytes} B/frame), ratio {engineFps / bareFps:F2}");
        }
    }
}
