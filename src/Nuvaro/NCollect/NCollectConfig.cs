namespace Nuvaro;

/// <summary>
/// One kind of reward's collect effect: the icon template, how a reward amount maps to a number of icons,
/// where the icons spring up around the spawn point, how long spawning takes and the steps each icon plays.
/// </summary>
public sealed class NCollectConfig : ScriptableObject
{
    [SerializeField] GameObject? _spawnPrefab;
    [SerializeField] float _spawnDuration = 0.5f;
    [SerializeField] List<Vector3> _spawnSamplePositions = new();
    [SerializeField] int _spawnSampleCount = 10;
    [SerializeField] float _spawnSampleRadius = 100f;
    [SerializeField] int[]? _spawnCountInput;
    [SerializeField] int[]? _spawnCountOutput;
    [SerializeReference] NCollectStep?[]? _steps;

    /// <summary>The icon template; its root carries an <see cref="NCollectItem"/> and a rectangle transform.</summary>
    public GameObject? spawnPrefab => _spawnPrefab;
    public float spawnDuration => _spawnDuration;
    /// <summary>Icon positions local to the spawn point, used in order and wrapping around.</summary>
    public List<Vector3> spawnPositions => _spawnSamplePositions;
    public int spawnSampleCount => _spawnSampleCount;
    public float spawnSampleRadius => _spawnSampleRadius;
    public int[]? spawnCountInput => _spawnCountInput;
    public int[]? spawnCountOutput => _spawnCountOutput;
    public NCollectStep?[]? steps => _steps;

    /// <summary>
    /// The icon count for a reward amount: the tables form a piecewise-linear curve, clamped at both ends and
    /// rounded half to even; an amount below 1 or a missing table gives 0.
    /// </summary>
    public int GetSpawnCount(int inputCount)
    {
        var input = _spawnCountInput;
        var output = _spawnCountOutput;
        if (inputCount < 1 || input is null || output is null || input.Length == 0 || output.Length == 0) return 0;
        int i = output.Length - 1;
        for (int j = 0; j < input.Length; j++)
        {
            if (input[j] < inputCount) continue;
            i = j;
            break;
        }
        int a = input.GetClamp(i - 1), b = input.GetClamp(i), c = output.GetClamp(i - 1), d = output.GetClamp(i);
        if (a >= b) return d;
        float t = Math.Clamp((inputCount - a) / (float)(b - a), 0f, 1f);
        float v = c + (d - c) * t;
        return (int)MathF.Round(v, MidpointRounding.ToEven);
    }
}
