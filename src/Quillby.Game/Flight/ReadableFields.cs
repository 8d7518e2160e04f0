using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Quillby.Platform.Scene;

namespace Quillby.Game.Flight;

internal enum FieldKind { Other, Float, Vector2, Vector3, Bool }

internal sealed class FieldReader
{
    public FieldKind Kind;
    public Func<Component, float>? Float;
    public Func<Component, Vector2>? Vector2;
    public Func<Component, Vector3>? Vector3;
    public Func<Component, bool>? Bool;
}

/// <summary>
/// Readers of a component type's public fields by name, made once per type and field so that
/// reading a field every frame costs a delegate call, not a reflection lookup. The game runs
/// without code generated at run time, where a compiled expression is interpreted and allocates
/// on every read: the fields the game's own aircraft read every frame have written-out readers.
/// </summary>
internal static class ReadableFields
{
    private static readonly Dictionary<(Type, string), FieldReader?> Cache = new()
    {
        [(typeof(ControlSurface), "input")] = new FieldReader { Kind = FieldKind.Float, Float = static c => ((ControlSurface)c).input },
    };

    public static FieldReader? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var cached)) return cached;
            var reader = Build(type, name);
            Cache[(type, name)] = reader;
            return reader;
        }
    }

    private static FieldReader? Build(Type type, string name)
    {
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field == null) return null;
        var reader = new FieldReader { Kind = KindOf(field.FieldType) };
        if (reader.Kind == FieldKind.Other) return reader;

        var arg = Expression.Parameter(typeof(Component), "c");
        var read = Expression.Field(Expression.Convert(arg, type), field);
        switch (reader.Kind)
        {
            case FieldKind.Float: reader.Float = Expression.Lambda<Func<Component, float>>(read, arg).Compile(); break;
            case FieldKind.Vector2: reader.Vector2 = Expression.Lambda<Func<Component, Vector2>>(read, arg).Compile(); break;
            case FieldKind.Vector3: reader.Vector3 = Expression.Lambda<Func<Component, Vector3>>(read, arg).Compile(); break;
            case FieldKind.Bool: reader.Bool = Expression.Lambda<Func<Component, bool>>(read, arg).Compile(); break;
        }
        return reader;
    }

    private static FieldKind KindOf(Type t) =>
        t == typeof(float) ? FieldKind.Float :
        t == typeof(Vector2) ? FieldKind.Vector2 :
        t == typeof(Vector3) ? FieldKind.Vector3 :
        t == typeof(bool) ? FieldKind.Bool : FieldKind.Other;
}
