using System.Numerics;

namespace Tarvelock.Engine.Core;

/// <summary>
/// An object template: a factory that builds a fresh object (with children and configured
/// components) every time it is made. Objects made from a template remember it, so a copy of such
/// an object re-runs the template.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    /// <param name="rect">Whether the object is a user-interface element (has a rectangle transform).</param>
    public Template(string name, Action<GameObject> build, bool rect = false)
    {
        Name = name;
        this.build = build;
        IsRect = rect;
    }

    public bool IsRect { get; }

    public string Name { get; }

    /// <summary>Makes an object from the template under <paramref name="parent"/> (world pose kept
    /// as authored: the template's local pose becomes the pose relative to the parent).</summary>
    public GameObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null, null);

    /// <summary>Makes an object from the template at a world position and rotation.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(parent, position, rotation, null);

    internal GameObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation, GameObject? poseFrom)
    {
        var host = GameHost.Current;
        host.BeginBuild();
        GameObject go;
        try
        {
            go = new GameObject(Name, parent, rect: IsRect, template: this);
            build(go);
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
            if (poseFrom != null)
            {
                go.Transform.LocalPosition = poseFrom.Transform.LocalPosition;
                go.Transform.LocalRotation = poseFrom.Transform.LocalRotation;
                go.Transform.LocalScale = poseFrom.Transform.LocalScale;
                if (!poseFrom.ActiveSelf) go.SetActive(false);
            }
        }
        finally
        {
            host.EndBuild();
        }
        return go;
    }
}
