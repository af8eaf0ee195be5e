/*
 * Converts JSON values into the .NET types of component fields, by reflection on the type asked
 * for. TryRead is the entry point: it calls Read, which picks a reader by type and calls itself
 * for list items and record fields. Failures go through Fail, which adds to the error list shared
 * with the caller and returns the Invalid marker. What needs built objects, or must be made afresh
 * for each build, comes back as an IDeferredValue that Materialize turns into the real value
 * later. Paths are only noted in the shared references list, to be resolved once all objects are
 * known.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Scenes.Files;

/// <summary>
/// Reads field values of scene files into the field's own type: numbers, strings, booleans, vectors,
/// colours, enumeration values by name, lists, references by path, named assets, curves, callback
/// lists and plain settings records. Every mistake is added to the error list with its place.
/// </summary>
internal sealed class SceneValues(AssetCatalog assets, ComponentRegistry registry, List<SceneError> errors, List<PathReference> references)
{
    /// <summary>
    /// Stands for "could not be read" and is compared by reference. Null cannot do that job,
    /// because it is a proper value for texts, assets, references and nullable fields.
    /// </summary>
    static readonly object Invalid = new();

    /// <summary>The members of a type that files may set: public fields and public settable properties.</summary>
    public static Dictionary<string, MemberInfo> SettableMembers(Type type)
    {
        // Names are matched with case. Fields go in first and properties use TryAdd, so a field
        // wins over a property of the same name.
        var members = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        // Read-only fields cannot be set, and what Component itself declares is kept out of the
        // reach of files.
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly && f.DeclaringType != typeof(Component))
                members[f.Name] = f;
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && p.DeclaringType != typeof(Component))
                members.TryAdd(p.Name, p);
        return members;
    }

    /// <summary>
    /// The cast relies on the member being a field or a property, which holds for what
    /// SettableMembers returns.
    /// </summary>
    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// The target is passed as object so that a struct record is changed inside its box. Unboxing
    /// it first would set the field on a copy. Deferred values must go through Materialize before
    /// they get here.
    /// </summary>
    public static void Assign(object target, MemberInfo member, object? value)
    {
        if (member is FieldInfo f)
            f.SetValue(target, value);
        else
            ((PropertyInfo)member).SetValue(target, value);
    }

    /// <summary>
    /// Deferred lists, events and records call this for the values they hold, so nested values are
    /// made from the inside out.
    /// </summary>
    public static object? Materialize(object? value) => value is IDeferredValue d ? d.Make() : value;

    /// <summary>Reads a value of the type; on a mistake, records it and returns false.</summary>
    public bool TryRead(JsonElement json, Type type, in ReadContext where, Scope scope, out object? value)
    {
        // The count is compared because a list or record still returns a value when something
        // inside it failed. For [1, "x"] as a list of int, Read gives a DeferredList, but the
        // error added for item 1 makes this return false.
        int before = errors.Count;
        value = Read(json, type, where, scope);
        return errors.Count == before && !ReferenceEquals(value, Invalid);
    }

    /// <summary>
    /// The order of the tests matters: nullable types are unwrapped first, null is accepted for
    /// reference types only after the simple types are done, and the broadest test, IsRecord, comes
    /// last.
    /// </summary>
    object? Read(JsonElement json, Type type, in ReadContext where, Scope scope)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // For an int? field, null clears it, and anything else must be a good int.
        if (underlying != null)
            return json.ValueKind == JsonValueKind.Null ? null : Read(json, underlying, where, scope);

        if (type == typeof(bool))
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : Fail(where, $"expected true or false, got {Describe(json)}");
        if (type == typeof(string))
            return json.ValueKind switch
            {
                JsonValueKind.String => json.GetString(),
                JsonValueKind.Null => null,
                _ => Fail(where, $"expected a text, got {Describe(json)}"),
            };
        if (type == typeof(int) || type == typeof(long))
        {
            // A number with a fraction, such as 2.5, fails TryGetInt64. 3000000000 passes it but
            // is refused for an int field, so it cannot wrap round to a negative number.
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long whole))
                return type == typeof(int)
                    ? whole is >= int.MinValue and <= int.MaxValue ? (int)whole : Fail(where, $"{whole} is out of range for a whole number")
                    : whole;
            return Fail(where, $"expected a whole number, got {Describe(json)}");
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (json.ValueKind != JsonValueKind.Number)
                return Fail(where, $"expected a number, got {Describe(json)}");
            double d = json.GetDouble();
            // 1e39 is finite as a double but becomes infinity as a float, so a float field needs
            // the second test after narrowing.
            if (!double.IsFinite(d) || (type == typeof(float) && !float.IsFinite((float)d)))
                return Fail(where, $"{Describe(json)} is too large for a number (at most about {(type == typeof(float) ? "3.4e38" : "1.8e308")})");
            // The cast to object keeps the float boxed as a float. Without it both branches would
            // become double, and callers that unbox to float would throw.
            return type == typeof(float) ? (object)(float)d : d;
        }
        if (type.IsEnum)
            return ReadEnum(json, type, where);
        if (type == typeof(Vector2))
            return ReadNumbers(json, 2, where) is { } v2 ? new Vector2(v2[0], v2[1]) : Invalid;
        if (type == typeof(Vector3))
            return ReadVector3(json, where);
        if (type == typeof(Vector4))
            return ReadNumbers(json, 4, where) is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : Invalid;
        // Files write a rotation as three angles, not as the four parts of a quaternion. When the
        // list is bad, ReadVector3 has already recorded why, so only the marker is passed on.
        if (type == typeof(Quaternion))
            return ReadVector3(json, where) is Vector3 euler ? EulerAngles.ToQuaternion(euler) : Invalid;
        if (type == typeof(Color4))
            return ReadColor(json, where);
        // From here on null means "nothing set" for a class type. A list field given null
        // therefore becomes null, not an empty list.
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return null;
        // A curve has two forms, so it is tested ahead of the other assets: a text names a stored
        // curve, and anything else is read as keys written in place.
        if (type == typeof(Curve))
            return json.ValueKind == JsonValueKind.String ? ReadAsset(json, type, where) : ReadCurve(json, where);
        if (assets.IsAssetType(type))
            return ReadAsset(json, type, where);
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
            return ReadReference(json, type, where, scope);
        if (type == typeof(SceneEvent))
            return ReadEvent(json, where, scope, null);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ValueEvent<>))
            return ReadEvent(json, where, scope, type);
        if (ElementTypeOf(type) is { } element)
            return ReadList(json, type, element, where, scope);
        // Kept last because it accepts nearly any class with a public constructor without
        // parameters. A component class could pass it too and would be made as a loose record
        // instead of being read as a path.
        if (IsRecord(type))
            return ReadRecord(json, type, where, scope);
        return Fail(where, $"fields of type {type.Name} cannot be set from a scene file");
    }

    object? ReadEnum(JsonElement json, Type type, in ReadContext where)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string name = json.GetString()!;
            // The name must match exactly before Enum.Parse sees it. Parse alone would also take
            // digits such as "1" and comma-separated lists of names.
            foreach (var candidate in Enum.GetNames(type))
                if (candidate == name)
                    return Enum.Parse(type, name);
        }
        return Fail(where, $"{Describe(json)} is not a {type.Name} (one of: {string.Join(", ", Enum.GetNames(type))})");
    }

    /// <summary>
    /// Returns null once the mistake is recorded, so callers must not report it again. The length
    /// is checked first, which keeps the index within the array.
    /// </summary>
    float[]? ReadNumbers(JsonElement json, int count, in ReadContext where)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
        {
            Fail(where, $"expected a list of {count} numbers, got {Describe(json)}");
            return null;
        }
        var numbers = new float[count];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                Fail(where, $"expected a list of {count} numbers, item {i} is {Describe(item)}");
                return null;
            }
            // A double too large for a float turns into infinity in this cast, and the next test
            // catches it.
            float number = (float)item.GetDouble();
            if (!float.IsFinite(number))
            {
                Fail(where, $"item {i} ({Describe(item)}) is too large for a number (at most about 3.4e38)");
                return null;
            }
            numbers[i++] = number;
        }
        return numbers;
    }

    /// <summary>
    /// Callers outside this class cannot see the Invalid marker, so they must test the result with
    /// "is Vector3" before using it.
    /// </summary>
    public object ReadVector3(JsonElement json, in ReadContext where) =>
        ReadNumbers(json, 3, where) is { } v ? new Vector3(v[0], v[1], v[2]) : Invalid;

    object ReadColor(JsonElement json, in ReadContext where)
    {
        // A text that is not a hex colour falls through to the message at the end, which names all
        // the accepted forms.
        if (json.ValueKind == JsonValueKind.String && Color4.TryParseHex(json.GetString()!, out var hex))
            return hex;
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4)
        {
            var n = ReadNumbers(json, json.GetArrayLength(), where);
            if (n is null)
                return Invalid;
            // With three numbers the colour is opaque: [1, 0, 0] gets alpha 1.
            return new Color4(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        return Fail(where, $"expected a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1), got {Describe(json)}");
    }

    object? ReadAsset(JsonElement json, Type type, in ReadContext where)
    {
        if (json.ValueKind != JsonValueKind.String)
            return Fail(where, $"expected the name of a {type.Name}, got {Describe(json)}");
        string name = json.GetString()!;
        // An empty name is the way to say "no asset" and is not a mistake. An unknown name is one.
        if (name.Length == 0)
            return null;
        if (assets.TryGet(type, name, out var asset))
            return asset;
        return Fail(where, $"no {type.Name} named '{Quote.Clip(name)}'{Suggest(name, assets.NamesOf(type))}");
    }

    object ReadCurve(JsonElement json, in ReadContext where)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("keys", out var keysJson) || keysJson.ValueKind != JsonValueKind.Array)
            return Fail(where, "expected a curve: {\"keys\": [[time, value], [time, value, in, out], ...], \"wrap\": \"Clamp\"}");
        var keys = new List<CurveKey>();
        foreach (var key in keysJson.EnumerateArray())
        {
            // Anything but a list counts as length 0, so it gets the same message as a list of the
            // wrong length.
            int length = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : 0;
            // keys.Count is also the index of the key being read, since each good key adds one and
            // a bad key ends the reading.
            if (length is not (2 or 4))
                return Fail(where, $"curve key {keys.Count} must be [time, value] or [time, value, inTangent, outTangent]");
            var n = ReadNumbers(key, length, where);
            if (n is null)
                return Invalid;
            keys.Add(length == 2 ? new CurveKey(n[0], n[1]) : new CurveKey(n[0], n[1], n[2], n[3]));
        }
        var wrap = CurveWrap.Clamp;
        // The keys were read above, so this pass looks only for "wrap" and for keys a curve does
        // not have. Without "wrap" the curve clamps.
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name == "wrap")
            {
                if (ReadEnum(property.Value, typeof(CurveWrap), where) is CurveWrap w)
                    wrap = w;
                else
                    return Invalid;
            }
            else if (property.Name != "keys")
                return Fail(where, $"a curve has no key '{Quote.Clip(property.Name)}' (keys, wrap)");
        }
        return new Curve(keys, wrap);
    }

    /// <summary>
    /// The path is not looked up here, because the object it names may come later in the file. An
    /// empty path means "no object" and leaves nothing to resolve.
    /// </summary>
    object? ReadReference(JsonElement json, Type type, in ReadContext where, Scope scope)
    {
        if (json.ValueKind != JsonValueKind.String)
            return Fail(where, $"expected the path of an object, got {Describe(json)}");
        string path = json.GetString()!;
        if (path.Length == 0)
            return null;
        // The scope and place are stored with the path, so it can be resolved later within its own
        // file and a failure can still name the field it was read from.
        var reference = new PathReference { Path = path, Scope = scope, TargetType = type, Where = where };
        references.Add(reference);
        return reference;
    }

    /// <summary>A callback list; a value event's callbacks may also take the value it is invoked with.</summary>
    object ReadEvent(JsonElement json, in ReadContext where, Scope scope, Type? valueEventType)
    {
        var valueType = valueEventType?.GetGenericArguments()[0];
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(where, "expected a list of callbacks [{\"target\": path, \"component\": type, \"operation\": name, \"argument\": value}]");
        var calls = new List<(PathReference, string, MethodInfo, object?, bool)>();
        int index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Callbacks are numbered by their place in the list, as in "Clicked[2]". A bad one is
            // left out but still counted, and the ones after it are still read.
            var at = where.WithField($"{where.Field}[{index++}]");
            if (ReadCallback(item, at, scope, valueType) is { } call)
                calls.Add(call);
        }
        return new DeferredEvent(calls, valueEventType);
    }

    (PathReference, string, MethodInfo, object?, bool)? ReadCallback(JsonElement item, in ReadContext where, Scope scope, Type? valueType)
    {
        // Reads one callback into its target, operation, method and argument. It returns null
        // after recording the mistake, and nothing is added to references until all the other
        // checks have passed.
        if (item.ValueKind != JsonValueKind.Object)
        {
            Fail(where, $"expected a callback object, got {Describe(item)}");
            return null;
        }
        string? target = null, componentName = null, operation = null;
        JsonElement? argument = null;
        foreach (var p in item.EnumerateObject())
        {
            switch (p.Name)
            {
                // A value that is not a text becomes null here, so a missing key and one of the
                // wrong kind share the check after the loop.
                case "target": target = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                case "component": componentName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                case "operation": operation = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                // Kept as JSON until the method is known, since the parameter decides its type. A
                // written null is still an argument and differs from leaving the key out.
                case "argument": argument = p.Value; break;
                default: Fail(where, $"a callback has no key '{Quote.Clip(p.Name)}' (target, component, operation, argument)"); return null;
            }
        }
        if (string.IsNullOrEmpty(target) || string.IsNullOrEmpty(componentName) || string.IsNullOrEmpty(operation))
        {
            Fail(where, "a callback needs a \"target\" path, a \"component\" type and an \"operation\" name, as texts");
            return null;
        }
        if (!registry.TryGet(componentName, out var type, out _))
        {
            Fail(where, $"unknown component type '{Quote.Clip(componentName)}'{Suggest(componentName, registry.Names)}");
            return null;
        }
        var candidates = Operations.Named(type, operation).ToList();
        if (candidates.Count == 0)
        {
            Fail(where, $"{componentName} has no public operation '{Quote.Clip(operation)}'{Suggest(operation, Operations.Names(type))}");
            return null;
        }
        // For a value event with no written argument, an overload that takes exactly the event's
        // value comes first. With ValueEvent<float>, Set(float) is chosen over Set(), and it gets
        // the value at the time of the call.
        var method = argument is null && valueType != null
            ? candidates.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType == valueType)
            : null;
        // Otherwise the number of parameters decides: none without an argument, one with it. Among
        // several overloads with one parameter, the first is taken.
        method ??= candidates.FirstOrDefault(m => m.GetParameters().Length == (argument is null ? 0 : 1));
        if (method is null)
        {
            // Reading the first parameter cannot fail here: without an argument, this point is
            // reached only when no candidate is free of parameters.
            Fail(where, argument is null
                ? $"{componentName}.{operation} needs an \"argument\": {ValueKinds.Describe(candidates[0].GetParameters()[0].ParameterType)}"
                : $"{componentName}.{operation} takes no argument");
            return null;
        }
        object? value = null;
        // The argument goes through TryRead like any field, so it may itself be a path, an asset
        // or a list. If it is refused, the callback is dropped.
        if (argument is { } arg && !TryRead(arg, method.GetParameters()[0].ParameterType, where.WithField(where.Field + ".argument"), scope, out value))
            return null;
        var reference = new PathReference { Path = target, Scope = scope, TargetType = type, Where = where };
        references.Add(reference);
        // The last item is false both for a method without parameters and for one that takes the
        // event's value, because it tells only whether the file wrote an argument.
        return (reference, operation, method, value, argument is not null);
    }

    object ReadList(JsonElement json, Type listType, Type element, in ReadContext where, Scope scope)
    {
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(where, $"expected a list, got {Describe(json)}");
        var items = new List<object?>();
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var value = Read(item, element, where.WithField($"{where.Field}[{i++}]"), scope);
            // A failed item is stored as the marker, so reading goes on and later mistakes are
            // found too. The list does not reach a plan, because TryRead sees the new error.
            items.Add(value);
        }
        // The result is deferred even when the items are plain values. Each Make call creates a
        // new list, so no two built components share one.
        return new DeferredList(listType, element, items);
    }

    object ReadRecord(JsonElement json, Type type, in ReadContext where, Scope scope)
    {
        if (json.ValueKind != JsonValueKind.Object)
            return Fail(where, $"expected an object of {type.Name} fields, got {Describe(json)}");
        var members = SettableMembers(type);
        var fields = new List<FieldPlan>();
        foreach (var p in json.EnumerateObject())
        {
            // The field name grows with the nesting, as in "Settings.Colour", so a message points
            // at the inner field.
            var at = where.WithField($"{where.Field}.{Quote.Clip(p.Name)}");
            if (!members.TryGetValue(p.Name, out var member))
            {
                Fail(at, $"{type.Name} has no field '{Quote.Clip(p.Name)}'{Suggest(p.Name, members.Keys)}");
                continue;
            }
            var value = Read(p.Value, MemberType(member), at, scope);
            // The result can be ignored: an unknown texture adds an error, and that makes the
            // TryRead around this record return false.
            CheckTextures(member, value, at);
            fields.Add(new FieldPlan(member, value));
        }
        // A new record is made for each Make call. Fields the file does not mention keep the
        // values the type's own constructor gives them.
        return new DeferredRecord(() => Activator.CreateInstance(type)!, fields);
    }

    /// <summary>
    /// Only arrays and List&lt;T&gt; itself count as lists. Other collections, and classes derived
    /// from List&lt;T&gt;, give null here.
    /// </summary>
    static Type? ElementTypeOf(Type type)
    {
        if (type.IsArray)
            return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Types in System namespaces are left out, so a DateTime or a Dictionary gets the "cannot be
    /// set" message and is not filled member by member. A struct needs no constructor of its own.
    /// </summary>
    static bool IsRecord(Type type) =>
        !type.IsAbstract && !type.IsInterface && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null);

    /// <summary>
    /// Returns the marker so that a reader can fail in one return statement. Readers with another
    /// result type drop it and return null.
    /// </summary>
    object Fail(in ReadContext where, string message)
    {
        errors.Add(where.Error(message));
        return Invalid;
    }

    /// <summary>
    /// Texts and numbers are clipped to keep messages short, and a number is shown as the file
    /// spells it. Lists and objects are named only by kind.
    /// </summary>
    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"\"{Quote.Clip(json.GetString()!)}\"",
        JsonValueKind.Number => Quote.Clip(json.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>" (did you mean 'x'?)" for the closest known name, when one is close enough.</summary>
    internal static string Suggest(string name, IEnumerable<string> known)
    {
        // A name longer than any known one by more than the distance allowed cannot be close: the work
        // stays a few thousand steps whatever a file holds.
        if (name.Length > MaxSuggestedLength)
            return "";
        // Short names may differ by 2 edits and longer ones by a third of their length: 4 letters
        // allow 2, and 12 letters allow 4.
        int allowed = Math.Max(2, name.Length / 3);
        // Case is ignored when measuring, so a name that is wrong only in its case has distance 0
        // and is suggested in its right spelling.
        string lower = name.ToLowerInvariant();
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            // The distance is at least the difference in length, so such a name cannot be close
            // enough and the costlier comparison is skipped.
            if (Math.Abs(k.Length - name.Length) > allowed)
                continue;
            int d = Distance(lower, k.ToLowerInvariant());
            // The comparison is strict, so the first of several equally close names is kept.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best != null && bestDistance <= allowed ? $" (did you mean '{best}'?)" : "";
    }

    /// <summary>Names longer than this get no suggestion.</summary>
    const int MaxSuggestedLength = 64;

    /// <summary>
    /// Checks the texture names of a field marked as holding them against the textures the game has;
    /// false, with the mistake recorded, when one is unknown. Nothing is checked when the game has
    /// declared no textures (tests of other things).
    /// </summary>
    public bool CheckTextures(MemberInfo member, object? value, in ReadContext where)
    {
        if (!assets.KnowsTextures || member.GetCustomAttribute<TextureNameAttribute>() is null)
            return true;
        // A DeferredList is checked through its raw items, before the real list exists. Null and
        // values of other types give no names and pass.
        IEnumerable<object?> names = value switch
        {
            string one => [one],
            DeferredList list => list.Items,
            _ => [],
        };
        int i = 0;
        bool good = true;
        foreach (var item in names)
        {
            // An empty or null name means "no texture" and passes.
            if (item is string name && name.Length > 0 && !assets.HasTexture(name))
            {
                // In a list the message names the item, as in "Frames[1]". That is why the index
                // rises for each item, good or bad.
                var at = value is DeferredList ? where.WithField($"{where.Field}[{i}]") : where;
                Fail(at, $"no texture named '{Quote.Clip(name)}'{Suggest(name, assets.KnownTextures)}");
                good = false;
            }
            i++;
        }
        return good;
    }

    /// <summary>
    /// Counts the fewest single-letter insertions, removals and replacements that turn a into b,
    /// keeping just two rows of the table. "lamp" to "lamps" gives 1, and "lihgt" to "light" gives
    /// 2, because swapped letters count as two replacements.
    /// </summary>
    static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        // The first row is the cost of building b from nothing: j letters take j insertions.
        for (int j = 0; j <= b.Length; j++)
            previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            // The three choices are an insertion, a removal, and a replacement that costs nothing
            // when the letters match.
            for (int j = 1; j <= b.Length; j++)
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (previous, current) = (current, previous);
        }
        // The rows were swapped after the last pass, so the finished one is in previous. For an
        // empty a the loop does not run, and this is the length of b.
        return previous[b.Length];
    }
}
