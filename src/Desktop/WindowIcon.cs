using Raylib_cs;
using Debug = CapsuleCats.Engine.Debug;

namespace CapsuleCats.Desktop;

/// <summary>
/// Gives the open window the game's icon in several sizes, so the task bar and the window switcher each pick a
/// sharp one. The icons are the desktop theme's own files under assets/icons; a missing or damaged one is left
/// out with a log line, and with none usable the window simply keeps the system's default icon.
/// </summary>
public static class WindowIcon
{
    // 512 adds a megabyte to the window's properties for no switcher that uses it.
    static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static string PathFor(string assetsRoot, int size) =>
        Path.Combine(assetsRoot, "icons", "hicolor", $"{size}x{size}", "apps", "capsulecats.png");

    /// <summary>Sets the icons; returns how many sizes the window got.</summary>
    public static unsafe int Set(string assetsRoot)
    {
        var images = new List<Image>(Sizes.Length);
        var missing = new List<string>();
        try
        {
            foreach (int size in Sizes)
            {
                var path = PathFor(assetsRoot, size);
                if (!File.Exists(path)) { missing.Add($"{size} (no file)"); continue; }
                var image = Raylib.LoadImage(path);
                if (!Raylib.IsImageValid(image) || image.Width != size || image.Height != size)
                {
                    if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
                    missing.Add($"{size} (unreadable)");
                    continue;
                }
                // The window system takes 8-bit RGBA only.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (missing.Count > 0) Debug.Log($"Window icon: left out {string.Join(", ", missing)}");
            if (images.Count == 0) return 0;
            var array = images.ToArray();
            fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
            return array.Length;
        }
        finally
        {
            foreach (var image in images) Raylib.UnloadImage(image);
        }
    }
}
