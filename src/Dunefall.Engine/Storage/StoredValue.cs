namespace Dunefall.Engine.Storage;

/// <summary>The type a stored key holds.</summary>
public enum StoredType { Int, Float, String }

/// <summary>One typed stored value.</summary>
public readonly record struct StoredValue(StoredType Type, int Int, float Float, string? String)
{
    public static StoredValue Of(int value) => new(StoredType.Int, value, 0f, null);
    public static StoredValue Of(float value) => new(StoredType.Float, 0, value, null);
    public static StoredValue Of(string value) => new(StoredType.String, 0, 0f, value);

    /// <summary>Same type and same value; floats compare by bits so NaN equals NaN and 0 differs from -0.</summary>
    public bool SameAs(StoredValue other) => Type == other.Type && Type switch
    {
        StoredType.Int => Int == other.Int,
        StoredType.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };
}
