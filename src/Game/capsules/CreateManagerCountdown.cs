using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The capsule drop countdown of the creation manager. It runs while the board has a free seat and, at
/// zero, drops a capsule on a random free seat; each tap on the drop button takes a second off.
/// </summary>
public sealed partial class CreateManager
{
    public const float StartSeconds = 10f;
    /// <summary>After a drop the count restarts one above the start, so the button shows 10 first.</summary>
    public const float AfterDropSeconds = 11f;

    // Second texts made once, so the countdown writes its text without allocating.
    static readonly string[] s_secondTexts = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    internal float timeCounter = StartSeconds;
    int countDownNumber;

    /// <summary>The seconds on the button, or "FULL".</summary>
    public Text CountDownText = null!;
    public CatCallButton CallButton = null!;

    public float TimeCounter
    {
        get => timeCounter;
        set => timeCounter = value;
    }

    /// <summary>Assigning a new whole second shows it; assigning zero or less drops a capsule.</summary>
    public int CountDownNumber
    {
        get => countDownNumber;
        set => DropStep(value);
    }

    /// <summary>The drop button's click: one second off the countdown.</summary>
    public void OneSecondUP()
    {
        timeCounter -= 1;
        DataBox.GameData.TabCreateCount += 1;
        DataManager.SaveDataNonSecret(DataBox.GameData);
    }

    protected override void Update()
    {
        // The game in the background (also before the offline tracker counts it), or a board with no
        // free seat, holds the countdown where it is.
        if (TimeChecker.isPaused || Application.isPaused || seatManager.IsFull) return;
        // A seat has freed up while "FULL" is still shown: the next second is written even when it
        // equals the one shown before the board filled.
        if (CountDownText.text == SeatManager.FullText) countDownNumber = int.MinValue;
        if (!DataBox.isTutorial) timeCounter -= Time.deltaTime * DataBox.GameData.FasterCallLevel;
        CountDownNumber = (int)MathF.Floor(timeCounter);
    }

    void DropStep(int v)
    {
        if (v == countDownNumber) return;
        if (v <= 0)
        {
            countDownNumber = 0;
            // Handing out the last free seat marks the board full (which sets the counter to 10);
            // the 11 below then wins, so the count resumes from 11 once a seat frees up.
            var seat = seatManager.GetRandomEmptySeat();
            if (seat != null)
            {
                timeCounter = AfterDropSeconds;
                CreateCapsule(seat);
            }
        }
        else
        {
            if (!seatManager.IsFull) CountDownText.text = SecondsText(v);
            countDownNumber = v;
        }
        CallButton.Count = countDownNumber;
    }

    static string SecondsText(int v) => v < s_secondTexts.Length ? s_secondTexts[v] : v.ToString(CultureInfo.InvariantCulture);
}
