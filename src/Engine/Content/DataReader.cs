using System.Globalization;
using System.Numerics;

namespace LastWaypoint.Engine;

/// <summary>
/// Reads one object of a content data file member by member: each getter takes a member's value or its
/// default when it is absent, and a value of the wrong type or out of range is an error naming the file,
/// the line and the member (the default is used, so reading goes on and every problem is found in one
/// pass). <see cref="Finish"/> warns about members nobody asked for (a typo, or a member of another kind
/// of object): they are dropped.
/// </summary>
public sealed class DataReader
{
    private readonly DataValue value;
    private readonly HashSet<string> used = new(StringComparer.Ordinal);

    /// <param name="what">How messages name the object ("wave 2", "kind 'Brute'").</param>
    public DataReader(DataValue value, ContentProblems problems, string what)
    {
        this.value = value;
        Problems = problems;
        What = what;
        if (value.Kind != DataKind.Object) problems.Error(value, $"{what} must be an object {{...}}, not {value.KindName}");
    }

    public ContentProblems Problems { get; }

    public string What { get; }

    public DataValue Value => value;

    public string File => value.File;

    public int Line => value.Line;

    public bool Has(string name) => value[name] is not null;

    /// <summary>The member's value, marked as read; null when absent.</summary>
    public DataValue? Get(string name)
    {
        used.Add(name);
        return value.Kind == DataKind.Object ? value[name] : null;
    }

    /// <summary>The member's value; an error when it is absent.</summary>
    public DataValue? Require(string name)
    {
        var v = Get(name);
        if (v is null && value.Kind == DataKind.Object) Problems.Error(value, $"{What} has no '{name}'");
        return v;
    }

    public void Error(DataValue at, string message) => Problems.Error(at, message);

    public float Number(string name, float fallback, float min, float max, bool required = false)
    {
        var v = required ? Require(name) : Get(name);
        return v is null ? fallback : ReadNumber(v, name, fallback, min, max);
    }

    public float ReadNumber(DataValue v, string name, float fallback, float min, float max)
    {
        if (!v.TryFloat(out float f))
        {
            Problems.Error(v, $"'{name}' is {v.Quote()}: expected a number from {Text(min)} to {Text(max)}");
            return fallback;
        }
        if (f < min || f > max)
        {
            Problems.Error(v, $"'{name}' is {v.Text}: expected a number from {Text(min)} to {Text(max)}");
            return fallback;
        }
        return f;
    }

    public int Whole(string name, int fallback, int min, int max, bool required = false)
    {
        var v = required ? Require(name) : Get(name);
        if (v is null) return fallback;
        if (!v.TryDouble(out double d) || d != Math.Floor(d) || d < min || d > max)
        {
            Problems.Error(v, $"'{name}' is {v.Quote()}: expected a whole number from {min} to {max}");
            return fallback;
        }
        return (int)d;
    }

    public bool Flag(string name, bool fallback)
    {
        var v = Get(name);
        if (v is null) return fallback;
        if (v.Kind != DataKind.Bool)
        {
            Problems.Error(v, $"'{name}' is {v.Quote()}: expected true or false");
            return fallback;
        }
        return v.Bool;
    }

    public string String(string name, string fallback, bool required = false)
    {
        var v = required ? Require(name) : Get(name);
        if (v is null) return fallback;
        if (v.Kind != DataKind.String)
        {
            Problems.Error(v, $"'{name}' is {v.Quote()}: expected a string");
            return fallback;
        }
        return v.Text;
    }

    /// <summary>One of <paramref name="choices"/> (case ignored), as its index.</summary>
    public int Choice(string name, IReadOnlyList<string> choices, int fallback)
    {
        var v = Get(name);
        if (v is null) return fallback;
        if (v.Kind == DataKind.String)
            for (int i = 0; i < choices.Count; i++)
                if (string.Equals(choices[i], v.Text, StringComparison.OrdinalIgnoreCase)) return i;
        Problems.Error(v, $"'{name}' is {v.Quote()}: expected one of {string.Join(", ", choices.Select(c => "\"" + c + "\""))}");
        return fallback;
    }

    /// <summary>A point: <c>[x, y, z]</c>, or <c>[x, z]</c> on the ground (y = 0).</summary>
    public Vector3 Point(string name, Vector3 fallback, bool required = false, float limit = 100_000f)
    {
        var v = required ? Require(name) : Get(name);
        return v is null ? fallback : ReadPoint(v, name, fallback, limit);
    }

    public Vector3 ReadPoint(DataValue v, string name, Vector3 fallback, float limit = 100_000f, bool allowGround = true)
    {
        if (v.Kind == DataKind.Array && (v.Items.Count == 3 || (allowGround && v.Items.Count == 2)))
        {
            Span<float> f = stackalloc float[3];
            bool ok = true;
            for (int i = 0; i < v.Items.Count; i++)
            {
                if (!v.Items[i].TryFloat(out f[i]) || MathF.Abs(f[i]) > limit) ok = false;
            }
            if (ok) return v.Items.Count == 3 ? new Vector3(f[0], f[1], f[2]) : new Vector3(f[0], 0f, f[1]);
        }
        Problems.Error(v, $"'{name}' is {v.Quote()}: expected {(allowGround ? "[x, z] or " : "")}[x, y, z] (numbers within ±{Text(limit)})");
        return fallback;
    }

    /// <summary>A size or other triple that has no ground form: <c>[x, y, z]</c>.</summary>
    public Vector3 Triple(string name, Vector3 fallback, bool required = false, float limit = 100_000f)
    {
        var v = required ? Require(name) : Get(name);
        return v is null ? fallback : ReadPoint(v, name, fallback, limit, allowGround: false);
    }

    public Vector2 Pair(string name, Vector2 fallback, bool required = false, float limit = 100_000f)
    {
        var v = required ? Require(name) : Get(name);
        if (v is null) return fallback;
        if (v.Kind == DataKind.Array && v.Items.Count == 2 && v.Items[0].TryFloat(out float a) && v.Items[1].TryFloat(out float b) && MathF.Abs(a) <= limit && MathF.Abs(b) <= limit)
            return new Vector2(a, b);
        Problems.Error(v, $"'{name}' is {v.Quote()}: expected [a, b] (numbers within ±{Text(limit)})");
        return fallback;
    }

    /// <summary>The member's list; an error (and empty) when it is not one.</summary>
    public IReadOnlyList<DataValue> List(string name, bool required = false)
    {
        var v = required ? Require(name) : Get(name);
        if (v is null) return [];
        if (v.Kind != DataKind.Array)
        {
            Problems.Error(v, $"'{name}' must be a list [...], not {v.KindName}");
            return [];
        }
        return v.Items;
    }

    /// <summary>A reader over the member's object, or null when absent (or not an object, which is an error).</summary>
    public DataReader? Object(string name, bool required = false)
    {
        var v = required ? Require(name) : Get(name);
        if (v is null) return null;
        if (v.Kind != DataKind.Object)
        {
            Problems.Error(v, $"'{name}' must be an object {{...}}, not {v.KindName}");
            return null;
        }
        return new DataReader(v, Problems, $"'{name}'");
    }

    /// <summary>Warns about every member no getter asked for.</summary>
    public void Finish()
    {
        if (value.Kind != DataKind.Object) return;
        var members = value.Members;
        for (int i = 0; i < members.Count; i++)
            if (!used.Contains(members[i].Name)) Problems.Warning(members[i].Value.File, members[i].Line, $"unknown member '{members[i].Name}' in {What} dropped");
    }

    public static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
