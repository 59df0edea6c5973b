using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Activates its target once the loader scene has gone and only the game scene is loaded, so that the target
/// starts when the player first sees the game rather than behind the logo. Acts once.
/// </summary>
public sealed class ActivateAfterLoader : Component
{
    public GameObject? Target;

    protected override void Update()
    {
        if (SceneManager.sceneCount != 1) return;
        Target?.SetActive(true);
        enabled = false;
    }
}
