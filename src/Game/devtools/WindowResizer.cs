using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The desktop window and screenshot tool of test mode: F10 shows or hides the size fields; releasing S
/// saves a screenshot named after the screen size into the data folder's "screenshots" folder; once a size
/// has been set with the button, the window is kept at it, windowed.
/// </summary>
public sealed class WindowResizer : Component
{
    public const string ScreenshotFolder = "screenshots";
    public const string SavedLine = "스크린샷저장";

    public DigitField width = null!;
    public DigitField height = null!;
    /// <summary>The fields' container.</summary>
    public GameObject InputObjects = null!;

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

    /// <summary>The button beside the fields: reads both as whole numbers; a field that is not one fails with the parse error.</summary>
    public void ChangeWindowSize()
    {
        currentWidth = int.Parse(width.text, CultureInfo.InvariantCulture);
        currentHeight = int.Parse(height.text, CultureInfo.InvariantCulture);
        changeWindowSIze = true;
    }

    public static string ScreenshotName(int screenWidth, int screenHeight) =>
        string.Format(CultureInfo.InvariantCulture, "{0}x{1}.png", screenWidth, screenHeight);

    public static string ScreenshotPath(int screenWidth, int screenHeight) =>
        Path.Combine(Application.persistentDataPath, ScreenshotFolder, ScreenshotName(screenWidth, screenHeight));
}
