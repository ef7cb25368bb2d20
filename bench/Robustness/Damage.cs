using System.Text;
using System.Text.Json.Nodes;

namespace Tamerok.Bench;

/// <summary>
/// Seeded damage to a file's bytes: cuts, flipped and inserted bytes, broken UTF-8, byte-order marks, garbage, and
/// changes to its JSON tree (values replaced by other kinds, extremes, nulls, deep nesting, repeats, lost names).
/// </summary>
internal sealed class Damage(Random random)
{
    // Bytes that are not UTF-8: a bad continuation, an encoded surrogate, a byte that never starts a character, a cut sequence.
    private static readonly byte[][] BrokenUtf8 = [[0xC3, 0x28], [0xED, 0xA0, 0x80], [0xFF], [0xE2, 0x82]];

    private static readonly string[] OddValues =
    [
        "null", "true", "\"text\"", "\"\\uD800\"", "\"NaN\"", "1e39", "-1e39", "2147483648", "-2147483649", "0.5", "-0",
        "2147483647", "-2147483648", "1e-46", "[]", "{}", "[1, 2, 3]", "{\"x\": 1}", "123456789012345678901234567890",
        string.Concat(Enumerable.Repeat("[", 200)) + string.Concat(Enumerable.Repeat("]", 200)),
    ];

    /// <summary>One to three kinds of damage, chosen at random, applied to <paramref name="good"/>.</summary>
    public byte[] Apply(byte[] good)
    {
        var bytes = good;
        for (int n = random.Next(1, 4); n > 0; n--) bytes = Once(bytes);
        return bytes;
    }

    private byte[] Once(byte[] b) => random.Next(10) switch
    {
        0 => b[..random.Next(b.Length + 1)],
        1 => Flip(b),
        2 => Insert(b, RandomBytes(random.Next(1, 12))),
        3 => Insert(b, BrokenUtf8[random.Next(BrokenUtf8.Length)]),
        4 => [0xEF, 0xBB, 0xBF, .. b],
        5 => random.Next(4) == 0 ? RandomBytes(random.Next(0, 80)) : Tree(b),
        6 => RepeatSpan(b),
        _ => Tree(b),
    };

    private byte[] Flip(byte[] b)
    {
        if (b.Length == 0) return b;
        var copy = (byte[])b.Clone();
        for (int n = random.Next(1, 5); n > 0; n--) copy[random.Next(copy.Length)] = (byte)random.Next(256);
        return copy;
    }

    private byte[] Insert(byte[] b, byte[] what)
    {
        int at = random.Next(b.Length + 1);
        return [.. b[..at], .. what, .. b[at..]];
    }

    private byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        random.NextBytes(bytes);
        return bytes;
    }

    // A stretch of the text written twice: repeated names, cut structures.
    private byte[] RepeatSpan(byte[] b)
    {
        if (b.Length < 2) return b;
        int from = random.Next(b.Length - 1), to = random.Next(from + 1, Math.Min(b.Length, from + 200) + 1);
        int at = random.Next(b.Length + 1);
        return [.. b[..at], .. b[from..to], .. b[at..]];
    }

    /// <summary>One change to the JSON tree, when the bytes are JSON (and text the tree can write again); otherwise a cut.</summary>
    public byte[] Tree(byte[] b)
    {
        try
        {
            return JsonNode.Parse(b) is { } root ? Tree(root) : b;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            return b[..random.Next(b.Length + 1)];
        }
    }

    private byte[] Tree(JsonNode root)
    {
        var slots = new List<(JsonNode Parent, string? Name, int Index)>();
        Collect(root, slots);
        if (slots.Count == 0) return Encoding.UTF8.GetBytes(OddValues[random.Next(OddValues.Length)]);
        var (parent, name, index) = slots[random.Next(slots.Count)];
        switch (random.Next(5))
        {
            case 0:
                // Another kind of value, or an extreme one, put in by text so that anything goes.
                string marker = "\"@@odd@@\"";
                Set(parent, name, index, JsonValue.Create("@@odd@@"));
                return Encoding.UTF8.GetBytes(root.ToJsonString().Replace(marker, OddValues[random.Next(OddValues.Length)]));
            case 1:
                if (name is not null) ((JsonObject)parent).Remove(name);
                else ((JsonArray)parent).RemoveAt(index);
                break;
            case 2:
                // Many copies of one list element: crowds of enemies, islands, riders.
                if (parent is JsonArray list)
                    for (int n = random.Next(1, 1500); n > 0; n--) list.Add(list[index]?.DeepClone());
                break;
            case 3:
                if (name is not null)
                {
                    var obj = (JsonObject)parent;
                    var value = obj[name]?.DeepClone();
                    obj.Remove(name);
                    obj[name + "_"] = value;
                }
                break;
            default:
                Set(parent, name, index, ScaledNumber(Get(parent, name, index)));
                break;
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    // A number multiplied far out of its range, or turned negative.
    private JsonNode? ScaledNumber(JsonNode? node)
    {
        if (node is not JsonValue v || !v.TryGetValue(out double d)) return JsonValue.Create(random.Next(2) == 0 ? 1e6 : -500);
        double[] factors = [-1, 1000, 1e6, 1e30, 0, 1e-30];
        double scaled = d * factors[random.Next(factors.Length)];
        return double.IsFinite(scaled) ? JsonValue.Create(scaled) : JsonValue.Create(1e300);
    }

    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> slots)
    {
        if (node is JsonObject obj)
            foreach (var (name, child) in obj.ToList())
            {
                slots.Add((obj, name, -1));
                if (child is not null) Collect(child, slots);
            }
        else if (node is JsonArray list)
            for (int i = 0; i < list.Count; i++)
            {
                slots.Add((list, null, i));
                if (list[i] is { } child) Collect(child, slots);
            }
    }

    private static JsonNode? Get(JsonNode parent, string? name, int index) => name is not null ? parent[name] : parent[index];

    private static void Set(JsonNode parent, string? name, int index, JsonNode? value)
    {
        if (name is not null) parent[name] = value;
        else parent[index] = value;
    }
}
