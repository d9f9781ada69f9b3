using Game;
using Tests.Shared;
using Xunit;

namespace App.Tests;

/// <summary>The whole course with every trap unlocked, mid-stage in a real window.</summary>
public class CourseWindowTests
{
    const int Width = GameWindow.Width, Height = GameWindow.Height;

    [WindowFact]
    public void MidStageThePictureShowsEveryTrapKindEnemiesAnEnemyInTroubleAndASplash()
    {
        string shot;
        int burning = 0, frozen = 0, splashes = 0;
        bool armed = false, taken = false;
        using (var window = new GameWindow(seed: 5))
        {
            var world = window.world;
            var capture = window.capture;
            shot = Path.Combine(window.dir, "course.png");
            // Every extension bought, a late stage of tough kinds that walk far, and a quick spawner.
            DataUpgrade.trapCount.value = 12;
            DataStage.index = 10;
            DataUpgrade.enemy.value = 20;

            // Play on until a flame burns while an enemy burns or is frozen and a splash lies on the course, then take the picture.
            Engine.Physics.BoxCollider? flame = null; // switched on by the manager's first frame
            int burnt = 0;                            // frames the flame has burned
            for (int f = 1; f <= 3000 && !taken; f++)
            {
                world.input.pointerPosition = new Vector2(Width / 2f, Height / 2f);
                world.input.SetPointerButton(0, f % 20 == 0);
                if (armed) taken = capture.path is null; // the pass writes the picture and lets go of the path
                else if (f > 600 && (burnt = (flame ??= GameObject.Find("FlameR")!.GetComponent<Engine.Physics.BoxCollider>()!).enabled ? burnt + 1 : 0) > 25)
                {
                    Count(out burning, out frozen, out splashes);
                    if (burning + frozen > 0 && splashes > 0) (armed, capture.path) = (true, shot);
                }
                window.Step(1);
            }
            Assert.Equal(0, world.exceptionCount);
            foreach (var name in new[] { "SawA", "SawB", "Hammer", "Hammer2", "Cannon", "SpikeGate", "SpikeRotate", "Laser", "FlameR", "FlameL" })
                Assert.True(GameObject.Find(name)?.activeInHierarchy, $"{name} is not on the course");
        }
        Assert.True(taken && File.Exists(shot), "no moment with a flame burning, an enemy burning or frozen and a splash down");

        var picture = Picture.Load(shot, Width, Height);
        Assert.True(picture.Count(IsLaserRed) > 20, "no laser beam in the picture");
        Assert.True(picture.Count(IsHazardYellow) > 40, "no saw rail in the picture");
        Assert.True(picture.Count(IsHammerRed) > 40, "no hammer head in the picture");
        picture.MatchesReference(shot, "CourseWithEveryTrap");
    }

    static void Count(out int burning, out int frozen, out int splashes)
    {
        burning = frozen = 0;
        foreach (var vfx in EngineObject.FindObjectsByType<EnemyVfx>())
        {
            if (vfx.objFire is not null) burning++;
            if (vfx.objIce is not null) frozen++;
        }
        splashes = EngineObject.FindObjectsByType<EnemyVfxDie>().Length;
    }

    static bool IsLaserRed(Color32 c) => c.r > 230 && c.g < 80 && c.b < 80;
    static bool IsHazardYellow(Color32 c) => c.r > 200 && c.g > 150 && c.b < 90;
    static bool IsHammerRed(Color32 c) => c.r > 140 && c.g < 70 && c.b < 70;
}
