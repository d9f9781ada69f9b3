/*
 * Checks the text that the log helpers form and the level each one writes at. The form tests
 * compare strings from GetLog directly, while the others write through a TestWorld and read its
 * log back, once as a debug build and once as a release build.
 */
using Xunit;

namespace Nuvaro.Tests;

public class NDebugTests
{
    /// <summary>
    /// Plain white gets no tag, but white with alpha 0 does, and the hex leaves alpha out. In the
    /// leading-zeros row 0.0588 * 255 = 14.994 rounds to 15, written 0F.
    /// </summary>
    public static TheoryData<string, string, string> Lines => new()
    {
        { "no colour", NDebug.GetLog("x"), "x" },
        { "white", NDebug.GetLog("x", Color.white), "x" },
        { "red", NDebug.GetLog("x", Color.red), "<color=#FF0000>x</color>" },
        { "alpha counts for white", NDebug.GetLog("x", new Color(1f, 1f, 1f, 0f)), "<color=#FFFFFF>x</color>" },
        { "127.5 goes to the even 128; channels clamped", NDebug.GetLog("x", new Color(0.5f, 2f, -1f)), "<color=#80FF00>x</color>" },
        { "leading zeros", NDebug.GetLog("x", new Color(1f / 255f, 0.0588f, 0f)), "<color=#010F00>x</color>" },
        { "header", NDebug.GetLog("H", "x"), "[H] x" },
        { "only the header is coloured", NDebug.GetLog("H", "x", Color.green), "[<color=#00FF00>H</color>] x" },
        { "values of any kind", NDebug.GetLog(12, 1.5f), "[12] 1.5" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void FormsTheLine(string why, string line, string expected) => Assert.True(expected == line, $"{why}: {line}");

    [Fact]
    public void EachFormWritesItsLineAtItsLevel()
    {
        using var world = new TestWorld();
        // Empties the log first, so the comparison below sees just the lines these calls write.
        world.log.Clear();
        NDebug.Log("x");
        NDebug.Log("x", Color.red);
        NDebug.Log("H", "x");
        NDebug.LogWarning<NDebugTests>("saved");
        NDebug.LogError("H", "x", Color.green);

        Assert.Equal(new[]
        {
            (LogType.Log, "x"),
            (LogType.Log, "<color=#FF0000>x</color>"),
            (LogType.Log, "[H] x"),
            (LogType.Warning, "[Nuvaro.Tests.NDebugTests] saved"),
            (LogType.Error, "[<color=#00FF00>H</color>] x"),
        }, world.log.entries.Select(e => (e.type, e.message)));
    }

    [Fact]
    public void AReleaseBuildWritesNothing()
    {
        // The debug build flag is what silences the calls here; the same helpers write their lines
        // in the test above.
        using var world = new TestWorld(new Engine.SceneManagement.SceneList().Add("Test", _ => { }), isDebugBuild: false);
        world.log.Clear();
        NDebug.Log("x");
        NDebug.LogWarning("H", "x", Color.red);
        NDebug.LogError<NDebugTests>("x");
        Assert.Empty(world.log.entries);
    }
}
