using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Velloria.Engine.Logging;
using Velloria.Engine.Resources;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Templates;

/// <summary>
/// Reads an object template (JSON) into a detached object tree. See docs/object-templates.md
/// for the format. References to objects of the tree are written {"ref": "path/from/the/root"}
/// and are resolved once the whole tree exists.
/// </summary>
public sealed class ObjectTemplateReader
{
    private readonly ComponentRegistry _components;
    private readonly BuiltinResources _resources;
    private readonly EngineLog _log;

    public ObjectTemplateReader(ComponentRegistry components, BuiltinResources resources, EngineLog log)
    {
        _components = components;
        _resources = resources;
        _log = log;
    }

    public GameObject Read(string path, byte[] json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var pending = new List<Action<GameObject>>();
        var root = ReadObject(path, doc.RootElement, pending);
        foreach (var resolve in pending) resolve(root);
        return root;
    }

    private GameObject ReadObject(string path, JsonElement e, List<Action<GameObject>> pending)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateException(path, "an object must be written as a JSON object");
        GameObject go;
        if (e.TryGetProperty("template", out var tpl))
        {
            var source = _resources.LoadTemplate(tpl.GetString() ?? string.Empty)
                         ?? throw new TemplateException(path, $"no template at '{tpl.GetString()}'");
            go = ObjectCloner.Clone(source);
        }
        else
        {
            go = new GameObject();
        }
        if (e.TryGetProperty("name", out var name)) go.Name = name.GetString() ?? string.Empty;
        else if (!e.TryGetProperty("template", out _)) go.Name = "GameObject";
        if (e.TryGetProperty("active", out var active) && !active.GetBoolean()) go.SetActive(false);
        if (e.TryGetProperty("layer", out var layer))
        {
            go.Layer = layer.ValueKind == JsonValueKind.Number ? layer.GetInt32() : RenderLayers.NameToLayer(layer.GetString() ?? "");
            if (go.Layer < 0) throw new TemplateException(path, $"unknown layer '{layer.GetString()}'");
        }
        if (e.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = ReadVector3(pos);
        if (e.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = ReadRotation(rot);
        if (e.TryGetProperty("scale", out var scale))
            go.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number ? new Vector3(scale.GetSingle()) : ReadVector3(scale);

        if (e.TryGetProperty("components", out var comps))
        {
            foreach (var ce in comps.EnumerateArray()) ReadComponent(path, go, ce, pending);
        }
        if (e.TryGetProperty("children", out var children))
        {
            foreach (var ch in children.EnumerateArray())
            {
                var child = ReadObject(path, ch, pending);
                child.Transform.SetParentSilently(go.Transform);
            }
        }
        return go;
    }

    private void ReadComponent(string path, GameObject go, JsonElement ce, List<Action<GameObject>> pending)
    {
        var typeName = ce.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
        // A component of a nested template can be adjusted by naming its type with "override": true.
        Component component;
        if (ce.TryGetProperty("override", out var ov) && ov.GetBoolean())
        {
            component = go.Components.FirstOrDefault(c => c.GetType().Name == typeName)
                        ?? throw new TemplateException(path, $"'{go.Name}' has no {typeName} to override");
        }
        else
        {
            component = _components.Create(typeName) ?? throw new TemplateException(path, $"unknown component type '{typeName}'");
            go.AttachComponent(component);
        }
        var type = ComponentType.Of(component.GetType());
        foreach (var prop in ce.EnumerateObject())
        {
            if (prop.NameEquals("type") || prop.NameEquals("override")) continue;
            if (prop.NameEquals("enabled")) { component.Enabled = prop.Value.GetBoolean(); continue; }
            var member = type.FindMember(prop.Name) ?? throw new TemplateException(path, $"{typeName} has no member '{prop.Name}'");
            var target = component;
            var value = ReadValue(path, member.Type, prop.Value, pending, v => member.Set(target, v));
            if (value is not Deferred) member.Set(component, value);
        }
    }

    private object? ReadValue(string path, Type type, JsonElement v, List<Action<GameObject>> pending, Action<object?> assignLater)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        // A nullable member (Color?) is written like its underlying type.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var refPath) && ComponentMember.IsReferenceType(type))
        {
            var p = refPath.GetString() ?? string.Empty;
            pending.Add(root => assignLater(ResolveRef(path, root, p, type)));
            return Deferred.Value;
        }
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        if (type == typeof(bool)) return v.GetBoolean();
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(long)) return v.GetInt64();
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(double)) return v.GetDouble();
        if (type.IsEnum)
            return v.ValueKind == JsonValueKind.Number ? Enum.ToObject(type, v.GetInt32()) : Enum.Parse(type, v.GetString() ?? "", ignoreCase: true);
        if (type == typeof(Vector2)) { var f = Floats(v); return new Vector2(At(f, 0), At(f, 1)); }
        if (type == typeof(Vector3)) return ReadVector3(v);
        if (type == typeof(Vector4)) { var f = Floats(v); return new Vector4(At(f, 0), At(f, 1), At(f, 2), At(f, 3)); }
        if (type == typeof(Quaternion)) return ReadRotation(v);
        if (type == typeof(Color)) return ReadColor(path, v);
        if (type == typeof(Material)) return ReadMaterial(path, v);
        if (type == typeof(TextureAsset) || type == typeof(AudioClip) || type == typeof(TextAsset) || type == typeof(FontAsset) ||
            type == typeof(SpriteAtlas) ||
            (type == typeof(GameObject) && v.ValueKind == JsonValueKind.String))
        {
            var assetPath = v.GetString() ?? string.Empty;
            var asset = LoadAsset(type, assetPath);
            if (asset is null) _log.Warning($"Template '{path}': no {type.Name} at '{assetPath}'");
            return asset;
        }
        var element = ComponentMember.ElementOf(type);
        if (element is not null && v.ValueKind == JsonValueKind.Array)
        {
            var items = v.EnumerateArray().ToList();
            var list = ComponentMember.NewList(type, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                var index = i;
                var item = ReadValue(path, element, items[i], pending, x => list[index] = x);
                if (type.IsArray) list[i] = item is Deferred ? null : item;
                else list.Add(item is Deferred ? null : item);
            }
            return list;
        }
        if (v.ValueKind == JsonValueKind.Object && type.IsClass && !typeof(IEnumerable).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
            return ReadPlainObject(path, type, v, pending);
        return v.Deserialize(type, new JsonSerializerOptions { IncludeFields = true, PropertyNameCaseInsensitive = true });
    }

    /// <summary>
    /// A plain data object (a bend, a row of a table): its public fields and settable properties by name
    /// (any case), each read like a component member, so vectors, colours and references work inside it.
    /// </summary>
    private object ReadPlainObject(string path, Type type, JsonElement v, List<Action<GameObject>> pending)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var p in v.EnumerateObject())
        {
            var flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
            var field = type.GetField(p.Name, flags);
            var property = field is null ? type.GetProperty(p.Name, flags) : null;
            if (field is null && property is not { CanWrite: true })
                throw new TemplateException(path, $"{type.Name} has no member '{p.Name}'");
            Action<object?> set = field is not null ? x => field.SetValue(instance, x) : x => property!.SetValue(instance, x);
            var value = ReadValue(path, field?.FieldType ?? property!.PropertyType, p.Value, pending, set);
            if (value is not Deferred) set(value);
        }
        return instance;
    }

    private object? LoadAsset(Type type, string path) =>
        type == typeof(TextureAsset) ? _resources.Load<TextureAsset>(path) :
        type == typeof(AudioClip) ? _resources.Load<AudioClip>(path) :
        type == typeof(TextAsset) ? _resources.Load<TextAsset>(path) :
        type == typeof(FontAsset) ? _resources.Load<FontAsset>(path) :
        type == typeof(SpriteAtlas) ? _resources.LoadAtlas(path) :
        _resources.LoadTemplate(path);

    private static object? ResolveRef(string path, GameObject root, string refPath, Type type)
    {
        var target = root.Find(refPath) ?? throw new TemplateException(path, $"no object at '{refPath}'");
        if (type == typeof(GameObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        return target.GetComponent(type) ?? throw new TemplateException(path, $"'{refPath}' has no {type.Name}");
    }

    private static Vector3 ReadVector3(JsonElement v)
    {
        var f = Floats(v);
        return new Vector3(At(f, 0), At(f, 1), At(f, 2));
    }

    private static Quaternion ReadRotation(JsonElement v)
    {
        var f = Floats(v);
        return f.Length == 4 ? Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3])) : EulerAngles.ToQuaternion(new Vector3(At(f, 0), At(f, 1), At(f, 2)));
    }

    private static Color ReadColor(string path, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString(), out var c) ? c : throw new TemplateException(path, $"bad colour '{v.GetString()}'");
        var f = Floats(v);
        return new Color(At(f, 0), At(f, 1), At(f, 2), f.Length > 3 ? f[3] : 1f);
    }

    /// <summary>{"shader": "Lit", "colors": {"_Base_col": "#RRGGBBAA"}, "floats": {"_Rim": 0.4}, "texture": "AR/Target", "doubleSided": true, "transparent": false}</summary>
    private Material ReadMaterial(string path, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new TemplateException(path, "a material must be written as a JSON object");
        var m = new Material();
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "shader":
                    m.Shader = p.Value.GetString() ?? Material.LitShader;
                    break;
                case "colors":
                    foreach (var c in p.Value.EnumerateObject()) m.SetColor(c.Name, ReadColor(path, c.Value));
                    break;
                case "floats":
                    foreach (var f in p.Value.EnumerateObject()) m.SetFloat(f.Name, f.Value.GetSingle());
                    break;
                case "doubleSided":
                    m.DoubleSided = p.Value.GetBoolean();
                    break;
                case "transparent":
                    m.Transparent = p.Value.GetBoolean();
                    break;
                case "texture":
                    var texturePath = p.Value.GetString() ?? string.Empty;
                    m.Texture = _resources.Load<TextureAsset>(texturePath) ?? throw new TemplateException(path, $"no picture at '{texturePath}'");
                    break;
                default:
                    throw new TemplateException(path, $"a material has no member '{p.Name}'");
            }
        }
        return m;
    }

    private static float[] Floats(JsonElement v) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Select(x => x.GetSingle()).ToArray() : [v.GetSingle()];

    private static float At(float[] f, int i) => i < f.Length ? f[i] : 0f;

    private sealed class Deferred
    {
        public static readonly Deferred Value = new();
    }
}
