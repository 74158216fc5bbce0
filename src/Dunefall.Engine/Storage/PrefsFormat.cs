/*
 * Turns typed settings entries into the bytes of a versioned JSON document and back again. Writing
 * sorts the entries and gives each value a type tag; reading strips a byte-order mark, then checks
 * the encoding, the JSON, the version and finally each value, so a later stage can rely on the
 * earlier ones. Damaged content surfaces as a FormatException with a readable reason. No state is
 * kept between calls, but the tags and the version number must stay the same on both sides.
 */
using System.Globalization;
using System.Text.Json;

namespace Dunefall.Engine.Storage;

/// <summary>
/// On-disk layout of the settings file: {"format":1,"values":{"key":{"int":5},"other":{"float":0.5},"name":{"string":"x"}}}.
/// The type tag keeps a float that happens to be whole from coming back as an integer.
/// Floats that JSON cannot hold (NaN, infinities) are written as strings.
/// </summary>
internal static class PrefsFormat
{
    /// <summary>
    /// Read accepts exactly this number, so raising it makes files written with the old one
    /// unreadable unless Read also learns to handle them.
    /// </summary>
    public const int Version = 1;

    public static byte[] Write(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Version);
            w.WriteStartObject("values");
            // The table has no order of its own; sorting by ordinal key gives the same entries the
            // same layout at each write.
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value.Type)
                {
                    case StoredType.Int: w.WriteNumber("int", value.Int); break;
                    case StoredType.Float:
                        // WriteNumber throws on NaN and infinities, so these go out as text such
                        // as "NaN", which the string case of ReadValue parses back.
                        if (float.IsFinite(value.Float)) w.WriteNumber("float", value.Float);
                        else w.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", value.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The writer must be disposed by now, since it holds output back until it is flushed.
        return buffer.ToArray();
    }

    /// <summary>Parses a whole file; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static List<KeyValuePair<string, StoredValue>> Read(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        // a byte-order mark is what some editors add when a player opens the file; it is not damage
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        if (text.IsEmpty) throw new FormatException("the file is empty");
        // The offset is counted after the mark was cut, so its length is added back: a bad byte at
        // 4 behind a 3-byte mark is reported as 7.
        if (FirstInvalidUtf8(text.Span) is { } bad) throw new FormatException($"not valid UTF-8 text (byte {bad + (bytes.Length - text.Length)})");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            // The kind is tested first because TryGetInt32 throws on anything but a number; a
            // fraction such as 1.5 makes it return false.
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version))
                throw new FormatException("missing \"format\" number");
            if (version != Version) throw new FormatException($"unknown format {version}");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new FormatException("missing \"values\" object");

            // A key that occurs twice is added twice, in file order; MemoryStorage.Load then keeps
            // the last.
            var result = new List<KeyValuePair<string, StoredValue>>();
            try
            {
                foreach (var entry in values.EnumerateObject())
                    result.Add(new(entry.Name, ReadValue(entry.Name, entry.Value)));
            }
            catch (InvalidOperationException e)
            {
                // a text that cannot become a string, such as an escaped half of a surrogate pair
                throw new FormatException($"a key or text cannot be read ({e.Message})");
            }
            return result;
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Offset of the first byte that is not part of well-formed UTF-8, or null when all of it is.</summary>
    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        if (System.Text.Unicode.Utf8.IsValid(text)) return null;
        var offset = 0;
        while (offset < text.Length)
        {
            // A sequence cut off by the end of the text also counts as invalid: for the bytes 41
            // C3 the result is 1.
            if (System.Text.Rune.DecodeFromUtf8(text[offset..], out _, out var used) != System.Buffers.OperationStatus.Done) return offset;
            offset += used;
        }
        return null;
    }

    private static StoredValue ReadValue(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"value of key '{key}' is not an object");
        using var props = e.EnumerateObject();
        if (!props.MoveNext()) throw new FormatException($"value of key '{key}' has no type");
        var tagged = props.Current;
        if (props.MoveNext()) throw new FormatException($"value of key '{key}' has more than one type");
        var v = tagged.Value;
        switch (tagged.Name)
        {
            // A failed guard falls through to the default case, so 1.5 or 2147483648 is rejected
            // instead of rounded or wrapped.
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                return StoredValue.Of(i);
            // A number too large for a float, such as 1e40, can parse as infinity, hence the
            // finite check.
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                return StoredValue.Of(f);
            case "float" when v.ValueKind == JsonValueKind.String
                              && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special):
                return StoredValue.Of(special);
            case "string" when v.ValueKind == JsonValueKind.String:
                return StoredValue.Of(v.GetString()!);
            default:
                throw new FormatException($"value of key '{key}' is not a valid {tagged.Name}");
        }
    }
}
