using System.Globalization;

namespace DataTool.Tests;

/// <summary>A tuning asset with a designer table imported from a spreadsheet block: one header row, then
/// rows of label, speed, cost separated by whitespace.</summary>
public sealed class SpeedTable : ScriptableObject
{
    [SerializeField] float[] _speed = Array.Empty<float>();
    [SerializeField] int[] _cost = Array.Empty<int>();
    [SerializeField] string _note = "";
    [SerializeField] SpeedTable? _next = null;
    [SerializeField] float _minimum = 1;

    public float[] speed => _speed;
    public int[] cost => _cost;
    public string note => _note;
    public SpeedTable? next => _next;

    public void Import(string text)
    {
        var rows = text.Split('\n').Skip(1).Where(r => r.Trim().Length > 0).ToArray();
        _speed = new float[rows.Length];
        _cost = new int[rows.Length];
        for (int r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].Split(new[] { '\t', ' ', '\r' });
            _speed[r] = float.Parse(cells[1], CultureInfo.InvariantCulture);
            _cost[r] = int.Parse(cells[2], CultureInfo.InvariantCulture);
        }
    }

    void Clear() => _speed = Array.Empty<float>();

    static void Annotate(SpeedTable table, string text) => table._note = text.Trim();

    /// <summary>Edits the table this one references, as imports spread over one asset per kind do.</summary>
    void AnnotateNext(string text) => _next!._note = text.Trim();

    protected override void OnValidate()
    {
        for (int i = 0; i < _speed.Length; i++) _speed[i] = Math.Max(_minimum, _speed[i]);
    }
}
