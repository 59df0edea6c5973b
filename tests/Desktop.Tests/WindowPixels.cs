using System.Runtime.InteropServices;
using Raylib_cs;

namespace CapsuleCats.Desktop.Tests;

/// <summary>A window of the test process's own on the test display, for drawing through the renderer, and what it holds.</summary>
internal static partial class WindowPixels
{
    public static void Open(string display, int width, int height, string title)
    {
        // The window library reads the display from the process's own environment.
        SetEnv("DISPLAY", display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
    }

    /// <summary>The pixels drawn so far this frame, rows from the top.</summary>
    public static unsafe Raylib_cs.Color[] Screen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var pixels = new ReadOnlySpan<Raylib_cs.Color>(colours, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colours);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
