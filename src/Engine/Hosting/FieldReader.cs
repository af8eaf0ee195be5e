/*
 * Resolves a dump request in three steps: the object by its path, the component on it, then a
 * public field or property by reflection. TryWrite returns a reason as soon as a step fails,
 * before touching the writer, so the caller can still write something else in that place. On
 * success it passes the value to WriteValue, which picks the JSON form by runtime type and calls
 * itself for list items.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>Reads the fields a run report asks for and writes them as JSON values.</summary>
public static class FieldReader
{
    /// <summary>Writes the value of one requested field, or returns why it cannot be read.</summary>
    public static string? TryWrite(GameWorld world, ComponentRegistry registry, DumpRequest request, Utf8JsonWriter json)
    {
        var obj = world.FindByPath(request.ObjectPath);
        if (obj is null)
            return $"no object '{request.ObjectPath}' in the loaded scenes";
        // SceneObject and Transform are answered without the registry. For other names the first
        // component of that type, or of one derived from it, is used.
        object? owner = request.Component switch
        {
            "SceneObject" => obj,
            "Transform" => obj.Transform,
            _ => registry.TryGet(request.Component, out var type, out _)
                ? obj.Components.FirstOrDefault(c => type.IsInstanceOfType(c))
                : null,
        };
        // Asks the registry again to tell a known type that this object lacks from a name that is
        // no component type.
        if (owner is null)
            return registry.TryGet(request.Component, out _, out _) || request.Component is "SceneObject" or "Transform"
                ? $"object '{request.ObjectPath}' has no {request.Component}"
                : $"unknown component type '{request.Component}'";
        // Exact names first; "position" also finds Position, as designers write field names both ways.
        const BindingFlags exact = BindingFlags.Public | BindingFlags.Instance;
        const BindingFlags loose = exact | BindingFlags.IgnoreCase;
        var member = (MemberInfo?)owner.GetType().GetField(request.Field, exact)
                     ?? owner.GetType().GetProperty(request.Field, exact)
                     ?? (MemberInfo?)owner.GetType().GetField(request.Field, loose)
                     ?? owner.GetType().GetProperty(request.Field, loose);
        // A property is also found when only its setter is public, and an indexer can't be read
        // without arguments; both count as not found.
        if (member is PropertyInfo { GetMethod.IsPublic: not true } || member is PropertyInfo p && p.GetIndexParameters().Length > 0)
            member = null;
        if (member is null)
            return $"{request.Component} has no public field '{request.Field}'";
        object? value = member is FieldInfo f ? f.GetValue(owner) : ((PropertyInfo)member).GetValue(owner);
        WriteValue(json, value, depth: 0);
        return null;
    }

    /// <summary>Numbers, booleans, texts, enumeration names, vectors and colours as lists, objects by path, lists of these.</summary>
    public static void WriteValue(Utf8JsonWriter json, object? value, int depth)
    {
        // Order matters: a string is also a list of characters, so its case must stay above the
        // IEnumerable one.
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float x when float.IsFinite(x): json.WriteNumberValue(x); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            // JSON has no number for NaN or infinity and the writer throws on them, so they go out
            // as text.
            case float or double: json.WriteStringValue(value.ToString()); break;
            case string s: json.WriteStringValue(s); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case Vector2 v: Numbers(json, v.X, v.Y); break;
            case Vector3 v: Numbers(json, v.X, v.Y, v.Z); break;
            case Vector4 v: Numbers(json, v.X, v.Y, v.Z, v.W); break;
            case Quaternion q: var euler = EulerAngles.FromQuaternion(q); Numbers(json, euler.X, euler.Y, euler.Z); break;
            case Color4 c: Numbers(json, c.R, c.G, c.B, c.A); break;
            case SceneObject o: json.WriteStringValue(o.Path); break;
            case Component c: json.WriteStringValue(c.ToString()); break;
            // Lists open at depths 0, 1 and 2; one nested deeper is written as its ToString text,
            // which also ends a list that contains itself.
            case IEnumerable list when depth < 3:
                json.WriteStartArray();
                foreach (var item in list)
                    WriteValue(json, item, depth + 1);
                json.WriteEndArray();
                break;
            // Number types without a case above land here as text: a byte of 7 becomes "7" in
            // quotes.
            default: json.WriteStringValue(value.ToString()); break;
        }
    }

    static void Numbers(Utf8JsonWriter json, params float[] values)
    {
        json.WriteStartArray();
        // Rounds to five decimals, so 0.1234567 is written as 0.12346; single floats in WriteValue
        // are not rounded.
        foreach (var v in values)
            json.WriteNumberValue(MathF.Round(v, 5));
        json.WriteEndArray();
    }
}
