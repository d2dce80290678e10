using System.Numerics;

namespace Orvanel.Engine;

/// <summary>
/// A screen element: a rectangle in its parent's space (top-left origin, canvas units) with children and
/// components. Elements built outside a live scene wake up only when attached to one.
/// </summary>
public sealed class Element
{
    readonly List<Element> children = new();
    internal readonly List<Component> components = new();
    bool activeSelf = true;

    public Element(string name = "Element") { Name = name; }

    public Element(string name, float x, float y, float w, float h) : this(name)
    {
        Position = new Vector2(x, y);
        Size = new Vector2(w, h);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Element? Parent { get; private set; }
    public IReadOnlyList<Element> Children => children;
    public Scene? Scene { get; internal set; }

    /// <summary>Offset of the top-left corner from the parent's top-left corner.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; }
    /// <summary>Scale about the element's centre, applied to it and its children.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;
    /// <summary>Multiplies the opacity of everything drawn by this element and its children.</summary>
    public float Opacity { get; set; } = 1f;
    /// <summary>Kept alive across scene changes.</summary>
    public bool Survives { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;

    public float X { get => Position.X; set => Position = new Vector2(value, Position.Y); }
    public float Y { get => Position.Y; set => Position = new Vector2(Position.X, value); }
    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? Scene != null);
    internal bool IsLive => Scene != null && !IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Path from the scene root, names joined by "/".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive && IsLive) Runtime.Current.OnActiveChanged(this, nowActive);
    }

    public Element Add(Element child)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == child) throw new ArgumentException($"\"{child.Name}\" cannot be put under itself.", nameof(child));
        bool wasActive = child.IsLive && child.ActiveInHierarchy;
        if (child.Parent != null) child.Parent.children.Remove(child);
        else child.Scene?.RemoveRoot(child);
        child.Parent = this;
        children.Add(child);
        if (IsLive) Runtime.Current.Attach(child, Scene!);
        else if (child.Scene != null) Runtime.SetSceneRecursive(child, Scene);
        // Moved under a hidden or loose parent: it stops as if it had been hidden.
        if (wasActive && !child.ActiveInHierarchy) Runtime.Current.OnActiveChanged(child, false);
        return child;
    }

    public Element AddChild(string name, float x, float y, float w, float h) => Add(new Element(name, x, y, w, h));

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? Scene?.roots;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public T AddComponent<T>(T component) where T : Component
    {
        component.Element = this;
        components.Add(component);
        if (IsLive) Runtime.Current.ComponentAdded(component);
        return component;
    }

    public T Add<T>() where T : Component, new() => AddComponent(new T());

    public T Add<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T { Element = this };
        setup(c);
        c.Element = null!;
        return AddComponent(c);
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool Has<T>() where T : class => Get<T>() != null;

    /// <summary>First component of type T on this element or its descendants, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || Scene == null)
        {
            var own = Get<T>();
            if (own != null) return own;
        }
        foreach (var ch in children)
        {
            if (!includeInactive && !ch.activeSelf) continue;
            var f = ch.GetInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in children) ch.Collect(list, includeInactive);
    }

    /// <summary>Finds a descendant by a path of child names such as "Panel/ButtonOK".</summary>
    public Element? Find(string path)
    {
        Element? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            cur = cur!.Child(part);
            if (cur == null) return null;
        }
        return cur;
    }

    public Element? Child(string name)
    {
        foreach (var ch in children) if (ch.Name == name && !ch.IsDestroyed) return ch;
        return null;
    }

    /// <summary>First descendant (or this) with the given name, depth first.</summary>
    public Element? FindDeep(string name)
    {
        if (Name == name && !IsDestroyed) return this;
        foreach (var ch in children)
        {
            var f = ch.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Ends this element and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending) return;
        if (!IsLive) { DetachNow(); IsDestroyed = true; return; }
        DestroyPending = true;
        Runtime.Current.QueueDestroy(this);
    }

    internal void DetachNow()
    {
        if (Parent != null) { Parent.children.Remove(this); Parent = null; }
        else Scene?.RemoveRoot(this);
    }

    internal void RemoveChildInternal(Element e) => children.Remove(e);

    /// <summary>A deep copy, detached; components are copied member by member.</summary>
    public Element Clone()
    {
        var copy = new Element(Name)
        {
            Tag = Tag, Position = Position, Size = Size, Scale = Scale, Opacity = Opacity, activeSelf = activeSelf,
        };
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneFor(copy);
            copy.components.Add(cc);
        }
        foreach (var ch in children) copy.Add(ch.Clone());
        return copy;
    }

    /// <summary>Rectangle in canvas space, with the scale of this element and its parents.</summary>
    public Rect WorldRect
    {
        get
        {
            if (Parent == null)
                return Rect.Scaled(new Rect(Position.X, Position.Y, Size.X, Size.Y), Scale);
            var p = Parent.WorldRect;
            var ps = Parent.WorldScale;
            var r = new Rect(p.X + Position.X * ps.X, p.Y + Position.Y * ps.Y, Size.X * ps.X, Size.Y * ps.Y);
            return Rect.Scaled(r, Scale);
        }
    }

    public Vector2 WorldScale => (Parent?.WorldScale ?? Vector2.One) * Scale;

    public float WorldOpacity => Opacity * (Parent?.WorldOpacity ?? 1f);

    /// <summary>Centre of the element in its parent's space.</summary>
    public Vector2 LocalCenter
    {
        get => Position + Size / 2;
        set => Position = value - Size / 2;
    }

    public override string ToString() => Path;
}

public readonly record struct Rect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + W && p.Y < Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);

    public static Rect Scaled(Rect r, Vector2 s)
    {
        if (s == Vector2.One) return r;
        var c = r.Center;
        return new Rect(c.X - r.W * s.X / 2, c.Y - r.H * s.Y / 2, r.W * s.X, r.H * s.Y);
    }
}
