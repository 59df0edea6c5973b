using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Watches the double-gold period every frame and refreshes the gold-per-second display when it starts or ends.</summary>
public sealed class GoldPerSecondPanel : Component
{
    public CreateManager CreateManager = null!;

    bool isDouble;

    public bool IsDoubleTime
    {
        get => isDouble;
        set
        {
            if (value == isDouble) return;
            isDouble = value;
            CreateManager.UpdateGoldPerSecondPanel();
        }
    }

    protected override void Update() => IsDoubleTime = DataBox.IsDoubleEarnTime();
}
