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
        c.OnDisable();
        c.EngineDisable();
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
