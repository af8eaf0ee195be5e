using System.Numerics;
using System.Text;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Scenes;

/// <summary>
/// What a field or argument holds, in the words of the scene files a designer writes ("a number", "the
/// path of an object", "the path of an object with a Text"), never the program's own type names.
/// </summary>
public static class ValueKinds
{
    public static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(float) || type == typeof(double))
            return "a number";
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte))
            return "a whole number";
        if (type == typeof(bool))
            return "true or false";
        if (type == typeof(string))
            return "a text";
        if (type.IsEnum)
            return $"one of {string.Join(", ", Enum.GetNames(type))}";
        if (type == typeof(Vector2))
            return "a list of 2 numbers";
        if (type == typeof(Vector3) || type == typeof(Quaternion))
            return "a list of 3 numbers";
        if (type == typeof(Color4))
            return "a colour (\"#RRGGBB\")";
        if (type == typeof(SceneObject))
            return "the path of an object";
        if (typeof(Component).IsAssignableFrom(type))
            return $"the path of an object with a {type.Name}";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return $"a list, each {Describe(type.GetGenericArguments()[0])}";
        return $"the name of a {Words(type.Name)}";
    }

    // "SoundClip" -> "sound clip".
    static string Words(string name)
    {
        var words = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
                words.Append(' ');
            words.Append(char.ToLowerInvariant(name[i]));
        }
        return words.ToString();
    }
}
