using System.Collections;
using Septet.Engine.Physics;

namespace Septet.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Hooks are called by the loop in this order:
/// <see cref="Awake"/> when the component is created (or when its object is first active),
/// <see cref="OnEnable"/> each time it becomes active and enabled,
/// <see cref="Start"/> before its first frame, then every frame <see cref="FixedUpdate"/> (per fixed step),
/// <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/> when deactivated and
/// <see cref="OnDestroy"/> when removed. Only hooks a type overrides are called.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>Marked at the moment of Destroy; the component gets no further callbacks.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// While true the loop leaves out this component's <c>Update</c> and nothing else changes (it stays enabled and
    /// keeps its other hooks): for a component idle most of the time, which sets it when it has nothing to do and
    /// clears it when work comes.
    /// </summary>
    public bool UpdatePaused { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            var wasLive = IsActiveAndEnabled;
            _enabled = value;
            SceneObject?.DrawListChanged();
            SceneObject?.Loop.OnComponentLiveChanged(this, wasLive);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal ComponentHooks Hooks { get; set; }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public void SendMessageUpwards(string message, object? argument = null) => SceneObject.SendMessageUpwards(message, argument);

    public Coroutine StartCoroutine(IEnumerator routine) => SceneObject.Loop.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null)
        {
            SceneObject.Loop.Coroutines.Stop(coroutine);
        }
    }

    public void StopAllCoroutines() => SceneObject.Loop.Coroutines.StopAll(this);

    /// <summary>
    /// Called when game code adds the component to an object (not when a document or a copy builds it),
    /// before its Awake: the place to take defaults from the object, such as a collider's size from its sprite.
    /// </summary>
    protected internal virtual void Reset()
    {
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A collider began to overlap a trigger on this object (or under its body). Called after the physics step.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>The overlap ended (also when either collider was disabled or destroyed).</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    /// <summary>A solid contact began. The argument is reused: read it during the call only.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionExit2D(Collision2D collision)
    {
    }

    /// <summary>The primary pointer went down on this object's collider (the topmost under the pointer).</summary>
    protected internal virtual void OnPointerDown()
    {
    }

    /// <summary>Each frame the pointer moves while a press that began on this object's collider is held.</summary>
    protected internal virtual void OnPointerDrag()
    {
    }

    /// <summary>A press that began on this object's collider ended, wherever the pointer is.</summary>
    protected internal virtual void OnPointerUp()
    {
    }

    /// <summary>A press that began on this object's collider ended over that same collider.</summary>
    protected internal virtual void OnPointerUpAsButton()
    {
    }

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
