/*
 * Converts JSON elements into values for members of a given type. Convert looks first for a
 * converter registered for the exact type, then walks a chain of type tests, calling itself for
 * list items and, through Struct, for members of value types. A value that does not fit raises
 * FormatException, whose message gains an item index or member name on its way out; the builder
 * adds file and field. References and lists come back unfinished, as PendingReference and
 * PendingList, because the objects they name may not exist yet.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.Documents;

/// <summary>Turns document values into field values: numbers, texts, vectors, lists, object references and registered asset kinds.</summary>
public static class DocumentValues
{
    /// <summary>Sprites are resources under this prefix; documents name them without it.</summary>
    public const string SpritePrefix = "Sprites/";

    /// <summary>
    /// Keyed by exact type, and also the lock object that guards itself.
    /// </summary>
    private static readonly Dictionary<Type, Func<JsonElement, object>> Converters = new();

    /// <summary>Registers how a kind of value is read (colours, sprites, clips); the converter throws FormatException with the fault.</summary>
    public static void Register<T>(Func<JsonElement, T> converter) where T : notnull
    {
        lock (Converters)
        {
            // The wrapper boxes the result so that converters of different types fit one table.
            // Registering a type again replaces its earlier converter.
            Converters[typeof(T)] = e => converter(e);
        }
    }

    /// <summary>Converts a value; references ("@path") are returned as <see cref="PendingReference"/> for the builder to resolve.</summary>
    public static object? Convert(JsonElement value, Type type)
    {
        // The converter runs while the lock is held. The lock is re-entrant, so a converter may
        // itself call Convert on the same thread.
        lock (Converters)
        {
            // Looked up before the built-in cases, so a registered converter takes precedence over
            // them, colours and sprites included.
            if (Converters.TryGetValue(type, out var converter))
            {
                return converter(value);
            }
        }
        if (type == typeof(Color))
        {
            return value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString(), out var color)
                ? color
                : throw new FormatException("expected a colour such as \"#ff8800\" or \"#ff880080\"");
        }
        // Tested ahead of the EngineObject case, so a sprite is given by resource name and not by
        // an "@" path: "common/ball" loads "Sprites/common/ball".
        if (type == typeof(Sprite))
        {
            var name = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException("expected a sprite name such as \"common/ball\"");
            return Resources.Load<Sprite>(SpritePrefix + name) ?? throw new FormatException($"no sprite \"{name}\"");
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            // A JSON null clears the reference at once; there is nothing to resolve later.
            if (value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            // A value that is not a text becomes "", which fails the "@" test and so gets the same
            // message as a text without the sign.
            var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
            if (!text.StartsWith('@'))
            {
                throw new FormatException("expected a reference such as \"@Path/To/Object\"");
            }
            return new PendingReference(text[1..], type);
        }
        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new FormatException("expected a text");
        }
        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException("expected true or false"),
            };
        }
        if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5 or a number beyond the int range.
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : throw new FormatException("expected a whole number");
        }
        if (type == typeof(long))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var l) ? l : throw new FormatException("expected a whole number");
        }
        if (type == typeof(float))
        {
            return Number(value);
        }
        if (type == typeof(double))
        {
            // Read through Number, so the value has the precision and range of a float.
            return (double)Number(value);
        }
        if (type.IsEnum)
        {
            return value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var e)
                ? e!
                : throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2))
        {
            var v = Numbers(value, 2, 2);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            // The third number is optional: [3, 4] becomes (3, 4, 0).
            var v = Numbers(value, 2, 3);
            return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0);
        }
        if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("expected a list");
            }
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = new List<object?>();
            var index = 0;
            foreach (var item in value.EnumerateArray())
            {
                try
                {
                    items.Add(Convert(item, element));
                }
                catch (FormatException e)
                {
                    // The index counts from zero, and nested lists stack their prefixes: a text as
                    // the third number gives "item 2: expected a number".
                    throw new FormatException($"item {index}: {e.Message}");
                }
                index++;
            }
            // Returned even when the items are all plain values, so a caller has to call Build to
            // get the real array or list.
            return new PendingList(type, element, items);
        }
        // Must come after the numbers, enums and vectors, which are value types too but have their
        // own notations.
        if (type.IsValueType && value.ValueKind == JsonValueKind.Object)
        {
            return Struct(value, type);
        }
        throw new FormatException($"values of type {type.Name} cannot be set from a document");
    }

    /// <summary>A small value type (hinge limits, a motor) from an object of its members.</summary>
    private static object Struct(JsonElement value, Type type)
    {
        // Kept boxed as object: reflection then writes into this one box, whereas a typed copy
        // would not receive the values. Members the document leaves out keep what construction
        // gave them.
        var result = Activator.CreateInstance(type)!;
        foreach (var member in value.EnumerateObject())
        {
            var property = type.GetProperty(member.Name);
            var field = type.GetField(member.Name);
            var memberType = property?.PropertyType ?? field?.FieldType ?? throw new FormatException($"{type.Name} has no member \"{member.Name}\"");
            object? converted;
            try
            {
                converted = Convert(member.Value, memberType);
            }
            catch (FormatException e)
            {
                throw new FormatException($"{member.Name}: {e.Message}");
            }
            // A value is set before the document's references are resolved, so a list inside it is built now, of plain values only.
            if (converted is PendingList list)
            {
                var name = member.Name;
                converted = list.Build(item => item is PendingReference
                    ? throw new FormatException($"{name}: a list inside a value cannot refer to objects")
                    : item);
            }
            if (property is not null)
            {
                property.SetValue(result, converted);
            }
            else
            {
                field!.SetValue(result, converted);
            }
        }
        return result;
    }

    /// <summary>
    /// The kind is tested before GetSingle, which throws on other kinds. A number too large for a
    /// float, such as 1e39, reads as infinity and is refused by the finite test.
    /// </summary>
    public static float Number(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && float.IsFinite(value.GetSingle()) ? value.GetSingle() : throw new FormatException("expected a number");

    /// <summary>
    /// Both bounds are inclusive, and the result is as long as the list given, so a caller can tell
    /// from its length whether an optional number was there.
    /// </summary>
    public static float[] Numbers(JsonElement value, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
        {
            throw new FormatException(min == max ? $"expected a list of {min} numbers" : $"expected a list of {min} to {max} numbers");
        }
        var result = new float[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[i++] = Number(item);
        }
        return result;
    }

    /// <summary>A reference to an object of the document, resolved once the whole tree exists.</summary>
    internal sealed record PendingReference(string Path, Type Type);

    /// <summary>A list whose items may hold references, built once they are resolved.</summary>
    internal sealed record PendingList(Type ListType, Type ElementType, List<object?> Items)
    {
        /// <summary>
        /// Calls resolve on each item in order, plain ones included, so resolve must hand back
        /// unchanged what it does not recognise.
        /// </summary>
        public object Build(Func<object?, object?> resolve)
        {
            if (ListType.IsArray)
            {
                // Created with the element type because a field of type T[] would not accept an
                // object[].
                var array = Array.CreateInstance(ElementType, Items.Count);
                for (var i = 0; i < Items.Count; i++)
                {
                    array.SetValue(resolve(Items[i]), i);
                }
                return array;
            }
            var list = (IList)Activator.CreateInstance(ListType)!;
            foreach (var item in Items)
            {
                list.Add(resolve(item));
            }
            return list;
        }
    }
}
