using System.Buffers.Binary;

namespace Quillby.Platform.Storage;

/// <summary>
/// Int arrays and bools on top of a key-value store. An int array is kept as one string value:
/// the Base64 text (standard alphabet, padded) of a type byte (1 = int32 array) followed by each
/// element as a little-endian signed 32-bit integer. A bool is kept as the int 1 or 0.
/// </summary>
public static class ArrayPrefs
{
    public const byte IntArrayType = 1;

    /// <summary>Stores the array under the key; an empty array stores nothing and returns false.</summary>
    public static bool SetIntArray(this IKeyValueStore store, string key, ReadOnlySpan<int> values)
    {
        if (values.Length == 0)
        {
            Log.Warning($"Store: refused to store an empty int array under the key \"{key}\"");
            return false;
        }
        return store.SetString(key, EncodeIntArray(values));
    }

    /// <summary>The array under the key, or an empty array when it is absent or unreadable.</summary>
    public static int[] GetIntArray(this IKeyValueStore store, string key)
    {
        if (!store.TryGetString(key, out var text)) return [];
        if (TryDecodeIntArray(text, out var values, out var problem)) return values;
        Log.Warning($"Store: the int array under the key \"{key}\" is unreadable ({problem}); reading it as empty");
        return [];
    }

    public static bool SetBool(this IKeyValueStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    /// <summary>True only when the key holds the int 1.</summary>
    public static bool GetBool(this IKeyValueStore store, string key) => store.GetInt(key) == 1;

    /// <summary>The default when the key is absent, otherwise true only when it holds the int 1.</summary>
    public static bool GetBool(this IKeyValueStore store, string key, bool defaultValue) =>
        store.HasKey(key) ? store.GetInt(key) == 1 : defaultValue;

    public static string EncodeIntArray(ReadOnlySpan<int> values)
    {
        var bytes = new byte[1 + 4 * values.Length];
        bytes[0] = IntArrayType;
        for (var k = 0; k < values.Length; k++)
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1 + 4 * k), values[k]);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Decodes a packed int array; on failure <paramref name="problem"/> says what was wrong.</summary>
    public static bool TryDecodeIntArray(string text, out int[] values, out string problem)
    {
        values = [];
        var bytes = new byte[text.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out var length))
        {
            problem = "not valid Base64";
            return false;
        }
        if ((length - 1) % 4 != 0 || length == 0)
        {
            problem = $"{length} bytes is not a type byte and whole int32 elements";
            return false;
        }
        if (bytes[0] != IntArrayType)
        {
            problem = $"type byte {bytes[0]} is not an int32 array";
            return false;
        }
        values = new int[(length - 1) / 4];
        for (var k = 0; k < values.Length; k++)
            values[k] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1 + 4 * k));
        problem = "";
        return true;
    }
}
