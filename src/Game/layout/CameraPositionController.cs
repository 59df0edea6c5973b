using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Frames the open seats as the board grows: at eight player levels the main camera takes a step (a move
/// and a zoom out). The start places the camera for the stored level at once; a level rise to one of those
/// levels animates its step. The step is kept apart from the camera (level offset and size) so that the
/// screen fitting adds it to every fit; each step aims at its level's absolute framing, so a step that
/// starts while another still runs ends exactly where a fresh start at that level would stand.
/// </summary>
public sealed class CameraPositionController : Component
{
    public const float CameraDepth = -20f;
    /// <summary>Share of a step's zoom added per frame: 34 frames for the whole zoom.</summary>
    const float SizeStepShare = 0.03f;

    readonly int[] PositionChangeLevel = [2, 5, 8, 12, 16, 21, 26, 32];

    // The steps for this board (six columns by eight rows opened from the middle block outwards; level L
    // opens list positions up to L + 4), from the scene's framing of the middle block at level 1. The open
    // seats stay between the top bar and the drop button and clear of the round buttons under the top
    // bar's corners: level 12 opens the first corner seats of the middle four columns, so the view widens
    // until they pass inside those buttons; level 16 opens the outer columns; rows 0 and 6 open from level
    // 22; the last step makes room for the outer corners of row 0 (level 34 on) and for row 7 above the
    // drop button (level 38 on): it zooms out and lowers the board a little (the camera moves up).
    static readonly Vector2 Stay = Vector2.Zero, LowerTheBoard = new(0, 0.22f);
    static readonly (Vector2 move, float plusSize)[] LevelSteps =
    [
        (Stay, 0.1f),
        (Stay, 0.1f),
        (Stay, 0.2f),
        (Stay, 1.2f),
        (Stay, 0.4f),
        (Stay, 0.2f),
        (Stay, 0.1f),
        (LowerTheBoard, 1.7f),
    ];

    public float PositionMoveSpeed = 3f;

    Camera _camera = null!;
    CameraRatio? _ratio;
    Vector2 _home;
    float _baseSize;
    Vector2 _targetOffset;
    float _targetSize;

    /// <summary>Where the level's steps have moved the camera from its scene position (animated).</summary>
    public Vector2 LevelOffset { get; private set; }
    /// <summary>How much the level's steps have added to the camera's scene size (animated).</summary>
    public float LevelSize { get; private set; }

    protected override void Awake()
    {
        _camera = GetComponent<Camera>()
            ?? throw new InvalidOperationException($"CameraPositionController on '{name}': the object has no camera");
        _ratio = GetComponent<CameraRatio>();
        _home = new Vector2(transform.position.X, transform.position.Y);
        _baseSize = _camera.orthographicSize;
    }

    /// <summary>The framing of a level: the sum of the steps of the change levels it has reached (level 32 and above alike).</summary>
    public (Vector2 offset, float sizeIncrease) StepsFor(int level)
    {
        level = Math.Min(level, PositionChangeLevel[^1]);
        var offset = Vector2.Zero;
        float size = 0;
        for (int i = 0; i < PositionChangeLevel.Length && level >= PositionChangeLevel[i]; i++)
        {
            offset += LevelSteps[i].move;
            size += LevelSteps[i].plusSize;
        }
        return (offset, size);
    }

    /// <summary>Places the camera for the level at once and hands it to the screen fitting.</summary>
    public void SetStartCameraPosition(int level)
    {
        StopCoroutine(nameof(CameraMove));
        StopCoroutine(nameof(CameraSizeChange));
        (_targetOffset, _targetSize) = StepsFor(level);
        LevelOffset = _targetOffset;
        LevelSize = _targetSize;
        if (_ratio != null) _ratio.enabled = true;
        Apply();
    }

    /// <summary>At one of the change levels, animates that level's step; at any other level does nothing.</summary>
    public void CameraPositionChange(int level)
    {
        int i = Array.IndexOf(PositionChangeLevel, level);
        if (i < 0) return;
        (_targetOffset, _targetSize) = StepsFor(level);
        StopCoroutine(nameof(CameraSizeChange));
        StopCoroutine(nameof(CameraMove));
        StartCoroutine(nameof(CameraSizeChange), CameraSizeChange(LevelSteps[i].plusSize));
        var target = _home + _targetOffset;
        StartCoroutine(nameof(CameraMove), CameraMove(new Vector3(target, CameraDepth)));
    }

    /// <summary>Zooms toward the level's size by a fixed share of the step each frame.</summary>
    IEnumerator<Wait> CameraSizeChange(float plusSize)
    {
        float target = _targetSize;
        float step = MathF.Abs(plusSize) * SizeStepShare;
        if (step <= 0) LevelSize = target;
        while (LevelSize != target)
        {
            LevelSize = Approach(LevelSize, target, step);
            Apply();
            yield return Wait.NextFrame;
        }
        Apply();
    }

    /// <summary>Moves toward the target in steps of the speed times the frame time, resting the same time after each.</summary>
    IEnumerator<Wait> CameraMove(Vector3 targetPosition)
    {
        float rest = PositionMoveSpeed * Time.deltaTime;
        var target = new Vector2(targetPosition.X, targetPosition.Y) - _home;
        while (LevelOffset != target)
        {
            LevelOffset = MoveTowards(LevelOffset, target, PositionMoveSpeed * Time.deltaTime);
            Apply();
            yield return Wait.Seconds(rest);
        }
    }

    // The screen fitting owns the camera once enabled; before that the step is applied as it stands.
    void Apply()
    {
        if (_ratio is { enabled: true })
        {
            _ratio.Fit();
            return;
        }
        _camera.orthographicSize = _baseSize + LevelSize;
        transform.position = new Vector3(_home + LevelOffset, CameraDepth);
    }

    static float Approach(float current, float target, float step) =>
        current < target ? MathF.Min(current + step, target) : MathF.Max(current - step, target);

    static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0) return target;
        return current + delta / distance * maxDistance;
    }
}
