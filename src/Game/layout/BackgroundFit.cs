using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Shows the background as a fixed background camera would, whatever the main camera does: the background
/// hangs from the main camera (so it follows every move at once), is scaled against the camera's zoom, and
/// its tiles fill the view that the background camera's fitting gives (the base width on taller screens,
/// the base height otherwise).
/// </summary>
public sealed class BackgroundFit : Component
{
    // A hair more than the view, so rounding never leaves a gap at the screen's edge.
    const float CoverMargin = 1.05f;

    public Camera MainCamera = null!;
    public TiledSprite Surface = null!;
    /// <summary>The background camera's size on the base screen.</summary>
    public float BackgroundCameraSize = 6.4f;
    public float BaseAspect = CameraRatio.DefaultBaseWidth / CameraRatio.DefaultBaseHeight;

    // At the end of the frame: the camera has taken its fitting and its level step's animation by then.
    protected override void OnEnable() => gameObject.world.EndOfFrame += Fit;

    protected override void OnDisable() => gameObject.world.EndOfFrame -= Fit;

    public void Fit()
    {
        float sw = Screen.width, sh = Screen.height;
        if (sw <= 0 || sh <= 0 || MainCamera == null || IsDestroyed) return;
        float size = CameraRatio.BackgroundSize(BackgroundCameraSize, sw, sh, BaseAspect);
        float scale = MainCamera.orthographicSize / size;
        transform.localScale = new Vector3(scale, scale, 1);
        Surface.Size = new Vector2(2 * size * sw / sh, 2 * size) * CoverMargin;
    }
}
