using System.Numerics;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Core;

/// <summary>
/// A named object of the scene: a transform, an active switch and a list of components.
/// Creating one adds it to the host's active scene.
/// </summary>
public sealed class GameObject
{
    // Exactly as long as the object has components: most have one or two, often none, and an
    // object is made for every petitioner's limb and pop-up's icon, so no list and no spare room.
    // The arrays come from the host's spares and go back there when the object is destroyed.
    private Component[] components = [];
    private bool activeSelf = true;
    internal bool activeInHierarchy = true;
    internal bool destroyed;
    internal bool everActive;
    // Its transform's world pose state (see Transform.WorldDirty): kept here, where it fills the
    // padding after the switches, so that neither object grows.
    internal int poseState;

    public GameObject(string name, Transform? parent = null, bool rect = false)
        : this(name, parent, rect, null)
    {
    }

    internal GameObject(string name, Transform? parent, bool rect, Template? template)
    {
        Name = name;
        Template = template;
        Scene = GameHost.Current.Scenes.ActiveScene;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        if (parent != null) Transform.SetParent(parent, false);
        else Scene.AddRoot(this);
        activeInHierarchy = parent == null || parent.GameObject.ActiveInHierarchy;
        everActive = activeInHierarchy;
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public Scene Scene { get; internal set; }
    public Template? Template { get; }
    // Through the scene, which belongs to one host: one field less on every object.
    internal GameHost Host => Scene.Host;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public bool IsDestroyed => destroyed;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Switches the object on or off; components get Awake/OnEnable/OnDisable as needed.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        Host.RefreshHierarchy(this);
    }

    /// <summary>Adds a component. During a build it is created at the build's end; otherwise at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.GameObject = this;
        var grown = Host.Spares.TakeArray(components.Length + 1);
        components.CopyTo(grown, 0);
        grown[^1] = component;
        Host.Spares.Drop(components);
        components = grown;
        Host.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    /// <summary>Every component of this object that is (or implements) <typeparamref name="T"/>.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Adds every component of this object that is (or implements) <typeparamref name="T"/> to
    /// <paramref name="results"/>, which the caller keeps and reuses: a build that asks for many
    /// objects' components allocates nothing for the answers.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) results.Add(t);
        }
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, adding to a list the caller keeps and reuses.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) list.Add(t);
        }
        var own = Transform;
        for (int i = 0; i < own.ChildCount; i++) own.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponent(Component c)
    {
        int at = Array.IndexOf(components, c);
        if (at < 0) return;
        var shrunk = Host.Spares.TakeArray(components.Length - 1);
        Array.Copy(components, 0, shrunk, 0, at);
        Array.Copy(components, at + 1, shrunk, at, components.Length - at - 1);
        Host.Spares.Drop(components);
        components = shrunk;
    }

    /// <summary>Gives the destroyed object's component array back to the host; its list reads as empty from now on.</summary>
    internal void DropComponents()
    {
        Host.Spares.Drop(components);
        components = [];
    }

    /// <summary>The first active object of the active scene with this name, searched depth-first.</summary>
    public static GameObject? Find(string name) => GameHost.Current.Scenes.ActiveScene.Find(name);

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        obj.Host.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object and its children now.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.Host.DestroyNow(obj);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        component.GameObject.Host.QueueDestroy(component);
    }

    /// <summary>
    /// A copy of a scene object. An object made from a template is rebuilt from it and given the
    /// original's pose and active state.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        if (original.Template == null)
            throw new InvalidOperationException($"'{original.Name}' was not made from a template and cannot be copied.");
        return original.Template.Instantiate(parent, null, null, original);
    }

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    public override string ToString() => Name;
}
