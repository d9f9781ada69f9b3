namespace Engine.Tests.Tweening;

/// <summary>A value for tweens to write, with counters for the callbacks the tests watch.</summary>
sealed class Box
{
    public float value;
    public int starts, plays, updates, steps, completes, kills, rewinds, calls;
    public readonly List<string> log = new();
}
