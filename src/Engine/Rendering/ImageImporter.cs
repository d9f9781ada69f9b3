using Engine.Assets;

namespace Engine.Rendering;

/// <summary>Packaged images load as textures, or as a sprite of the whole image with its pivot at the centre.</summary>
[ResourceImporter(".png", ".jpg", ".jpeg")]
internal sealed class ImageImporter : IResourceImporter
{
    public EngineObject? Import(string filePath, string resourcePath, Type requestedType)
    {
        if (requestedType.IsAssignableFrom(typeof(Texture2D))) return Texture2D.FromFile(filePath);
        if (!requestedType.IsAssignableFrom(typeof(Sprite))) return null;
        var texture = Texture2D.FromFile(filePath);
        var sprite = Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        sprite.name = texture.name;
        return sprite;
    }
}
