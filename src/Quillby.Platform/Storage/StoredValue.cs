namespace Quillby.Platform.Storage;

/// <summary>The type of a stored value; the numbers are written to disk, so never renumber them.</summary>
internal enum StoredKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One stored value, kept as a struct so typed reads do not box.</summary>
internal readonly struct StoredValue
{
    public readonly StoredKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    private StoredValue(StoredKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public static StoredValue FromInt(int value) => new(StoredKind.Int, value, 0f, null);
    public static StoredValue FromFloat(float value) => new(StoredKind.Float, 0, value, null);
    public static StoredValue FromString(string value) => new(StoredKind.String, 0, 0f, value);

    public static string KindName(StoredKind kind) => kind switch
    {
        StoredKind.Int => "int",
        StoredKind.Float => "float",
        _ => "string",
    };
}
