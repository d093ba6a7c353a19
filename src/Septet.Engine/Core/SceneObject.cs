/*
 * Ties a named node to its transform, its components and the game loop that runs their hooks.
 * Objects built by the public constructor are live at once, while CreateDormant yields one that
 * can be filled quietly until Awaken releases its hooks. The object keeps the flags and the
 * component list; activation, destruction and hook calls are handed to the loop. Templates have no
 * loop, so they can be filled and copied but never activated. Activity depends on the whole parent
 * chain, so code that changes it must sample ActiveInHierarchy first and then call
 * OnHierarchyActiveMaybeChanged.
 */
using System.Numerics;
using Septet.Engine.Hosting;

namespace Septet.Engine.Core;

/// <summary>A node of the scene: name, tag, layer, active flag, one transform and ordered components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Kept in the order of adding, with the transform first. The generic Instantiate finds a
    /// copy's component by its index here, so the order must not be disturbed.
    /// </summary>
    private readonly List<Component> _components = [];
    private readonly GameLoop? _loop;
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a live object at the root of the current scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, GameLoop.Current ?? throw new InvalidOperationException("No game loop is running."), dormant: false, template: false)
    {
    }

    /// <summary>
    /// The loop is stored before the transform is attached, because AttachComponent reports a draw
    /// list change to it. The object joins the loop's roots last, when it already has a transform.
    /// </summary>
    private SceneObject(string name, GameLoop? loop, bool dormant, bool template)
    {
        Name = name;
        _loop = loop;
        Dormant = dormant;
        IsTemplate = template;
        Transform = new Transform();
        AttachComponent(Transform);
        if (!template)
        {
            Loop.AddRoot(this);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            }

            _layer = value;
            // Raised on each accepted assignment, even of the value already held; a value out of
            // range throws before anything changes.
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, so physics can re-filter the object's colliders.</summary>
    public event Action<SceneObject>? LayerChanged;

    public Transform Transform { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out afresh by climbing the parents, so one inactive or destroyed ancestor makes the
    /// whole branch below it inactive, whatever the ActiveSelf flags there say.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);

    public bool IsDestroyed { get; internal set; }

    /// <summary>A prefab's template: never part of a scene, only copied.</summary>
    public bool IsTemplate { get; }

    /// <summary>Under construction: no lifecycle hooks run until <see cref="Awaken"/>.</summary>
    internal bool Dormant { get; private set; }

    /// <summary>
    /// Throws for templates. Code that may run on a template tests IsTemplate or HasLoop first, or
    /// uses the nullable field.
    /// </summary>
    internal GameLoop Loop => _loop ?? throw new InvalidOperationException($"'{Name}' is a template and belongs to no game loop.");

    internal bool HasLoop => _loop != null;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Builds an object without running any hooks: the asset reader fills it, then calls <see cref="Awaken"/>.</summary>
    internal static SceneObject CreateDormant(string name, bool template)
    {
        var loop = template ? null : GameLoop.Current ?? throw new InvalidOperationException("No game loop is running.");
        return new SceneObject(name, loop, dormant: true, template: template);
    }

    /// <summary>Ends construction of this subtree: Awake and OnEnable run where active, parents first.</summary>
    internal void Awaken()
    {
        if (IsTemplate)
        {
            throw new InvalidOperationException($"Template '{Name}' cannot be awakened; instantiate it.");
        }

        // The whole subtree, inactive children included, leaves the dormant state before any hook
        // runs. Hooks can then add components or switch children on with normal effect, and a
        // child activated much later is not ignored as dormant.
        ClearDormant(this);
        if (ActiveInHierarchy)
        {
            Loop.ActivateSubtree(this);
        }

        static void ClearDormant(SceneObject obj)
        {
            obj.Dormant = false;
            foreach (var child in obj.Transform.Children)
            {
                ClearDormant(child.SceneObject);
            }
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        // Sampled before the flag flips, since afterwards the old state is lost. Under an inactive
        // parent it is false both before and after, so no hooks run; the flag is kept and counts
        // once the parent becomes active.
        var was = ActiveInHierarchy;
        _activeSelf = value;
        DrawListChanged();
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        // A dormant object gets its activation from Awaken, templates have no loop to notify, and
        // destroyed objects must not be activated again.
        if (Dormant || IsTemplate || IsDestroyed)
        {
            return;
        }

        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        if (now)
        {
            Loop.ActivateSubtree(this);
        }
        else
        {
            Loop.DeactivateSubtree(this);
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Checked before creation, so a wrong type gives a clear error. The type also needs a
        // public parameterless constructor for Activator.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        // An object has exactly one transform, so adding another replaces the current one instead
        // of joining the list.
        if (component is Transform replacement)
        {
            ReplaceTransform(replacement);
            return replacement;
        }

        AttachComponent(component);
        // On a dormant object or a template the component is only attached, with neither Reset nor
        // the loop's notice. On a live one Reset comes first, so the loop meets the component with
        // its defaults set.
        if (!Dormant && !IsTemplate)
        {
            component.Reset();
            Loop.OnComponentAdded(component);
        }

        return component;
    }

    /// <summary>Swaps the plain transform for a subclass (for example an interface rectangle), keeping placement.</summary>
    public T UseTransform<T>()
        where T : Transform, new()
    {
        // A subclass of T satisfies the request as well, so repeated calls do not swap the
        // transform again.
        if (Transform is T existing)
        {
            return existing;
        }

        var replacement = new T();
        ReplaceTransform(replacement);
        return replacement;
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.SceneObject = this;
        replacement.Hooks = ComponentHookTable.For(replacement.GetType());
        // The replacement bypasses Loop.OnComponentAdded, so it is marked as awoken by hand.
        replacement.Awoken = true;
        replacement.CopyPlacementFrom(old);
        // Takes over the old transform's slot, so the indexes of the other components stay the
        // same.
        _components[_components.IndexOf(old)] = replacement;
        Transform = replacement;
        // Code still holding the old transform can tell from this flag that it has been replaced.
        old.IsDestroyed = true;
        DrawListChanged();
    }

    private void AttachComponent(Component component)
    {
        component.SceneObject = this;
        component.Hooks = ComponentHookTable.For(component.GetType());
        _components.Add(component);
        DrawListChanged();
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        DrawListChanged();
    }

    internal void TransformChanged() => _loop?.TransformChanged();

    internal void DrawListChanged()
    {
        // Templates have no loop and nothing to redraw, so filling one passes through here without
        // effect.
        if (_loop != null)
        {
            _loop.DrawListChanged();
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        // T may be an interface, as the constraint asks only for a reference type. With several
        // matches, the one added first wins.
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object hides its whole subtree from the search, since nothing below it can
        // be active.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        // Depth first: a match deep under the first child comes before one directly on the second
        // child.
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Collect(this, list);
        return list;

        void Collect(SceneObject obj, List<T> into)
        {
            // Tested again at each level, so an inactive child is skipped with its descendants
            // while its siblings are still searched.
            if (!includeInactive && !obj.ActiveInHierarchy)
            {
                return;
            }

            obj.GetComponents(into);
            foreach (var child in obj.Transform.Children)
            {
                Collect(child.SceneObject, into);
            }
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Begins with this object itself and ignores activity, so a component on an inactive
        // ancestor is found too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Calls the method named <paramref name="message"/> on every component here and on each ancestor.</summary>
    public void SendMessageUpwards(string message, object? argument = null)
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Each object applies its own activity test. If this object is switched off under an
            // active parent, it stays silent but the parent still receives the message.
            t.SceneObject.SendMessage(message, argument);
        }
    }

    /// <summary>Calls the method named <paramref name="message"/> on every component of this object.</summary>
    public void SendMessage(string message, object? argument = null)
    {
        if (IsDestroyed || !ActiveInHierarchy)
        {
            return;
        }

        // Index loop: a receiver may add components.
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsDestroyed)
            {
                MessageTable.Invoke(c, message, argument);
            }
        }
    }

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var loop = GameLoop.Current ?? throw new InvalidOperationException("No game loop is running.");
        return loop.Instantiator.Instantiate(original, parent, worldPositionStays);
    }

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // The pose is set once the copy exists, so anything the instantiator runs sees the earlier
        // pose. Position and Rotation are assigned after parenting.
        var copy = Instantiate(original, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        // Relies on the copy holding its components in the same order: a component at index 2 of
        // the original is answered with index 2 of the copy.
        var index = original.SceneObject._components.IndexOf(original);
        return (T)copy._components[index];
    }

    /// <summary>Marks the object (and its subtree) destroyed now; it is removed at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        // Null and repeated calls are harmless no-ops, and templates are left alone because they
        // have no loop to remove them.
        if (obj == null || obj.IsDestroyed || obj.IsTemplate)
        {
            return;
        }

        obj.Loop.Destroy(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        // An object cannot exist without its transform, so destroying the transform destroys the
        // whole object.
        if (component is Transform)
        {
            Destroy(component.SceneObject);
            return;
        }

        component.SceneObject.Loop.Destroy(component);
    }

    /// <summary>
    /// KeepAcrossLoads registers the root of the hierarchy, so calling this on a child keeps its
    /// whole tree.
    /// </summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.Loop.Scenes.KeepAcrossLoads(obj);

    /// <summary>
    /// Without a running loop the searches return null, whereas Instantiate throws.
    /// </summary>
    public static SceneObject? Find(string name) => GameLoop.Current?.FindObject(o => o.Name == name);

    public static SceneObject? FindWithTag(string tag) => GameLoop.Current?.FindObject(o => o.Tag == tag);

    public static T? FindObjectOfType<T>()
        where T : class
    {
        T? found = null;
        // The predicate stores what it finds as a side effect, so the component need not be looked
        // up again on the object returned.
        GameLoop.Current?.FindObject(o => (found = o.GetComponent<T>()) != null);
        return found;
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
