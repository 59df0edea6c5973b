using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Fits a world camera to the screen. On the main camera the position controller's framing of the board
/// (made for the screen at hand, its level step included) is the fit; without one, the view that the base
/// screen shows (base aspect, twice the default size high) fits inside the safe area, centred on it.
/// A background camera keeps the base width on taller screens and the base height otherwise.
/// The main camera's one is enabled by the position controller once the start position is set.
/// </summary>
public sealed class CameraRatio : Component
{
    public const float DefaultBaseWidth = 720, DefaultBaseHeight = 1280;

    Resizer? Resizer;
    Camera ThisCamera = null!;
    CameraPositionController? _controller;
    CameraShake? _shake;
    Vector2 _scenePosition;
    float _lastWidth, _lastHeight;

    public bool isBackgroundCamera;
    /// <summary>The camera's size in the scene, taken when it wakes (before any level step).</summary>
    public float DefaultCameraSize = 5;

    protected override void Awake()
    {
        ThisCamera = GetComponent<Camera>()
            ?? throw new InvalidOperationException($"CameraRatio on '{name}': the object has no camera");
        DefaultCameraSize = ThisCamera.orthographicSize;
        _scenePosition = new Vector2(transform.position.X, transform.position.Y);
        _controller = GetComponent<CameraPositionController>();
        _shake = GetComponent<CameraShake>();
    }

    protected override void Start()
    {
        Resizer ??= Services.Find<Resizer>();
        Fit();
    }

    // Compares with its own last size: reading the Resizer's would miss a change whenever the Resizer ran first.
    protected override void Update()
    {
        float sw = Screen.width, sh = Screen.height;
        if (sw == _lastWidth && sh == _lastHeight) return;
        Fit();
    }

    /// <summary>Sets the size and position afresh from the scene's values, the level step and the screen.</summary>
    public void Fit()
    {
        float sw = Screen.width, sh = Screen.height;
        if (sw <= 0 || sh <= 0) return;
        _lastWidth = sw;
        _lastHeight = sh;
        Resizer ??= Services.Find<Resizer>();
        float bw = Resizer?.BaseWidth ?? DefaultBaseWidth, bh = Resizer?.BaseHeight ?? DefaultBaseHeight;
        float ab = bw / bh;
        if (isBackgroundCamera)
        {
            ThisCamera.orthographicSize = BackgroundSize(DefaultCameraSize, sw, sh, ab);
            return;
        }
        // The board's framing, where there is one, is made for this very screen.
        // A merge's shake sways the view from the fit; with the shake over, the fit stands exactly.
        var shake = _shake?.Offset ?? Vector2.Zero;
        if (_controller?.Current is { } framing)
        {
            ThisCamera.orthographicSize = framing.Size;
            transform.position = new Vector3(framing.Position + shake, transform.position.Z);
            return;
        }
        var r = Resizer.SafeRect(Resizer?.UseCustomArea ?? false, Resizer?.CustomSafeArea ?? default);
        float size = FitSize(DefaultCameraSize, r, sw, sh, ab);
        ThisCamera.orthographicSize = size;
        var shift = SafeAreaShift(r, sw, sh, size);
        transform.position = new Vector3(_scenePosition + shift + shake, transform.position.Z);
    }

    /// <summary>The size at which a view of baseSize (at base aspect ab) fits inside the rectangle r of the screen.</summary>
    public static float FitSize(float baseSize, Rect r, float sw, float sh, float ab) =>
        baseSize * MathF.Max(ab * sh / r.width, sh / r.height);

    /// <summary>The world move that centres the view on the rectangle r, for a camera of that size.</summary>
    public static Vector2 SafeAreaShift(Rect r, float sw, float sh, float size)
    {
        float pixelsPerUnit = sh / (2f * size);
        return new Vector2(sw / 2f - r.center.X, sh / 2f - r.center.Y) / pixelsPerUnit;
    }

    /// <summary>The background camera's size: the base width on screens taller than the base aspect, else the base height.</summary>
    public static float BackgroundSize(float defaultSize, float sw, float sh, float ab)
    {
        float aspect = sw / sh;
        return aspect < ab ? defaultSize * ab / aspect : defaultSize;
    }
}
