using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Closes the panel it sits on when the back key (Escape) goes down or the game has been sent to the
/// background: every component on this object that has a public <c>Close()</c> runs it. The two causes are
/// checked one after the other, so a frame with both asks twice; the panels' Close is safe to repeat.
/// </summary>
public sealed class PanelAutoClose : Component
{
    static readonly ConcurrentDictionary<Type, MethodInfo?> s_closeMethods = new();

    readonly List<Component> _components = new(4);

    protected override void Update()
    {
        if (TimeChecker.isPaused) CloseAll();
        if (Input.BackPressed) CloseAll();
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
