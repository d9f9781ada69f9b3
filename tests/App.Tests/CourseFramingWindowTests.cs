using Game;
using Tests.Shared;
using Xunit;

namespace App.Tests;

/// <summary>The course as it ships, framed at trap-count levels 0, 3 and 7 in a real window.</summary>
public class CourseFramingWindowTests
{
    const int Width = GameWindow.Width, Height = GameWindow.Height;

    [WindowFact]
    public void AtTrapLevelsZeroThreeAndSevenTheFinishLineShowsBetweenTheTopBarAndTheControls()
    {
        var shots = new List<(string path, int level, int x, int y)>();
        using (var window = new GameWindow(seed: 7, isDebugBuild: false))
        {
            window.Step(30);
            foreach (int level in new[] { 0, 3, 7 })
            {
                DataUpgrade.trapCount.value = level;
                window.Step(90); // the camera's and the finish line's moves are over
                var at = Camera.main!.WorldToScreenPoint(GameObject.Find("Course/Finish")!.transform.position);
                string path = Path.Combine(window.dir, $"level-{level}.png");
                window.capture.path = path;
                window.Step(1);
                shots.Add((path, level, (int)at.X, Height - 1 - (int)at.Y));
            }
            Assert.Equal(0, window.world.exceptionCount);
        }

        foreach (var (path, level, x, y) in shots)
        {
            Assert.True(File.Exists(path), $"no screenshot at level {level}");
            var picture = Picture.Load(path, Width, Height);
            // The finish line's checker, black and white tiles, shows around its middle: no control covers it.
            int black = picture.Count(c => c.r < 60 && c.g < 60 && c.b < 60, x - 80, y - 10, x + 80, y + 10);
            int white = picture.Count(c => c.r > 220 && c.g > 220 && c.b > 220, x - 80, y - 10, x + 80, y + 10);
            Assert.True(black > 150 && white > 150, $"level {level}: {black} black and {white} white pixels at the finish line ({x}, {y})");
            picture.MatchesReference(path, $"CourseFramedAtTrapLevel{level}");
        }
    }
}
