/*
 * Keeps typed preferences in a dictionary that Load fills from disk and Save writes back. The
 * typed setters and getters go through Set and Get, which share one lock with the deletes and
 * Save, so calls from several threads do not meet inside the dictionary. Changes raise a dirty
 * flag, and Save does nothing while it is down. Serialize and Parse mirror each other: a new kind
 * of value needs a case in both.
 */
using System.Globalization;
using System.Text.Json;

namespace Zendrel.Engine;

/// <summary>
/// Stored preferences: ints, floats and texts by key in one JSON file ("prefs.json") of a data folder. Changes are
/// kept in memory until <see cref="Save"/>; saving replaces the file atomically. A key holds one kind of value;
/// reading it as another kind gives the default.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private readonly object _lock = new();
    private readonly Dictionary<string, object> _values;
    /// <summary>
    /// True while memory holds changes that no write has taken yet; guarded by _lock.
    /// </summary>
    private bool _dirty;

    private PrefsStore(string path, Dictionary<string, object> values)
    {
        FilePath = path;
        _values = values;
    }

    public string FilePath { get; }

    /// <summary>Reads the folder's preferences; a corrupt file is logged, moved aside as ".corrupt" and treated as empty.</summary>
    public static PrefsStore Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new PrefsStore(path, []);
        // Only faults in the content count as corruption. An I/O or access error while reading
        // passes to the caller, so a file that is merely locked is not moved aside and replaced by
        // an empty store.
        try
        {
            return new PrefsStore(path, Parse(File.ReadAllBytes(path)));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException)
        {
            Log.Error($"preferences file {path} is corrupt ({e.Message}); starting empty, the old file is kept as {FileName}.corrupt");
            File.Move(path, path + ".corrupt", overwrite: true);
            return new PrefsStore(path, []);
        }
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public bool HasKey(string key)
    {
        lock (_lock) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        // The |= keeps an earlier unsaved change marked when this key was absent.
        lock (_lock) _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>Writes the preferences if they changed since the last save; after a failed write they stay unsaved.</summary>
    public void Save()
    {
        byte[] content;
        lock (_lock)
        {
            if (!_dirty) return;
            // The snapshot is taken and the flag cleared under one lock, while the slow write runs
            // outside it. A Set that arrives during the write raises the flag again, so the next
            // Save picks it up.
            content = Serialize();
            _dirty = false;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, content);
        }
        catch
        {
            lock (_lock) _dirty = true;
            throw;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The type must match exactly, with no conversion: after SetInt("a", 3), GetFloat("a", 1f)
        // returns 1, not 3.
        lock (_lock) return _values.TryGetValue(key, out var value) && value is T typed ? typed : defaultValue;
    }

    /// <summary>
    /// The caller must hold _lock, since this walks _values. An entry becomes an object with one
    /// property named after its kind, such as "volume": { "float": "0.5" }, which tells an int from
    /// a float on reading.
    /// </summary>
    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                json.WriteStartObject(key);
                switch (value)
                {
                    case int i: json.WriteNumber("int", i); break;
                    // Written as text because a JSON number cannot hold NaN or infinity; "R" with
                    // the invariant culture reads back as the same value whatever the machine's
                    // locale.
                    case float f: json.WriteString("float", f.ToString("R", CultureInfo.InvariantCulture)); break;
                    case string s: json.WriteString("string", s); break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        // The writer is disposed by now, which has flushed its last bytes into the buffer.
        return buffer.ToArray();
    }

    /// <summary>
    /// Throws at the first entry it cannot read, so Load gets the whole file or nothing. Exceptions
    /// for bad content must stay within the kinds Load filters for: GetInt32 gives FormatException
    /// for 3000000000 and InvalidOperationException for a text.
    /// </summary>
    private static Dictionary<string, object> Parse(byte[] content)
    {
        using var document = JsonDocument.Parse(content);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("top level is not an object");
        var values = new Dictionary<string, object>();
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object || entry.Value.EnumerateObject().ToArray() is not [var typed])
                throw new InvalidDataException($"entry '{entry.Name}' is not a single typed value");
            // Assigning by index lets the last of two entries with the same name win.
            values[entry.Name] = typed.Name switch
            {
                "int" => typed.Value.GetInt32(),
                "float" => float.Parse(typed.Value.GetString() ?? "", NumberStyles.Float, CultureInfo.InvariantCulture),
                "string" => typed.Value.GetString() ?? throw new InvalidDataException($"entry '{entry.Name}' has no text"),
                _ => throw new InvalidDataException($"entry '{entry.Name}' has unknown kind '{typed.Name}'"),
            };
        }
        return values;
    }
}
