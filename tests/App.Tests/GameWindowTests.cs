using Game;
using Tests.Shared;
using Xunit;

namespace App.Tests;

/// <summary>The game scene played for a few seconds in a real window, with taps and scripted kills.</summary>
public class GameWindowTests
{
    const int Width = GameWindow.Width, Height = GameWindow.Height;

    [WindowFact]
    public void AfterAFewSecondsThePictureShowsTheCourseEnemiesOfSeveralKindsAndAKillReward()
    {
        string shot;
        var kindsSeen = new HashSet<EnemyConfig>();
        (int x, int y) labelAt;
        using (var window = new GameWindow(seed: 3))
        {
            var world = window.world;
            var capture = window.capture;
            shot = Path.Combine(window.dir, "game.png");
            // A player some way in: the fifth stage (three kinds in its first phase) and a quick spawner.
            DataStage.index = 4;
            DataUpgrade.enemy.value = 20;

            const int frames = 600;
            for (int f = 1; f <= frames; f++)
            {
                world.input.pointerPosition = new Vector2(Width / 2f, Height / 2f);
                world.input.SetPointerButton(0, f % 15 == 0); // a tap every quarter of a second
                if (f >= 420 && f <= frames - 20 && f % 20 == 0) KillTheLeader(); // the last label is up when the picture is taken
                if (f == frames) capture.path = shot;
                window.Step(1);
                foreach (var enemy in EngineObject.FindObjectsByType<Enemy>()) kindsSeen.Add(enemy.config);
            }
            Assert.Equal(0, world.exceptionCount);
            var label = EngineObject.FindFirstObjectByType<EnemyScore>();
            Assert.True(label is not null, "no kill label up at the end");
            var at = Camera.main!.WorldToScreenPoint(label!.txtValue!.transform.position);
            labelAt = ((int)at.X, Height - 1 - (int)at.Y);
        }
        Assert.True(File.Exists(shot), "no screenshot written");
        Assert.True(kindsSeen.Count >= 2, $"only {kindsSeen.Count} kind(s) walked");

        var picture = Picture.Load(shot, Width, Height);
        // Grass beside the course, the road down its middle, enemies of two kinds and a reward label.
        Picture.Near(new Color32(0x4E, 0x8A, 0x3C, 255), picture.At(10, 300), tolerance: 40); // below the settings button
        Assert.True(picture.Count(IsRoad) > Width * Height / 8, "too little road in the picture");
        Assert.True(picture.Count(IsGoblinGreen) > 30, "no grunt in the picture");
        Assert.True(picture.Count(IsRunnerYellow) + picture.Count(IsBruteOrange) > 30, "no second kind in the picture");
        Assert.True(picture.Count(IsLabelWhite, labelAt.x - 40, labelAt.y - 30, labelAt.x + 40, labelAt.y + 30) > 10, "no reward label where it stands");
        picture.MatchesReference(shot, "GameSceneAfterAFewSeconds");
    }

    // Hits the enemy nearest the finish once it is well down the course, as a trap would.
    static void KillTheLeader()
    {
        Enemy? leader = null;
        foreach (var enemy in EngineObject.FindObjectsByType<Enemy>())
            if (enemy.transform.position.Z < -10f && (leader is null || enemy.transform.position.Z < leader.transform.position.Z)) leader = enemy;
        leader?.TakeDamage(1000f);
    }

    static bool IsRoad(Color32 c) => c.r > 180 && c.g > 160 && c.b > 110 && c.b < 190 && c.r > c.b + 30;
    static bool IsGoblinGreen(Color32 c) => c.g > 120 && c.g > c.r + 40 && c.g > c.b + 60 && c.r > 40;
    static bool IsRunnerYellow(Color32 c) => c.r > 170 && c.g > 140 && c.b < 80;
    static bool IsBruteOrange(Color32 c) => c.r > 170 && c.g > 70 && c.g < 140 && c.b < 60;
    static bool IsLabelWhite(Color32 c) => c.r > 245 && c.g > 245 && c.b > 245;
}
