/*
 * Supplies the asset tests with classes to load, copy and observe. The data classes cover plain
 * values, nested records, polymorphic steps and references to other assets, and several fields
 * start at unusual values so that a test can tell a constructor default from loaded or copied
 * data. The components act as event targets or count the hooks they receive, which lets assertions
 * read the outcome from public fields.
 */
namespace Engine.Tests.Assets;

public enum Mode { Idle, Walk, Run }

/// <summary>
/// Values are powers of two so that they combine: Head and Legs together give 5.
/// </summary>
[Flags]
public enum Parts { None = 0, Head = 1, Body = 2, Legs = 4 }

/// <summary>A record without a parameterless constructor, as the game's stage phases are.</summary>
[Serializable]
public class Phase
{
    public float threshold;
    public List<SpawnEntry> spawns = new();

    public Phase(float threshold) => this.threshold = threshold;
}

[Serializable]
public struct SpawnEntry
{
    public int level;
    public float chance;
}

/// <summary>A struct holding an engine reference: copied field by field, with the reference remapped.</summary>
[Serializable]
public struct Slot
{
    public Transform? anchor;
    public float weight;
}

/// <summary>
/// Being abstract, it cannot be created itself, so each step in a file has to name its concrete
/// class through "$type".
/// </summary>
[Serializable]
public abstract class Step
{
    public float duration;
}

[Serializable]
public sealed class MoveStep : Step
{
    public Vector3 by;
}

/// <summary>
/// Adds no data of its own, so only its type tells it apart from other steps.
/// </summary>
[Serializable]
public sealed class WaitStep : Step
{
}

[Serializable]
public sealed class CallStep : Step
{
    public PersistentEvent onStep = new();
}

/// <summary>One field of every value kind designer data can hold.</summary>
public sealed class AllKinds : ScriptableObject
{
    public bool flag;
    public byte small;
    public short shortValue;
    public int count;
    public long big;
    public uint unsignedValue;
    public ulong huge;
    /// <summary>
    /// Starts away from zero so that a field missing from a file can be told from one that was
    /// cleared.
    /// </summary>
    public float speed = 2f;
    public double precise;
    public string? title;
    public Mode mode;
    public Parts parts;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion rotation = Quaternion.Identity;
    public Vector2Int cell;
    public Vector3Int cell3;
    public Color tint;
    public Color32 tint32;
    public Rect area;
    public Bounds box;
    public AnimationCurve? ease;
    public float[] table = Array.Empty<float>();
    public List<string> names = new();
    public Phase? phase;
    public SpawnEntry entry;
    public List<Phase> phases = new();
    /// <summary>
    /// The attribute lets elements keep their own subclass; the declared type Step alone could not
    /// be instantiated.
    /// </summary>
    [SerializeReference] public List<Step> steps = new();
    [SerializeReference] public Step? single;
    public AllKinds? other;
    public GameObject? template;
    /// <summary>
    /// Private but opted in by the attribute; tests reach it through the hidden property.
    /// </summary>
    [SerializeField] int _hidden;
    /// <summary>
    /// Private without the attribute, so it is not data. The 5 shows whether the constructor's
    /// value survived.
    /// </summary>
    int _notSerialized = 5;
    /// <summary>
    /// Public fields count as data unless marked like this one.
    /// </summary>
    [NonSerialized] public int skipped = 9;

    public int hidden { get => _hidden; set => _hidden = value; }
    public int notSerialized { get => _notSerialized; set => _notSerialized = value; }
}

/// <summary>A tuning asset that points at a template that points back at it.</summary>
public sealed class SampleTuning : ScriptableObject
{
    public float speed = 1f;
    public float[] levels = Array.Empty<float>();
    public GameObject? turret;
    public int validated;

    protected override void OnValidate()
    {
        validated++;
        // Lifts zero and negative speeds to 0.01; a speed of 2.5 is left alone.
        if (speed < 0.01f) speed = 0.01f;
    }
}

/// <summary>
/// Its methods are bound by name from event entries and cover no argument, an int, a float, a
/// string and an object reference. Each leaves its effect in a field for the test to read.
/// </summary>
public sealed class Gun : Behaviour
{
    public int shots;
    public float angle;
    public string lastWord = "";
    public EngineObject? lastObject;

    public void Shoot() => shots++;
    public void AddShots(int count) => shots += count;
    public void Aim(float degrees) => angle = degrees;
    public void Say(string word) => lastWord = word;
    public void Remember(EngineObject what) => lastObject = what;
}

/// <summary>A component with inner and outer references, designer-bound events and non-serialised state.</summary>
public sealed class Turret : Behaviour
{
    public Transform? barrel;
    public Gun? gun;
    public GameObject? self;
    public SampleTuning? tuning;
    public Transform? outside;
    public List<Gun> guns = new();
    public Slot slot;
    public PersistentEvent onFire = new();
    public PersistentEvent<int> onHit = new();
    public int fired;
    /// <summary>
    /// Tests set 99 on a template and expect 7 on the copy, since the value comes from the copy's
    /// own constructor.
    /// </summary>
    [NonSerialized] public int constructed = 7;
    public int validated;

    public void Fire() => fired++;

    protected override void OnValidate() => validated++;
}

/// <summary>A scene component that copies a template when it wakes.</summary>
public sealed class Spawner : Behaviour
{
    public GameObject? template;
    public Transform? target;
    public PersistentEvent onSpawn = new();
    public GameObject? spawned;

    protected override void Awake()
    {
        // The copy is stored before the event fires, so entries bound to onSpawn find spawned
        // already set. Without a template the event still fires.
        if (template is not null) spawned = Instantiate(template, target);
        onSpawn.Invoke();
    }
}

/// <summary>Keeps a lookup built from its data, as engine components with derived state do.</summary>
public sealed class Indexed : Behaviour, ISerializationCallbackReceiver
{
    public List<string> keys = new();
    /// <summary>
    /// Null until OnAfterDeserialize builds it from keys.
    /// </summary>
    [NonSerialized] public Dictionary<string, int>? index;
    [NonSerialized] public int saved;

    /// <summary>
    /// Counts how often this object was read out as the source of a copy.
    /// </summary>
    public void OnBeforeSerialize() => saved++;

    public void OnAfterDeserialize()
    {
        index = new Dictionary<string, int>();
        // A repeated key keeps its last position: "a", "b", "a" gives a = 2 and b = 1.
        for (int i = 0; i < keys.Count; i++) index[keys[i]] = i;
    }
}
