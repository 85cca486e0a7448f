/*
 * Wraps a JSON value together with its file and path, so that a read gives a checked value or
 * throws a ContentException that names the place. Parse makes the root with an empty path; Field
 * and Items make children with longer ones, such as blocks[2].cell[0]. The readers without a name
 * test the value itself, and those with a name first go through Field or Has. A JSON null counts
 * as an absent field throughout.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// A value of a content file that knows where it sits, so that every problem can be reported as
/// "file: field.path: what is wrong". Readers stop at the first problem.
/// </summary>
internal readonly struct ContentNode
{
    private readonly JsonElement _element;

    private ContentNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
    }

    public string File { get; }
    public string Path { get; }

    /// <summary>Parses a whole file; a syntax error names the file and the line.</summary>
    public static ContentNode Parse(string file, string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Clone detaches the element from the document, which is disposed on leaving this
            // block; without it, later reads would throw ObjectDisposedException.
            return new ContentNode(file, "", doc.RootElement.Clone());
        }
        catch (JsonException ex)
        {
            // LineNumber counts from zero and may be null, hence the + 1 and the default. The
            // exception's own " Path:" tail is cut off because it repeats the position.
            throw new ContentException(file, "", $"not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {ex.Message.Split(" Path:")[0]}");
        }
    }

    public ContentException Error(string problem) => new(File, Path, problem);

    /// <summary>
    /// The root has an empty path, so its children get no leading dot: "start", then
    /// "start.position".
    /// </summary>
    private string Child(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>
    /// Gives false, without throwing, when this value is not an object.
    /// </summary>
    public bool Has(string name) => _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public ContentNode Field(string name)
    {
        if (_element.ValueKind != JsonValueKind.Object) throw Error("must be an object");
        // The error is built by hand because a missing field has no node; it carries the path the
        // field would have had.
        if (!_element.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) throw new ContentException(File, Child(name), "missing");
        return new ContentNode(File, Child(name), v);
    }

    public ContentNode? OptionalField(string name) => Has(name) ? Field(name) : null;

    public IReadOnlyList<ContentNode> Items()
    {
        if (_element.ValueKind != JsonValueKind.Array) throw Error("must be an array");
        var list = new List<ContentNode>();
        var i = 0;
        foreach (var e in _element.EnumerateArray()) list.Add(new ContentNode(File, $"{Path}[{i++}]", e));
        return list;
    }

    /// <summary>An array of at most <paramref name="max"/> items: a file with thousands of pieces is a mistake, not a mission.</summary>
    public IReadOnlyList<ContentNode> Items(int max)
    {
        var items = Items();
        if (items.Count > max) throw Error($"holds {items.Count} items, at most {max}");
        return items;
    }

    /// <summary>How far from the town's centre a piece may stand, across and up.</summary>
    public const float WorldReach = 5000f;
    public const float LowestY = -10f;
    public const float HighestY = 200f;

    /// <summary>A point of the world: finite numbers alone let a piece sit where physics breaks down.</summary>
    public Vector3 Position()
    {
        var v = Vector3();
        if (MathF.Abs(v.X) > WorldReach || MathF.Abs(v.Z) > WorldReach || v.Y < LowestY || v.Y > HighestY)
            throw Error($"must lie within {WorldReach} m of the centre and {LowestY} to {HighestY} m up");
        return v;
    }

    public Vector3 Position(string name) => Field(name).Position();

    public float Number()
    {
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetDouble(out var d) || !double.IsFinite(d)) throw Error("must be a number");
        return (float)d;
    }

    public int Integer()
    {
        // Fractions such as 2.5 and values beyond 32 bits such as 3000000000 fail here instead of
        // being rounded or cut.
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetInt32(out var i)) throw Error("must be a whole number");
        return i;
    }

    public string Text()
    {
        if (_element.ValueKind != JsonValueKind.String) throw Error("must be a string");
        return _element.GetString()!;
    }

    public bool Boolean() => _element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error("must be true or false"),
    };

    public float[] Numbers(int count)
    {
        var items = Items();
        if (items.Count != count) throw Error($"must hold {count} numbers");
        // Each element is read through its own node, so a bad one is reported by index, such as
        // size[1].
        return items.Select(n => n.Number()).ToArray();
    }

    public Vector3 Vector3()
    {
        var n = Numbers(3);
        return new Vector3(n[0], n[1], n[2]);
    }

    public Vector2 Vector2()
    {
        var n = Numbers(2);
        return new Vector2(n[0], n[1]);
    }

    public Color Color()
    {
        var s = Text();
        // The type needs its qualifier because the method Color hides the name inside this struct;
        // the same goes for System.Enum below.
        if (!Engine.Color.TryParse(s, out var c)) throw Error($"'{s}' is not a colour such as \"#rrggbb\"");
        return c;
    }

    public T Enum<T>() where T : struct, System.Enum
    {
        var s = Text();
        // TryParse also accepts digits: "1" would become the member with value 1 and pass
        // IsDefined, so the int test refuses it and files must use names. Case does not matter.
        if (!System.Enum.TryParse<T>(s, ignoreCase: true, out var v) || !System.Enum.IsDefined(v) || int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            throw Error($"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return v;
    }

    // Convenience readers for the common shapes of a field.
    public float Number(string name) => Field(name).Number();
    /// <summary>
    /// The second argument is a default and not a minimum; limits need the overload with min and
    /// max. The default covers absence only: a present value of the wrong kind still throws.
    /// </summary>
    public float Number(string name, float fallback) => Has(name) ? Field(name).Number() : fallback;
    public int Integer(string name) => Field(name).Integer();
    public int Integer(string name, int fallback) => Has(name) ? Field(name).Integer() : fallback;
    public string Text(string name, string fallback) => Has(name) ? Field(name).Text() : fallback;
    public Vector3 Vector3(string name) => Field(name).Vector3();

    /// <summary>A number that must lie in [min, max].</summary>
    public float Number(string name, float min, float max, float? fallback = null)
    {
        // The fallback is returned without a range check, so a caller may choose one outside min
        // and max to mark absence. With no fallback, Field below throws "missing".
        if (!Has(name) && fallback is { } f) return f;
        var node = Field(name);
        var v = node.Number();
        // The invariant culture keeps the decimal point the same on every machine.
        if (v < min || v > max) throw node.Error($"{v.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    public int Integer(string name, int min, int max, int? fallback = null)
    {
        if (!Has(name) && fallback is { } f) return f;
        var node = Field(name);
        var v = node.Integer();
        if (v < min || v > max) throw node.Error($"{v} is outside {min} to {max}");
        return v;
    }
}
