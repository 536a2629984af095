using System.Collections.Concurrent;
using System.Text.Json;

namespace Velloria.Engine.Templates;

/// <summary>
/// Parameters: a template names the members its copies adjust most ("parameters": {"text":
/// "Caption:UiLabel.Text"}), and a copy sets them by name ("with": {"text": "Redeem"}). A parameter
/// may stand for several members ("size": ["UiSprite.Size", "Caption:UiLabel.Size"]); a target is
/// "object/path:Component.Member", the path left out for the template's root.
/// </summary>
public sealed partial class ObjectTemplateReader
{
    private static readonly ConcurrentDictionary<Type, string[]> BoundMembers = new();

    private static Dictionary<string, TemplateParameter> ReadParameters(ReadScope s, GameObject root, JsonElement declared)
    {
        if (declared.ValueKind != JsonValueKind.Object) throw s.Error("\"parameters\" must be a JSON object");
        var parameters = new Dictionary<string, TemplateParameter>(StringComparer.Ordinal);
        foreach (var p in declared.EnumerateObject())
        {
            var targets = new List<TemplateParameter.Target>();
            if (p.Value.ValueKind == JsonValueKind.Array)
                foreach (var t in p.Value.EnumerateArray()) targets.Add(ParseTarget(s, root, p.Name, t.GetString()));
            else
                targets.Add(ParseTarget(s, root, p.Name, p.Value.GetString()));
            parameters[p.Name] = new TemplateParameter(targets);
        }
        return parameters;
    }

    private static TemplateParameter.Target ParseTarget(ReadScope s, GameObject root, string parameter, string? text)
    {
        text ??= string.Empty;
        var colon = text.IndexOf(':');
        var objectPath = colon < 0 ? string.Empty : text[..colon];
        var rest = colon < 0 ? text : text[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot <= 0 || dot == rest.Length - 1) throw s.Error($"parameter '{parameter}': '{text}' is not \"path:Component.Member\"");
        var target = new TemplateParameter.Target(objectPath, rest[..dot], rest[(dot + 1)..]);
        // Checked once here, so that a copy's "with" cannot fail on the template's own mistakes.
        var go = root.Find(objectPath) ?? throw s.Error($"parameter '{parameter}': no object at '{objectPath}'");
        var component = go.Components.FirstOrDefault(c => c.GetType().Name == target.Component)
                        ?? throw s.Error($"parameter '{parameter}': '{objectPath}' has no {target.Component}");
        if (ComponentType.Of(component.GetType()).FindMember(target.Member) is null)
            throw s.Error($"parameter '{parameter}': {target.Component} has no member '{target.Member}'");
        return target;
    }

    private void ApplyParameters(ReadScope s, GameObject copy, GameObject source, JsonElement with)
    {
        if (with.ValueKind != JsonValueKind.Object) throw s.Error("\"with\" must be a JSON object");
        _parameters.TryGetValue(source, out var declared);
        foreach (var p in with.EnumerateObject())
        {
            if (declared is null || !declared.TryGetValue(p.Name, out var parameter))
                throw s.Error($"the template '{source.Name}' has no parameter '{p.Name}'");
            foreach (var target in parameter.Targets)
            {
                var go = copy.Find(target.ObjectPath)!;
                var component = go.Components.First(c => c.GetType().Name == target.Component);
                SetMember(s, component, ComponentType.Of(component.GetType()).FindMember(target.Member)!, p.Value);
            }
        }
    }

    /// <summary>Logs every object or component member of a <see cref="BoundByTemplateAttribute"/> component that the template left unset.</summary>
    private void CheckBindings(string file, GameObject go, string where)
    {
        foreach (var c in go.Components)
        {
            var members = BoundMembers.GetOrAdd(c.GetType(), RequiredBindings);
            if (members.Length == 0) continue;
            var type = ComponentType.Of(c.GetType());
            foreach (var name in members)
            {
                if (type.FindMember(name)!.Get(c) is not null) continue;
                _log.Error($"Template '{file}': '{where}' {c.GetType().Name}.{name} is not bound");
            }
        }
        foreach (var child in go.Transform.Children) CheckBindings(file, child.GameObject, where + "/" + child.GameObject.Name);
    }

    private static string[] RequiredBindings(Type type)
    {
        if (!type.IsDefined(typeof(BoundByTemplateAttribute), inherit: true)) return [];
        return ComponentType.Of(type).Members.Where(m => m.IsObjectReference).Select(m => m.Name).ToArray();
    }

    /// <summary>The state of one template being read: its file, the references to resolve once the tree is built, and the object being read.</summary>
    private sealed class ReadScope(string file)
    {
        public string File { get; } = file;

        public List<Action<GameObject>> Pending { get; } = new();

        /// <summary>The path of the object being read, from the root's name ("ExchangeUI/Card/OK").</summary>
        public string? Where { get; set; }

        public TemplateException Error(string problem) => Error(File, Where, problem);

        public static TemplateException Error(string file, string? where, string problem) =>
            new(file, where is null ? problem : $"'{where}': {problem}");
    }
}
