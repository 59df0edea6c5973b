using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The first-run walk-through in six steps: welcome, open a capsule, open another, merge the two cats, the
/// new-cat panel, drop a capsule with the button. It never watches the board: the parts that carry out the
/// player's actions report each one (<see cref="Advance"/>), and every report moves it one step on. A mask
/// dims the screen except where the step points, and a hand shows the touch.
/// </summary>
public sealed class Tutorial : Component
{
    public const int LastStep = 5;
    /// <summary>The step before the first: no routine runs.</summary>
    public const int NoStep = 88;
    public const string TutorialEndEvent = "tuto_end";

    public const string WelcomeText = "WELCOME!\nTIME TO START\nMERGING YOUR CATS!";
    public const string OpenText = "TAP TO OPEN CAPSULE!";
    public const string AgainText = "LET DO IT AGAIN!";
    public const string MergeText = "IDENTICAL CATS\nCAN BE MERGED!";
    public const string DropText = "REPEATEDLY\nTAP TO DROP CAPSULE!";

    public static readonly Vector2Int WelcomeSeat = new(7, 3);
    public static readonly Vector2Int FirstSeat = new(6, 2);
    public static readonly Vector2Int SecondSeat = new(6, 3);

    const float TouchPressSeconds = 0.8f, TouchReleaseSeconds = 0.3f, TouchEverySeconds = 1f;
    const float FirstDropDelay = 0.3f, SecondDropDelay = 0.2f, HandAfterDrop = 0.5f;
    const float GestureShow = 0.1f, GesturePress = 0.3f, GestureHold = 0.4f, GestureMove = 0.6f, GestureRelease = 0.1f, GestureEnd = 0.7f;
    const float NewCatPause = 0.6f, DropHandDelay = 0.6f;

    int proceed = NoStep;

    public SeatManager seatManager = null!;
    /// <summary>The pointing hand in the world, over seats.</summary>
    public GameObject HandObject = null!;
    /// <summary>The pointing hand on the screen layer, over the drop button.</summary>
    public GameObject HandObjectUI = null!;
    /// <summary>The step masks, each dimming the screen but for the spot its step points at.</summary>
    public GameObject[] Blackouts = [];
    public GameObject BlackoutGroup = null!;
    public Text text = null!;
    public Vector3 fix = new(0.6f, -0.4f, 0);
    public int z = -5;
    public Vector3 off = Vector3.One;
    public Vector3 press = new(0.65f, 0.65f, 0.65f);

    readonly List<Image> _maskImages = new(8);

    /// <summary>The current step, 0 to 5 (88 before the first). Setting it moves to that step's routine.</summary>
    public int NowProceed
    {
        get => proceed;
        set
        {
            if (value == proceed || value > LastStep || !DataBox.isTutorial) return;
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            StopCoroutine(StepName(proceed));
            proceed = value;
            StartCoroutine(StepName(value), StepRoutine(value));
        }
    }

    /// <summary>A report of a finished player action: while the tutorial runs, its step moves on by one.</summary>
    public static void Advance()
    {
        if (!DataBox.isTutorial) return;
        var tutorial = Running();
        if (tutorial != null) tutorial.NowProceed = tutorial.NowProceed + 1;
    }

    /// <summary>
    /// The end trigger, run as a normal capsule is about to be made: at the last step it ends the tutorial
    /// and clears <see cref="DataBox.isTutorial"/>.
    /// </summary>
    public static void EndAtLastStep()
    {
        if (!DataBox.isTutorial) return;
        var tutorial = Running();
        if (tutorial == null || tutorial.NowProceed != LastStep) return;
        tutorial.TutorialEnd();
        DataBox.isTutorial = false;
    }

    // Its object is shown only while the tutorial runs.
    static Tutorial? Running() => Services.Find<Tutorial>() is { gameObject.activeInHierarchy: true } tutorial ? tutorial : null;

    public void TutorialEnd()
    {
        Util.SendData(TutorialEndEvent);
        BlackoutGroup.SetActive(false);
        HandObject.transform.KillTweens();
        HandObjectUI.transform.KillTweens();
        HandObject.SetActive(false);
        HandObjectUI.SetActive(false);
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        HandObject.SetActive(false);
        HandObjectUI.SetActive(false);
        BlackoutGroup.SetActive(true);
        foreach (var mask in Blackouts)
        {
            // Taps pass through the cut-out, which holds no picture, and nowhere else.
            _maskImages.Clear();
            mask.GetComponentsInChildren(_maskImages, includeInactive: true);
            foreach (var image in _maskImages) image.alphaHitTestMinimumThreshold = 1;
            mask.SetActive(false);
        }
        NowProceed = 0;
    }

    protected override void Update()
    {
        if (proceed != 0) return;
        if (Input.GetMouseButtonDown(0) || AnyKeyDown())
        {
            HandObject.SetActive(false);
            NowProceed = 1;
        }
    }

