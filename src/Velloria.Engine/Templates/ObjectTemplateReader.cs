/*
 * Turns template JSON into an object tree by recursive descent: ReadObject makes or clones an
 * object, Apply sets what its entry says and recurses into children, and ReadComponent and
 * SetMembers pass each value to ReadValue, which converts it to the member's type. One ReadScope
 * travels through the whole read, holding the current object path for error messages and the queue
 * of references. Read runs that queue once the tree is complete, then records the declared
 * parameters and checks the bindings. Theme values come in as component defaults, font styles and
 * tokens.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Velloria.Engine.Logging;
using System.Runtime.CompilerServices;
using Velloria.Engine.Resources;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Templates;

/// <summary>
/// Reads an object template (JSON) into a detached object tree. See docs/object-templates.md
/// for the format. References to objects of the tree are written {"ref": "path/from/the/root"}
/// and are resolved once the whole tree exists.
/// </summary>
public sealed partial class ObjectTemplateReader
{
    private readonly ComponentRegistry _components;
    private readonly BuiltinResources _resources;
    private readonly EngineLog _log;
    private TemplateTheme? _theme;

    // The parameters each template declares, by the template's root object, for its copies' "with".
    private readonly ConditionalWeakTable<GameObject, Dictionary<string, TemplateParameter>> _parameters = new();

    public ObjectTemplateReader(ComponentRegistry components, BuiltinResources resources, EngineLog log)
    {
        _components = components;
        _resources = resources;
        _log = log;
    }

    /// <summary>The theme of the built-in resources, read on first use; empty when there is no theme file.</summary>
    private TemplateTheme Theme =>
        _theme ??= _resources.LoadText(TemplateTheme.ResourcePath) is { } text ? TemplateTheme.Parse(text.Text) : TemplateTheme.Empty;

    /// <summary>
    /// The order matters: references are resolved before CheckBindings, which would otherwise
    /// report each pending one as unbound, and parameters are checked against the finished tree.
    /// Most mistakes throw and yield no tree, while an unbound member or a missing asset is just
    /// logged.
    /// </summary>
    public GameObject Read(string path, byte[] json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var scope = new ReadScope(path);
        var root = ReadObject(scope, doc.RootElement, null);
        foreach (var resolve in scope.Pending) resolve(root);
        if (doc.RootElement.TryGetProperty("parameters", out var declared))
        {
            // ReadObject has put the path back to null by now, so it is set again for errors about
            // parameters.
            scope.Where = root.Name;
            // The key is the root object itself; ApplyParameters finds the entry again through the
            // source a copy was cloned from.
            _parameters.AddOrUpdate(root, ReadParameters(scope, root, declared));
        }
        CheckBindings(path, root, root.Name);
        return root;
    }

    private GameObject ReadObject(ReadScope s, JsonElement e, GameObject? parent)
    {
        if (e.ValueKind != JsonValueKind.Object) throw s.Error("an object must be written as a JSON object");
        GameObject go;
        GameObject? source = null;
        if (e.TryGetProperty("template", out var tpl))
        {
            // The loaded template is kept as the source because "with" needs its declared
            // parameters; the changes below go to the clone.
            source = _resources.LoadTemplate(tpl.GetString() ?? string.Empty)
                     ?? throw s.Error($"no template at '{tpl.GetString()}'");
            go = ObjectCloner.Clone(source);
        }
        else
        {
            go = new GameObject();
        }
        // Without a "name", a copy keeps the name of its template and a new object is called
        // "GameObject".
        if (e.TryGetProperty("name", out var name)) go.Name = name.GetString() ?? string.Empty;
        else if (source is null) go.Name = "GameObject";
        if (parent is not null) go.Transform.SetParentSilently(parent.Transform);
        var outer = s.Where;
        // The path grows by one name per level: inside "ExchangeUI", a child "Card" is reported as
        // "ExchangeUI/Card".
        s.Where = outer is null ? go.Name : outer + "/" + go.Name;
        try
        {
            Apply(s, go, e, source);
        }
        finally
        {
            s.Where = outer;
        }
        return go;
    }

    /// <summary>Sets what an object entry says on <paramref name="go"/>: a new object, a copy of a template, or a child of a copy being adjusted.</summary>
    private void Apply(ReadScope s, GameObject go, JsonElement e, GameObject? source)
    {
        // The steps below run in a fixed order, and later ones win: "with" comes after components
        // and children, so a parameter overrides a plain value they gave to the same member, and
        // "depth" comes last so that it shifts everything set before it.
        if (e.TryGetProperty("active", out var active)) go.SetActive(active.GetBoolean());
        if (e.TryGetProperty("layer", out var layer))
        {
            // A layer is a number or a name; a negative result from the name lookup means the name
            // is unknown.
            go.Layer = layer.ValueKind == JsonValueKind.Number ? layer.GetInt32() : RenderLayers.NameToLayer(layer.GetString() ?? "");
            if (go.Layer < 0) throw s.Error($"unknown layer '{layer.GetString()}'");
        }
        if (e.TryGetProperty("position", out var pos)) go.Transform.LocalPosition = ReadVector3(s, pos);
        if (e.TryGetProperty("rotation", out var rot)) go.Transform.LocalRotation = ReadRotation(s, rot);
        // A single number scales evenly, so 2 gives (2, 2, 2). Position has no such form: a lone 2
        // there gives (2, 0, 0).
        if (e.TryGetProperty("scale", out var scale))
            go.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number ? new Vector3(scale.GetSingle()) : ReadVector3(s, scale);

        if (e.TryGetProperty("components", out var comps))
        {
            foreach (var ce in comps.EnumerateArray()) ReadComponent(s, go, ce);
        }
        if (e.TryGetProperty("children", out var children))
        {
            foreach (var ch in children.EnumerateArray())
            {
                // An override entry changes a child the object already has; any other entry adds a
                // new child, even if the name is taken.
                if (ch.TryGetProperty("override", out var ov) && ov.GetBoolean()) AdjustChild(s, go, ch);
                else ReadObject(s, ch, go);
            }
        }
        if (e.TryGetProperty("with", out var with))
        {
            // The source is null for a new object and also for a child being adjusted, so "with"
            // is refused in both cases.
            if (source is null) throw s.Error("\"with\" is for an object made from a template");
            ApplyParameters(s, go, source, with);
        }
        // The shift is added to existing depths, so nested shifts add up: a child entry with 2
        // under a parent entry with 10 moves the child's elements by 12.
        if (e.TryGetProperty("depth", out var depth)) ShiftDepth(go, depth.GetInt32());
    }

    // A child entry with "override": true adjusts the child of that name (or path) that the copy already has.
    private void AdjustChild(ReadScope s, GameObject go, JsonElement ch)
    {
        // Here "name" is the path to search for and does not rename the child.
        var childPath = ch.TryGetProperty("name", out var n) ? n.GetString() ?? string.Empty : string.Empty;
        var child = childPath.Length == 0 ? null : go.Find(childPath);
        if (child is null) throw s.Error($"has no child '{childPath}' to override");
        var outer = s.Where;
        s.Where = outer + "/" + childPath;
        try
        {
            Apply(s, child, ch, null);
        }
        finally
        {
            s.Where = outer;
        }
    }

    /// <summary>Moves every element of the object and below it by <paramref name="by"/> in drawing order.</summary>
    private static void ShiftDepth(GameObject go, int by)
    {
        foreach (var c in go.Components)
            if (c is UiElement element) element.Depth += by;
        foreach (var child in go.Transform.Children) ShiftDepth(child.GameObject, by);
    }

    private void ReadComponent(ReadScope s, GameObject go, JsonElement ce)
    {
        var typeName = ce.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
        // A component of a nested template can be adjusted by naming its type with "override": true.
        Component component;
        // An override leaves the theme defaults out, since applying them again would wipe values
        // the copied component already carries. It picks the first component whose class name
        // matches exactly.
        if (ce.TryGetProperty("override", out var ov) && ov.GetBoolean())
        {
            component = go.Components.FirstOrDefault(c => c.GetType().Name == typeName)
                        ?? throw s.Error($"has no {typeName} to override");
        }
        else
        {
            component = _components.Create(typeName) ?? throw s.Error($"unknown component type '{typeName}'");
            go.AttachComponent(component);
            // Members are set in three layers, each over the last: theme defaults, the style of
            // the "font" token, then the entry itself. If they give a size of 20, 28 and 32, the
            // component ends with 32.
            if (Theme.TryGetDefaults(typeName, out var defaults)) SetMembers(s, component, typeName, defaults);
        }
        if (ce.TryGetProperty("font", out var font))
        {
            var token = font.GetString() ?? string.Empty;
            if (!Theme.TryGetType(token, out var style)) throw s.Error($"unknown type token '{token}'");
            SetMembers(s, component, typeName, style);
        }
        SetMembers(s, component, typeName, ce);
    }

    private void SetMembers(ReadScope s, Component component, string typeName, JsonElement members)
    {
        var type = ComponentType.Of(component.GetType());
        foreach (var prop in members.EnumerateObject())
        {
            // These keys steer ReadComponent and are not members. The comparison is
            // case-sensitive, so a member called "Font" can still be set.
            if (prop.NameEquals("type") || prop.NameEquals("override") || prop.NameEquals("font")) continue;
            // Handled by hand because ComponentType stops before the Component base class, so
            // FindMember would not find it.
            if (prop.NameEquals("enabled")) { component.Enabled = prop.Value.GetBoolean(); continue; }
            var member = type.FindMember(prop.Name) ?? throw s.Error($"{typeName} has no member '{prop.Name}'");
            SetMember(s, component, member, prop.Value);
        }
    }

    private void SetMember(ReadScope s, Component component, ComponentMember member, JsonElement value)
    {
        // ReadValue either returns the value or queues the callback and returns Deferred. Storing
        // that marker in the member would be a type error, so the member keeps its present value
        // until Read resolves the reference.
        var read = ReadValue(s, member.Type, value, v => member.Set(component, v));
        if (read is not Deferred) member.Set(component, read);
    }

    /// <summary>
    /// The tests go from special to general, and their order counts: null, references and tokens
    /// come before the type checks, and the JSON serializer is the last resort. The assignLater
    /// callback is used for a reference alone and must store the target where the value would have
    /// gone.
    /// </summary>
    private object? ReadValue(ReadScope s, Type type, JsonElement v, Action<object?> assignLater)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        // A nullable member (Color?) is written like its underlying type.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var refPath) && ComponentMember.IsReferenceType(type))
        {
            var p = refPath.GetString() ?? string.Empty;
            // The path is captured now because s.Where will have moved on when the queue runs. The
            // reference is looked up from the root of the template being read, even when it is
            // written inside a nested copy.
            var where = s.Where;
            s.Pending.Add(root => assignLater(ResolveRef(s.File, where, root, p, type)));
            return Deferred.Value;
        }
        // String members are left out, so text that looks like a token stays as written.
        if (type != typeof(string) && v.ValueKind == JsonValueKind.String && TemplateTheme.IsToken(v.GetString()))
            return ReadToken(s, type, v.GetString()!);
        // A value that is not a string keeps its JSON text, so 5 becomes "5" and true becomes
        // "true".
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        if (type == typeof(bool)) return v.GetBoolean();
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(long)) return v.GetInt64();
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(double)) return v.GetDouble();
        if (type.IsEnum)
            return v.ValueKind == JsonValueKind.Number ? Enum.ToObject(type, v.GetInt32()) : Enum.Parse(type, v.GetString() ?? "", ignoreCase: true);
        if (type == typeof(Vector2)) { var f = Floats(s, v); return new Vector2(At(f, 0), At(f, 1)); }
        if (type == typeof(Vector3)) return ReadVector3(s, v);
        if (type == typeof(Vector4)) { var f = Floats(s, v); return new Vector4(At(f, 0), At(f, 1), At(f, 2), At(f, 3)); }
        if (type == typeof(Quaternion)) return ReadRotation(s, v);
        if (type == typeof(Color)) return ReadColor(s, v);
        if (type == typeof(Material)) return ReadMaterial(s, v);
        // For a GameObject member, a plain string is the path of a template asset, while an object
        // in this tree is written with "ref" and was handled above.
        if (type == typeof(TextureAsset) || type == typeof(AudioClip) || type == typeof(TextAsset) || type == typeof(FontAsset) ||
            type == typeof(SpriteAtlas) ||
            (type == typeof(GameObject) && v.ValueKind == JsonValueKind.String))
        {
            var assetPath = v.GetString() ?? string.Empty;
            var asset = LoadAsset(type, assetPath);
            // A missing asset leaves null and a warning, unlike a missing nested template or
            // material texture, which stops the read.
            if (asset is null) _log.Warning($"Template '{s.File}': no {type.Name} at '{assetPath}'");
            return asset;
        }
        var element = ComponentMember.ElementOf(type);
        if (element is not null && v.ValueKind == JsonValueKind.Array)
        {
            var items = v.EnumerateArray().ToList();
            var list = ComponentMember.NewList(type, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                // The callback needs its own copy of the index, because the loop variable is
                // shared and would equal the item count by the time references are resolved.
                var index = i;
                var item = ReadValue(s, element, items[i], x => list[index] = x);
                // A pending reference holds its place with null so that later items keep their
                // positions. For two references the list starts as null, null; the callbacks then
                // fill slots 0 and 1 of this same list, which the member already holds.
                if (type.IsArray) list[i] = item is Deferred ? null : item;
                else list.Add(item is Deferred ? null : item);
            }
            return list;
        }
        // Classes with a public parameterless constructor are read member by member; structs and
        // collection types not matched above fall through to the serializer.
        if (v.ValueKind == JsonValueKind.Object && type.IsClass && !typeof(IEnumerable).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
            return ReadPlainObject(s, type, v);
        // This reader's handling of references and theme tokens does not reach inside a value
        // converted here.
        return v.Deserialize(type, new JsonSerializerOptions { IncludeFields = true, PropertyNameCaseInsensitive = true });
    }

    /// <summary>
    /// A plain data object (a bend, a row of a table): its public fields and settable properties by name
    /// (any case), each read like a component member, so vectors, colours and references work inside it.
    /// </summary>
    private object ReadPlainObject(ReadScope s, Type type, JsonElement v)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var p in v.EnumerateObject())
        {
            var flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
            // A field wins over a property when both match the name without regard to case.
            var field = type.GetField(p.Name, flags);
            var property = field is null ? type.GetProperty(p.Name, flags) : null;
            if (field is null && property is not { CanWrite: true })
                throw s.Error($"{type.Name} has no member '{p.Name}'");
            // The setter holds on to the instance, so a reference inside it can be filled in after
            // the object has been stored in its list or member.
            Action<object?> set = field is not null ? x => field.SetValue(instance, x) : x => property!.SetValue(instance, x);
            var value = ReadValue(s, field?.FieldType ?? property!.PropertyType, p.Value, set);
            if (value is not Deferred) set(value);
        }
        return instance;
    }

    /// <summary>
    /// The last branch serves GameObject, the one other type ReadValue sends here. The template is
    /// returned without cloning, unlike for a "template" entry.
    /// </summary>
    private object? LoadAsset(Type type, string path) =>
        type == typeof(TextureAsset) ? _resources.Load<TextureAsset>(path) :
        type == typeof(AudioClip) ? _resources.Load<AudioClip>(path) :
        type == typeof(TextAsset) ? _resources.Load<TextAsset>(path) :
        type == typeof(FontAsset) ? _resources.Load<FontAsset>(path) :
        type == typeof(SpriteAtlas) ? _resources.LoadAtlas(path) :
        _resources.LoadTemplate(path);

    /// <summary>
    /// Runs after the tree is built, when the scope no longer knows the referring object; file and
    /// path are passed in so the error still names the place where the reference was written.
    /// </summary>
    private static object? ResolveRef(string file, string? where, GameObject root, string refPath, Type type)
    {
        var target = root.Find(refPath) ?? throw ReadScope.Error(file, where, $"no object at '{refPath}'");
        if (type == typeof(GameObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        return target.GetComponent(type) ?? throw ReadScope.Error(file, where, $"'{refPath}' has no {type.Name}");
    }

    private Vector3 ReadVector3(ReadScope s, JsonElement v)
    {
        var f = Floats(s, v);
        return new Vector3(At(f, 0), At(f, 1), At(f, 2));
    }

    private Quaternion ReadRotation(ReadScope s, JsonElement v)
    {
        var f = Floats(s, v);
        // Exactly four numbers are a quaternion in x, y, z, w order, scaled to unit length: [0, 0,
        // 0, 2] becomes (0, 0, 0, 1). Any other count is read as Euler angles.
        return f.Length == 4 ? Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3])) : EulerAngles.ToQuaternion(new Vector3(At(f, 0), At(f, 1), At(f, 2)));
    }

    private Color ReadColor(ReadScope s, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString();
            // Colour members have their tokens resolved in ReadValue already; this check serves
            // the colours inside a material, which come here directly.
            if (TemplateTheme.IsToken(text)) return (Color)ReadToken(s, typeof(Color), text!);
            return Color.TryParseHex(text, out var c) ? c : throw s.Error($"bad colour '{text}'");
        }
        var f = Floats(s, v);
        // Alpha defaults to 1 rather than 0, so [1, 0, 0] is opaque red.
        return new Color(At(f, 0), At(f, 1), At(f, 2), f.Length > 3 ? f[3] : 1f);
    }

    /// <summary>{"shader": "Lit", "colors": {"_Base_col": "#RRGGBBAA"}, "floats": {"_Rim": 0.4}, "texture": "AR/Target", "doubleSided": true, "transparent": false}</summary>
    private Material ReadMaterial(ReadScope s, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) throw s.Error("a material must be written as a JSON object");
        // The material starts from scratch, so giving one for an overridden component replaces the
        // old material whole instead of merging with it.
        var m = new Material();
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "shader":
                    m.Shader = p.Value.GetString() ?? Material.LitShader;
                    break;
                case "colors":
                    foreach (var c in p.Value.EnumerateObject()) m.SetColor(c.Name, ReadColor(s, c.Value));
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
                    m.Texture = _resources.Load<TextureAsset>(texturePath) ?? throw s.Error($"no picture at '{texturePath}'");
                    break;
                default:
                    throw s.Error($"a material has no member '{p.Name}'");
            }
        }
        return m;
    }

    /// <summary>
    /// A lone value counts as an array of one. Going through Number lets each item be a theme
    /// token, which is how vectors take spacing tokens; a bare token on a vector member is refused
    /// by ReadToken.
    /// </summary>
    private float[] Floats(ReadScope s, JsonElement v) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Select(x => Number(s, x)).ToArray() : [Number(s, v)];

    // A number, or a spacing token of the theme.
    private float Number(ReadScope s, JsonElement v) =>
        v.ValueKind == JsonValueKind.String && TemplateTheme.IsToken(v.GetString()) ? (float)ReadToken(s, typeof(float), v.GetString()!) : v.GetSingle();

    /// <summary>The theme's value of a token for a member of <paramref name="type"/>: a colour, or a spacing number.</summary>
    private object ReadToken(ReadScope s, Type type, string token)
    {
        if (type == typeof(Color))
            return Theme.TryGetColour(token, out var colour) ? colour : throw s.Error($"unknown colour token '{token}'");
        if (type == typeof(float) || type == typeof(double) || type == typeof(int))
        {
            if (!Theme.TryGetSpacing(token, out var value)) throw s.Error($"unknown spacing token '{token}'");
            // The result is boxed as exactly the requested type, which Number relies on when it
            // casts straight back to float.
            if (type == typeof(float)) return value;
            // An int member gets the nearest whole number, with halves going to the even one: 2.5
            // gives 2 and 3.5 gives 4.
            return type == typeof(double) ? (double)value : (int)MathF.Round(value);
        }
        throw s.Error($"a {type.Name} member cannot take the token '{token}'");
    }

    /// <summary>
    /// Missing trailing numbers count as 0, so [3] read as a Vector2 is (3, 0).
    /// </summary>
    private static float At(float[] f, int i) => i < f.Length ? f[i] : 0f;

    /// <summary>
    /// A marker of its own is needed because null is a valid result of ReadValue and must be stored
    /// at once.
    /// </summary>
    private sealed class Deferred
    {
        public static readonly Deferred Value = new();
    }
}
