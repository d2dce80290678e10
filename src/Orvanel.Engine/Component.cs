using System.Collections;

namespace Orvanel.Engine;

/// <summary>
/// Something attached to an element. Hooks run in this order: created, enabled, started (before its
/// first frame), fixed steps, frames, disabled, destroyed; quitting when the application ends.
/// </summary>
public abstract class Component
{
    bool isEnabled = true;
    internal bool created, started, enabledCalled, registered;

    public Element Element { get; internal set; } = null!;
    public bool IsDestroyed { get; internal set; }
    public string Name => Element.Name;

    /// <summary>Whether the component wants to run; it runs only while its element is active too.</summary>
    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            // Only what has been enabled is disabled: a created hook may switch its component off first.
            if (Element != null && Element.IsLive && Element.ActiveInHierarchy && created && !IsDestroyed)
            {
                if (value && !enabledCalled) Runtime.Current.CallEnabled(this);
                else if (!value && enabledCalled) Runtime.Current.CallDisabled(this);
            }
        }
    }

    /// <summary>True while created, enabled and on an active element.</summary>
    public bool IsActiveAndEnabled => enabledCalled && !IsDestroyed;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnQuitting() { }

    /// <summary>Ends this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (Element == null || !Element.IsLive) { IsDestroyed = true; Element?.components.Remove(this); return; }
        Runtime.Current.QueueDestroy(this);
    }

    /// <summary>Makes the copy used by <see cref="Element.Clone"/>; fields are copied one by one.</summary>
    internal Component CloneFor(Element owner)
    {
        var c = (Component)MemberwiseClone();
        c.Element = owner;
        c.created = c.started = c.enabledCalled = c.registered = false;
        c.IsDestroyed = false;
        c.AfterClone();
        return c;
    }

    /// <summary>Lets a copy drop state it must not share with its original.</summary>
    protected virtual void AfterClone() { }

    // Routines live on every component so widgets and behaviours share one mechanism.
    public Routine StartRoutine(IEnumerator body) => Runtime.Current.StartRoutine(this, body);
    public void StopRoutine(Routine? r) { if (r != null) r.Stop(); }
    public void StopAllRoutines() => Runtime.Current.StopRoutines(this);

    public T? Get<T>() where T : class => Element.Get<T>();
}

/// <summary>Game logic attached to an element.</summary>
public abstract class Behaviour : Component
{
    public bool IsActive => Element.ActiveInHierarchy;
}
