namespace CapsuleCats.Engine;

/// <summary>Writes the last drawn frame as a PNG file.</summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path) => World.Current.Platform.CaptureScreenshot(path);
}
