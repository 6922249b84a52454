namespace Emberfall.Engine;

/// <summary>A named object in a scene: a transform, a tag, a physics layer, an activation flag and components.</summary>
public sealed class SceneObject
{
    string name;
    int layer;
    bool activeSelf = true;
    internal readonly List<Component> components = new();
    internal bool IsTemplateStored;
    internal bool IsRemovedInternal;
    internal bool IsDetached;
    /// <summary>The pool this copy goes back to when it is removed; null for ordinary objects.</summary>
    internal PooledCopy? Pooled;
    /// <summary>Counts the times a pooled copy was given out, so a late timed removal spares its next use.</summary>
    internal int Incarnation;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        this.name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>The tag, compared exactly; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} of '{Path}' is outside 0..31");
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, so physics can refilter the object's colliders.</summary>
    internal event Action<SceneObject>? LayerChanged;

    /// <summary>A level file's id for this object, when it came from one.</summary>
    public string? LevelId { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsRemovedInternal || IsTemplateStored) return false;
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public bool IsRemoved => IsRemovedInternal;

    /// <summary>Whether this object is (part of) a template kept outside the level.</summary>
    public bool IsTemplate => IsTemplateStored;

    /// <summary>The object's components; one removed this frame stays listed (IsRemoved) until the frame ends.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path
    {
        get
        {
            Transform? parent = Transform.Parent;
            return parent == null ? name : parent.SceneObject.Path + "/" + name;
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        Scene.RefreshActivationTree(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)Scene.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        return Scene.AddComponent(this, (Component)Levels.Constructors.Create(type));
    }

    /// <summary>The first component of the type on this object (removed ones excluded).</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.IsRemovedInternal) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
            if (type.IsInstanceOfType(c) && !c.IsRemovedInternal) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.IsRemovedInternal) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>The first component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplateStored) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        foreach (Transform child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        foreach (Transform child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    internal void OnParentChanged() => Scene.OnParentChanged(this);

    public override string ToString() => Path;
}
