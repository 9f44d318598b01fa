/*
 * Turns JSON values into .NET values by reflection and stores them in the members of a target
 * object. BindMembers looks up a member for a key, hands its type and current value to Bind and
 * stores the result; Bind tests the type against a fixed order of cases and the first match
 * decides the converter. Lists, maps and records call back into Bind or BindMembers, so the
 * recursion follows the nesting of the document while the place text grows by a name or an index
 * at each level. The loader, the file name and the id table are set once by the constructor and
 * shared by the whole walk. Objects named by "$ref" must be in the id table, with their components
 * attached, before the value that names them is bound. A failure ends the walk with an exception,
 * and members set before it keep their new values.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// Binds document values to fields of one document's objects: numbers, booleans, texts, enumerations by
/// name, vectors, Euler rotations, colours, rects, lists, nested plain records, references to objects of
/// the document (<c>{"$ref": id}</c>) and to assets (<c>{"$asset": path}</c>). Anything it cannot bind is a
/// <see cref="ContentException"/> naming the file and the place.
/// </summary>
internal sealed class ValueBinder
{
    /// <summary>
    /// In these arrays a name's position is also its index in the component array, so the order
    /// must match both the list form and the constructor arguments used in BindMaths.
    /// </summary>
    private static readonly string[] Xy = ["x", "y"];
    private static readonly string[] Xyz = ["x", "y", "z"];
    private static readonly string[] Xyzw = ["x", "y", "z", "w"];
    private static readonly string[] Rgba = ["r", "g", "b", "a"];
    private static readonly string[] RectNames = ["x", "y", "width", "height"];

    /// <summary>
    /// Needed only for "$asset" references; "$ref" is answered from the id table below.
    /// </summary>
    private readonly ContentLoader loader;
    /// <summary>
    /// Objects by their "$id". Null means there are none to refer to, so a "$ref" then fails in
    /// ResolveId.
    /// </summary>
    private readonly IReadOnlyDictionary<string, EngineObject>? ids;

    /// <summary>
    /// The id table is kept by reference, not copied, so entries the caller adds later are seen by
    /// references bound after that.
    /// </summary>
    public ValueBinder(ContentLoader loader, string file, IReadOnlyDictionary<string, EngineObject>? ids)
    {
        this.loader = loader;
        File = file;
        this.ids = ids;
    }

    /// <summary>The file being bound, relative to the content folder.</summary>
    public string File { get; }

    /// <summary>
    /// Only builds the exception. Callers write the throw themselves, which lets the call stand in
    /// expressions and lets the compiler see that the path ends.
    /// </summary>
    public ContentException Error(string place, string reason) => new(File, place, reason);

    /// <summary>
    /// Adds a member name to a place: "Body" and "Speed" give "Body.Speed", while an empty place,
    /// the root, gives just "Speed" without a leading dot.
    /// </summary>
    public static string Join(string place, string member) => place.Length == 0 ? member : place + "." + member;

    /// <summary>
    /// Adds a list position, counted from 0: "Keys" and 2 give "Keys[2]".
    /// </summary>
    public static string Index(string place, int index) => place + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Sets the members of <paramref name="target"/> named in the JSON object <paramref name="source"/>;
    /// keys in <paramref name="reserved"/> belong to the document's structure and are skipped. Members
    /// the document does not name keep the values the type's code gave them.
    /// </summary>
    public void BindMembers(object target, JsonElement source, string place, IReadOnlySet<string>? reserved)
    {
        // The object's run-time type, not a declared one, decides which members the document may
        // name.
        var type = target.GetType();
        var members = BindableMembers.For(type);
        foreach (var property in source.EnumerateObject())
        {
            // Each read of a name makes a new string, as long as the name: read once.
            var name = property.Name;
            // Reserved keys are passed over before the lookup, so they are not reported as
            // unknown. BindRecord passes null, so inside a nested record the same key counts as an
            // ordinary member name.
            if (reserved is not null && reserved.Contains(name))
            {
                continue;
            }

            var memberPlace = Join(place, name);
            if (!members.TryGetValue(name, out var member))
            {
                // The exact lookup has already failed; this slower search ignores case and serves
                // only the hint in the message. A key "speed" beside a member "Speed" is still
                // refused, but the author is told the right spelling.
                var near = members.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
                var hint = near is null ? string.Empty : $" (names are case-sensitive: \"{near}\")";
                throw Error(memberPlace, $"{type.Name} has no authored field or settable property \"{name}\"{hint}");
            }

            // The current value goes along so that a partly written value can keep the rest of it.
            // It is read afresh for each property: if a vector's key occurs twice, first with
            // {"x": 1} and then with {"y": 2}, the second starts from what the first stored.
            var value = Bind(member.Type, property.Value, memberPlace, member.GetValue(target));
            try
            {
                member.SetValue(target, value);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                // Reflection wraps an exception thrown by a property's setter, so the inner
                // message is the one that says why the value was refused. The wrapper's own text
                // would tell the author nothing.
                throw Error(memberPlace, $"{type.Name}.{member.Name} refused the value: {ex.InnerException.Message}");
            }
        }
    }

    /// <summary>Binds one value of <paramref name="type"/>; <paramref name="existing"/> is the member's current value or null.</summary>
    public object? Bind(Type type, JsonElement value, string place, object? existing)
    {
        // A nullable type is bound as its underlying type. No conversion of the current value is
        // needed, because a boxed nullable is either null or the boxed underlying value.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return value.ValueKind == JsonValueKind.Null ? null : Bind(underlying, value, place, existing);
        }

        // Custom binders are asked before the built-in cases, so one registered for a type
        // replaces the handling below and must deal with a JSON null itself.
        var custom = ContentTypes.BinderFor(type);
        if (custom is not null)
        {
            return custom(value, new ContentValueContext(this, place), existing);
        }

        if (type == typeof(string))
        {
            return value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null => null,
                _ => throw WrongKind(place, "a text", value),
            };
        }

        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw WrongKind(place, "true or false", value),
            };
        }

        if (type.IsEnum)
        {
            return BindEnum(type, value, place);
        }

        if (IsWholeNumber(type))
        {
            return BindWholeNumber(type, value, place);
        }

        if (type == typeof(float))
        {
            // Read as a double first, so that a number beyond the float range, such as 1e39, can
            // be reported. Cast straight to float it would silently become infinity.
            var number = ReadNumber(value, place);
            if (Math.Abs(number) > float.MaxValue)
            {
                throw Error(place, $"{number.ToString(CultureInfo.InvariantCulture)} is too large for a float");
            }

            return (float)number;
        }

        if (type == typeof(double))
        {
            return ReadNumber(value, place);
        }

        if (type == typeof(decimal))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetDecimal(out var d) ? d : throw WrongKind(place, "a number", value);
        }

        // Null from BindMaths means that the type is not one of its own; for its own types it
        // returns a value or throws. A new case there must keep to this, or the value would fall
        // through to the cases below.
        var maths = BindMaths(type, value, place, existing);
        if (maths is not null)
        {
            return maths;
        }

        // Curves and keys are tested before the general record case because they may also be
        // written as lists, which BindRecord refuses.
        if (type == typeof(AnimationCurve))
        {
            return BindCurve(value, place, existing);
        }

        if (type == typeof(Keyframe))
        {
            return BindKey(value, place);
        }

        // A field of an interface type is taken as a reference only when the value looks like one.
        // Any other value for it, null included, goes on to BindRecord, which refuses interfaces.
        if (typeof(EngineObject).IsAssignableFrom(type) || (type.IsInterface && IsReference(value)))
        {
            return BindReference(type, value, place);
        }

        if (type.IsArray)
        {
            return BindArray(type, value, place);
        }

        // Only List itself matches. Other collection types, and dictionaries whose keys are not
        // strings, end in BindRecord and are refused there as enumerable.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return BindList(type, value, place);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            return BindDictionary(type, value, place);
        }

        return BindRecord(type, value, place, existing);
    }

    /// <summary>
    /// A text must be exactly one member name. An enumeration marked with Flags may also be a list
    /// of names, whose bits are joined: names worth 1 and 4 give 5, and an empty list gives 0.
    /// </summary>
    private object BindEnum(Type type, JsonElement value, string place)
    {
        var names = Enum.GetNames(type);
        var isFlags = type.IsDefined(typeof(FlagsAttribute));
        if (value.ValueKind == JsonValueKind.String)
        {
            return ParseEnumName(type, names, value.GetString()!, place);
        }

        if (isFlags && value.ValueKind == JsonValueKind.Array)
        {
            // Values of a ulong enumeration may not fit a long, so they are converted as unsigned.
            // Other underlying types go through long, which keeps the sign: -1 becomes 64 set bits
            // and turns back into -1 when the result is made.
            var unsigned = Enum.GetUnderlyingType(type) == typeof(ulong);
            ulong bits = 0;
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                var itemPlace = Index(place, i++);
                if (item.ValueKind != JsonValueKind.String)
                {
                    throw WrongKind(itemPlace, $"the name of a {type.Name}", item);
                }

                var flag = ParseEnumName(type, names, item.GetString()!, itemPlace);
                bits |= unsigned ? Convert.ToUInt64(flag, CultureInfo.InvariantCulture) : unchecked((ulong)Convert.ToInt64(flag, CultureInfo.InvariantCulture));
            }

            return Enum.ToObject(type, unsigned ? bits : unchecked((long)bits));
        }

        throw WrongKind(place, isFlags ? $"the name of a {type.Name} or a list of names" : $"the name of a {type.Name}", value);
    }

    private object ParseEnumName(Type type, string[] names, string name, string place)
    {
        // This test comes first because Enum.Parse accepts more than names: "3" or "A, B" would
        // pass there, but are refused here unless they are names.
        if (Array.IndexOf(names, name) < 0)
        {
            throw Error(place, $"\"{name}\" is not a {type.Name} (one of {string.Join(", ", names)})");
        }

        return Enum.Parse(type, name, ignoreCase: false);
    }

    /// <summary>
    /// Must agree with RangeOf, which treats a type it does not test for as ulong. A type added
    /// here needs its range added there too.
    /// </summary>
    private static bool IsWholeNumber(Type type)
        => type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
           || type == typeof(sbyte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong);

    private object BindWholeNumber(Type type, JsonElement value, string place)
    {
        var (min, max) = RangeOf(type);
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw WrongKind(place, "a whole number", value);
        }

        // Decimal holds the long and ulong ranges exactly, where a double would round
        // 9007199254740993 to an even neighbour. Wholeness is judged by value, so 3.0 passes and
        // 3.5 does not. A number too large even for decimal fails the first test, and the rest are
        // skipped.
        if (!value.TryGetDecimal(out var number) || number != decimal.Truncate(number) || number < min || number > max)
        {
            throw Error(place, $"expected a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, found {value.GetRawText()}");
        }

        // The checks above rule out overflow and rounding here. The result is boxed as exactly the
        // requested type, which callers rely on when they unbox it as byte or int.
        return Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Smallest and largest value of a whole-number type. The last line takes what is left as uint
    /// or ulong, so callers may pass only types that IsWholeNumber accepts.
    /// </summary>
    private static (decimal Min, decimal Max) RangeOf(Type type)
    {
        if (type == typeof(int))
        {
            return (int.MinValue, int.MaxValue);
        }

        if (type == typeof(long))
        {
            return (long.MinValue, long.MaxValue);
        }

        if (type == typeof(short))
        {
            return (short.MinValue, short.MaxValue);
        }

        if (type == typeof(byte))
        {
            return (byte.MinValue, byte.MaxValue);
        }

        if (type == typeof(sbyte))
        {
            return (sbyte.MinValue, sbyte.MaxValue);
        }

        if (type == typeof(ushort))
        {
            return (ushort.MinValue, ushort.MaxValue);
        }

        return type == typeof(uint) ? (uint.MinValue, uint.MaxValue) : (ulong.MinValue, ulong.MaxValue);
    }

    private double ReadNumber(JsonElement value, string place)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw WrongKind(place, "a number", value);
        }

        // A number such as 1e999 has the right kind but no finite double. Whether the parse fails
        // or yields infinity, it is refused here, so callers can count on a finite result.
        if (!value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            throw Error(place, $"{value.GetRawText()} is too large for a number");
        }

        return number;
    }

    /// <summary>
    /// Handles the small value types that have a compact list form. The current value fills in what
    /// an object form leaves out: with (1, 2, 3) before, {"y": 5} gives (1, 5, 3). Without a
    /// current value the gaps come from the type's default.
    /// </summary>
    private object? BindMaths(Type type, JsonElement value, string place, object? existing)
    {
        if (type == typeof(Vector3))
        {
            var v = existing is Vector3 e ? e : default;
            var c = ReadComponents(value, place, Xyz, [v.X, v.Y, v.Z], Xyz.Length, "a vector [x, y, z]");
            return new Vector3(c[0], c[1], c[2]);
        }

        if (type == typeof(Vector2))
        {
            var v = existing is Vector2 e ? e : default;
            var c = ReadComponents(value, place, Xy, [v.X, v.Y], Xy.Length, "a vector [x, y]");
            return new Vector2(c[0], c[1]);
        }

        if (type == typeof(Vector4))
        {
            var v = existing is Vector4 e ? e : default;
            var c = ReadComponents(value, place, Xyzw, [v.X, v.Y, v.Z, v.W], Xyzw.Length, "a vector [x, y, z, w]");
            return new Vector4(c[0], c[1], c[2], c[3]);
        }

        if (type == typeof(Vector2Int))
        {
            var v = existing is Vector2Int e ? e : default;
            // Components are read as whole numbers and not through ReadComponents, whose floats
            // cannot hold every int: 16777217 would become 16777216. Both calls get the whole
            // value and pick out their own component.
            return new Vector2Int(ReadIntComponent(value, place, 0, "x", v.X), ReadIntComponent(value, place, 1, "y", v.Y));
        }

        if (type == typeof(Quaternion))
        {
            // Authored as Euler angles in degrees, applied as Quaternion.Euler does.
            var e = existing is Quaternion q ? q.EulerAngles : Vector3.Zero;
            // Angles the document leaves out come from the current rotation converted back to
            // Euler angles. That may be a different triple for the same rotation than the one it
            // was built from, so a partly written rotation can give surprising angles.
            var c = ReadComponents(value, place, Xyz, [e.X, e.Y, e.Z], Xyz.Length, "Euler angles [x, y, z] in degrees");
            return Quaternion.Euler(c[0], c[1], c[2]);
        }

        if (type == typeof(Color))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                return Color.TryParseHtml(value.GetString(), out var parsed)
                    ? parsed
                    : throw Error(place, $"\"{value.GetString()}\" is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or a colour name)");
            }

            var v = existing is Color e ? e : default;

            // Three numbers mean an opaque colour, whatever the alpha before.
            var current = value.ValueKind == JsonValueKind.Array ? new[] { v.R, v.G, v.B, 1f } : new[] { v.R, v.G, v.B, v.A };
            // The minimum of 3 makes alpha optional in a list: [1, 0, 0] leaves index 3 at the 1
            // set above. In an object, alpha left out keeps its former value instead.
            var c = ReadComponents(value, place, Rgba, current, 3, "a colour [r, g, b] or [r, g, b, a] from 0 to 1, or \"#RRGGBB\"");
            return new Color(c[0], c[1], c[2], c[3]);
        }

        if (type == typeof(Color32))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                return Color.TryParseHtml(value.GetString(), out var parsed)
                    ? Color32.FromColor(parsed)
                    : throw Error(place, $"\"{value.GetString()}\" is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or a colour name)");
            }

            // Unlike Color, this type has no object form and takes nothing from the current value;
            // a list or a text replaces it whole.
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 3 or > 4)
            {
                throw WrongKind(place, "a colour [r, g, b] or [r, g, b, a] from 0 to 255, or \"#RRGGBB\"", value);
            }

            // Starts opaque, so [10, 20, 30] gives (10, 20, 30, 255), and a fourth number
            // overwrites the 255.
            var bytes = new byte[] { 0, 0, 0, 255 };
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // Binding as a byte refuses fractions and anything outside 0 to 255, and the error
                // names the component, as in "Tint[1]".
                bytes[i] = (byte)BindWholeNumber(typeof(byte), item, Index(place, i));
                i++;
            }

            return new Color32(bytes[0], bytes[1], bytes[2], bytes[3]);
        }

        if (type == typeof(Rect))
        {
            var v = existing is Rect e ? e : default;
            var c = ReadComponents(value, place, RectNames, [v.X, v.Y, v.Width, v.Height], RectNames.Length, "a rect [x, y, width, height]");
            return new Rect(c[0], c[1], c[2], c[3]);
        }

        return null;
    }

    /// <summary>
    /// Reads a list of at least <paramref name="minCount"/> numbers, or an object whose keys are some of
    /// <paramref name="names"/>; what the object leaves out keeps its value in <paramref name="current"/>.
    /// </summary>
    private float[] ReadComponents(JsonElement value, string place, string[] names, float[] current, int minCount, string expected)
    {
        // The array passed as current is overwritten and returned, so callers must hand in one of
        // their own, as BindMaths does with a new array per call.
        if (value.ValueKind == JsonValueKind.Array)
        {
            var count = value.GetArrayLength();
            // The upper limit also keeps the index below within current. A list shorter than
            // names, possible when minCount is smaller, leaves the last components as they were.
            if (count < minCount || count > names.Length)
            {
                throw Error(place, $"expected {expected}, found a list of {count.ToString(CultureInfo.InvariantCulture)} values");
            }

            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                current[i] = (float)Bind(typeof(float), item, Index(place, i), null)!;
                i++;
            }

            return current;
        }

        if (value.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in value.EnumerateObject())
            {
                // Names match exactly, including case. An empty object changes nothing, and for a
                // repeated key the last one counts.
                var index = Array.IndexOf(names, property.Name);
                if (index < 0)
                {
                    throw Error(Join(place, property.Name), $"expected one of {string.Join(", ", names)}");
                }

                current[index] = (float)Bind(typeof(float), property.Value, Join(place, property.Name), null)!;
            }

            return current;
        }

        throw WrongKind(place, expected, value);
    }

    /// <summary>
    /// Reads one of the two components. The caller asks once for x and once for y, and between the
    /// two calls both items of a list are checked.
    /// </summary>
    private int ReadIntComponent(JsonElement value, string place, int index, string name, int current)
    {
        if (value.ValueKind == JsonValueKind.Array)
        {
            if (value.GetArrayLength() != 2)
            {
                throw Error(place, $"expected a vector [x, y] of whole numbers, found a list of {value.GetArrayLength().ToString(CultureInfo.InvariantCulture)} values");
            }

            return (int)BindWholeNumber(typeof(int), value[index], Index(place, index));
        }

        if (value.ValueKind == JsonValueKind.Object)
        {
            // All keys are checked, not just the wanted one, so that a stray key such as "z" is an
            // error instead of being ignored.
            foreach (var property in value.EnumerateObject())
            {
                if (property.Name is not ("x" or "y"))
                {
                    throw Error(Join(place, property.Name), "expected one of x, y");
                }
            }

            return value.TryGetProperty(name, out var item) ? (int)BindWholeNumber(typeof(int), item, Join(place, name)) : current;
        }

        throw WrongKind(place, "a vector [x, y] of whole numbers", value);
    }

    /// <summary>
    /// A curve: the list of its keys, or an object of its fields (Keys, PreWrapMode, PostWrapMode). Given
    /// only keys, the curve keeps the wrap modes of the code's default. Keys must rise in time: the curve
    /// would sort them at run time, with a warning, and content should not rely on that.
    /// </summary>
    private AnimationCurve? BindCurve(JsonElement value, string place, object? existing)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        AnimationCurve curve;
        string keysPlace;
        if (value.ValueKind == JsonValueKind.Array)
        {
            var keys = new Keyframe[value.GetArrayLength()];
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                keys[i] = BindKey(item, Index(place, i));
                i++;
            }

            // The list form makes a new curve and only copies the wrap modes from the current one,
            // which stays as it was. The object form below fills the current curve itself when
            // there is one.
            var defaults = existing as AnimationCurve;
            curve = new AnimationCurve
            {
                Keys = keys,
                PreWrapMode = defaults?.PreWrapMode ?? WrapMode.Once,
                PostWrapMode = defaults?.PostWrapMode ?? WrapMode.Once,
            };
            keysPlace = place;
        }
        else
        {
            // Null was dealt with above, so the result is not null. A text, number or boolean also
            // arrives here and is refused by BindRecord.
            curve = (AnimationCurve)BindRecord(typeof(AnimationCurve), value, place, existing)!;
            keysPlace = Join(place, "Keys");
        }

        // An object may set Keys to null, which counts as no keys. If it leaves Keys out, the keys
        // the curve already had are checked.
        var bound = curve.Keys ?? [];
        for (var k = 1; k < bound.Length; k++)
        {
            // Each key is compared with the one before it, and equal times fail too: times 0, 0.5,
            // 0.5 are refused at index 2.
            if (!(bound[k].Time > bound[k - 1].Time))
            {
                throw Error(Index(keysPlace, k), string.Create(CultureInfo.InvariantCulture, $"key times must rise: {bound[k].Time} comes after {bound[k - 1].Time}"));
            }
        }

        return curve;
    }

    /// <summary>A key: [time, value] (flat tangents), [time, value, inTangent, outTangent], or an object of its fields.</summary>
    private Keyframe BindKey(JsonElement value, string place)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            // No current value is passed, so fields left out get what a newly created key has, not
            // what an earlier key at this position had.
            return (Keyframe)BindRecord(typeof(Keyframe), value, place, null)!;
        }

        // The length must be exactly 2 or 4; three numbers, giving only one tangent, are refused.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is not (2 or 4))
        {
            throw WrongKind(place, "a key [time, value] or [time, value, inTangent, outTangent]", value);
        }

        var time = (float)Bind(typeof(float), value[0], Index(place, 0), null)!;
        var keyValue = (float)Bind(typeof(float), value[1], Index(place, 1), null)!;
        return value.GetArrayLength() == 2
            ? new Keyframe(time, keyValue)
            : new Keyframe(time, keyValue, ReadTangent(value[2], Index(place, 2)), ReadTangent(value[3], Index(place, 3)));
    }

    /// <summary>A slope (dy/dx); "Infinity" or "-Infinity" makes the segment a step, which JSON numbers cannot say.</summary>
    private float ReadTangent(JsonElement value, string place) => value.ValueKind == JsonValueKind.String
        ? value.GetString() switch
        {
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            var other => throw Error(place, $"expected a slope (a number, \"Infinity\" or \"-Infinity\"), found the text \"{other}\""),
        }
        : (float)Bind(typeof(float), value, place, null)!;

    /// <summary>
    /// One of the two keys is enough here, whatever else the object holds. BindReference is
    /// stricter, so a malformed reference still gets an error about references.
    /// </summary>
    private static bool IsReference(JsonElement value)
        => value.ValueKind == JsonValueKind.Object && (value.TryGetProperty("$ref", out _) || value.TryGetProperty("$asset", out _));

    private EngineObject? BindReference(Type type, JsonElement value, string place)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind == JsonValueKind.Object)
        {
            // A reference must have exactly one key with a text value. The loop counts the keys
            // and keeps the last, which is the only one when the count is 1; an empty object, a
            // second key or an id that is not a text ends in the error below.
            JsonProperty? only = null;
            var count = 0;
            foreach (var property in value.EnumerateObject())
            {
                only = property;
                count++;
            }

            if (count == 1 && only is { } key && key.Value.ValueKind == JsonValueKind.String)
            {
                if (key.Name == "$ref")
                {
                    return ResolveId(type, key.Value.GetString()!, place);
                }

                if (key.Name == "$asset")
                {
                    return loader.ResolveAsset(key.Value.GetString()!, type, this, place);
                }
            }
        }

        throw WrongKind(place, $"{{\"$ref\": \"id\"}} or {{\"$asset\": \"path\"}} for a {type.Name}", value);
    }

    /// <summary>
    /// Finds the object with the id and fits it to the field's type. A direct match is tried first,
    /// so a field typed as a common base class receives the named object itself and not one of its
    /// components.
    /// </summary>
    private EngineObject ResolveId(Type type, string id, string place)
    {
        if (ids is null || !ids.TryGetValue(id, out var target))
        {
            throw Error(place, $"no object with $id \"{id}\"");
        }

        if (type.IsInstanceOfType(target))
        {
            return target;
        }

        // A field for a component or an interface may name the scene object that carries it; the
        // component is then looked up on that object. It must already be attached, or the lookup
        // finds nothing and the reference fails.
        if (target is SceneObject obj && (typeof(Component).IsAssignableFrom(type) || type.IsInterface))
        {
            return obj.GetComponent(type) ?? throw Error(place, $"\"{id}\" is the object \"{obj.Name}\", which has no {type.Name}");
        }

        // The reverse case: a field for a scene object may name one of its components. A component
        // of another type on the same object is not searched for.
        if (target is Component component && type == typeof(SceneObject))
        {
            return component.SceneObject;
        }

        throw Error(place, $"\"{id}\" is a {target.GetType().Name}, not a {type.Name}");
    }

    private Array? BindArray(Type type, JsonElement value, string place)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // Checked before the value is read, because Array.CreateInstance below makes a
        // one-dimensional array, which would not fit a field of higher rank.
        if (type.GetArrayRank() != 1)
        {
            throw Error(place, $"cannot bind {type.Name}: only one-dimensional lists are authored");
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw WrongKind(place, "a list", value);
        }

        var elementType = type.GetElementType()!;
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Elements are bound without a current value, so a list in the document replaces the
            // former array whole; nothing is merged by position.
            array.SetValue(Bind(elementType, item, Index(place, i), null), i);
            i++;
        }

        return array;
    }

    private System.Collections.IList? BindList(Type type, JsonElement value, string place)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw WrongKind(place, "a list", value);
        }

        var elementType = type.GetGenericArguments()[0];
        // The number passed is the list's capacity, not its count: the list starts empty and grows
        // by Add, which keeps the document's order.
        var list = (System.Collections.IList)Activator.CreateInstance(type, value.GetArrayLength())!;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            list.Add(Bind(elementType, item, Index(place, i), null));
            i++;
        }

        return list;
    }

    /// <summary>A map by text (a material's named properties): an object whose keys are the map's keys.</summary>
    private System.Collections.IDictionary? BindDictionary(Type type, JsonElement value, string place)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw WrongKind(place, "an object of named values", value);
        }

        var valueType = type.GetGenericArguments()[1];
        // The ordinal comparer makes keys differ by case, as member names do.
        var map = (System.Collections.IDictionary)Activator.CreateInstance(type, StringComparer.Ordinal)!;
        foreach (var property in value.EnumerateObject())
        {
            // The indexer replaces an earlier entry, so a repeated key takes its last value; Add
            // would throw.
            map[property.Name] = Bind(valueType, property.Value, Join(place, property.Name), null);
        }

        return map;
    }

    private object? BindRecord(Type type, JsonElement value, string place, object? existing)
    {
        // Stops types that cannot be filled member by member. Strings, arrays, lists and
        // string-keyed dictionaries are enumerable too, but Bind has handled them before this
        // point. The test precedes the null check, so these types refuse null as well.
        if (type == typeof(object) || type.IsInterface || type.IsAbstract || type.IsPointer || type.IsByRef
            || type.IsGenericTypeDefinition || typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type)
            || typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
        {
            throw Error(place, $"a field of type {type.Name} cannot be authored");
        }

        // Null is a value only for classes. For a struct it falls through to the error below, and
        // a nullable struct was settled at the start of Bind.
        if (value.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw WrongKind(place, $"an object of {type.Name}'s fields", value);
        }

        // Without this test BindMembers would report "$ref" as an unknown field, which hides the
        // real mistake.
        if (IsReference(value))
        {
            throw Error(place, $"a {type.Name} is a plain record, not an object or asset: write its fields, not a reference");
        }

        // Bind into the value the type's code made, so that fields the document leaves out keep their defaults.
        var target = existing is not null && type.IsInstanceOfType(existing) ? existing : CreateRecord(type, place);
        // A struct is filled inside its box, so the result must be stored back, as BindMembers
        // does with what Bind returns. A class instance that already existed is changed in place,
        // and whoever else holds it sees the change.
        BindMembers(target, value, place, null);
        return target;
    }

    private object CreateRecord(Type type, string place)
    {
        try
        {
            // Constructors that are not public are accepted, so a record type can keep its
            // parameterless one private.
            return Activator.CreateInstance(type, nonPublic: true)
                   ?? throw Error(place, $"{type.Name} could not be created");
        }
        catch (MissingMethodException)
        {
            throw Error(place, $"{type.Name} needs a parameterless constructor to be authored");
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // An exception from the constructor arrives wrapped by reflection, so the inner
            // message is reported, as for setters in BindMembers.
            throw Error(place, $"creating a {type.Name} failed: {ex.InnerException.Message}");
        }
    }

    /// <summary>
    /// Words a mismatch from both sides, for example "expected a list, found the number 3"; the
    /// expected part therefore has to read as a noun phrase.
    /// </summary>
    private ContentException WrongKind(string place, string expected, JsonElement found)
        => Error(place, $"expected {expected}, found {Describe(found)}");

    /// <summary>
    /// Numbers are shown as the document writes them, so 1.50 stays 1.50. "nothing" stands for an
    /// element with no value at all, the kind a default JsonElement has.
    /// </summary>
    internal static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {value.GetRawText()}",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
