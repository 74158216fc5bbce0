/*
 * Damages one content file in a repeatable way to test how the game copes with it. Gen draws a
 * kind, a file and two numbers, and Apply turns the file's bytes into damaged bytes. Some kinds
 * work on raw bytes; the others parse the JSON, list the nodes the kind applies to, change one and
 * write the tree back. Place and Choice are reduced by remainder to whatever range is at hand, so
 * any non-negative value fits a file of any size.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Dunefall.Tests.Content;

/// <summary>How one shipped content file is damaged.</summary>
public enum MutationKind { DropField, WrongType, ExtremeNumber, BrokenReference, Duplicate, Empty, Truncate, BadUtf8, DeleteFile }

/// <summary>
/// One damage done to one shipped content file: the kind, the file, and numbers that pick the place and the
/// value, so a case is the same every time it is applied and prints as something a person can redo by hand.
/// </summary>
public sealed record ContentMutation(MutationKind Kind, string File, int Place, int Choice)
{
    /// <summary>
    /// The null entry stands for a JSON null. These nodes are shared by all cases, so they must be
    /// cloned before going into a tree.
    /// </summary>
    private static readonly JsonNode?[] WrongValues = [JsonValue.Create("text"), JsonValue.Create(1), JsonValue.Create(true), null, new JsonArray(), new JsonObject()];
    /// <summary>
    /// The first two lie one past either end of the 32-bit integer range; 0.5 tests fields that
    /// want whole numbers.
    /// </summary>
    private static readonly double[] Extremes = [2147483648d, -2147483649d, 1e30, -1e30, 0, -1, 1e-30, 99999, 1e6, 0.5];
    /// <summary>
    /// How many times the chosen item occurs afterwards, counting the one already there.
    /// </summary>
    private static readonly int[] Copies = [2, 40, 400, 1400];

    /// <summary>Every file the game reads, relative to the content folder, in a fixed order.</summary>
    public static IReadOnlyList<string> Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToArray();

    public static Gen<ContentMutation> Gen(IReadOnlyList<string> files) =>
        from kind in CsCheck.Gen.Enum<MutationKind>()
        from file in CsCheck.Gen.Int[0, files.Count - 1]
        from place in CsCheck.Gen.Int[0, int.MaxValue - 1]
        from choice in CsCheck.Gen.Int[0, 1000]
        select new ContentMutation(kind, files[file], place, choice);

    /// <summary>The damaged bytes of the file, or null when the file is to be deleted.</summary>
    public byte[]? Apply(byte[] original)
    {
        // Byte-level kinds return from here, since they need no valid JSON. The other kinds fall
        // through to the parser.
        switch (Kind)
        {
            case MutationKind.DeleteFile:
                return null;
            case MutationKind.Truncate:
                // The remainder is below the length, so at least one byte is lost: 100 bytes with
                // Place 250 keep 50. Max avoids dividing by zero on an empty file.
                return original[..(Place % Math.Max(1, original.Length))];
            case MutationKind.BadUtf8:
            {
                // The extra 1 allows an insertion after the last byte.
                var at = Place % (original.Length + 1);
                // A byte UTF-8 never uses, a lead byte that needs a continuation, or an encoded
                // surrogate, which UTF-8 forbids.
                byte[] bad = Choice % 3 == 0 ? [0xFF] : Choice % 3 == 1 ? [0xC3] : [0xED, 0xA0, 0x80];
                return [.. original[..at], .. bad, .. original[at..]];
            }
        }
        var text = Encoding.UTF8.GetString(original);
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return original[..(Place % Math.Max(1, original.Length))]; } // a text file: cut it instead
        // A file holding only the JSON value null parses to a null node, so there is nothing to
        // change.
        if (root is null) return original;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Each kind picks among the places it applies to, so every number, name and list is as likely as any other.
        var places = nodes.Where(n => n.Parent is not null && Kind switch
        {
            MutationKind.ExtremeNumber => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number,
            MutationKind.BrokenReference => n is JsonValue v && v.GetValueKind() == JsonValueKind.String,
            MutationKind.Duplicate => n is JsonArray { Count: > 0 },
            MutationKind.Empty => n is JsonArray or JsonObject,
            _ => true,
        }).ToList();
        // A file without a fitting place, such as one with no numbers for ExtremeNumber, is cut
        // short instead.
        if (places.Count == 0) return original[..(Place % Math.Max(1, original.Length))];
        Change(places[Place % places.Count]);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Lists the node itself and then its descendants, depth first. JSON nulls have no node and are
    /// skipped.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var p in o) { if (p.Value is not null) Collect(p.Value, into); }
        else if (node is JsonArray a) foreach (var item in a) { if (item is not null) Collect(item, into); }
    }

    private void Change(JsonNode target)
    {
        var parent = target.Parent;
        switch (Kind)
        {
            case MutationKind.DropField when parent is JsonObject po:
                po.Remove(target.GetPropertyName());
                break;
            case MutationKind.DropField when parent is JsonArray pa:
                pa.Remove(target);
                break;
            case MutationKind.WrongType:
                // A node can have only one parent, so inserting the shared value itself would
                // throw the second time it was used.
                Replace(target, WrongValues[Choice % WrongValues.Length]?.DeepClone());
                break;
            case MutationKind.ExtremeNumber:
                Replace(target, JsonValue.Create(Extremes[Choice % Extremes.Length]));
                break;
            case MutationKind.BrokenReference:
                var text = target.GetValue<string>();
                Replace(target, JsonValue.Create(Choice % 2 == 0 ? "Nowhere" : text.StartsWith('@') ? text + "x" : "@" + text + "x"));
                break;
            case MutationKind.Duplicate:
                var array = (JsonArray)target;
                var item = array[Choice % array.Count];
                // Starts at 1 because the item is already present: with Choice 1 and three
                // entries, the second is cloned 39 times, leaving 42.
                for (var i = 1; i < Copies[Choice % Copies.Length]; i++) array.Add(item?.DeepClone());
                break;
            case MutationKind.Empty:
                if (target is JsonArray ea) ea.Clear();
                else if (target is JsonObject eo) eo.Clear();
                else Replace(target, JsonValue.Create(""));
                break;
        }
    }

    /// <summary>
    /// Puts the value in the target's own slot, so property name or array position is kept.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? value)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = value; break;
            case JsonArray a: a[a.IndexOf(target)] = value; break;
        }
    }

    public override string ToString() => $"{Kind} {File} place {Place} choice {Choice}";
}
