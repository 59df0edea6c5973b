using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// On the loader canvas: brings in the game scene behind the logo, fades the logo in and out,
/// fades the whole canvas away, then unloads the loader scene.
/// </summary>
public sealed class SceneLoader : Component
{
    const float LogoStep = 0.01f;
    const float LogoStepSeconds = 0.01f;
    const float LogoHoldSeconds = 0.4f;

    public CanvasGroup fadeCG = null!;
    public float fadeDuration = 1f;
    public Image Logo = null!;

    /// <summary>Frames the canvas fade took (also written to the debug log).</summary>
    public int LastFadeFrames { get; private set; } = -1;
    public bool Finished { get; private set; }

    protected override void Start()
    {
        fadeCG = GetComponent<CanvasGroup>()!;
        if (transform is RectTransform rect) rect.sizeDelta = new Vector2(Screen.width, Screen.height);
        Application.targetFrameRate = 60;
        StartCoroutine(nameof(Fade), Fade(0));
    }

    IEnumerator<Wait> Fade(float finalAlpha)
    {
        SceneManager.LoadSceneAsync(GameBoot.GameSceneIndex, LoadSceneMode.Additive);
        fadeCG.blocksRaycasts = true;

        float alpha = 0;
        var LogoColor = Color.white.WithAlpha(0);
        Logo.color = LogoColor;

        // The written alpha lags the counter by one step, so the loop ends once 1 has been written.
        while (Logo.color.a < 1)
        {
            LogoColor.a = alpha;
            alpha += LogoStep;
            Logo.color = LogoColor;
            yield return Wait.Seconds(LogoStepSeconds);
        }
        Logo.color = Color.white;
        yield return Wait.Seconds(LogoHoldSeconds);

        while (Logo.color.a > 0)
        {
            LogoColor.a = alpha;
            alpha -= LogoStep;
            Logo.color = LogoColor;
            yield return Wait.Seconds(LogoStepSeconds);
        }
        Logo.color = Color.white.WithAlpha(0);

        int count = 0;
        float fadeSpeed = MathF.Abs(fadeCG.alpha - finalAlpha) / fadeDuration;
        while (!Mathf.Approximately(fadeCG.alpha, finalAlpha))
        {
            fadeCG.alpha = Mathf.MoveTowards(fadeCG.alpha, finalAlpha, fadeSpeed * Time.deltaTime);
            yield return Wait.NextFrame;
            count++;
        }

        fadeCG.blocksRaycasts = false;
        LastFadeFrames = count;
        Debug.Log(count.ToString());
        SceneManager.UnloadSceneAsync(GameBoot.LoaderSceneIndex);
        Finished = true;
    }
}
