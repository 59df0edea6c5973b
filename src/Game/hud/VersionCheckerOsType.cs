namespace CapsuleCats;

/// <summary>The configuration endpoint's reply: the current store versions, dotted (1.2.3 form).</summary>
public sealed class OsType
{
    public string UpdateIOS = "";
    public string UpdateAOS = "";
}
