using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanqi.App.Tests.Fuzz;

/// <summary>
/// Makes hostile variants of a real input, repeatably from a seed: byte flips, truncation, inserted
/// and overwritten bytes (invalid UTF-8, extreme integers for binary headers), and for JSON also
/// type swaps, huge numbers, deep nesting, repeated keys and odd strings, applied anywhere in the
/// tree and inside JSON held in strings (the courseware's content).
/// </summary>
internal sealed class Mutator(int seed, IReadOnlyList<byte[]>? fragments = null)
{
    private readonly Random random = new(seed);

    private static readonly byte[][] OddBytes =
    [
        [0xFF], [0x00], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x80, 0xAE], [0xEF, 0xBB, 0xBF],
        "\\u"u8.ToArray(), "\\ud800"u8.ToArray(), "\""u8.ToArray(), "{"u8.ToArray(), "]"u8.ToArray(),
    ];

    private static readonly uint[] OddIntegers = [0, 1, 0x7F, 0x80, 0xFF, 0xFFFF, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0x10000];

    private static readonly string[] HugeNumbers =
        ["1e308", "-1e400", "1e400", "99999999999999999999999", "2147483648", "-2147483649", "9223372036854775808", "0.0000000000000000001", "-0", "1E+999"];

    private static readonly string[] OddStrings =
    [
        "", " ", "\u202E\u2066abc", "\u0000\u0007\u001B", "😀👨‍👩‍👧", "\uFFFD", "null", "NaN", "-Infinity", "1e400",
        "{\"a\":", "[[[[", "/../../etc/passwd", "http://127.0.0.1:1/x.png", new string('长', 5000), "0x1F", "#GGGGGG", "#FF00FF80",
    ];

    /// <summary>Variants stay below this size (the real answers are a few KB), so a run stays quick.</summary>
    public const int MaxLength = 256 * 1024;

    /// <summary>One to three mutations stacked; <paramref name="json"/> enables the tree-aware ones.</summary>
    public byte[] Mutate(byte[] input, bool json)
    {
        var output = input;
        var steps = 1 + random.Next(3);
        for (var i = 0; i < steps; i++)
        {
            var next = MutateOnce(output, json);
            if (next.Length <= MaxLength) output = next;
        }
        return output;
    }

    private byte[] MutateOnce(byte[] input, bool json)
    {
        if (json && random.Next(3) > 0 && TreeMutation(input) is { } tree) return tree;
        // Hostile pieces of the input's own format (markup nested very deep, odd entities).
        if (fragments is { Count: > 0 } && random.Next(4) == 0) return Insert(input, fragments[random.Next(fragments.Count)]);
        return random.Next(6) switch
        {
            0 => FlipBits(input),
            1 => Truncate(input),
            2 => Insert(input, OddBytes[random.Next(OddBytes.Length)]),
            3 => DeleteRange(input),
            4 => OverwriteInteger(input),
            _ => RepeatRange(input),
        };
    }

    private byte[] FlipBits(byte[] input)
    {
        if (input.Length == 0) return [(byte)random.Next(256)];
        var output = (byte[])input.Clone();
        for (var n = 1 + random.Next(4); n > 0; n--) output[random.Next(output.Length)] ^= (byte)(1 << random.Next(8));
        return output;
    }

    private byte[] Truncate(byte[] input) => input.Length == 0 ? input : input[..random.Next(input.Length)];

    private byte[] Insert(byte[] input, byte[] bytes)
    {
        var at = random.Next(input.Length + 1);
        return [.. input.AsSpan(0, at), .. bytes, .. input.AsSpan(at)];
    }

    private byte[] DeleteRange(byte[] input)
    {
        if (input.Length < 2) return input;
        var at = random.Next(input.Length);
        var length = Math.Min(input.Length - at, 1 + random.Next(Math.Max(1, input.Length / 8)));
        return [.. input.AsSpan(0, at), .. input.AsSpan(at + length)];
    }

    private byte[] RepeatRange(byte[] input)
    {
        if (input.Length < 2) return input;
        var at = random.Next(input.Length);
        var length = Math.Min(input.Length - at, 1 + random.Next(64));
        var copies = 1 + random.Next(16);
        var repeated = Enumerable.Repeat(input[at..(at + length)], copies).SelectMany(b => b).ToArray();
        return Insert(input, repeated);
    }

    /// <summary>An extreme 16- or 32-bit value over bytes of a header (sizes, lengths, counts).</summary>
    private byte[] OverwriteInteger(byte[] input)
    {
        if (input.Length < 4) return FlipBits(input);
        var output = (byte[])input.Clone();
        var value = OddIntegers[random.Next(OddIntegers.Length)];
        var at = random.Next(Math.Min(output.Length - 4, 64 + random.Next(output.Length)) + 1);
        at = Math.Min(at, output.Length - 4);
        var big = random.Next(2) == 0;
        for (var k = 0; k < 4; k++) output[at + k] = (byte)(value >> (8 * (big ? 3 - k : k)));
        return output;
    }

    // ---- tree mutations ------------------------------------------------------------------------

    private const string Hole = "\u0001fuzz-hole\u0001";

    /// <summary>A tree mutation; null when the input is no tree the framework can hold (an earlier
    /// mutation broke it, or made keys repeat), so a byte mutation is made instead.</summary>
    private byte[]? TreeMutation(byte[] input)
    {
        try
        {
            if (JsonNode.Parse(input) is not { } root) return null;
            var text = MutateTree(root, depth: 0);
            return text is null ? null : Encoding.UTF8.GetBytes(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>The tree's text with one node replaced; null when the tree has nothing to replace.</summary>
    private string? MutateTree(JsonNode root, int depth)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        if (nodes.Count == 0) return null;
        var target = nodes[random.Next(nodes.Count)];

        // Content held as JSON text inside a string is mutated as a tree of its own.
        if (depth == 0 && target is JsonValue v && v.GetValueKind() == JsonValueKind.String && random.Next(2) == 0)
        {
            var inner = v.GetValue<string>();
            try
            {
                if (JsonNode.Parse(inner) is { } innerRoot && MutateTree(innerRoot, depth + 1) is { } innerText)
                    return Replace(root, target, JsonValue.Create(innerText));
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { }
        }

        switch (random.Next(6))
        {
            case 0: return Replace(root, target, SwapType(target));
            case 1: return ReplaceWithText(root, target, HugeNumbers[random.Next(HugeNumbers.Length)]);
            case 2:
                var levels = 20 + random.Next(3000);
                var open = random.Next(2) == 0;
                var nested = open ? new string('[', levels) + "1" + new string(']', levels) : string.Concat(Enumerable.Repeat("{\"a\":", levels)) + "1" + new string('}', levels);
                return ReplaceWithText(root, target, nested);
            case 3:
                if (target is JsonObject obj && obj.Count > 0) return ReplaceWithText(root, target, WithRepeatedKey(obj));
                return Replace(root, target, JsonValue.Create(OddStrings[random.Next(OddStrings.Length)]));
            case 4: return Replace(root, target, JsonValue.Create(OddStrings[random.Next(OddStrings.Length)]));
            default:
                // A list made very long, or emptied.
                if (target is JsonArray array && array.Count > 0)
                {
                    var item = array[random.Next(array.Count)]?.ToJsonString() ?? "null";
                    var n = random.Next(2) == 0 ? 0 : 200 + random.Next(5000);
                    return ReplaceWithText(root, target, "[" + string.Join(',', Enumerable.Repeat(item, n)) + "]");
                }
                return Replace(root, target, null);
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, child) in o) { if (child is not null) Collect(child, into); }
        else if (node is JsonArray a) foreach (var child in a) { if (child is not null) Collect(child, into); }
    }

    private JsonNode? SwapType(JsonNode node) => random.Next(6) switch
    {
        0 => JsonValue.Create(node.ToJsonString()),
        1 => JsonValue.Create(random.Next(-3, 1000)),
        2 => JsonValue.Create(random.Next(2) == 0),
        3 => new JsonArray(node.DeepClone()),
        4 => new JsonObject { ["v"] = node.DeepClone() },
        _ => null,
    };

    private string WithRepeatedKey(JsonObject obj)
    {
        var pairs = obj.Select(p => JsonSerializer.Serialize(p.Key) + ":" + (p.Value?.ToJsonString() ?? "null")).ToList();
        var key = obj.ElementAt(random.Next(obj.Count)).Key;
        var again = JsonSerializer.Serialize(key) + ":" + (random.Next(2) == 0 ? "null" : JsonSerializer.Serialize(OddStrings[random.Next(OddStrings.Length)]));
        pairs.Insert(random.Next(pairs.Count + 1), again);
        return "{" + string.Join(',', pairs) + "}";
    }

    private static string Replace(JsonNode root, JsonNode target, JsonNode? replacement)
    {
        if (target == root) return replacement?.ToJsonString() ?? "null";
        var parent = target.Parent!;
        if (parent is JsonObject o) o[target.GetPropertyName()] = replacement;
        else if (parent is JsonArray a) a[target.GetElementIndex()] = replacement;
        return root.ToJsonString();
    }

    /// <summary>Puts raw JSON text (which a tree could not hold: too deep, keys twice) where the node was.</summary>
    private static string ReplaceWithText(JsonNode root, JsonNode target, string text)
    {
        var json = Replace(root, target, JsonValue.Create(Hole));
        return json.Replace(JsonSerializer.Serialize(Hole), text, StringComparison.Ordinal);
    }
}
