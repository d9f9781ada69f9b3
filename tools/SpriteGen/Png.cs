namespace SpriteGen;

/// <summary>A canvas as a PNG file.</summary>
public static class Png
{
    public static byte[] Encode(Canvas image)
    {
        var rgba = new byte[image.width * image.height * 4];
        int i = 0;
        // PNG rows run top to bottom; the canvas keeps y up, as the engine does.
        for (int y = image.height - 1; y >= 0; y--)
            for (int x = 0; x < image.width; x++)
            {
                var c = image[x, y];
                rgba[i++] = To8(c.r);
                rgba[i++] = To8(c.g);
                rgba[i++] = To8(c.b);
                rgba[i++] = To8(c.a);
            }
        return Tools.Png.Encode(image.width, image.height, rgba);
    }

    static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
