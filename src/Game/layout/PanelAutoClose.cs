using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Closes the panel it sits on when the back key (Escape) goes down or the game has been sent to the
/// background: every component on this object that has a public <c>Close()</c> runs it. The two causes are
/// checked one after the other, so a frame with both asks twice; the panels' Close is safe to repeat.
/// The back key acts as the panel's own close button would: not while that button cannot be pressed yet
/// (a panel still popping in), and not while an advert covers the game (the key is the advert's then).
/// </summary>
public sealed class PanelAutoClose : Component
{
    static readonly ConcurrentDictionary<Type, MethodInfo?> s_closeMethods = new();
    static readonly List<PanelAutoClose> s_open = new();
    static int s_backClosedFrame = -1;

    readonly List<Component> _components = new(4);

    /// <summary>
    /// Whether being sent to the background closes the panel too. Off for panels that hold something the player
    /// is choosing (a reward, a purchase): they stay for the return.
    /// </summary>
    public bool CloseOnPause = true;

    /// <summary>The button the back key stands for; null = the panel closes on the key at any time.</summary>
    public Button? CloseButton;

    /// <summary>Whether some panel that the back key closes is open now.</summary>
    public static bool AnyOpen
    {
        get
        {
            foreach (var panel in s_open)
                if (!panel.IsDestroyed && panel.isActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>Whether the back key closed a panel in this frame (so the same press is not also a quit press).</summary>
    public static bool BackClosedThisFrame => s_backClosedFrame == Time.frameCount;

    /// <summary>Back to a program start, for a new scene (tests build many in one process).</summary>
    public static void ResetStatics()
    {
        s_open.Clear();
        s_backClosedFrame = -1;
    }

    protected override void OnEnable()
    {
        if (!s_open.Contains(this)) s_open.Add(this);
    }

    protected override void OnDisable() => s_open.Remove(this);

    protected override void OnDestroy() => s_open.Remove(this);

    protected override void Update()
    {
        if (TimeChecker.isPaused && CloseOnPause) CloseAll();
        if (Input.BackPressed && BackKeyMayClose())
        {
            s_backClosedFrame = Time.frameCount;
            CloseAll();
        }
    }

    bool BackKeyMayClose()
    {
        if (AdUnitID.ShowAdForReward || AdUnitID.BackKeyIsAdvert) return false;
        if (CloseButton == null) return true;
        return CloseButton.isActiveAndEnabled && CloseButton.IsInteractable();
    }

    /// <summary>Runs <c>Close()</c> on every component of this object that has one.</summary>
    public void CloseAll()
    {
        _components.Clear();
        gameObject.GetComponents(_components);
        foreach (var component in _components)
        {
            // Component types keep their methods for reflection, also in a trimmed native build.
            var type = component.GetType();
            if (!s_closeMethods.TryGetValue(type, out var close))
                s_closeMethods[type] = close = type.GetMethod("Close", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (close == null) continue;
            try { close.Invoke(component, null); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
        _components.Clear();
    }
}
