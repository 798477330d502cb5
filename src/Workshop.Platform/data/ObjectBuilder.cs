namespace Workshop.Platform;

/// <summary>
/// Builds live objects from parsed files in two passes: first every object and component, then
/// every field, so that references may point anywhere in the same file. Objects stay dormant until
/// the whole tree is bound; then the hooks run. Object paths in a file start at one of its root
/// objects ("Lever/Handle"); "." is the object itself and "./Child" or "../Sibling" are relative.
/// A template copied into a file binds against its own tree first; the entry's own values and
/// components then override it, and its children merge into the template's children by name.
/// </summary>
internal sealed class ObjectBuilder
{
    private readonly World _world;
    private readonly string _file;
    private readonly List<SceneObject> _roots = [];
    private readonly List<(Component Component, ComponentData Data, SceneObject Owner, string DataPath)> _binds = [];
    private readonly List<SceneObject> _created = [];
    private readonly int _depth;

    private ObjectBuilder(World world, string file, int depth)
    {
        _world = world;
        _file = file;
        _depth = depth;
    }

    /// <summary>Builds and binds a scene's objects into a scene, all still dormant: no hook runs until <see cref="Awaken"/>.</summary>
    public static ObjectBuilder BuildDormant(World world, ObjectFile file, Scene scene)
    {
        var builder = new ObjectBuilder(world, file.File, 0);
        foreach (var data in file.Roots)
            if (builder.BuildObject(data, null, scene) is { } obj) builder._roots.Add(obj);
        builder.BindAll();
        return builder;
    }

    public static SceneObject Instantiate(World world, Template template, Transform? parent)
    {
        var scene = parent?.Object.Scene ?? world.ActiveScene;
        var builder = new ObjectBuilder(world, template.File.File, 0);
        var obj = builder.BuildTemplateRoot(template, parent, scene);
        builder.BindAll();
        builder.Awaken();
        return obj;
    }

    private SceneObject BuildTemplateRoot(Template template, Transform? parent, Scene? scene)
    {
        var obj = BuildObject(template.Root, parent, scene)!;
        _roots.Add(obj);
        return obj;
    }

    private SceneObject? BuildObject(ObjectData data, Transform? parent, Scene? scene)
    {
        SceneObject obj;
        if (data.TemplatePath is { } templatePath)
        {
            var template = _world.Resources.Load<Template>(templatePath);
            if (template is null || _depth > 16)
            {
                ObjectFileParser.DataError(_file, data.DataPath, "template", template is null ? $"missing template \"{templatePath}\"" : "templates nest too deep");
                return null;
            }
            // The template is built and bound on its own, still dormant, then overridden here.
            var inner = new ObjectBuilder(_world, template.File.File, _depth + 1);
            obj = inner.BuildTemplateRoot(template, parent, scene);
            inner.BindAll();
            _created.AddRange(inner._created);
            obj.Name = data.Name == "Object" ? obj.Name : data.Name;
        }
        else
        {
            obj = new SceneObject(_world, data.Name) { Scene = scene, Dormant = true };
            _created.Add(obj);
            if (parent is null) _world.AttachRoot(obj);
            else obj.Transform.SetParent(parent, false);
        }
        Apply(data, obj, overridesTemplate: data.TemplatePath is not null);
        return obj;
    }

    /// <summary>Sets an entry's values on its object; over a template's object (or one of its children) a component it already has is overridden.</summary>
    private void Apply(ObjectData data, SceneObject obj, bool overridesTemplate)
    {
        if (data.Active is { } active) obj.SetActive(active);
        if (data.Tag is not null) obj.Tag = data.Tag;
        if (data.Layer is { } layer) obj.Layer = layer;
        if (data.Position is { } p) obj.Transform.LocalPosition = p;
        if (data.Rotation is { } r) obj.Transform.LocalRotation = Mathx.Euler(r);
        if (data.Scale is { } s) obj.Transform.LocalScale = s;
        foreach (var cd in data.Components)
        {
            var type = ComponentTypes.Find(cd.TypeName);
            if (type is null)
            {
                ObjectFileParser.DataError(_file, data.DataPath, "components", $"unknown component \"{cd.TypeName}\"");
                continue;
            }
            // A component that the template already has is overridden, not added twice.
            var component = overridesTemplate ? obj.Components.FirstOrDefault(c => c.GetType() == type) : null;
            if (component is null)
            {
                component = (Component)Activator.CreateInstance(type)!;
                obj.AttachComponent(component);
            }
            _binds.Add((component, cd, obj, data.DataPath));
        }
        foreach (var child in data.Children)
        {
            var existing = overridesTemplate ? obj.FindChild(child.Name) : null;
            if (existing is not null && child.TemplatePath is null) Apply(child, existing, overridesTemplate: true);
            else BuildObject(child, obj.Transform, obj.Scene);
        }
    }

    private void BindAll()
    {
        foreach (var (component, data, owner, dataPath) in _binds)
        {
            var converter = new ValueConverter(_world, path => Resolve(owner, path));
            foreach (var fault in converter.Bind(component, data.Fields, "type"))
                ObjectFileParser.DataError(_file, dataPath, fault.Field, fault.What);
        }
        _binds.Clear();
    }

    private SceneObject? Resolve(SceneObject from, string path)
    {
        if (path == ".") return from;
        if (path.StartsWith("./", StringComparison.Ordinal)) return from.FindChild(path[2..]);
        if (path.StartsWith("../", StringComparison.Ordinal))
        {
            var parent = from.Transform.Parent?.Object;
            return parent is null ? null : path.Length == 3 ? parent : Resolve(parent, "./" + path[3..]);
        }
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != first) continue;
            var hit = slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Wakes every built object; hooks run for those active in the hierarchy.</summary>
    public void Awaken()
    {
        foreach (var obj in _created) obj.Dormant = false;
        foreach (var root in _roots)
            if (root.ActiveInHierarchy) _world.Lifecycle.PropagateActivity(root, true);
    }
}
