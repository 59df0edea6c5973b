namespace CapsuleCats;

/// <summary>
/// The game's static fields, back to a program start. The game scene calls this first, so that one process
/// can build many games (tests, the balance bot). Statics that the host sets up before a scene (the save
/// layer, the settings, the platform services) are left as they are.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        DataBox.ResetStatics();
        CatPriceManager.ResetStatics();
        GameType.ResetStatics();
        AdUnitID.ResetStatics();
        VersionChecker.ResetStatics();
        TimeChecker.ResetStatics();
        ForTest.ResetStatics();
        AdsScript.ResetStatics();
        ParticleBurst.ResetStatics();
        DigitField.ResetStatics();
        PanelAutoClose.ResetStatics();
        CatSale.ResetStatics();
        AutoPositionMove.ResetStatics();
        CatPose.ResetStatics();
    }
}
