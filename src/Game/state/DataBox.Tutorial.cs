using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The hub's side of the first-run tutorial, for its start sequence.</summary>
public sealed partial class DataBox
{
    /// <summary>The tutorial's root object, inactive unless the tutorial runs; set up with the scene.</summary>
    public GameObject? TutorialBox;

    /// <summary>No cats, no capsules and no experience: the record of a first run, which the tutorial takes.</summary>
    bool IsFirstRun => GameData.DisplayedCats.Count == 0 && GameData.DisplayedBoxes.Count == 0 && GameData.Exp == 0;

    /// <summary>
    /// At start: a record with no cats, no capsules and no experience is a first run, which starts the
    /// tutorial; any other record never shows it.
    /// </summary>
    public void StartTutorialIfFirstRun()
    {
        if (!IsFirstRun)
        {
            TutorialBox?.SetActive(false);
            return;
        }
        // Without its object the flag would freeze the countdown and hold off GameStart for good.
        if (TutorialBox == null) throw new InvalidOperationException("DataBox: a first run needs the TutorialBox set up with the scene");
        isTutorial = true;
        TutorialBox.SetActive(true);
    }
}
