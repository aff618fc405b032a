using System.Numerics;
using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.Objects;

/// <summary>
/// A named builder that makes a fresh object tree. Components added while it builds are created
/// ("awake") only once the whole tree exists, so field values set by the builder are visible then.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;
    private readonly List<string> requiredChildren = new();

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Declares a descendant (by name) every instance must have.</summary>
    public Template RequireChild(string childName)
    {
        requiredChildren.Add(childName);
        return this;
    }

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var rt = Runtime.Current;
        var root = new GameObject(Name, parent?.GameObject.Scene ?? rt.SceneForNewObjects, placeholder: true);
        rt.BeginBuild();
        try
        {
            if (parent != null)
            {
                root.Transform.SetParent(parent, false);
            }

            build(root);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            Validate(root);
        }
        catch
        {
            rt.AbortBuild();
            GameObject.DestroyImmediate(root);
            throw;
        }

        rt.EndBuild();
        return root;
    }

    public GameObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity);

    public GameObject Instantiate(Transform parent)
    {
        var go = Instantiate(parent.Position, parent.Rotation, parent);
        return go;
    }

    public override string ToString() => Name;

    private void Validate(GameObject root)
    {
        foreach (var childName in requiredChildren)
        {
            if (root.Name != childName && root.Transform.FindDeep(childName) == null)
            {
                throw new TemplateException($"Template '{Name}' lacks its required part '{childName}'.");
            }
        }

        ValidateComponents(root);
    }

    private void ValidateComponents(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is ITemplateCheck check && check.MissingPart() is { } part)
            {
                throw new TemplateException($"Template '{Name}' lacks its required part '{part}' (needed by {c.GetType().Name} on '{obj.Name}').");
            }

            foreach (var req in RequiredOf(c.GetType()))
            {
                if (obj.GetComponent(req) == null)
                {
                    throw new TemplateException($"Template '{Name}' lacks its required part {req.Name} on '{obj.Name}' (needed by {c.GetType().Name}).");
                }
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ValidateComponents(children[i].GameObject);
        }
    }

    // Read once per component type: asking reflection for every part of every unit placed was a
    // good share of setting up a battle.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type[]> Required = new();

    private static Type[] RequiredOf(Type t) => Required.GetOrAdd(t, static type =>
        type.GetCustomAttributes(typeof(RequireComponentAttribute), true).Cast<RequireComponentAttribute>().Select(a => a.Required).ToArray());
}
