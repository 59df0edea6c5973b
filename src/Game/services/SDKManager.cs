using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// When the game scene starts offline, checks the internet every 20 seconds and, once it is reachable,
/// switches the platform-service object off and on again, so that its components run their activation
/// steps with a connection. Runs at most once per game scene; a connection lost later is not watched.
/// </summary>
public sealed class SDKManager : Component
{
    public const float RetrySeconds = 20f;
    public const string RecheckLine = "연결재확인";
    public const string ConnectedLine = "연결성공";

    /// <summary>The object that holds the platform-service components; set up with the scene.</summary>
    public GameObject SDK = null!;

    static bool Online => Application.internetReachability != NetworkReachability.NotReachable;

    protected override void Start()
    {
        if (Online) return;
        StartCoroutine(nameof(CheckNetwork), CheckNetwork());
    }

    IEnumerator<Wait> CheckNetwork()
    {
        while (true)
        {
            yield return Wait.Seconds(RetrySeconds);
            Debug.Log(RecheckLine);
            if (!Online) continue;
            Debug.Log(ConnectedLine);
            SDK.SetActive(false);
            SDK.SetActive(true);
            yield break;
        }
    }
}
