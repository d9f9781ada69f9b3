/*
 * Checks how DataSerializer saves plain objects and restores them by field name. Cell and Block
 * are built so that a constructor or initialiser that ran during a restore would leave a visible
 * trace. The tests cover a full round trip, missing and unknown members, type names in the data,
 * and data that does not fit.
 */
using Engine.Assets;
using Xunit;

namespace Engine.Tests.Assets;

public class DataSerializerTests
{
    /// <summary>An observable cell like the framework's: no parameterless constructor, listeners never saved.</summary>
    [Serializable]
    public sealed class Cell<T> where T : struct
    {
        /// <summary>
        /// Private state reaches the data under the field's own name, "_value", not under the
        /// property's.
        /// </summary>
        [SerializeField] T _value;
        public event Action<T>? changed;

        /// <summary>
        /// With no parameterless constructor, a cell can be restored only by creating it without
        /// running one.
        /// </summary>
        public Cell(T value) => _value = value;

        public T value
        {
            get => _value;
            set
            {
                _value = value;
                changed?.Invoke(value);
            }
        }
    }

    [Serializable]
    public sealed class Block
    {
        /// <summary>
        /// Counts constructor runs; a test must set it to 0 after building its own block.
        /// </summary>
        public static int constructed;

        [SerializeField] Cell<int>? _coins;
        [SerializeField] Cell<float>? _volume;
        [SerializeField] List<string> _unlocked = new() { "default" };
        [SerializeField] Phase? _phase;
        /// <summary>
        /// Marked as polymorphic: the data's "$type" picks the derived class here, unlike in
        /// _phase.
        /// </summary>
        [SerializeField, SerializeReference] Step? _step;
        [SerializeField] GameObject? _view;
        /// <summary>
        /// Left out of the data, so a restored block shows 0 and not the initialiser's 5.
        /// </summary>
        [NonSerialized] public int session = 5;

        public Block()
        {
            constructed++;
            _coins = new Cell<int>(10);
            _volume = new Cell<float>(1f);
        }

        public Cell<int>? coins => _coins;
        public Cell<float>? volume => _volume;
        public List<string> unlocked => _unlocked;
        public Phase? phase { get => _phase; set => _phase = value; }
        public Step? step { get => _step; set => _step = value; }
        public GameObject? view { get => _view; set => _view = value; }
    }

    [Fact]
    public void RestoresFieldsByNameWithoutRunningConstructors()
    {
        var block = new Block { phase = new Phase(12), step = new MoveStep { duration = 2, by = Vector3.UnitX } };
        block.coins!.value = 250;
        // Gives the event a listener, so saving has to cope with a delegate that is not data.
        block.coins.changed += _ => { };
        block.unlocked.Add("saw");
        var bytes = DataSerializer.Serialize(block);

        Block.constructed = 0;
        var restored = DataSerializer.Deserialize<Block>(bytes)!;
        Assert.Equal(0, Block.constructed);
        Assert.Equal(0, restored.session); // no constructor, no initialisers
        // 250 is the changed value; the constructor's 10 would show here if it had won.
        Assert.Equal(250, restored.coins!.value);
        Assert.Equal(1f, restored.volume!.value);
        Assert.Equal(new[] { "default", "saw" }, restored.unlocked);
        Assert.Equal(12f, restored.phase!.threshold);
        Assert.Equal(Vector3.UnitX, Assert.IsType<MoveStep>(restored.step).by);
        // _view was not set, and the saved text leaves it out.
        Assert.DoesNotContain("_view", DataSerializer.SerializeToString(block));
    }

    [Fact]
    public void MissingMembersStayEmptyAndUnknownOnesAreIgnored()
    {
        // Unknown names are skipped at both levels. Members that are absent come back as null, not
        // as the constructor's volume of 1 or the "default" entry.
        var restored = DataSerializer.Deserialize<Block>("""{ "_coins": { "_value": 3, "_extra": 1 }, "_gems": 4 }""")!;
        Assert.Equal(3, restored.coins!.value);
        Assert.Null(restored.volume);
        Assert.Null(restored.unlocked);
    }

    [Fact]
    public void OnlyPolymorphicFieldsReadTypeNamesFromTheData()
    {
        // A type name in a plain field is not obeyed: the field is read as its declared type.
        var restored = DataSerializer.Deserialize<Block>("""
            { "_phase": { "$type": "Engine.Tests.Assets.AllKinds", "threshold": 2 },
              "_step": { "$type": "Engine.Tests.Assets.WaitStep", "duration": 1 } }
            """)!;
        Assert.IsType<Phase>(restored.phase);
        Assert.Equal(2f, restored.phase!.threshold);
        Assert.IsType<WaitStep>(restored.step);
        // Phase exists but is not a Step, so naming it in the polymorphic field is an error.
        Assert.Throws<AssetFormatException>(() => DataSerializer.Deserialize<Block>("""{ "_step": { "$type": "Engine.Tests.Assets.Phase" } }"""));
    }

    [Fact]
    public void DataThatDoesNotFitIsAnError()
    {
        Assert.Throws<AssetFormatException>(() => DataSerializer.Deserialize<Block>("{ \"_coins\": "));
        var e = Assert.Throws<AssetFormatException>(() => DataSerializer.Deserialize<Block>("""{ "_coins": { "_value": "many" } }"""));
        // The message gives the path down to the inner field, not just the outer one.
        Assert.Contains("$._coins._value: expected a whole number", e.Message);
    }
}
