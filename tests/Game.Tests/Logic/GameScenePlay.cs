using Engine.SceneManagement;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The real game scene with its real content, played headless from its first frame: what dies and when a goal
/// is reached are recorded, and a tap is a press and release on the middle of the screen.
/// </summary>
public abstract class GameScenePlay : IDisposable
{
    protected const float Frame = 1f / 60f;
    private protected readonly TestWorld _world = new(new SceneList().Add("Game", new DataSceneSource("Scenes/Game")));
    private protected readonly Fixture.Posts<EventEnemyDie> _deaths = new();
    private protected readonly Fixture.Posts<EventStageGoalReached> _goals = new();

    protected GameScenePlay() => _world.Step(1, Frame);

    public virtual void Dispose()
    {
        _deaths.Dispose();
        _goals.Dispose();
        _world.Dispose();
    }

    protected static int spawned => Fixture.Get<int>(EngineObject.FindFirstObjectByType<EnemySpawner>()!, "_spawnPointIndex");

    protected static int walking => EngineObject.FindObjectsByType<Enemy>().Length;

    /// <summary>A press and release on the middle of the screen, over two frames.</summary>
    protected void Tap()
    {
        var middle = new Vector2(Screen.width / 2f, Screen.height / 2f);
        _world.host.SetPointer(middle, true);
        _world.Step(1, Frame);
        _world.host.SetPointer(middle, false);
        _world.Step(1, Frame);
    }
}
