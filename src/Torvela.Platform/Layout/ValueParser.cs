using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Torvela.Platform.Ui;

namespace Torvela.Platform.Layout;

/// <summary>
/// Turns the text of a property value into a value of the property's type, once, at load.
/// Values that can be changed after building (arrays, lists) say how to copy themselves so that
/// every built object gets its own.
/// </summary>
internal sealed class ValueParser
{
    public delegate bool TryParseFn(string text, out object? value);

    private static readonly ConcurrentDictionary<Type, ValueParser?> Cache = new();

    /// <summary>What the text should look like, for messages.</summary>
    public string Expected { get; }
    public TryParseFn TryParse { get; }

    /// <summary>Makes a private copy of a parsed value for one built object; null when values are immutable.</summary>
    public Func<object?, object?>? Copy { get; }

    private ValueParser(string expected, TryParseFn tryParse, Func<object?, object?>? copy = null)
    {
        Expected = expected;
        TryParse = tryParse;
        Copy = copy;
    }

    /// <summary>The parser for <paramref name="type"/>, or null when a layout cannot write that type.</summary>
    public static ValueParser? For(Type type) => Cache.GetOrAdd(type, Create);

    private static ValueParser? Create(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            // A boxed T converts to T? when assigned, so the inner parser serves as it is.
            var p = For(inner);
            return p is null ? null : new ValueParser(p.Expected, p.TryParse);
        }
        if (Scalar(type) is { } scalar) return scalar;
        if (type == typeof(Vector2))
            return new ValueParser("Vector2 'x,y'", (string s, out object? v) => Boxed(Floats(s, 2, 2, 0), f => new Vector2(f[0], f[1]), out v));
        if (type == typeof(Vector3))
            return new ValueParser("Vector3 'x,y' or 'x,y,z'", (string s, out object? v) => Boxed(Floats(s, 2, 3, 0), f => new Vector3(f[0], f[1], f[2]), out v));
        if (type == typeof(Color4))
            return new ValueParser("Color4 '#RRGGBB' or '#RRGGBBAA'", (string s, out object? v) =>
            {
                var ok = Color4.TryParseHex(s, out var c);
                v = c;
                return ok;
            });
        if (type.IsArray && type.GetArrayRank() == 1 && Scalar(type.GetElementType()!) is { } element)
        {
            var elementType = type.GetElementType()!;
            return new ValueParser($"comma-separated list of {element.Expected}",
                (string s, out object? v) => ParseList(s, element, () => Array.CreateInstance(elementType, CountItems(s)), out v),
                v => ((Array)v!).Clone());
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && Scalar(type.GetGenericArguments()[0]) is { } item)
        {
            return new ValueParser($"comma-separated list of {item.Expected}",
                (string s, out object? v) => ParseList(s, item, () => (IList)Activator.CreateInstance(type)!, out v),
                v => Activator.CreateInstance(type, v));
        }
        return null;
    }

    private static ValueParser? Scalar(Type type)
    {
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) return new ValueParser("text", (string s, out object? v) => { v = s; return true; });
        if (type == typeof(int)) return Number<int>("int", (string s, out int n) => int.TryParse(s, NumberStyles.Integer, inv, out n));
        if (type == typeof(long)) return Number<long>("long", (string s, out long n) => long.TryParse(s, NumberStyles.Integer, inv, out n));
        if (type == typeof(float)) return Number<float>("float", (string s, out float n) => float.TryParse(s, NumberStyles.Float, inv, out n));
        if (type == typeof(double)) return Number<double>("double", (string s, out double n) => double.TryParse(s, NumberStyles.Float, inv, out n));
        if (type == typeof(bool))
            return new ValueParser("bool 'true' or 'false'", (string s, out object? v) =>
            {
                var t = s.Trim();
                var isTrue = t.Equals("true", StringComparison.OrdinalIgnoreCase);
                v = isTrue;
                return isTrue || t.Equals("false", StringComparison.OrdinalIgnoreCase);
            });
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            return new ValueParser($"{type.Name}: one of {string.Join(", ", names)}", (string s, out object? v) =>
            {
                // Member names only: a number would hide a typo behind an undefined value.
                var name = names.FirstOrDefault(n => n.Equals(s.Trim(), StringComparison.OrdinalIgnoreCase));
                v = name is null ? null : Enum.Parse(type, name);
                return name is not null;
            });
        }
        return null;
    }

    private delegate bool TryNumber<T>(string s, out T value);

    private static ValueParser Number<T>(string expected, TryNumber<T> parse) where T : struct
        => new(expected, (string s, out object? v) =>
        {
            var ok = parse(s, out var n);
            v = n;
            return ok;
        });

    private static int CountItems(string s) => s.Trim().Length == 0 ? 0 : s.Split(',').Length;

    private static bool ParseList(string s, ValueParser element, Func<IList> create, out object? value)
    {
        value = null;
        var list = create();
        if (s.Trim().Length == 0)
        {
            value = list;
            return true;
        }
        var parts = s.Split(',');
        for (var i = 0; i < parts.Length; i++)
        {
            if (!element.TryParse(parts[i].Trim(), out var item)) return false;
            if (list.IsFixedSize) list[i] = item;
            else list.Add(item);
        }
        value = list;
        return true;
    }

    /// <summary>Between <paramref name="min"/> and <paramref name="max"/> comma-separated floats, padded with <paramref name="pad"/>; null when malformed.</summary>
    public static float[]? Floats(string s, int min, int max, float pad)
    {
        var parts = s.Split(',');
        if (parts.Length < min || parts.Length > max) return null;
        var result = new float[max];
        Array.Fill(result, pad);
        for (var i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i])) return null;
        return result;
    }

    private static bool Boxed<T>(float[]? f, Func<float[], T> make, out object? value)
    {
        value = f is null ? null : make(f);
        return f is not null;
    }
}
