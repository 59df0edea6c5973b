using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Keeps every text of the scene's canvases readable, whatever the window: no text is drawn below
/// <see cref="MinPixels"/> pixels. A text whose designed size would come out smaller on this screen is raised to
/// the floor; a text that would have to shrink below the floor to fit its rectangle keeps the floor and wraps
/// onto more lines instead. On a large enough screen every text keeps its designed size and fitting.
/// Checked at the end of each frame, after every change of the frame, for the texts that changed.
/// </summary>
public sealed class ReadableText : Component
{
    public const float MinPixels = 12f;
    const int RescanFrames = 30;

    /// <summary>The canvases whose texts are kept readable; empty = every canvas of this scene.</summary>
    public List<Canvas> Canvases = new();

    readonly List<Text> _texts = new();
    readonly Dictionary<Text, State> _states = new();
    Action? _atFrameEnd;
    int _frames;
    float _lastWidth, _lastHeight;

    sealed class State
    {
        public int DesignSize;
        public bool DesignShrink;
        /// <summary>The text's version when it was last fitted; -1 = to be fitted.</summary>
        public int Version = -1;
    }

    protected override void OnEnable()
    {
        _atFrameEnd ??= Apply;
        gameObject.world.EndOfFrame += _atFrameEnd;
        _frames = RescanFrames;
    }

    protected override void OnDisable()
    {
        if (_atFrameEnd != null) gameObject.world.EndOfFrame -= _atFrameEnd;
    }

    /// <summary>The pixels one canvas unit of this text takes on the screen, with its panel at rest (not mid-pop).</summary>
    public static float PixelsPerUnit(Text text)
    {
        var canvas = text.gameObject.GetComponentInParent<Canvas>();
        float s = canvas != null ? canvas.scaleFactor : 1f;
        var tweens = text.gameObject.world.Tweens;
        for (var t = text.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() != null) break;
            // A panel popping in is on its way to its own scale, which is what counts.
            if (tweens.IsTweening(t)) continue;
            s *= MathF.Abs(t.localScale.Y);
        }
        return s;
    }

    /// <summary>Checks the texts now (the end of each frame does this by itself).</summary>
    public void Apply()
    {
        float sw = Screen.width, sh = Screen.height;
        if (sw != _lastWidth || sh != _lastHeight)
        {
            // A new screen scale: every text is fitted again, the hidden ones when they show.
            _lastWidth = sw;
            _lastHeight = sh;
            foreach (var state in _states.Values) state.Version = -1;
            Rescan();
        }
        else if (++_frames >= RescanFrames) Rescan();
        TextMetrics? metrics = null;
        foreach (var text in _texts)
        {
            if (text.IsDestroyed || !text.isActiveAndEnabled) continue;
            var state = StateOf(text);
            if (state.Version == text.Version) continue;
            metrics ??= TextMetrics.Shared;
            Fit(text, state, PixelsPerUnit(text), text.rectTransform.rect.size, metrics);
            state.Version = text.Version;
        }
    }

    /// <summary>Fits every text again now, as a change of screen does (for a layout that moved texts).</summary>
    public void Refit()
    {
        foreach (var state in _states.Values) state.Version = -1;
        Apply();
    }

    static void Fit(Text text, State state, float s, Vector2 rect, TextMetrics? metrics)
    {
        if (s <= 0) return;
        int floor = (int)MathF.Ceiling(MinPixels / s - 0.001f);
        int size = Math.Max(state.DesignSize, floor);
        text.fontSize = size;
        text.shrinkToFit = state.DesignShrink;
        if (!state.DesignShrink || metrics == null || text.text.Length == 0) return;
        var (fitted, _, _) = metrics.Fit(text, size * s, rect * s);
        // Shrinking to fit would go below the floor: keep the size and let it take more lines.
        if (fitted < MinPixels) text.shrinkToFit = false;
    }

    // By index, not by the children enumerator: a scan every half second must not allocate.
    void Collect(Transform t)
    {
        var text = t.gameObject.GetComponent<Text>();
        if (text != null) _texts.Add(text);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    State StateOf(Text text)
    {
        if (_states.TryGetValue(text, out var state)) return state;
        state = new State { DesignSize = text.fontSize, DesignShrink = text.shrinkToFit };
        _states[text] = state;
        return state;
    }

    void Rescan()
    {
        _frames = 0;
        if (Canvases.Count == 0)
            foreach (var canvas in FindObjectsOfType<Canvas>(true))
                if (canvas.gameObject.scene == gameObject.scene) Canvases.Add(canvas);
        _texts.Clear();
        foreach (var canvas in Canvases)
            if (!canvas.IsDestroyed) Collect(canvas.transform);
        // Texts gone with their objects (coin pops) leave the table.
        if (_states.Count > _texts.Count * 2)
            foreach (var gone in _states.Keys.Where(t => t.IsDestroyed).ToList()) _states.Remove(gone);
    }
}
