using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>A small line on screen while saving fails, so a failed write is never a silent loss.</summary>
public sealed class SaveNotice : Component
{
    public Text Label = null!;

    protected override void Update()
    {
        bool failing = DataManager.LastSaveFailed;
        if (Label.gameObject.activeSelf != failing) Label.gameObject.SetActive(failing);
    }
}
