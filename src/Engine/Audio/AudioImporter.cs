/*
 * Loads the file as an AudioClip if the requested type can hold one; otherwise returns null
 * without opening the file.
 */
using Engine.Assets;

namespace Engine.Audio;

/// <summary>Packaged sound files load as clips.</summary>
[ResourceImporter(".wav", ".ogg")]
internal sealed class AudioImporter : IResourceImporter
{
    public EngineObject? Import(string filePath, string resourcePath, Type requestedType)
        => requestedType.IsAssignableFrom(typeof(AudioClip)) ? AudioClip.LoadFile(filePath) : null;
}
