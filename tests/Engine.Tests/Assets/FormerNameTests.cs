/*
 * Loads a field from its current name or from the one in FormerlySerializedAs, and saves it under
 * the current name only. Data written under the older name thus stays readable, and takes the new
 * name when it is saved again.
 */
using System.Diagnostics.CodeAnalysis;
using Engine.Assets;
using Xunit;

namespace Engine.Tests.Assets;

public class FormerNameTests
{
    [Serializable]
    public sealed class Renamed
    {
    [SuppressMessage("Style", "IDE1006", Justification = "Data files name the field so.")]
        [SerializeField, FormerlySerializedAs("_oldFrames")] public List<int> _frames = new();
    }

    [Theory]
    [InlineData("""{ "_frames": [1, 2] }""")]
    [InlineData("""{ "_oldFrames": [1, 2] }""")]
    public void DataUnderTheFieldsOlderNameLoadsIntoIt(string json)
        => Assert.Equal(new[] { 1, 2 }, DataSerializer.Deserialize<Renamed>(json)!._frames);

    [Fact]
    public void SavedDataUsesTheCurrentName()
        => Assert.Contains("\"_frames\"", DataSerializer.SerializeToString(new Renamed { _frames = { 3 } }));
}
