/*
 * Produces damaged variants of a file's bytes or JSON text, repeatable from a seed. Bytes applies
 * one to three random edits to a byte list. Json passes a quarter of its texts through Bytes and
 * otherwise parses the text, lets Structure alter the tree one to three times and writes it out
 * again. All choices are drawn from one random sequence, so the results depend on the order of
 * calls as well as on the seed.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sendero.Tests.Fuzz;

/// <summary>
/// Damages files the way disks, editors and hostile hands do, from a fixed seed so every run tries the same
/// files: bytes flipped, cut, dropped, repeated or spliced; and for JSON, values of the wrong kind or out of
/// any sense, fields dropped, renamed or doubled, lists emptied or grown, nesting past the reader's depth.
/// </summary>
internal sealed class Mutator(int seed)
{
    /// <summary>
    /// Adding or removing a single draw anywhere changes all damage that follows it.
    /// </summary>
    private readonly Random _random = new(seed);

    // Deep enough to write the nesting that goes past the game's reader.
    private static readonly JsonSerializerOptions Writing = new() { MaxDepth = 1000 };

    /// <summary>
    /// Edges of signed and unsigned byte, 16-bit and 32-bit ranges, written over four bytes at a
    /// time.
    /// </summary>
    private static readonly int[] NastyInts = { 0, -1, 1, 127, 128, 255, 0x7FFF, 0x8000, int.MaxValue, int.MinValue, 0x7FFFFFF0 };

    /// <summary>
    /// Functions rather than ready nodes, because a JsonNode can have only one parent: a shared one
    /// would throw when attached a second time.
    /// </summary>
    private static readonly Func<JsonNode?>[] NastyValues =
    {
        () => 0, () => -1, () => 3, () => 0.5, () => -0.0, () => 1e308, () => -1e308, () => 1e-320,
        () => 2147483648L, () => -2147483649L, () => 1e9,
        () => "", () => "x", () => "#nope", () => "templates/Nope", () => "Default", () => "NaN", () => "Infinity",
        () => "\u0000", () => "\ud800", () => "ñ\u200b", () => new string('x', 5000),
        () => true, () => false, () => null,
        () => new JsonArray(), () => new JsonObject(), () => new JsonArray(1, 2), () => new JsonArray("a", 3, null),
        () => new JsonArray(1e308, -1e308), () => new JsonArray(0, 0),
    };

    public int Next(int max) => _random.Next(max);

    /// <summary>One to three byte-level damages.</summary>
    public byte[] Bytes(byte[] original, byte[]? other = null)
    {
        var bytes = new List<byte>(original);
        for (int n = 1 + _random.Next(3); n > 0; n--)
        {
            // An earlier edit may have emptied the list. Then at is 0, and the cases that need a
            // byte are guarded and fall to the default, which inserts one.
            int at = bytes.Count == 0 ? 0 : _random.Next(bytes.Count);
            switch (_random.Next(9))
            {
                case 0 when bytes.Count > 0:
                    // Flips a single bit.
                    bytes[at] ^= (byte)(1 << _random.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = (byte)_random.Next(256);
                    break;
                case 2:
                    bytes.Insert(at, (byte)_random.Next(256));
                    break;
                case 3 when bytes.Count > 0:
                    // Drops one to eight bytes, held to what is left: at index 7 of 10, a draw of
                    // 8 removes 3.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + _random.Next(8)));
                    break;
                case 4:
                    // Cuts the file off at this point, possibly to nothing.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 5 when bytes.Count > 0:
                {
                    int length = Math.Min(bytes.Count - at, 1 + _random.Next(40));
                    // GetRange copies the bytes first, so the piece can go back in anywhere, even
                    // inside itself.
                    bytes.InsertRange(_random.Next(bytes.Count + 1), bytes.GetRange(at, length));
                    break;
                }
                // All four bytes must fit, since they overwrite and don't lengthen the list.
                case 6 when bytes.Count >= at + 4:
                {
                    byte[] value = BitConverter.GetBytes(NastyInts[_random.Next(NastyInts.Length)]);
                    for (int i = 0; i < 4; i++) bytes[at + i] = value[i];
                    break;
                }
                case 7 when other is not null:
                {
                    // Joins the head of this file to a tail of the other. Next(0) gives 0, so an
                    // empty other only cuts.
                    int from = _random.Next(other.Length);
                    bytes.RemoveRange(at, bytes.Count - at);
                    bytes.AddRange(other.AsSpan(from).ToArray());
                    break;
                }
                default:
                    bytes.Insert(at, (byte)(_random.Next(2) == 0 ? 0x00 : 0xFF));
                    break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>A damaged JSON text: mostly in its structure, sometimes in its characters.</summary>
    public string Json(string json)
    {
        // Decoding never fails here: byte sequences that aren't valid UTF-8 become replacement
        // characters.
        if (_random.Next(4) == 0) return Encoding.UTF8.GetString(Bytes(Encoding.UTF8.GetBytes(json)));
        // Comments and trailing commas are accepted because the parser would otherwise throw on
        // them; neither is in the text written back.
        JsonNode? root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        if (root is null) return json;
        // Structure may return null for the whole document, which ends the loop and is written as
        // the text "null".
        for (int n = 1 + _random.Next(3); n > 0 && root is not null; n--) root = Structure(root);
        return root?.ToJsonString(Writing) ?? "null";
    }

    private JsonNode? Structure(JsonNode root)
    {
        // The root is collected too, so there is something to pick. Null values aren't, so they
        // are never the target.
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        JsonNode target = nodes[_random.Next(nodes.Count)];
        JsonNode? parent = target.Parent;
        // A root has no parent to edit, so it draws only the first two cases. Those replace the
        // whole document, whichever node was picked.
        switch (_random.Next(parent is null ? 2 : 8))
        {
            case 0:
                // System.Text.Json reads 64 levels by default, so 70 more go past that, while 20
                // usually stay within it.
                return Deep(_random.Next(2) == 0 ? 70 : 20, root.DeepClone());
            case 1:
                return NastyValues[_random.Next(NastyValues.Length)]();
            case 2:
            case 3:
                Replace(target, NastyValues[_random.Next(NastyValues.Length)]());
                break;
            case 4:
                Remove(target);
                break;
            case 5 when parent is JsonArray list:
                // Each copy must be a clone, as the target already belongs to the list.
                for (int copies = _random.Next(2) == 0 ? 1 : 200; copies > 0; copies--) list.Add(target.DeepClone());
                break;
            case 5 when parent is JsonObject obj:
                // Keeps the original field and adds a copy under a changed name.
                obj[Renamed(target.GetPropertyName())] = target.DeepClone();
                break;
            case 6 when parent is JsonObject obj:
            {
                string name = target.GetPropertyName();
                // Removing the node frees it from its parent, so it can be added again without a
                // clone. Its name has to be read before this.
                obj.Remove(name);
                obj[Renamed(name)] = target;
                break;
            }
            case 7 when target is JsonArray list:
                list.Clear();
                break;
            default:
                // Also reached when a guard above fails, such as case 7 on a target that is no
                // array.
                Replace(target, Deep(1 + _random.Next(4), target.DeepClone()));
                break;
        }
        return root;
    }

    /// <summary>
    /// For example, "time" becomes "TIME", "tim" or "timex". A one-letter name is never cut to
    /// nothing; it gets the "x".
    /// </summary>
    private string Renamed(string name) => _random.Next(3) switch
    {
        0 => name.ToUpperInvariant(),
        1 when name.Length > 1 => name[..^1],
        _ => name + "x",
    };

    /// <summary>
    /// Two levels turn 5 into [[5]]. The inner node must have no parent, or the first array would
    /// refuse it.
    /// </summary>
    private static JsonNode Deep(int levels, JsonNode inner)
    {
        JsonNode node = inner;
        for (int i = 0; i < levels; i++) node = new JsonArray(node);
        return node;
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject obj)
            foreach (KeyValuePair<string, JsonNode?> p in obj) { if (p.Value is not null) Collect(p.Value, into); }
        else if (node is JsonArray list)
            foreach (JsonNode? item in list) { if (item is not null) Collect(item, into); }
    }

    /// <summary>
    /// Writes through the parent, since a node can't change its own place. A root has no parent and
    /// is left as it is.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj[target.GetPropertyName()] = with;
                break;
            case JsonArray list:
                list[target.GetElementIndex()] = with;
                break;
        }
    }

    private static void Remove(JsonNode target)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj.Remove(target.GetPropertyName());
                break;
            case JsonArray list:
                list.RemoveAt(target.GetElementIndex());
                break;
        }
    }
}
