using App;
using Xunit;

namespace App.Tests;

public class CommandLineTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        var c = CommandLine.Parse(new[] { "--headless", "--frames", "12", "--screenshot", "a.png", "--data-dir", "d", "--seed", "-3" });
        Assert.Equal(new CommandLine(true, 12, "a.png", "d", -3), c);
        Assert.Equal(new CommandLine(false, null, null, null, null), CommandLine.Parse(Array.Empty<string>()));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    [InlineData("--nope")]
    public void RejectsBadInput(params string[] args)
        => Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
}
