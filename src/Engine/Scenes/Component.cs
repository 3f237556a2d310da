using System.Collections;
using Pebblix.Engine.Frames;

namespace Pebblix.Engine.Scenes;

/// <summary>
/// Base of everything attached to a scene object.
///
/// Lifecycle, in order (each only while the object is active in a scene):
///   Awake        once, when the component first becomes live (added to a live object, or its object activated)
///   OnEnable     each time it becomes active and enabled
///   Start        once, at the beginning of the frame after it became live, before its first Update
///   FixedUpdate  every physics step (zero or more per frame, before Update)
///   Update       every frame
///   LateUpdate   every frame, after all Updates, routines, scheduled calls and tweens
///   OnDisable    each time it stops being active and enabled (also just before destruction)
///   OnDestroy    once, at the end of the frame in which Destroy was called
/// Deactivating the object stops all routines the component started. Physics callbacks
/// (OnTriggerEnter2D and friends) arrive after the physics step that began or ended the contact,
/// once the world has settled, never inside it.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool awoken, started, enabledCalled, startQueued;
    internal List<Routine> routines;

    public SceneObject SceneObject { get; internal set; }
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject?.Name;
    public bool IsDestroyed { get; internal set; }
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Own switch; a disabled component gets no Update/FixedUpdate/LateUpdate.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null && SceneObject.ActiveInHierarchy && awoken) Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && SceneObject != null && SceneObject.ActiveInHierarchy && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Physics callbacks (sent to every component on the object that owns the collider).
    protected internal virtual void OnTriggerEnter2D(Physics.Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Physics.Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Physics.Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Physics.Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Physics.Collision2D collision) { }

    /// <summary>
    /// Whether this component needs the stays of its collisions now. Only asked of types that handle
    /// OnCollisionStay2D; one that acts on them in some states only says so, and a pair that nobody on
    /// either side hears costs no contact points and no callbacks (a settling pile is mostly such pairs).
    /// </summary>
    protected internal virtual bool WantsCollisionStay => true;

    internal readonly bool handlesStay;

    protected Component() => handlesStay = HandlesStay(GetType());

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> StayHandlers = new();

    static bool HandlesStay(Type type) => StayHandlers.GetOrAdd(type, static t =>
        t.GetMethod(nameof(OnCollisionStay2D), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)
            ?.DeclaringType != typeof(Component));

    // ----- conveniences -----
    public T GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>The first component of this type in the active scene (inactive ones too when asked).</summary>
    public static T FindAnyOfType<T>(bool includeInactive = false) where T : class => SceneManager.ActiveScene?.FindComponentOfType<T>(includeInactive);
    public static T[] FindAllOfType<T>(bool includeInactive = false) where T : class => SceneManager.ActiveScene?.FindComponentsOfType<T>(includeInactive) ?? Array.Empty<T>();

    // ----- routines -----

    /// <summary>Starts a routine. It runs at once up to its first yield, then resumes once per frame as its waits allow.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            Logging.Log.Warning($"Routine couldn't be started because the object '{Name}' is inactive");
            return null;
        }
        return Routines.Start(this, routine);
    }

    public void StopRoutine(Routine routine) => Routines.Stop(routine);
    public void StopAllRoutines() => Routines.StopAll(this);

    // ----- scheduled calls by name -----

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => Scheduler.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Scheduler.Schedule(this, methodName, delay, repeatRate);
    public void CancelInvoke() => Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => Scheduler.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Scheduler.IsScheduled(this, methodName);

    public override string ToString() => $"{GetType().Name}({Name})";
}
