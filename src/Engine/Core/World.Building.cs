namespace CapsuleCats.Engine;

// Building objects in a batch (scenes, templates) and waking the batch once it is built.
public sealed partial class World
{
    Scene? _building;
    int _buildDepth;
    readonly List<GameObject> _built = new();

    internal bool IsBuilding => _buildDepth > 0;
    internal void NoteBuilt(GameObject go) => _built.Add(go);
    internal Scene TargetScene => _building ?? ActiveScene;

    /// <summary>The scene that new objects join outside a build: the last loaded scene.</summary>
    public Scene ActiveScene => _loaded.Count > 0 ? _loaded[^1] : _looseScene;

    /// <summary>Builds objects without waking them, then wakes the new hierarchy at once.</summary>
    public T Build<T>(Func<T> build)
    {
        int mark = _built.Count;
        _buildDepth++;
        T result;
        try { result = build(); }
        finally { _buildDepth--; }
        if (_buildDepth == 0) WakeBuilt(mark);
        return result;
    }

    // Batches being woken; waking may build (and wake) more, so each level of that has a list of its own.
    readonly Stack<List<GameObject>> _spareBatches = new();

    void WakeBuilt(int mark)
    {
        // Snapshot the range: waking may build more objects.
        var batch = _spareBatches.TryPop(out var spare) ? spare : new List<GameObject>();
        for (int i = mark; i < _built.Count; i++) batch.Add(_built[i]);
        _built.RemoveRange(mark, _built.Count - mark);
        try
        {
            foreach (var go in batch) go._building = false;
            foreach (var go in batch)
            {
                var parent = go.transform.parent?.gameObject;
                bool topOfBatch = parent == null || !batch.Contains(parent);
                if (topOfBatch && go.activeInHierarchy && !go._destroyed) PropagateActivation(go, true);
            }
        }
        finally
        {
            batch.Clear();
            _spareBatches.Push(batch);
        }
    }

    public GameObject Instantiate(Template template, Transform? parent)
    {
        if (template.Pooled && template.TryTake(out var spare)) return Reuse(spare, parent);
        return Build(() =>
        {
            var go = template.Build();
            if (template.Pooled)
            {
                go._pooledFrom = template;
                go._builtState = BuiltState.Capture(go);
            }
            if (parent != null) go.transform.SetParent(parent);
            return go;
        });
    }

    // A pooled object comes back as built and wakes as a new one would: Awake, OnEnable, then Start.
    GameObject Reuse(GameObject go, Transform? parent)
    {
        var state = go._builtState!;
        int mark = _built.Count;
        _buildDepth++;
        try
        {
            state.Restore();
            for (int i = 0; i < state.NodeCount; i++) NoteBuilt(state.NodeAt(i));
            go.MoveToScene(TargetScene);
            go.scene!.AddRoot(go);
            if (parent != null) go.transform.SetParent(parent);
        }
        finally { _buildDepth--; }
        if (_buildDepth == 0) WakeBuilt(mark);
        return go;
    }
}
