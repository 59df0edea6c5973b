namespace CapsuleCats.AssetGen;

// AssetGen draws every sprite and synthesises every sound of the game, deterministically:
// the same source gives the same bytes on every run (fixed seeds, no clock, no system fonts).
//
//   dotnet run --project tools/AssetGen              regenerate assets/sprites, assets/icons and assets/sounds
//   dotnet run --project tools/AssetGen -- --check   regenerate into a temp folder, compare byte for byte
//   dotnet run --project tools/AssetGen -- --out DIR write into DIR/sprites, DIR/icons and DIR/sounds instead
//   dotnet run --project tools/AssetGen -- --sheet F also write a contact sheet of all cats to F (for review)
//   dotnet run --project tools/AssetGen -- --zoom OUT ZOOM FILE...  lay out PNG files scaled up (for review)
//   dotnet run --project tools/AssetGen -- --mock SPRITES OUT       a rough mock of the game screen (for review)
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--zoom")
        {
            File.WriteAllBytes(args[1], ZoomSheet.Compose(args[3..], float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)));
            return 0;
        }
        if (args.Length == 3 && args[0] == "--mock")
        {
            File.WriteAllBytes(args[2], MockScreen.Compose(args[1]));
            return 0;
        }
        bool check = false;
        string? outDir = null;
        string? sheet = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check": check = true; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}' (use --check, --out DIR, --sheet FILE)");
                    return 2;
            }
        }

        string assets = Path.Combine(FindRepoRoot(), "assets");
        string fontPath = Path.Combine(assets, "fonts", "Quicksand-Bold.ttf");
        Fonts.Load(fontPath);

        if (check)
            return Check(assets);

        string target = outDir ?? assets;
        var files = Generate();
        AssetWriter.WriteAll(target, files);
        Console.WriteLine($"wrote {files.Count} files into {target}");
        if (sheet != null)
        {
            File.WriteAllBytes(sheet, ContactSheet.Cats());
            Console.WriteLine($"wrote contact sheet {sheet}");
        }
        return 0;
    }

    /// <summary>Every generated file, keyed by its path under assets/ (forward slashes).</summary>
    public static SortedDictionary<string, byte[]> Generate()
    {
        var sprites = new SpriteSet();
        BoardPainter.AddAll(sprites);
        CatPainter.AddAll(sprites);
        CapsulePainter.AddAll(sprites);
        FxPainter.AddAll(sprites);
        UiPainter.AddAll(sprites);
        LogoPainter.AddAll(sprites);

        var files = sprites.Render();
        files["sprites/sprites.json"] = sprites.ManifestJson();
        files["sprites/level_colors.txt"] = Palette.LevelColorsText();
        foreach (var (path, png) in AppIconPainter.All())
            files[path] = png;
        foreach (var (name, samples) in SoundSynth.All())
            files[$"sounds/{name}.wav"] = WavWriter.Encode(samples, SoundSynth.SampleRate);
        return files;
    }

    static int Check(string assets)
    {
        string temp = Path.Combine(Path.GetTempPath(), $"assetgen-check-{Environment.ProcessId}");
        try
        {
            AssetWriter.WriteAll(temp, Generate());
            var differences = AssetWriter.Compare(temp, assets);
            foreach (var line in differences)
                Console.WriteLine(line);
            if (differences.Count > 0)
            {
                Console.WriteLine($"check failed: {differences.Count} difference(s) between generated and committed assets");
                return 1;
            }
            Console.WriteLine("check passed: generated assets are byte-identical to assets/");
            return 0;
        }
        finally
        {
            if (Directory.Exists(temp))
                Directory.Delete(temp, recursive: true);
        }
    }

    static string FindRepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "CapsuleCats.slnx")))
                    return dir.FullName;
            }
        }
        throw new InvalidOperationException("cannot find the repository root (CapsuleCats.slnx) above the current folder");
    }
}
