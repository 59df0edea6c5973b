using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// What a merge does when it lands on the cat that rises: the cat squashes and springs back, a flash of
/// light in the new level's colour grows with the level, and from level 10 on the view gives a small shake.
/// All of it is drawn from pools; none of it touches the merge's rules or timing.
/// </summary>
public sealed class MergeLanding : Component
{
    public const int ShakeFromLevel = 10;
    const float LightBase = 0.55f, LightPerLevel = 0.035f;
    // The light leans white, so a dark level's colour still reads as a flash.
    const float LightWhiten = 0.45f;

    /// <summary>The light's particle; set up with the template.</summary>
    public FxBurstLayer Light = null!;
    /// <summary>The middle of the cat's picture, from its feet.</summary>
    public Vector3 CentreOffset;

    CatPose? _pose;

    public int PlayCount { get; private set; }

    protected override void Awake() => _pose = GetComponent<CatPose>();

    protected override void OnReuse() => PlayCount = 0;

    public void Play(int level)
    {
        PlayCount++;
        _pose?.Land();
        var pool = FxPool.Current;
        if (pool != null && Light != null)
        {
            var tint = Color.Lerp(LevelColors.ForLevel(level), Color.white, LightWhiten);
            // The board's scale, not the cat's own: the merge's flash has just shrunk the cat.
            var at = transform.position + CentreOffset * (transform.parent?.lossyScale.X ?? 1);
            pool.Emit(Light, new Vector3(at.X, at.Y, at.Z - 0.05f), Vector2.Zero, tint, 0, 1, LightSize(level));
        }
        if (level >= ShakeFromLevel) CameraShake.Current?.Shake(level);
    }

    /// <summary>How much the light grows for a level: a little for the first cats, a lot for the last.</summary>
    public static float LightSize(int level) => LightBase + LightPerLevel * level;
}
