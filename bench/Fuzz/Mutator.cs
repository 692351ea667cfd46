using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.Fuzz;

/// <summary>Ways to damage a saved store: on the raw file, and on the saved game inside it, sealed again with the install's key.</summary>
internal sealed class Mutator(SavedFolder saved, Random random)
{
    /// <summary>
    /// Marks the chosen node until its text is swapped. The control characters make a clash with
    /// real data unlikely, which matters because the swap replaces every match.
    /// </summary>
    private const string Placeholder = "\u0001placeholder\u0001";

    /// <summary>
    /// Each name must be a case in Mutate or ReplaceNode; an unmatched one ends in the
    /// UnreachableException.
    /// </summary>
    private static readonly string[] RawKinds =
    [
        "truncate", "flip bit", "set byte", "bad UTF-8", "lone surrogate escape", "wrong type", "huge or non-finite number",
        "deep nesting", "cut span", "repeat span",
    ];

    private static readonly string[] ContentKinds =
    [
        "truncate", "flip bit", "set byte", "bad UTF-8", "lone surrogate escape", "wrong type", "huge or non-finite number",
        "deep nesting", "null part", "missing part",
    ];

    private static readonly string[] RareKinds = ["empty", "larger than the bound", "folder in its place", "FIFO", "link to /dev/zero"];

    /// <summary>
    /// Spelled as text because several cannot live in a JSON node: 1e400 is beyond double's range
    /// and NaN is not JSON at all. 2147483648 is one above the largest int, and 9223372036854775808
    /// one above the largest long.
    /// </summary>
    private static readonly string[] Numbers =
        ["1e308", "-1e308", "1e400", "-1e400", "1e-400", "2147483648", "-2147483649", "9223372036854775808", "-0", "99999", "-500", "NaN", "Infinity", "-Infinity"];

    /// <summary>Damages the store file in <paramref name="folder"/>; what was done, and whether it was the sealed content.</summary>
    public (string Kind, bool Content) Apply(string folder)
    {
        var path = Path.Combine(folder, EncryptedPreferenceStore.DefaultFileName);
        // Of 1000 rolls, 0 to 9 give a rare kind, 10 to 499 the raw file and 500 to 999 the sealed
        // game. On Windows the first ten fall through to the raw file.
        var roll = random.Next(1000);
        if (roll < 10 && !OperatingSystem.IsWindows())
        {
            // The roll is below 10 here and there are five kinds, so each gets two rolls: 3 and 8
            // both pick "FIFO".
            var rare = RareKinds[roll % RareKinds.Length];
            ApplyRare(rare, path);
            return (rare, false);
        }

        if (roll < 500)
        {
            var kind = RawKinds[random.Next(RawKinds.Length)];
            File.WriteAllBytes(path, Mutate(kind, saved.Store, raw: true));
            return ("file: " + kind, false);
        }

        var contentKind = ContentKinds[random.Next(ContentKinds.Length)];
        var document = JsonNode.Parse(saved.Store)!;
        var entry = document["entries"]![DataStorer.Key]!;
        // Damage has to be done on the plain text: changed ciphertext would fail authentication,
        // while resealed bytes decrypt normally and reach whatever reads the game.
        var plain = saved.Open(DataStorer.Key, entry["encrypted"]!.GetValue<string>());
        entry["encrypted"] = saved.Seal(DataStorer.Key, Mutate(contentKind, plain, raw: false));
        File.WriteAllText(path, document.ToJsonString());
        return ("saved game: " + contentKind, true);
    }

    /// <summary>
    /// Returns a new array in each case, so the caller's bytes stay intact. The input must not be
    /// empty, since the byte kinds index into it.
    /// </summary>
    private byte[] Mutate(string kind, byte[] bytes, bool raw)
    {
        switch (kind)
        {
            case "truncate":
                // Keeps 0 to length - 1 bytes, so the result is shorter and may be empty.
                return bytes[..random.Next(bytes.Length)];
            case "flip bit":
                {
                    var copy = (byte[])bytes.Clone();
                    // XOR with one set bit is certain to change the byte: 0x41 with bit 5 becomes
                    // 0x61.
                    copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                    return copy;
                }

            case "set byte":
                {
                    var copy = (byte[])bytes.Clone();
                    copy[random.Next(copy.Length)] = (byte)random.Next(256);
                    return copy;
                }

            case "bad UTF-8":
                return InsertInString(bytes, random.Next(4) switch
                {
                    0 => [0xFF],
                    1 => [0xC3, 0x28],
                    2 => [0x80],
                    _ => [0xED, 0xA0, 0x80],
                });
            case "lone surrogate escape":
                // The doubled backslash inserts six ASCII characters, so the bytes remain valid
                // UTF-8 and only unescaping meets the unpaired surrogate.
                return InsertInString(bytes, Encoding.ASCII.GetBytes(random.Next(2) == 0 ? "\\ud800" : "\\udc00"));
            case "cut span":
                {
                    var start = random.Next(bytes.Length);
                    // The upper bound of Next is exclusive, hence the + 1. The span is 1 to 64
                    // bytes and never runs past the end.
                    var length = random.Next(1, Math.Min(64, bytes.Length - start) + 1);
                    return [.. bytes[..start], .. bytes[(start + length)..]];
                }

            case "repeat span":
                {
                    var start = random.Next(bytes.Length);
                    var length = random.Next(1, Math.Min(64, bytes.Length - start) + 1);
                    // The two slices overlap by the span, which therefore appears twice: "abcdef"
                    // with start 2 and length 2 gives "abcdcdef".
                    return [.. bytes[..(start + length)], .. bytes[start..]];
                }

            default:
                return ReplaceNode(kind, bytes, raw);
        }
    }

