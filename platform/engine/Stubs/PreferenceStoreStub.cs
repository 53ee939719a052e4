/*
 * Keeps integer values by case-sensitive key in a dictionary private to each instance, so nothing
 * set in one store reaches another.
 */
namespace Coachline.Engine;

// Temporary in-memory store used only until the SQLite store file exists.
public sealed class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    public static PreferenceStore CreateInMemory() => new();
    /// <summary>
    /// Uses neither argument: opening the same path twice gives two separate, empty stores.
    /// </summary>
    public static PreferenceStore Open(string path, Action<string> log) => new();
    public static string DefaultPath() => "";
    public string FilePath => null;
    /// <summary>
    /// A missing key reads as 0, just like a stored 0; HasKey tells them apart.
    /// </summary>
    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// Copies the dictionary, so a later SetInt does not alter a snapshot already handed out.
    /// </summary>
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values);
    public int PendingCount => 0;
    public bool Commit() => true;
    public void Dispose() { }
}
