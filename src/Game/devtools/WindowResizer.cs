using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The desktop window and screenshot tool of test mode: F10 shows or hides the size fields; releasing S
/// saves a screenshot named after the screen size into the data folder's "screenshots" folder; once a size
/// has been set with the button (within the smallest window and the monitor), the window is kept at it, windowed.
/// </summary>
public sealed class WindowResizer : Component
{
    public const string ScreenshotFolder = "screenshots";
    public const string SavedLine = "스크린샷저장";
    /// <summary>The smallest window side the desktop shows; the largest is the monitor's.</summary>
    public const int MinSide = 240;

    public DigitField width = null!;
    public DigitField height = null!;
    /// <summary>The fields' container.</summary>
    public GameObject InputObjects = null!;
    /// <summary>Under the fields: says when a typed size was brought within what the monitor can show.</summary>
    public Text? Notice;

    int currentWidth;
    int currentHeight;
    bool changeWindowSIze;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F10)) InputObjects.SetActive(!InputObjects.activeSelf);
        if (Input.GetKeyUp(KeyCode.S))
        {
            ScreenCapture.CaptureScreenshot(ScreenshotPath(Screen.width, Screen.height));
            Debug.Log(SavedLine);
        }
        if (changeWindowSIze) KeepSize();
    }

    void KeepSize()
    {
        if (Screen.fullScreen) Screen.fullScreen = false;
        // Asking again only when it differs: the platform resizes asynchronously and needs no reminder each frame.
        if (Screen.width != currentWidth || Screen.height != currentHeight) Screen.SetResolution(currentWidth, currentHeight);
    }

    /// <summary>
    /// The button beside the fields: reads both as whole numbers; a field that is not one fails with the parse error.
    /// Each side is kept within <see cref="MinSide"/> and the monitor (a window of 0 or larger than the display ends
    /// the process on some systems), and the notice under the fields says when a side was changed.
    /// </summary>
    public void ChangeWindowSize()
    {
        var (monitorWidth, monitorHeight) = Screen.monitorSize;
        int typedWidth = int.Parse(width.text, CultureInfo.InvariantCulture);
        currentWidth = Within(typedWidth, monitorWidth);
        int typedHeight = int.Parse(height.text, CultureInfo.InvariantCulture);
        currentHeight = Within(typedHeight, monitorHeight);
        changeWindowSIze = true;

        string message = currentWidth == typedWidth && currentHeight == typedHeight ? "" : string.Format(CultureInfo.InvariantCulture,
            "{0}x{1} does not fit: sizes run from {2}x{2} to {3}x{4}; set to {5}x{6}",
            typedWidth, typedHeight, MinSide, Math.Max(MinSide, monitorWidth), Math.Max(MinSide, monitorHeight), currentWidth, currentHeight);
        if (message.Length > 0) Debug.Log(message);
        if (Notice != null)
        {
            Notice.text = message;
            Notice.gameObject.SetActive(message.Length > 0);
        }
    }

    // A monitor that reports no size leaves only the lower bound.
    static int Within(int side, int monitor) => Math.Clamp(side, MinSide, monitor > MinSide ? monitor : Math.Max(MinSide, side));

    public static string ScreenshotName(int screenWidth, int screenHeight) =>
        string.Format(CultureInfo.InvariantCulture, "{0}x{1}.png", screenWidth, screenHeight);

    public static string ScreenshotPath(int screenWidth, int screenHeight) =>
        Path.Combine(Application.persistentDataPath, ScreenshotFolder, ScreenshotName(screenWidth, screenHeight));
}
