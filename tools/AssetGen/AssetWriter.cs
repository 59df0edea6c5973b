/*
 * Replaces the generated files below an assets root with a new set, and reports how two roots
 * differ. Both jobs search the owned folders and pass each file found through IsGenerated, so what
 * WriteAll may delete is also what Compare can see. Files go by their path relative to the root
 * with forward slashes, in the dictionary keys as in the reports.
 */
namespace CapsuleCats.AssetGen;

/// <summary>Writes the generated files under an assets root and compares two such roots.</summary>
public static class AssetWriter
{
    // The folders AssetGen owns; nothing else under assets/ is touched.
    static readonly string[] OwnedFolders = ["sprites", "icons", "sounds"];

    /// <summary>
    /// Keys must begin with an owned folder: a file written elsewhere is neither removed by the
    /// next run nor seen by Compare.
    /// </summary>
    public static void WriteAll(string root, IReadOnlyDictionary<string, byte[]> files)
    {
        // Remove what an earlier run wrote, so a renamed sprite leaves no stale file behind.
        foreach (var folder in OwnedFolders)
        {
            string dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir))
                continue;
            foreach (var file in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
            {
                if (IsGenerated(file))
                    File.Delete(file);
            }
            // A subfolder's path is longer than its parent's, so longest first removes an empty
            // sprites/a/b before sprites/a is checked. A folder that still holds any other file
            // stays.
            foreach (var sub in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
            {
                if (!Directory.EnumerateFileSystemEntries(sub).Any())
                    Directory.Delete(sub);
            }
        }

        foreach (var (relative, bytes) in files)
        {
            string path = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>Lines describing every file that is missing, extra or different between the two roots.</summary>
    public static List<string> Compare(string generatedRoot, string committedRoot)
    {
        var generated = List(generatedRoot);
        var committed = List(committedRoot);
        var differences = new List<string>();
        foreach (var name in generated.Union(committed).Order(StringComparer.Ordinal))
        {
            bool inGenerated = generated.Contains(name);
            bool inCommitted = committed.Contains(name);
            if (!inCommitted)
                differences.Add($"missing in assets: {name}");
            else if (!inGenerated)
                differences.Add($"not generated (stale): {name}");
            else
            {
                var a = File.ReadAllBytes(Path.Combine(generatedRoot, name));
                var b = File.ReadAllBytes(Path.Combine(committedRoot, name));
                if (!a.AsSpan().SequenceEqual(b))
                    differences.Add($"different: {name} (generated {a.Length} bytes, committed {b.Length} bytes)");
            }
        }
        return differences;
    }

    /// <summary>
    /// An owned folder that does not exist adds no names, so against an empty root Compare lists
    /// every generated file of the other one.
    /// </summary>
    static HashSet<string> List(string root)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in OwnedFolders)
        {
            string dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir))
                continue;
            foreach (var file in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
            {
                if (IsGenerated(file))
                    names.Add(Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/'));
            }
        }
        return names;
    }

    /// <summary>
    /// The extension matches in any letter case, the two full names only exactly: A.PNG counts,
    /// Sprites.json does not. A file that fails the test, such as a readme.txt, survives WriteAll
    /// and goes unreported by Compare.
    /// </summary>
    static bool IsGenerated(string file)
    {
        string ext = Path.GetExtension(file).ToLowerInvariant();
        string name = Path.GetFileName(file);
        return ext is ".png" or ".wav" || name is "sprites.json" or "level_colors.txt";
    }
}
