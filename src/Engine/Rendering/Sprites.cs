/*
 * Turns sprite names into shared Sprite objects. Reset sets the folder and reads the metadata
 * table, and Get then builds a sprite on first request from its PNG header and its table entry.
 * Later requests return the cached object, so size, pivot and border stay as first read until the
 * next Reset. Reset must run before Get, since it supplies both folder and table.
 */
using System.Numerics;
using System.Text.Json;

namespace CapsuleCats.Engine;

/// <summary>Sprites by name ("Cat/Mochi" is assets/sprites/Cat/Mochi.png), with pivots, borders and opaque cores from sprites.json.</summary>
public static class Sprites
{
    static string s_root = "";
    static readonly Dictionary<string, Sprite> s_cache = new();
    static Dictionary<string, (Vector2 pivot, Vector4 border, int opaque)> s_meta = new();

    public static string Root => s_root;

    internal static void Reset(string root)
    {
        s_root = root;
        // Later Get calls build new objects; a Sprite handed out earlier keeps its old path and
        // size.
        s_cache.Clear();
        s_meta = LoadMeta(Path.Combine(root, "sprites.json"));
    }

    static Dictionary<string, (Vector2, Vector4, int)> LoadMeta(string file)
    {
        var meta = new Dictionary<string, (Vector2, Vector4, int)>();
        if (!File.Exists(file)) return meta;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            // Defaults hold per property: an entry with only a border keeps the centre pivot. An
            // array of the wrong length is ignored, while a value that is no array throws.
            var pivot = new Vector2(0.5f, 0.5f);
            var border = Vector4.Zero;
            int opaque = -1;
            if (entry.Value.TryGetProperty("pivot", out var p) && p.GetArrayLength() == 2)
                pivot = new Vector2(p[0].GetSingle(), p[1].GetSingle());
            if (entry.Value.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            // A fractional number such as 2.5 fails TryGetInt32 and leaves -1, which means no
            // known opaque core.
            if (entry.Value.TryGetProperty("opaque", out var o) && o.TryGetInt32(out int inset)) opaque = inset;
            meta[entry.Name] = (pivot, border, opaque);
        }
        return meta;
    }

    /// <summary>The sprite of that name; a missing file is a content fault and throws, naming the sprite.</summary>
    public static Sprite Get(string name)
    {
        if (s_cache.TryGetValue(name, out var s)) return s;
        var path = Path.Combine(s_root, name + ".png");
        if (!File.Exists(path)) throw new FileNotFoundException($"Sprite '{name}' not found (looked for {path})", path);
        var (w, h) = SpriteDecoder.ReadPngSize(path);
        var (pivot, border, opaque) = s_meta.TryGetValue(name, out var m) ? m : (new Vector2(0.5f, 0.5f), Vector4.Zero, -1);
        s = new Sprite(name, path, w, h, pivot, border, opaque);
        s_cache[name] = s;
        return s;
    }

    public static bool Exists(string name) => s_cache.ContainsKey(name) || File.Exists(Path.Combine(s_root, name + ".png"));

    /// <summary>
    /// A live view of the cache: a Get that loads a new sprite during enumeration makes the
    /// enumerator throw.
    /// </summary>
    public static IEnumerable<Sprite> Loaded => s_cache.Values;
}
