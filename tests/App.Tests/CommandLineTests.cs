/*
 * Checks how command-line arguments become a CommandLine value, which error a bad one raises and
 * when help is requested.
 */
using App;
using Xunit;

namespace App.Tests;

public class CommandLineTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        // The seed of -3 shows that a value may begin with a dash without being taken for an
        // option.
        var c = CommandLine.Parse(new[] { "--headless", "--frames", "12", "--screenshot", "a.png", "--data-dir", "d", "--seed", "-3" });
        Assert.Equal(new CommandLine(true, 12, "a.png", "d", -3), c);
        Assert.Equal(new CommandLine(false, null, null, null, null), CommandLine.Parse(Array.Empty<string>()));
    }

    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames", "--frames", "0")]
    [InlineData("--frames", "--frames", "x")]
    [InlineData("--nope", "--nope")]
    [InlineData("--data-dir", "--data-dir", "")]
    [InlineData("--screenshot", "--screenshot", "")]
    [InlineData("--seed", "--seed", "")]
    public void RejectsBadInputNamingTheOption(string option, params string[] args)
        => Assert.Contains($"'{option}'", Assert.Throws<ArgumentException>(() => CommandLine.Parse(args)).Message);

    /// <summary>
    /// The last case shows that help is also noticed after another option.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "3", "-h")]
    public void HelpIsAskedForWithEitherSpelling(params string[] args)
        => Assert.True(CommandLine.Parse(args).help);
}
