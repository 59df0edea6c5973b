namespace CapsuleCats.Engine;

/// <summary>What the game asks of the platform it runs on. The backend (desktop or headless) fills it in.</summary>
public static class Application
{
    static IPlatform P => World.Current.Platform;

    /// <summary>The folder where the save, settings and logs live.</summary>
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "CapsuleCats");

    public static int targetFrameRate { get => P.TargetFrameRate; set => P.TargetFrameRate = value; }
    public static string version => P.Version;
    public static NetworkReachability internetReachability => P.InternetReachability;
    public static bool isPaused => World.HasCurrent && World.Current.IsPaused;

    /// <summary>The system clipboard's text ("" when none).</summary>
    public static string clipboardText { get => P.ClipboardText ?? ""; set => P.ClipboardText = value ?? ""; }

    public static void Quit() => P.Quit();
    public static void OpenURL(string url) => P.OpenURL(url);
}
