using Xunit;

namespace Tests.Shared;

public static class ContentAssert
{
    /// <summary>
    /// Passes when the content check found nothing; otherwise fails listing every error in full (the
    /// collection assertions show only the first few items, each cut short).
    /// </summary>
    public static void NoErrors(IReadOnlyList<string> errors)
        => Assert.True(errors.Count == 0, $"{errors.Count} content error(s):\n{string.Join("\n", errors)}");
}
