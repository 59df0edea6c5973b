using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Frames the open seats as the board grows: at eight player levels the main camera takes a step (a zoom
/// out and a slide). Each step frames every seat that opens before the next step as large as the screen
/// allows, clear of the HUD's controls (and of any keep-out area that shows, such as the tutorial's message),
/// centred across the HUD panel and in the middle of the widest free band up and down. The start places the
/// camera for the stored level at once; a level rise to a step level animates the step; a new screen size
/// refits at once, and a keep-out area that appears or goes animates like a step. Screen fitting
/// (<see cref="CameraRatio"/>) asks for the framing on every fit.
/// </summary>
public sealed class CameraPositionController : Component
{
    public const float CameraDepth = -20f;
    /// <summary>Share of a step's zoom added per frame: 34 frames for the whole zoom.</summary>
    const float SizeStepShare = 0.03f;

    readonly int[] PositionChangeLevel = [2, 5, 8, 12, 16, 21, 26, 32];

    public float PositionMoveSpeed = 3f;
    /// <summary>The seats in opening order; set up with the scene.</summary>
    public SeatManager? Seats;
    /// <summary>The HUD panel: the board fills it, clear of its controls. Set up with the scene.</summary>
    public RectTransform? Hud;
    /// <summary>More areas the board keeps clear of while they show; set up with the scene.</summary>
    public List<RectTransform> KeepOut = new();
    /// <summary>What stands on a seat, from the seat's point: its width and how far it rises.</summary>
    public Vector2 StandingSize = new(1.12f, 1.06f);
    /// <summary>Room kept between a seat and a control, in canvas units.</summary>
    public float Margin = 10f;
    /// <summary>A seat is never drawn wider than this share of the HUD panel's shorter side.</summary>
    public float MaxSeatShare = 0.34f;

    Camera _camera = null!;
    CameraRatio? _ratio;
    UIArea? _area;
    Vector2 _home;
    float _baseSize;

    readonly BoardFraming _fitter = new();
    readonly List<Rect> _seatRects = new(64);
    readonly List<Rect> _blockers = new(32);
    int _step = -1;
    bool _started, _framed;
    Framing _from, _to;
    float _sizeBlend = 1, _moveBlend = 1;
    int _screenKey, _contentKey;
    int _startFrame;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>()
            ?? throw new InvalidOperationException($"CameraPositionController on '{name}': the object has no camera");
        _ratio = GetComponent<CameraRatio>();
        _home = new Vector2(transform.position.X, transform.position.Y);
        _baseSize = _camera.orthographicSize;
    }

    /// <summary>The step index for a player level: how many change levels it has reached, minus one (level 32 and above alike).</summary>
    public int StepFor(int level)
    {
        int i = 0;
        while (i < PositionChangeLevel.Length && level >= PositionChangeLevel[i]) i++;
        return i - 1;
    }

    /// <summary>The highest player level whose seats a step frames: the level before the next step, or every seat for the last.</summary>
    int LastLevelOf(int step) => step + 1 < PositionChangeLevel.Length ? PositionChangeLevel[step + 1] - 1 : int.MaxValue;

    /// <summary>Places the camera for the level at once and hands it to the screen fitting.</summary>
    public void SetStartCameraPosition(int level)
    {
        StopCoroutine(nameof(CameraMove));
        StopCoroutine(nameof(CameraSizeChange));
        _step = StepFor(level);
        _started = true;
        _startFrame = Time.frameCount;
        _framed = false;
        Refresh(force: true, step: false);
        if (_ratio != null) _ratio.enabled = true;
        Apply();
    }

    /// <summary>At one of the change levels, animates that level's step; at any other level does nothing.</summary>
    public void CameraPositionChange(int level)
    {
        int i = Array.IndexOf(PositionChangeLevel, level);
        if (i < 0) return;
        _step = i;
        _started = true;
        Refresh(force: true, step: true);
    }

    /// <summary>The framing the camera shows now (mid-step, part of the way), or null when the board has none (no seats, or no room).</summary>
    public Framing? Current
    {
        get
        {
            if (!_started) return null;
            Refresh(force: false, step: false);
            return _framed ? Shown : null;
        }
    }

    protected override void Update()
    {
        if (!_started) return;
        if (Refresh(force: false, step: false)) Apply();
    }

    /// <summary>
    /// Recomputes the target framing when the screen, the step or the keep-out areas changed since the last
    /// one: a new screen jumps to it, a step slides there, and so does a keep-out area that shows or goes
    /// once the start is over. True when it recomputed.
    /// </summary>
    bool Refresh(bool force, bool step)
    {
        _area ??= Hud != null ? Hud.gameObject.GetComponent<UIArea>() : null;
        _area?.FitIfChanged();
        int screenKey = ScreenKey(), contentKey = ContentKey();
        if (!force && screenKey == _screenKey && contentKey == _contentKey) return false;
        bool newScreen = screenKey != _screenKey;
        _screenKey = screenKey;
        _contentKey = contentKey;

        var shown = Shown;
        bool wasFramed = _framed;
        _framed = ComputeTarget(out var target);
        // What changes in the start's own frames (the tutorial's message showing up) is part of the start.
        bool slide = _framed && wasFramed && !newScreen && (step || Time.frameCount > _startFrame + 1);
        StopCoroutine(nameof(CameraSizeChange));
        StopCoroutine(nameof(CameraMove));
        if (!slide)
        {
            _from = _to = target;
            _sizeBlend = _moveBlend = 1;
            return true;
        }
        _from = shown;
        _to = target;
        _sizeBlend = _moveBlend = 0;
        StartCoroutine(nameof(CameraSizeChange), CameraSizeChange(target.Size - shown.Size));
        StartCoroutine(nameof(CameraMove), CameraMove(new Vector3(target.Position, CameraDepth)));
        return true;
    }

    Framing Shown => new(_from.Size + (_to.Size - _from.Size) * _sizeBlend, Vector2.Lerp(_from.Position, _to.Position, _moveBlend));

    /// <summary>Zooms toward the step's size by a fixed share of the step each frame.</summary>
    // The routine keeps its given signature; the size it zooms by is the blend between the two framings.
#pragma warning disable IDE0060
    IEnumerator<Wait> CameraSizeChange(float plusSize)
#pragma warning restore IDE0060
    {
        while (_sizeBlend < 1)
        {
            _sizeBlend = MathF.Min(1, _sizeBlend + SizeStepShare);
            Apply();
            yield return Wait.NextFrame;
        }
        Apply();
    }

    /// <summary>Moves toward the target in steps of the speed times the frame time, resting the same time after each.</summary>
    IEnumerator<Wait> CameraMove(Vector3 targetPosition)
    {
        float rest = PositionMoveSpeed * Time.deltaTime;
        float distance = Vector2.Distance(_from.Position, new Vector2(targetPosition.X, targetPosition.Y));
        while (_moveBlend < 1)
        {
            _moveBlend = distance > 0 ? MathF.Min(1, _moveBlend + PositionMoveSpeed * Time.deltaTime / distance) : 1;
            Apply();
            yield return Wait.Seconds(rest);
        }
    }

    // The screen fitting owns the camera once enabled; before that the framing is applied as it stands.
    void Apply()
    {
        if (_ratio is { enabled: true })
        {
            _ratio.Fit();
            return;
        }
        if (Current is { } f)
        {
            _camera.orthographicSize = f.Size;
            transform.position = new Vector3(f.Position, CameraDepth);
        }
        else
        {
            _camera.orthographicSize = _baseSize;
            transform.position = new Vector3(_home, CameraDepth);
        }
    }

    // ---- The framing ----

    bool ComputeTarget(out Framing target)
    {
        target = default;
        if (Seats == null || Hud == null) return false;
        float sw = Screen.width, sh = Screen.height;
        if (sw <= 0 || sh <= 0) return false;

        _seatRects.Clear();
        long last = LastLevelOf(_step);
        int count = (int)Math.Min(SeatManager.SeatsPerLevel + last - 1, Seats.Seats.Count);
        float widest = 0;
        for (int i = 0; i < count; i++)
        {
            var r = SeatRect(Seats.Seats[i]);
            widest = MathF.Max(widest, r.width);
            _seatRects.Add(r);
        }
        if (widest <= 0) return false;

        var canvas = Hud.gameObject.GetComponentInParent<Canvas>();
        float k = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        _blockers.Clear();
        CollectBlockers(Hud, Margin * k);
        foreach (var area in KeepOut)
            if (area != null && area.gameObject.activeInHierarchy) _blockers.Add(Grow(area.ScreenRect, Margin * k));

        // The board keeps the same room from the screen's edges as from the controls.
        var panel = Grow(Hud.ScreenRect, -Margin * k);
        float maxPixelsPerUnit = MaxSeatShare * MathF.Min(panel.width, panel.height) / widest;
        return _fitter.Fit(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_seatRects), panel,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_blockers), maxPixelsPerUnit, sw, sh, out target);
    }

    /// <summary>A seat with what stands on it: its tile, and the cat or capsule rising from its point.</summary>
    Rect SeatRect(Seat seat)
    {
        var p = seat.transform.position;
        var standing = Rect.MinMax(p.X - StandingSize.X / 2, p.Y, p.X + StandingSize.X / 2, p.Y + StandingSize.Y);
        var tile = seat.SeatImage;
        if (tile?.sprite == null) return standing;
        var c = tile.transform.position;
        var scale = tile.transform.lossyScale;
        var size = tile.sprite.worldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var r = Rect.MinMax(c.X - size.X / 2, c.Y - size.Y / 2, c.X + size.X / 2, c.Y + size.Y / 2);
        return Rect.MinMax(MathF.Min(r.xMin, standing.xMin), MathF.Min(r.yMin, standing.yMin),
            MathF.Max(r.xMax, standing.xMax), MathF.Max(r.yMax, standing.yMax));
    }

    /// <summary>
    /// Every control shown on the HUD, at its rest size (a button's press or a pulse does not count), with its
    /// captions and marks; groups without a picture of their own are looked into. Passing notices are not
    /// controls, and of the developer overlay only its buttons are.
    /// </summary>
    void CollectBlockers(Transform parent, float margin, bool buttonsOnly = false)
    {
        var children = parent.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.gameObject;
            if (!go.activeSelf || child is not RectTransform rt || go.GetComponent<OverBoard>() != null) continue;
            bool button = go.GetComponent<Button>() != null;
            bool developer = buttonsOnly || go.GetComponent<ForTest>() != null;
            if (developer ? !button : go.GetComponent<Graphic>() == null && !button)
            {
                CollectBlockers(child, margin, developer);
                continue;
            }
            var pivot = new Vector2(rt.position.X, rt.position.Y);
            float s = rt.localScale.X;
            _blockers.Add(Grow(AtRest(rt.ScreenRect, pivot, s), margin));
            var marks = child.children;
            for (int j = 0; j < marks.Count; j++)
            {
                if (marks[j] is not RectTransform mark || !mark.gameObject.activeSelf || mark.gameObject.GetComponent<Graphic>() == null) continue;
                _blockers.Add(Grow(AtRest(mark.ScreenRect, pivot, s), margin));
            }
        }
    }

    static Rect AtRest(Rect r, Vector2 pivot, float scale)
    {
        if (!(scale > 0) || scale == 1) return r;
        var min = pivot + (r.min - pivot) / scale;
        var max = pivot + (r.max - pivot) / scale;
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    int ScreenKey()
    {
        var h = new HashCode();
        h.Add(Screen.width);
        h.Add(Screen.height);
        if (Hud != null) h.Add(Hud.ScreenRect);
        return h.ToHashCode();
    }

    int ContentKey()
    {
        var h = new HashCode();
        h.Add(_step);
        foreach (var area in KeepOut) h.Add(area != null && area.gameObject.activeInHierarchy);
        return h.ToHashCode();
    }
}
