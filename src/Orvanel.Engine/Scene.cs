namespace Orvanel.Engine;

/// <summary>A set of root elements opened together by name.</summary>
public sealed class Scene
{
    internal readonly List<Element> roots = new();
    internal bool Building;

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<Element> Roots => roots;

    /// <summary>Adds a root element; while the scene is being built, elements wake together at the end.</summary>
    public Element Add(Element root)
    {
        root.DetachNow();
        roots.Add(root);
        if (Building) Runtime.SetSceneRecursive(root, this);
        else Runtime.Current.Attach(root, this);
        return root;
    }

    internal void RemoveRoot(Element e) => roots.Remove(e);

    public Element? Find(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != first || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var f = r.Find(path[(slash + 1)..]);
            if (f != null) return f;
        }
        return null;
    }
}
