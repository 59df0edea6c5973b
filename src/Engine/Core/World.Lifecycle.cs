namespace CapsuleCats.Engine;

// The lifecycle calls: awake, enable and disable, and their spread through a hierarchy.
public sealed partial class World
{
    internal void Wake(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            c._awoken = true;
            c.Awake();
            if (c._destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled) CallEnable(c);
    }

    internal void CallEnable(Component c)
    {
        if (c._enabledCalled) return;
        c._enabledCalled = true;
        c.EngineEnable();
        c.OnEnable();
        if (!c._started) _startQueue.Add(c);
    }

    internal void CallDisable(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        try { Guarded(c, static c => c.OnDisable(), nameof(Component.OnDisable)); }
        finally { c.EngineDisable(); }
    }

    /// <summary>
    /// Calls one component's teardown or broadcast callback. A fault is reported and the caller goes on with
    /// the next component, so one broken OnDestroy cannot stop the others or every later frame.
    /// </summary>
    internal void Guarded(Component c, Action<Component> call, string callback)
    {
        try { call(c); }
        catch (Exception ex) { ReportException(ex, $"{c.GetType().Name}.{callback} on '{c.gameObject.name}'"); }
    }

    internal void PropagateActivation(GameObject go, bool active)
    {
        if (active)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!go.activeInHierarchy) return;
                Wake(comps[i]);
            }
        }
        else
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++) CallDisable(comps[i]);
            Coroutines.StopAllOn(go);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf || child._building) continue;
            if (active && !go.activeInHierarchy) return;
            PropagateActivation(child, active);
        }
    }
}