    static bool AnyKeyDown()
    {
        for (var key = KeyCode.None + 1; key < KeyCode.Count; key++)
            if (Input.GetKeyDown(key)) return true;
        return false;
    }

    static string StepName(int step) => string.Format(CultureInfo.InvariantCulture, "Step{0}", step);

    IEnumerator<Wait> StepRoutine(int step) => step switch
    {
        0 => Step0(),
        1 => Step1(),
        2 => Step2(),
        3 => Step3(),
        4 => Step4(),
        _ => Step5(),
    };

    IEnumerator<Wait> Step0()
    {
        ShowOnlyMask(0);
        text.text = WelcomeText;
        PlaceHand(WelcomeSeat);
        while (proceed == 0)
        {
            Touch(HandObject);
            yield return Wait.Seconds(TouchEverySeconds);
        }
    }

    IEnumerator<Wait> Step1()
    {
        // Mask 0 stays: its cut-out is already the first capsule's seat.
        text.text = OpenText;
        yield return Wait.Seconds(FirstDropDelay);
        var box = NormalBox.Create(SeatAt(FirstSeat), 1, true);
        yield return Wait.Seconds(HandAfterDrop);
        if (IsGone(box)) yield break;
        PlaceHand(FirstSeat);
        while (proceed == 1)
        {
            Touch(HandObject);
            yield return Wait.Seconds(TouchEverySeconds);
        }
        HandObject.SetActive(false);
    }

    IEnumerator<Wait> Step2()
    {
        text.text = AgainText;
        ShowOnlyMask(1);
        HandObject.SetActive(false);
        yield return Wait.Seconds(SecondDropDelay);
        var box = NormalBox.Create(SeatAt(SecondSeat), 1, true);
        yield return Wait.Seconds(HandAfterDrop);
        if (IsGone(box))
        {
            HandObject.SetActive(false);
            yield break;
        }
        PlaceHand(SecondSeat);
        while (proceed == 2)
        {
            Touch(HandObject);
            yield return Wait.Seconds(TouchEverySeconds);
        }
        HandObject.SetActive(false);
    }

    IEnumerator<Wait> Step3()
    {
        text.text = MergeText;
        ShowOnlyMask(2);
        var from = HandPoint(FirstSeat);
        var to = HandPoint(SecondSeat);
        var hand = HandObject.transform;
        while (proceed == 3)
        {
            hand.KillTweens();
            hand.position = from;
            hand.localScale = off;
            HandObject.SetActive(true);
            yield return Wait.Seconds(GestureShow);
            hand.ScaleTo(press, GesturePress);
            yield return Wait.Seconds(GestureHold);
            hand.MoveTo(to, GestureMove).OnComplete(() => hand.ScaleTo(off, GestureRelease));
            yield return Wait.Seconds(GestureEnd);
            HandObject.SetActive(false);
        }
        HandObject.SetActive(false);
    }

    IEnumerator<Wait> Step4()
    {
        // The merge has opened the new-cat panel; its closing reports the next step.
        HandObject.SetActive(false);
        ShowOnlyMask(-1);
        yield return Wait.Seconds(NewCatPause);
    }

    IEnumerator<Wait> Step5()
    {
        text.text = DropText;
        ShowOnlyMask(3);
        HandObject.SetActive(false);
        yield return Wait.Seconds(DropHandDelay);
        HandObjectUI.SetActive(true);
        while (proceed == 5)
        {
            Touch(HandObjectUI);
            yield return Wait.Seconds(TouchEverySeconds);
        }
        HandObjectUI.SetActive(false);
    }

    /// <summary>The press hint: the hand shrinks to the pressed scale and springs back.</summary>
    void Touch(GameObject hand)
    {
        var t = hand.transform;
        // A hint still springing back from the last one would fight this one over the scale.
        t.KillTweens();
        t.localScale = off;
        t.ScaleTo(press, TouchPressSeconds).Ease(Ease.OutSine).OnComplete(() => t.ScaleTo(off, TouchReleaseSeconds));
    }

    void PlaceHand(Vector2Int seat)
    {
        var hand = HandObject.transform;
        hand.KillTweens();
        hand.position = HandPoint(seat);
        hand.localScale = off;
        HandObject.SetActive(true);
    }

    Vector3 HandPoint(Vector2Int seat)
    {
        var p = seatManager.GetSeatPosition(seat) + fix;
        return new Vector3(p.X, p.Y, z);
    }

    Seat SeatAt(Vector2Int coordinate) =>
        seatManager.GetSeat(coordinate) ?? throw new InvalidOperationException($"Tutorial: the board has no seat at {coordinate}");

    static bool IsGone(CatBox box) => box.IsDestroyed || !box.gameObject.activeInHierarchy;

    /// <summary>Shows the one mask (none for -1).</summary>
    void ShowOnlyMask(int index)
    {
        for (int i = 0; i < Blackouts.Length; i++) Blackouts[i].SetActive(i == index);
    }
}
