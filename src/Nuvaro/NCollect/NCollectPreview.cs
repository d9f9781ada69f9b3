namespace Nuvaro;

/// <summary>A designer aid that previews a configuration's sample positions while editing; in the game it does nothing.</summary>
public sealed class NCollectPreview : MonoCached
{
    [SerializeField] NCollectConfig? _config;
    [SerializeField] Color _colorStart = new(0f, 1f, 0f, 1f);
    [SerializeField] Color _colorEnd = new(1f, 0f, 0f, 1f);

    public NCollectConfig? config => _config;
    public Color colorStart => _colorStart;
    public Color colorEnd => _colorEnd;
}
