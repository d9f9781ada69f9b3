using Engine.Audio;

namespace Nuvaro;

/// <summary>A sound as designers describe it: the clip, which master volume applies, spatial settings and its own volume.</summary>
public sealed class AudioConfig : ScriptableObject
{
    [SerializeField] AudioClip? _clip;
    [SerializeField] AudioType _type = AudioType.Sound;
    [SerializeField] bool _is3D;
    /// <summary>x: minimum distance, y: maximum distance of the spatial roll-off.</summary>
    [SerializeField] Vector2 _distance = new(1f, 10f);
    [SerializeField] float _volumeScale = 1f;

    public AudioClip? clip => _clip;
    public AudioType type => _type;
    public bool is3D => _is3D;
    public Vector2 distance => _distance;
    public float volumeScale => _volumeScale;

    /// <summary>For configs filled at run time.</summary>
    public void Construct(AudioClip? clip) => _clip = clip;

    protected override void OnValidate() => _volumeScale = Mathf.Clamp01(_volumeScale);
}
