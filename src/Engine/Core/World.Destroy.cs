namespace CapsuleCats.Engine;

// Destroys: asked for at any time, carried out at the end of the frame.
public sealed partial class World
{
    readonly List<GameObject> _pendingDestroy = new();
    readonly List<Component> _pendingComponentDestroy = new();

    internal void Destroy(GameObject go)
    {
        if (go._destroyPending || go._destroyed) return;
        go._destroyPending = true;
        _pendingDestroy.Add(go);
    }

    internal void DestroyComponent(Component c)
    {
        if (c._destroyed || _pendingComponentDestroy.Contains(c)) return;
        _pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys at once rather than at the end of the frame (editor-style; used by scene teardown).</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go._destroyed) return;
        if (go.activeInHierarchy) PropagateActivation(go, false);
        DestroyTree(go);
        var parent = go.transform.parent;
        if (parent != null) parent.DetachChildForDestroy(go.transform);
        else go.scene?.RemoveRoot(go);
        if (go._pooledFrom != null) KeepForReuse(go);
    }

    // The destroyed object waits, out of every scene, to be handed out again. Nothing of its last life may
    // go on: its tweens die here and its components leave the frame's list now, so that a reuse in the same
    // frame cannot run them twice.
    void KeepForReuse(GameObject go)
    {
        go._builtState!.KillTweens(Tweens);
        go.transform.AttachForReuse(null);
        go.LeaveForPool();
        _updatables.RemoveAll(static c => c._destroyed);
        go._pooledFrom!.Keep(go);
    }

    void DestroyTree(GameObject go)
    {
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._awoken && !c._destroyed) Guarded(c, static c => c.OnDestroy(), nameof(Component.OnDestroy));
            c._destroyed = true;
        }
        Coroutines.StopAllOn(go);
        go.MarkDestroyed();
        _updatablesDirty = true;
    }

    void ApplyDestroys()
    {
        for (int i = 0; i < _pendingComponentDestroy.Count; i++)
        {
            var c = _pendingComponentDestroy[i];
            if (c._destroyed) continue;
            if (c.gameObject.activeInHierarchy) CallDisable(c);
            if (c._awoken) Guarded(c, static c => c.OnDestroy(), nameof(Component.OnDestroy));
            c._destroyed = true;
            Coroutines.StopAll(c);
            c.gameObject.RemoveComponent(c);
            _updatablesDirty = true;
        }
        _pendingComponentDestroy.Clear();

        // OnDestroy may destroy more objects; those go in the same pass.
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var go = _pendingDestroy[i];
            if (!go._destroyed) DestroyImmediate(go);
        }
        _pendingDestroy.Clear();
        ApplyPendingUnloads();

        if (_updatablesDirty)
        {
            _updatables.RemoveAll(static c => c._destroyed);
            _updatablesDirty = false;
        }
    }
}
