using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A cat on a seat: shows its level's sprite and earns its level's revenue every EarnSeconds (doubled in
/// the double-gold period) with a gold pop above it. Also makes cats: new ones on a seat and restored ones
/// from their record entries.
/// </summary>
public sealed class Cat : SeatPlaceable
{
    public const string NullSeatError = "Seat에 null 넣는 바보가 요기있네?";
    const float CreateDepth = -10f;
    const float PopRiseSeconds = 0.8f;
    const float PopHoldSeconds = 0.6f;
    const float PopFadeSeconds = 0.4f;
    const float ExpFlightDelay = 0.1f;
    const float ExpFlightSeconds = 0.6f;
    const float ExpFlightDepth = -3f;
    const string LevelImageName = "Level Image";
    const string UICameraName = "UICamera";
    static readonly Color PopRestColor = new(0.1f, 0.1f, 0.1f, 1);

    /// <summary>The record entry: level, earning timer, coordinate. For a cat in the record, the very list entry.</summary>
    public DisplayedCatInfo Info = new();
    public SpriteRenderer CatImage = null!;
    /// <summary>A second renderer that always shows the cat's sprite: its shade while it is lifted by a drag.</summary>
    public SpriteRenderer CatImage2 = null!;
    /// <summary>The gold pop-up above the cat; hidden between earnings.</summary>
    public CoinPop Money = null!;
    public GameManager gameManager = null!;
    /// <summary>The experience spark that flies to the level display.</summary>
    public Template ExpEffect = null!;

    AudioSource? _coinSound;
    AutoPositionMove? _mover;
    MergeAnimation? _merge;
    CatPose? _pose;
    MergeLanding? _landing;
    Action? _endPop;
    // The last pop's text and the gold it shows: a cat earns the same sum time after time, so its text is made once.
    string? _popText;
    BigInteger _popGold;

    public int CatLevel
    {
        get => Info.level;
        set => ChangeLevel(value);
    }

    public float Timer
    {
        get => Info.timer;
        set => Info.timer = value;
    }

    /// <summary>A cat merged away: it flies onto its partner and leaves; it earns nothing more.</summary>
    public bool IsConsumed => _mover != null && _mover.IsMergedCat;

    MergeAnimation? Merge => _merge ??= GetComponent<MergeAnimation>();
    CatPose? Pose => _pose ??= GetComponent<CatPose>();
    MergeLanding? Landing => _landing ??= GetComponent<MergeLanding>();

    protected override void Awake()
    {
        _coinSound = GetComponent<AudioSource>();
        _mover = GetComponent<AutoPositionMove>();
        _endPop ??= EndPop;
    }

    // A pooled cat starts with an entry of its own, as a new one does.
    protected override void OnReuse()
    {
        base.OnReuse();
        Info = new();
    }

    protected override void OnEnable() => gameManager = Services.Get<GameManager>();

    protected override void Start()
    {
        SetCatImage(Info.level);
        Services.Find<CreateManager>()?.UpdateGoldPerSecondPanel();
    }

    protected override void Update()
    {
        // Away from the game (in the background) nothing is earned; the time away is paid on return.
        if (IsConsumed || Application.isPaused || TimeChecker.isPaused) return;
        Info.timer += Time.deltaTime;
        var data = DataBox.GameData;
        if (Info.timer <= data.EarnSeconds) return;
        Info.timer = 0;
        var info = CatInfoManager.GetCatInfo(Info.level);
        var money = DataBox.IsDoubleEarnTime() ? info.DoubleRevenue : info.Revenue;
        gameManager.DataBox.GetGold(money);
        ShowGotMoney(money);
    }

    protected override void OnDestroy() => Money?.StopAnimations();

    // ---- Creation ----

    /// <summary>Makes a cat of a level on a seat; optionally with the level's opening experience, optionally recorded.</summary>
    public static Cat Create(Seat seat, int catLevel, bool HasOpenExpEvent, bool needToAddList)
    {
        if (seat == null) throw new InvalidOperationException(NullSeatError);
        var creator = Services.Get<CreateManager>();
        var go = Instantiate(creator.CatTemplate, creator.CatGroup.transform);
        var seatPosition = seat.transform.position;
        go.transform.position = new Vector3(seatPosition.X, seatPosition.Y, CreateDepth);

        var cat = go.GetComponent<Cat>()
                  ?? throw new InvalidOperationException($"Cat.Create: the template '{creator.CatTemplate.Name}' has no Cat");
        cat.Info.level = catLevel;
        cat.Coordinate = seat.Coordinate;
        go.GetComponent<AutoPositionMove>()!.SetDropPosition(seat.Coordinate, seatPosition);
        seat.AllocatedObject = go;

        var hub = cat.gameManager.DataBox;
        if (needToAddList)
        {
            hub.AddDisplayedCat(cat.Info);
            DataManager.SaveDataNonSecret(DataBox.GameData);
        }
        if (HasOpenExpEvent)
        {
            int exp = CatInfoManager.GetCatInfo(catLevel).OpenExp;
            if (exp != 0) cat.StartCoroutine(cat.PlayExpEffect());
            hub.GetExp(exp);
            cat.Merge?.BeBased();
        }
        return cat;
    }

    /// <summary>Puts a stored cat back on its seat; the cat and the record then share the entry.</summary>
    public static Cat Create(DisplayedCatInfo catInfo)
    {
        var seats = Services.Get<SeatManager>();
        var seat = seats.GetSeat(catInfo.Coordinate) ?? throw new InvalidOperationException(NullSeatError);
        var cat = Create(seat, catInfo.level, false, false);
        cat.Info = catInfo;
        return cat;
    }

    // ---- Level ----

    void ChangeLevel(int v)
    {
        if (v == Info.level) return;
        SetCatImage(v);
        StartCoroutine(PlayExpEffect());
        Merge?.BeBased();
        Info.level = v;
        Landing?.Play(v);
        gameManager.DataBox.MaxCatLevel = v;
    }

    /// <summary>Puts the board sprite of a level on both renderers.</summary>
    public void SetCatImage(int CatLevel)
    {
        var sprite = CatInfoManager.GetCatSprite(CatLevel, CatInfoManager.SpriteType.NOMAL);
        CatImage.sprite = sprite;
        CatImage2.sprite = sprite;
        Pose?.SetLevel(CatLevel);
    }

    /// <summary>Shows the shade under the cat while a drag holds it up.</summary>
    public void SetLifted(bool lifted) => CatImage2.gameObject.SetActive(lifted);

    // ---- Gold pop-up ----

    public void ShowGotMoney(BigInteger money)
    {
        if (_popText == null || money != _popGold)
        {
            _popText = "<sprite=0> " + Util.ChangeShortNumberForUI(money, true);
            _popGold = money;
        }
        Money.Show(_popText);
        PlayGotMoney();
    }

    // The rise and, after the hold, the fade, as two tweens: an earning makes no routine of its own.
    void PlayGotMoney()
    {
        if (DataBox.GameData.SoundOn && DataBox.GameStart) _coinSound?.Play();
        var t = Money.transform;
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, 0, p.Z);
        t.LocalMoveTo(new Vector3(p.X, 1, p.Z), PopRiseSeconds).Ease(Ease.OutQuad);
        var label = Money.Label;
        label.color = label.color.WithAlpha(1);
        label.FadeTo(0, PopFadeSeconds).Delay(PopHoldSeconds).Ease(Ease.OutQuad).OnComplete(_endPop!);
    }

    void EndPop()
    {
        Money.Hide();
        Money.Label.color = PopRestColor;
        Money.StopAnimations();
    }

    // ---- Experience spark ----

    /// <summary>The HUD's level display: the object named "Level Image", else the experience gauge's level icon.</summary>
    public static Transform? LevelDisplay() =>
        GameObject.Find(LevelImageName)?.transform ?? Services.Find<ExpGuage>()?.LevelIcon;

    IEnumerator<Wait> PlayExpEffect()
    {
        var effect = Instantiate(ExpEffect);
        var from = transform.position;
        effect.transform.position = from;
        yield return Wait.Seconds(ExpFlightDelay);

        var levelImage = LevelDisplay();
        var main = Camera.main;
        if (levelImage == null || main == null || effect.IsDestroyed) yield break;
        // The HUD is a screen-space canvas: its positions are screen pixels unless a UI camera draws it.
        var uiPosition = levelImage.position;
        var uiCamera = GameObject.Find(UICameraName)?.GetComponent<Camera>();
        var screen = uiCamera != null ? uiCamera.WorldToScreenPoint(uiPosition) : uiPosition;
        var world = main.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        effect.transform.MoveTo(new Vector3(world.X, world.Y, ExpFlightDepth), ExpFlightSeconds);
        // Sparks on the screen layer go with it, so the flight shows all the way into the star above the HUD.
        var start = main.WorldToScreenPoint(effect.transform.position);
        FlightLayer.Current?.LaunchSparks(new Vector2(start.X, start.Y), ExpFlightSeconds);
    }
}
