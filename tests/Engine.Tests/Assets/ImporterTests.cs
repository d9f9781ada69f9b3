/*
 * Loads packaged files through Resources and checks the assets they become. One image path gives a
 * texture or a sprite covering all of it, depending on the type asked for; a repeated sound load
 * returns the same object.
 */
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Assets;

public class ImporterTests
{
    [Fact]
    public void PackagedImagesAndSoundsLoadAsTheirAssets()
    {
        using var world = new TestWorld(_ => { });
        var texture = Resources.Load<Texture2D>("Samples/Cube");
        Assert.NotNull(texture);
        Assert.Equal((360, 360), (texture!.width, texture.height));

        var sprite = Resources.Load<Sprite>("Samples/Cube");
        Assert.NotNull(sprite);
        Assert.Equal(new Rect(0, 0, 360, 360), sprite!.rect);

        var clip = Resources.Load<AudioClip>("Samples/Tone");
        Assert.NotNull(clip);
        Assert.True(clip!.length > 0f);
        Assert.Same(clip, Resources.Load<AudioClip>("Samples/Tone"));
    }
}
