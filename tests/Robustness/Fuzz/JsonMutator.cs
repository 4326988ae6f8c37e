/*
 * Makes one damaged version of a JSON text per call to Mutate, with a description for failure
 * messages. Some draws damage the UTF-8 bytes directly; the others go through Structural, which
 * parses the text, lets Collect list its nodes, picks one and deletes or replaces it, then writes
 * the tree out again. Each choice comes from the caller's Random, so the same seed and order of
 * calls give the same damage. The input must be valid JSON other than a bare null.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvo.Robustness.Fuzz;

/// <summary>Random damage to a valid JSON document, either to its bytes or to its structure.</summary>
internal static class JsonMutator
{
    /// <summary>
    /// Lets Structural parse input with comments and trailing commas; its output has neither,
    /// because the tree does not keep them.
    /// </summary>
    private static readonly JsonDocumentOptions s_read = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Replaced as quoted text after writing, so it must hold no character the writer escapes and
    /// must not occur in the document itself.
    /// </summary>
    private const string DeepPlaceholder = "__deeply_nested__";

    /// <summary>
    /// Held as JSON text and parsed when used, since some fit no C# integer type. 2147483648 is one
    /// above int.MaxValue, and -9223372036854775809 one below long.MinValue.
    /// </summary>
    private static readonly string[] s_oddNumbers = ["1e308", "-1e308", "1e400", "99999999999999999999999", "-0", "0.0000000000000000000001", "2147483648", "-9223372036854775809"];

    /// <summary>One mutation of <paramref name="json"/>, and a short description of it for failure messages.</summary>
    public static (byte[] Bytes, string What) Mutate(string json, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        // Draws 4 to 9 take the default branch, so six in ten mutations are purely structural.
        switch (random.Next(10))
        {
            case 0:
                {
                    var flips = random.Next(1, 8);
                    for (var i = 0; i < flips; i++)
                    {
                        // XOR with a single set bit flips that bit; two flips that land on the
                        // same bit cancel out.
                        bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    }

                    return (bytes, $"{flips} bit flips");
                }

            case 1:
                {
                    // The length is at most one less than the full size, so at least one byte
                    // goes, and 0 leaves an empty file.
                    var length = random.Next(bytes.Length);
                    return (bytes[..length], $"truncated to {length} bytes");
                }

            case 2:
                {
                    var at = random.Next(bytes.Length);
                    bytes[at] = (byte)random.Next(256);
                    return (bytes, $"byte {at} replaced");
                }

            case 3:
                {
                    // Between 50 and 4,999 levels around the number 1; two levels of the object
                    // form would read {"a":{"a":1}}.
                    var depth = random.Next(50, 5000);
                    var open = random.Next(2) == 0 ? "[" : "{\"a\":";
                    var nested = string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(open == "[" ? "]" : "}", depth));

                    // Spliced in as text: the writer would refuse to write it.
                    var text = Structural(json, random, _ => JsonValue.Create(DeepPlaceholder)).Replace($"\"{DeepPlaceholder}\"", nested, StringComparison.Ordinal);
                    return (Encoding.UTF8.GetBytes(text), $"a value nested {depth} deep");
                }

            default:
                return (Encoding.UTF8.GetBytes(Structural(json, random, null)), "structural change");
        }
    }

    /// <summary>Replaces, deletes or retypes one randomly chosen value of the document.</summary>
    private static string Structural(string json, Random random, Func<Random, JsonNode?>? replacement)
    {
        var root = JsonNode.Parse(json, documentOptions: s_read)!;
        var all = new List<JsonNode>();
        Collect(root, all);
        var target = all[random.Next(all.Count)];
        // The root has no parent to edit it through. Without a replacement the whole document
        // becomes one odd value, with a null node written as "null"; with a replacement the root
        // is only written out again, unchanged.
        if (target.Parent is null)
        {
            return replacement is null ? OddValue(random)?.ToJsonString() ?? "null" : root.ToJsonString();
        }

        var parent = target.Parent;
        // 0 deletes, 1 retypes, 2 puts in another value. A given replacement forces 2, so it
        // cannot be lost to a deletion.
        var choice = replacement is null ? random.Next(3) : 2;
        if (choice == 0)
        {
            // Delete a key or an element.
            if (parent is JsonObject o)
            {
                o.Remove(target.GetPropertyName());
            }
            else if (parent is JsonArray a)
            {
                a.RemoveAt(target.GetElementIndex());
            }
        }
        else
        {
            var value = replacement is null ? (choice == 1 ? Retyped(target) : OddValue(random)) : replacement(random);
            Replace(parent, target, value);
        }

        return root.ToJsonString();
    }

    /// <summary>
    /// The value must not already have a parent, or the assignment throws; that is why Retyped
    /// wraps deep clones. A null value is written as JSON null.
    /// </summary>
    private static void Replace(JsonNode parent, JsonNode target, JsonNode? value)
    {
        if (parent is JsonObject o)
        {
            o[target.GetPropertyName()] = value;
        }
        else if (parent is JsonArray a)
        {
            a[target.GetElementIndex()] = value;
        }
    }

    /// <summary>The same content as another JSON type: strings become numbers, arrays objects, and so on.</summary>
    private static JsonNode? Retyped(JsonNode node) => node switch
    {
        JsonArray a => new JsonObject { ["items"] = a.DeepClone() },
        JsonObject o => new JsonArray(o.DeepClone()),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(v.ToJsonString().Length),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create(v.ToJsonString()),
        JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => JsonValue.Create("yes"),
        _ => new JsonArray(),
    };

    /// <summary>
    /// Builds a new node on each call, so the result is free to be attached. In the last arm both
    /// numbers become long, the common type of the conditional.
    /// </summary>
    private static JsonNode? OddValue(Random random) => random.Next(8) switch
    {
        0 => null,
        1 => JsonNode.Parse(s_oddNumbers[random.Next(s_oddNumbers.Length)]),
        2 => JsonValue.Create(new string('x', random.Next(1, 100_000))),
        3 => JsonValue.Create("@" + new string('/', random.Next(1, 5)) + "nowhere"),
        4 => JsonValue.Create("\u0000\uFFFF\uD800"),
        5 => new JsonArray(JsonValue.Create(1), JsonValue.Create("two"), null),
        6 => new JsonObject { ["type"] = "NoSuchComponent" },
        _ => JsonValue.Create(random.Next(2) == 0 ? int.MinValue : long.MaxValue),
    };

    /// <summary>
    /// Lists parents before their children. A JSON null has no node object, so it is skipped and
    /// cannot be picked as a target, though it goes when its container is deleted.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> all)
    {
        if (node is null)
        {
            return;
        }

        all.Add(node);
        if (node is JsonObject o)
        {
            foreach (var (_, child) in o)
            {
                Collect(child, all);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
            {
                Collect(child, all);
            }
        }
    }
}