    /// <summary>Puts <paramref name="insert"/> just inside a string of the document, so the reader meets it while decoding text.</summary>
    private byte[] InsertInString(byte[] bytes, byte[] insert)
    {
        var quotes = new List<int>();
        for (var i = 0; i < bytes.Length; i++)
        {
            // A quote byte cannot be part of a multi-byte UTF-8 sequence, so scanning bytes finds
            // only real quote characters.
            if (bytes[i] == (byte)'"')
            {
                quotes.Add(i);
            }
        }

        // Without quotes any offset will do. Otherwise + 1 steps past the quote: in {"a":1} the
        // quote at 1 gives offset 2, just before the a.
        var at = quotes.Count == 0 ? random.Next(bytes.Length) : quotes[random.Next(quotes.Count)] + 1;
        return [.. bytes[..at], .. insert, .. bytes[at..]];
    }

    private byte[] ReplaceNode(string kind, byte[] bytes, bool raw)
    {
        var document = JsonNode.Parse(bytes)!;
        var nodes = new List<JsonNode>();
        Collect(document, nodes);

        // On the raw file the sealed value is left whole: changing it is a bit flip, tried above.
        var targets = nodes.Where(n => n.Parent is not null && !(raw && n.GetPropertyName() == "encrypted" && n.Parent.Parent?.GetPropertyName() == DataStorer.Key)).ToList();
        if (kind == "huge or non-finite number")
        {
            var numbers = targets.Where(n => n.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
            // Numbers are preferred so that a numeric field gets the odd number; without any,
            // every target stays eligible.
            targets = numbers.Count > 0 ? numbers : targets;
        }

        var target = targets[random.Next(targets.Count)];
        var parent = target.Parent!;
        string? replacement = null;
        switch (kind)
        {
            case "wrong type":
                replacement = new[] { "\"text\"", "12", "-1", "true", "null", "[]", "{}", "[1,2]", "{\"a\":1}", "\"\"" }[random.Next(10)];
                break;
            case "huge or non-finite number":
                replacement = Numbers[random.Next(Numbers.Length)];
                break;
            case "deep nesting":
                // System.Text.Json refuses depths above 64 by default, so 64 and 65 sit at that
                // edge, and the nesting around the target adds to them.
                var depth = new[] { 16, 64, 65, 1000, 100_000 }[random.Next(5)];
                replacement = new string('[', depth) + new string(']', depth);
                break;
            case "null part":
                replacement = "null";
                break;
            case "missing part":
                if (parent is JsonObject missingFrom)
                {
                    // Removal needs no placeholder, so this case returns before the text swap
                    // below.
                    missingFrom.Remove(target.GetPropertyName());
                }
                else
                {
                    ((JsonArray)parent).Remove(target);
                }

                return Encoding.UTF8.GetBytes(document.ToJsonString());
            default:
                throw new UnreachableException(kind);
        }

        // The swap happens in the serialized text because the node tree could not carry NaN or
        // very deep nesting. The searched text includes the quotes, so {"a":"(placeholder)"}
        // becomes {"a":NaN}, not a string.
        Replace(parent, target, Placeholder);
        return Encoding.UTF8.GetBytes(document.ToJsonString().Replace(
            System.Text.Json.JsonSerializer.Serialize(Placeholder), replacement, StringComparison.Ordinal));
    }

    private static void Replace(JsonNode parent, JsonNode target, string value)
    {
        if (parent is JsonObject obj)
        {
            obj[target.GetPropertyName()] = value;
        }
        else
        {
            var array = (JsonArray)parent;
            array[array.IndexOf(target)] = value;
        }
    }

    /// <summary>
    /// Adds nodes parent first. A JSON null is a null reference here, so it is skipped and can
    /// never be a target.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null)
        {
            return;
        }

        into.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                {
                    Collect(child, into);
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    Collect(child, into);
                }

                break;
        }
    }

    /// <summary>What stands at the store's path instead of a store.</summary>
    private static readonly Dictionary<string, Action<string>> Replacements = new(StringComparer.Ordinal)
    {
        ["empty"] = path => File.WriteAllBytes(path, []),
        ["larger than the bound"] = path => File.WriteAllBytes(path, new byte[PreferenceStore.MaxFileBytes + 1]),
        ["folder in its place"] = path => Directory.CreateDirectory(path),
        ["FIFO"] = path => Process.Start("mkfifo", [path]).WaitForExit(),
        ["link to /dev/zero"] = path => File.CreateSymbolicLink(path, "/dev/zero"),
    };

    private static void ApplyRare(string kind, string path)
    {
        // The old file must go first: a folder, FIFO or link cannot be created where a file
        // already stands.
        File.Delete(path);
        Replacements[kind](path);
    }
}
