using System.Globalization;
using System.Text.Json;

namespace Flipora.Engine.Audio.Synthesis;

/// <summary>
/// Reads one JSON object of a preset, knows its dotted path in the document, and turns every fault into a
/// <see cref="SoundPresetException"/> naming file and field. Fields it was not asked for are faults too, so a
/// misspelt name does not silently fall back to a default.
/// </summary>
internal sealed class PresetReader
{
    private readonly JsonElement _element;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    private PresetReader(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
    }

    public string File { get; }

    /// <summary>Dotted path of this object; empty for the document's root.</summary>
    public string Path { get; }

    public static PresetReader Root(string file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SoundPresetException(file, "(document)", "must be a JSON object");
        }

        return new PresetReader(file, "", root);
    }

    public string FieldPath(string name) => Path.Length == 0 ? name : Path + "." + name;

    public SoundPresetException Fail(string name, string fault) => new(File, FieldPath(name), fault);

    public bool Has(string name) => _element.TryGetProperty(name, out _);

    public double? OptionalNumber(string name, double min, double max, bool minExclusive = false, bool maxExclusive = false)
    {
        if (!TryGet(name, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Fail(name, "must be a number");
        }

        double number = value.GetDouble();
        // Name the bound that was broken: "must be >= 0" says more than the whole range.
        if (minExclusive ? number <= min : number < min)
        {
            throw Fail(name, minExclusive ? $"must be > {Format(min)}" : $"must be >= {Format(min)}");
        }

        if (maxExclusive ? number >= max : number > max)
        {
            throw Fail(name, maxExclusive ? $"must be < {Format(max)}" : $"must be <= {Format(max)}");
        }

        return number;
    }

    public double Number(string name, double fallback, double min, double max, bool minExclusive = false, bool maxExclusive = false)
    {
        return OptionalNumber(name, min, max, minExclusive, maxExclusive) ?? fallback;
    }

    public double RequiredNumber(string name, double min, double max, bool minExclusive = false, bool maxExclusive = false)
    {
        return OptionalNumber(name, min, max, minExclusive, maxExclusive) ?? throw Fail(name, "is required");
    }

    public int Integer(string name, int fallback, int min, int max)
    {
        if (!TryGet(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
        {
            throw Fail(name, "must be a whole number");
        }

        if (number < min)
        {
            throw Fail(name, $"must be >= {min}");
        }

        if (number > max)
        {
            throw Fail(name, $"must be <= {max}");
        }

        return number;
    }

    public string? OptionalString(string name)
    {
        if (!TryGet(name, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw Fail(name, "must be a string");
        }

        return value.GetString()!;
    }

    public string RequiredString(string name) => OptionalString(name) ?? throw Fail(name, "is required");

    /// <summary>Reads a string that must be one of <paramref name="choices"/>; returns its index.</summary>
    public int? OptionalChoice(string name, params string[] choices)
    {
        string? text = OptionalString(name);
        if (text is null)
        {
            return null;
        }

        int index = System.Array.IndexOf(choices, text);
        if (index < 0)
        {
            throw Fail(name, $"\"{text}\" is not one of {string.Join(", ", choices.Select(c => $"\"{c}\""))}");
        }

        return index;
    }

    public PresetReader? OptionalObject(string name)
    {
        if (!TryGet(name, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Fail(name, "must be an object");
        }

        return new PresetReader(File, FieldPath(name), value);
    }

    public PresetReader RequiredObject(string name) => OptionalObject(name) ?? throw Fail(name, "is required");

    /// <summary>The items of an array field; missing means empty unless <paramref name="required"/>.</summary>
    public IReadOnlyList<JsonElement> Array(string name, bool required, int minCount = 0)
    {
        if (!TryGet(name, out var value))
        {
            if (required)
            {
                throw Fail(name, "is required");
            }

            return [];
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Fail(name, "must be an array");
        }

        var items = value.EnumerateArray().ToList();
        if (items.Count < minCount)
        {
            throw Fail(name, minCount == 1 ? "must not be empty" : $"must hold at least {minCount} items");
        }

        return items;
    }

    /// <summary>A reader for the object at <paramref name="index"/> of the array field <paramref name="name"/>.</summary>
    public PresetReader Item(string name, int index, JsonElement item)
    {
        string path = $"{FieldPath(name)}[{index}]";
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new SoundPresetException(File, path, "must be an object");
        }

        return new PresetReader(File, path, item);
    }

    /// <summary>The string at <paramref name="index"/> of the array field <paramref name="name"/>.</summary>
    public string ItemString(string name, int index, JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.String)
        {
            throw new SoundPresetException(File, $"{FieldPath(name)}[{index}]", "must be a string");
        }

        return item.GetString()!;
    }

    /// <summary>The fields of an object used as a dictionary (names chosen by the author), in document order.</summary>
    public IReadOnlyList<(string Name, JsonElement Value)> Entries(string name, bool required)
    {
        var map = required ? RequiredObject(name) : OptionalObject(name);
        if (map is null)
        {
            return [];
        }

        var entries = new List<(string, JsonElement)>();
        foreach (var property in map._element.EnumerateObject())
        {
            entries.Add((property.Name, property.Value));
        }

        if (required && entries.Count == 0)
        {
            throw Fail(name, "must not be empty");
        }

        return entries;
    }

    /// <summary>A reader for the object value of entry <paramref name="key"/> of dictionary field <paramref name="name"/>.</summary>
    public PresetReader Entry(string name, string key, JsonElement value)
    {
        string path = $"{FieldPath(name)}.{key}";
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new SoundPresetException(File, path, "must be an object");
        }

        return new PresetReader(File, path, value);
    }

    /// <summary>Call when every known field has been read: any other field is a fault.</summary>
    public void RejectUnknown()
    {
        foreach (var property in _element.EnumerateObject())
        {
            if (!_read.Contains(property.Name))
            {
                throw Fail(property.Name, "is not a known field");
            }
        }
    }

    private bool TryGet(string name, out JsonElement value)
    {
        _read.Add(name);
        return _element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private static string Format(double value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}
